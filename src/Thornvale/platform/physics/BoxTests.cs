using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Exact tests of a turned box and of a capsule against an axis-aligned box, cheaper than the general narrow phase.</summary>
internal static class BoxTests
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
