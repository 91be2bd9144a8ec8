/*
 * Turns a view-projection matrix into six inward-facing planes once, then checks each box against
 * them and stops at the first plane that has it wholly outside.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The six planes of a view-projection, for skipping what the camera cannot see.</summary>
public readonly struct Frustum
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a row-vector view-projection matrix (System.Numerics convention).</summary>
    public Frustum(Matrix4x4 m)
    {
        // Columns, because a row vector times the matrix gives each clip coordinate as a dot
        // product with one. Inside means -w <= x <= w, likewise y, but 0 <= z <= w, so the near
        // plane is c3 alone.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Norm(c4 + c1); p1 = Norm(c4 - c1);
        p2 = Norm(c4 + c2); p3 = Norm(c4 - c2);
        p4 = Norm(c3);      p5 = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    public bool Intersects(Bounds b)
    {
        return Test(p0, b) && Test(p1, b) && Test(p2, b) && Test(p3, b) && Test(p4, b) && Test(p5, b);
    }

    /// <summary>
    /// r is the box's reach along the plane normal; a box straddling the plane passes.
    /// </summary>
    private static bool Test(Vector4 p, Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, b.Center) + p.W >= -r;
    }
}
