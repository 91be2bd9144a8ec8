using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// The exact first contact of two upright capsules (a sphere is one with no length) when one moves in a
/// straight line: the walkers, animals, trunks and stones that most body sweeps meet. Their distance is the
/// horizontal one while their upright spans overlap and that of the nearest end balls otherwise, so the
/// contact is the earliest entering root of three quadratics, each inside its own span of time.
/// </summary>
internal static class UprightSweep
{
    private const float AxisTolerance = 1e-4f;

    /// <summary>Whether a rotation keeps a capsule's axis upright.</summary>
    public static bool IsUpright(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation).Y > 1f - AxisTolerance;

    /// <summary>
    /// First contact of the moving capsule (centre a, half length ha, radius ra, moved by move) with the
    /// still one (b, hb, rb) within the move. False when they stay apart or already touch at the start
    /// (the general sweep reports overlaps). Lambda is the share of the move; the normal points from the
    /// still shape towards the moving one.
    /// </summary>
    public static bool Sweep(Vector3 a, float ha, float ra, Vector3 move, Vector3 b, float hb, float rb,
        out float lambda, out Vector3 normal, out bool overlapping)
    {
        lambda = float.PositiveInfinity;
        normal = Vector3.Zero;
        var d = a - b;
        float span = ha + hb, r = ra + rb;
        overlapping = DistanceSquared(d, span) <= r * r;
        if (overlapping) return false;
        // Upright spans overlap: circles in the ground plane.
        var dh = new Vector2(d.X, d.Z);
        var vh = new Vector2(move.X, move.Z);
        if (FirstRoot(vh.LengthSquared(), 2f * Vector2.Dot(dh, vh), dh.LengthSquared() - r * r, out float t) &&
            MathF.Abs(d.Y + move.Y * t) <= span + 1e-5f)
        {
            lambda = t;
            normal = new Vector3(d.X + move.X * t, 0f, d.Z + move.Z * t);
        }
        // The moving capsule above: its bottom ball against the other's top ball; and the reverse.
        Ends(d - new Vector3(0, span, 0), move, r, above: true, d.Y, span, ref lambda, ref normal);
        Ends(d + new Vector3(0, span, 0), move, r, above: false, d.Y, span, ref lambda, ref normal);
        if (!(lambda <= 1f)) return false;
        float len = normal.Length();
        normal = len > 1e-9f ? normal / len : -Vector3.Normalize(move);
        return true;
    }

    private static void Ends(Vector3 offset, Vector3 move, float r, bool above, float dy, float span, ref float lambda, ref Vector3 normal)
    {
        if (!FirstRoot(move.LengthSquared(), 2f * Vector3.Dot(offset, move), offset.LengthSquared() - r * r, out float t)) return;
        float y = dy + move.Y * t;
        if (above ? y < span - 1e-5f : y > -span + 1e-5f) return;
        if (t >= lambda) return;
        lambda = t;
        normal = offset + move * t;
    }

    /// <summary>The entering root of a t^2 + b t + c = 0 within [0, 1], for a gap that is closing.</summary>
    private static bool FirstRoot(float a, float b, float c, out float t)
    {
        t = 0f;
        if (!(a > 1e-12f) || b >= 0f) return false; // not moving, or not closing
        float disc = b * b - 4f * a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / (2f * a);
        return t >= 0f && t <= 1f;
    }

    private static float DistanceSquared(Vector3 d, float span)
    {
        float gap = MathF.Max(0f, MathF.Abs(d.Y) - span);
        return d.X * d.X + d.Z * d.Z + gap * gap;
    }
}
