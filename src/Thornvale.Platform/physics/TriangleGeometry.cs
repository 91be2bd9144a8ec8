/*
 * Answers two exact questions about a single triangle with plain vector arithmetic and no stored
 * state. TouchesBox looks for an axis that separates the triangle from an axis-aligned box, trying
 * the cheapest axes first and handing the edge crossings to Axis. ClosestPoint finds which corner,
 * edge or face region a point falls in; SphereVisitor compares the resulting distance with its
 * radius.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A triangle against a box, and the nearest point of a triangle: exact, and much cheaper than the general narrow phase.</summary>
internal static class TriangleGeometry
{
    /// <summary>Separating axes: the box's three, the triangle's normal and the nine edge crossings.</summary>
    // The native min and max are one instruction each; nothing here is NaN.
    public static bool TouchesBox(Vector3 a, Vector3 b, Vector3 c, Vector3 center, Vector3 half)
    {
        // With the box centre as origin, the box spans -half to half on each axis, which the tests
        // below rely on.
        var v0 = a - center;
        var v1 = b - center;
        var v2 = c - center;
        // The comparisons are strict, so a triangle that only grazes a box face still counts as
        // touching.
        if (float.MaxNative(v0.X, float.MaxNative(v1.X, v2.X)) < -half.X || float.MinNative(v0.X, float.MinNative(v1.X, v2.X)) > half.X) return false;
        if (float.MaxNative(v0.Y, float.MaxNative(v1.Y, v2.Y)) < -half.Y || float.MinNative(v0.Y, float.MinNative(v1.Y, v2.Y)) > half.Y) return false;
        if (float.MaxNative(v0.Z, float.MaxNative(v1.Z, v2.Z)) < -half.Z || float.MinNative(v0.Z, float.MinNative(v1.Z, v2.Z)) > half.Z) return false;
        var e0 = v1 - v0;
        var e1 = v2 - v1;
        var e2 = v0 - v2;
        var n = Vector3.Cross(e0, e1);
        float d = Vector3.Dot(n, v0);
        float r = half.X * MathF.Abs(n.X) + half.Y * MathF.Abs(n.Y) + half.Z * MathF.Abs(n.Z);
        // All three corners project to the same d on the normal, so one dot product is enough.
        // Both d and r carry the length of n, so it needs no normalising.
        if (MathF.Abs(d) > r) return false;
        // An edge parallel to a box axis gives a zero cross product; its projections and r are
        // then all 0, and Axis reports no separation.
        return Axis(Vector3.Cross(Vector3.UnitX, e0), v0, v1, v2, half) && Axis(Vector3.Cross(Vector3.UnitX, e1), v0, v1, v2, half) &&
               Axis(Vector3.Cross(Vector3.UnitX, e2), v0, v1, v2, half) && Axis(Vector3.Cross(Vector3.UnitY, e0), v0, v1, v2, half) &&
               Axis(Vector3.Cross(Vector3.UnitY, e1), v0, v1, v2, half) && Axis(Vector3.Cross(Vector3.UnitY, e2), v0, v1, v2, half) &&
               Axis(Vector3.Cross(Vector3.UnitZ, e0), v0, v1, v2, half) && Axis(Vector3.Cross(Vector3.UnitZ, e1), v0, v1, v2, half) &&
               Axis(Vector3.Cross(Vector3.UnitZ, e2), v0, v1, v2, half);
    }

    private static bool Axis(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 half)
    {
        // The triangle covers the range from the smallest to the largest of these, the box covers
        // -r to r; true means the two ranges meet.
        float p0 = Vector3.Dot(v0, axis), p1 = Vector3.Dot(v1, axis), p2 = Vector3.Dot(v2, axis);
        float r = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z);
        return !(float.MinNative(p0, float.MinNative(p1, p2)) > r || float.MaxNative(p0, float.MaxNative(p1, p2)) < -r);
    }

    /// <summary>The point of the triangle nearest p (by regions of the triangle's corners and edges).</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 equals the squared length of ab, so the quotient is the share along the edge.
        // With a = (0,0,0), b = (4,0,0), c = (0,4,0) and p = (1,-2,0), d1 = 4 and d3 = -12 give
        // 0.25, the point (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // The corner and edge regions are ruled out by now, so va, vb and vc act as weights of a,
        // b and c once divided by their sum.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
