/*
 * Answers yes or no to whether shapes touch, without giving depth or normal. Boxes, balls and
 * capsules get direct tests, where exact contact counts as touching in those worked out here.
 * Meshes pass a visitor to their triangle search, and other convex pairs go to NarrowPhase.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// Whether a piece touches a query's box or ball, or another piece. The common pairs have exact tests of
/// their own, much cheaper than the general narrow phase.
/// </summary>
internal static class PieceOverlap
{
    public static bool BoxesTouch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Only rotations near identity pass: a quarter turn about Y has Y near 0.707 and fails, though
    /// its faces still line up with the axes.
    /// </summary>
    public static bool IsAxisAligned(Quaternion q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    public static bool SpheresTouch(Vector3 a, float radiusA, Vector3 b, float radiusB) =>
        Vector3.DistanceSquared(a, b) <= Square(radiusA + radiusB);

    public static bool SphereTouchesBox(Vector3 center, float radius, Vector3 boxCenter, Vector3 half)
    {
        // A center inside the box clamps to itself, giving distance zero, so a contained ball
        // touches.
        var closest = Vector3.Clamp(center, boxCenter - half, boxCenter + half);
        return Vector3.DistanceSquared(closest, center) <= radius * radius;
    }

    public static bool CapsuleTouchesSphere(ShapePiece p, Vector3 center, float radius)
    {
        p.CapsuleSegment(out var a, out var b);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: from (0,0,0) to (0,2,0) with center
        // (1,3,0), 6/4 becomes 1, giving (0,2,0). A segment of almost no length uses a, avoiding
        // division by zero.
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(center - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * t, center) <= Square(radius + p.Support.Size.X);
    }

    public static bool CapsuleTouchesBox(ShapePiece p, Vector3 center, Vector3 half)
    {
        p.CapsuleSegment(out var a, out var b);
        return BoxOverlap.CapsuleTouchesAligned(a, b, p.Support.Size.X, center, half);
    }

    public static bool MeshTouchesBox(MeshShape mesh, Vector3 center, Vector3 half)
    {
        var v = new BoxVisitor(center, half);
        return mesh.AnyInBox(center - half, center + half, ref v);
    }

    public static bool MeshTouchesSphere(MeshShape mesh, Vector3 center, float radius)
    {
        var v = new SphereVisitor(center, radius);
        var e = new Vector3(radius);
        return mesh.AnyInBox(center - e, center + e, ref v);
    }

    /// <summary>Whether two pieces touch: convex pairs by the narrow phase, a mesh by its nearby triangles.</summary>
    public static bool PiecesTouch(ShapePiece a, ShapePiece b)
    {
        // Two meshes never count as touching.
        if (a.Support.Kind == ShapeKind.Mesh && b.Support.Kind == ShapeKind.Mesh) return false;
        // Swapping puts a lone mesh in a, so one branch serves both argument orders.
        if (b.Support.Kind == ShapeKind.Mesh) (a, b) = (b, a);
        if (a.Support.Kind == ShapeKind.Mesh)
        {
            var box = b.WorldBoundingBox;
            var v = new ConvexVisitor(b.Support, b.Orientation, b.Position);
            return a.Mesh!.AnyInBox(box.Min.ToV(), box.Max.ToV(), ref v);
        }
        return NarrowPhase.Overlap(a.Support, b.Support, a.Orientation, b.Orientation, a.Position, b.Position);
    }

    private static float Square(float v) => v * v;
}
