using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Exact tests of a turned box against an axis-aligned one, cheaper than the general narrow phase.</summary>
internal static class BoxTests
{
    /// <summary>Separating axes: the three world axes, the box's three and their nine crossings.</summary>
    public static bool OrientedTouchesAligned(Vector3 center, Vector3 half, Quaternion rotation, Vector3 boxCenter, Vector3 boxHalf)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        Span<Vector3> u = [new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33)];
        var t = center - boxCenter;
        Span<float> e = [half.X, half.Y, half.Z];
        Span<float> f = [boxHalf.X, boxHalf.Y, boxHalf.Z];
        // World axes.
        for (int i = 0; i < 3; i++)
        {
            float r = e[0] * MathF.Abs(u[0][i]) + e[1] * MathF.Abs(u[1][i]) + e[2] * MathF.Abs(u[2][i]);
            if (MathF.Abs(t[i]) > f[i] + r) return false;
        }
        // The turned box's axes.
        for (int k = 0; k < 3; k++)
        {
            float r = f[0] * MathF.Abs(u[k].X) + f[1] * MathF.Abs(u[k].Y) + f[2] * MathF.Abs(u[k].Z);
            if (MathF.Abs(Vector3.Dot(t, u[k])) > e[k] + r) return false;
        }
        // Crossings of a world axis i with a box axis k.
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 3; k++)
            {
                var w = Vector3.Zero;
                w[i] = 1f;
                var axis = Vector3.Cross(w, u[k]);
                if (axis.LengthSquared() < 1e-10f) continue;
                float ra = f[0] * MathF.Abs(axis.X) + f[1] * MathF.Abs(axis.Y) + f[2] * MathF.Abs(axis.Z);
                float rb = e[0] * MathF.Abs(Vector3.Dot(u[0], axis)) + e[1] * MathF.Abs(Vector3.Dot(u[1], axis)) + e[2] * MathF.Abs(Vector3.Dot(u[2], axis));
                if (MathF.Abs(Vector3.Dot(t, axis)) > ra + rb) return false;
            }
        return true;
    }
}
