using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Exact tests of a turned box and of a capsule against an axis-aligned box, cheaper than the general narrow phase.</summary>
internal static class BoxOverlap
{
    /// <summary>Whether a capsule (segment a-b, radius) touches the axis-aligned box.</summary>
    public static bool CapsuleTouchesAligned(Vector3 a, Vector3 b, float radius, Vector3 boxCenter, Vector3 boxHalf) =>
        SegmentDistanceSquared(a, b, boxCenter - boxHalf, boxCenter + boxHalf) <= radius * radius;

    /// <summary>
    /// Squared distance from a segment to a box. Along the segment the distance is a quadratic between the
    /// points where a coordinate crosses a face of the box, so the least of those quadratics is exact.
    /// </summary>
    public static float SegmentDistanceSquared(Vector3 a, Vector3 b, Vector3 lo, Vector3 hi)
    {
        var d = b - a;
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f) continue;
            float t0 = (lo[i] - a[i]) / d[i], t1 = (hi[i] - a[i]) / d[i];
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        ts[..n].Sort();
        float best = float.PositiveInfinity;
        for (int k = 0; k < n; k++)
        {
            best = MathF.Min(best, PointDistanceSquared(a + d * ts[k], lo, hi));
            if (k + 1 == n) break;
            // Inside one piece every axis stays below, inside or above the box: f(t) = A t^2 + B t + C.
            float mid = (ts[k] + ts[k + 1]) * 0.5f;
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = a[i] + d[i] * mid;
                float bound = x < lo[i] ? lo[i] : x > hi[i] ? hi[i] : float.NaN;
                if (float.IsNaN(bound)) continue;
                float off = a[i] - bound;
                qa += d[i] * d[i];
                qb += 2f * off * d[i];
            }
            if (qa <= 0f) continue;
            float t = -qb / (2f * qa);
            if (t > ts[k] && t < ts[k + 1]) best = MathF.Min(best, PointDistanceSquared(a + d * t, lo, hi));
        }
        return best;
    }

    private static float PointDistanceSquared(Vector3 p, Vector3 lo, Vector3 hi) =>
        Vector3.DistanceSquared(Vector3.Clamp(p, lo, hi), p);

    /// <summary>Separating axes: the three world axes, the box's three and their nine crossings.</summary>
    public static bool OrientedTouchesAligned(Vector3 center, Vector3 half, Quaternion rotation, Vector3 boxCenter, Vector3 boxHalf)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var u0 = new Vector3(m.M11, m.M12, m.M13);
        var u1 = new Vector3(m.M21, m.M22, m.M23);
        var u2 = new Vector3(m.M31, m.M32, m.M33);
        var t = center - boxCenter;
        // World axes: the turned box's extent along each.
        var reach = half.X * Vector3.Abs(u0) + half.Y * Vector3.Abs(u1) + half.Z * Vector3.Abs(u2);
        var d = Vector3.Abs(t);
        if (d.X > boxHalf.X + reach.X || d.Y > boxHalf.Y + reach.Y || d.Z > boxHalf.Z + reach.Z) return false;
        // The turned box's axes.
        if (MathF.Abs(Vector3.Dot(t, u0)) > half.X + Vector3.Dot(boxHalf, Vector3.Abs(u0))) return false;
        if (MathF.Abs(Vector3.Dot(t, u1)) > half.Y + Vector3.Dot(boxHalf, Vector3.Abs(u1))) return false;
        if (MathF.Abs(Vector3.Dot(t, u2)) > half.Z + Vector3.Dot(boxHalf, Vector3.Abs(u2))) return false;
        // Crossings of the world axes x, y, z with each box axis, written out.
        return Crossings(u0, t, half, boxHalf, u0, u1, u2) && Crossings(u1, t, half, boxHalf, u0, u1, u2) &&
               Crossings(u2, t, half, boxHalf, u0, u1, u2);
    }

    private static bool Crossings(Vector3 u, Vector3 t, Vector3 half, Vector3 boxHalf, Vector3 u0, Vector3 u1, Vector3 u2) =>
        !Separates(new Vector3(0f, -u.Z, u.Y), t, half, boxHalf, u0, u1, u2) &&
        !Separates(new Vector3(u.Z, 0f, -u.X), t, half, boxHalf, u0, u1, u2) &&
        !Separates(new Vector3(-u.Y, u.X, 0f), t, half, boxHalf, u0, u1, u2);

    private static bool Separates(Vector3 axis, Vector3 t, Vector3 half, Vector3 boxHalf, Vector3 u0, Vector3 u1, Vector3 u2)
    {
        if (axis.LengthSquared() < 1e-10f) return false; // parallel axes: covered by the others
        float ra = Vector3.Dot(boxHalf, Vector3.Abs(axis));
        float rb = half.X * MathF.Abs(Vector3.Dot(u0, axis)) + half.Y * MathF.Abs(Vector3.Dot(u1, axis)) +
                   half.Z * MathF.Abs(Vector3.Dot(u2, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
