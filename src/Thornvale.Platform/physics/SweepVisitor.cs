using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// Earliest hit of a convex shape moving along a sweep. Most triangles near a walking body are settled by
/// their plane alone: a shape that stays clear of the plane, or reaches it no sooner than the best hit so
/// far, cannot touch the triangle sooner; one that first meets the plane inside the triangle touches it
/// right there. Only contacts at edges, corners and overlaps take the general sweep.
/// </summary>
internal struct SweepVisitor<T>(T support, JQuaternion orientation, JVector position, JVector sweep) : ITriangleVisitor
    where T : ISupportMappable
{
    // Inside the triangle by this share of its size, so contacts near an edge are left to the general sweep.
    private const float EdgeMargin = 1e-3f;

    public float Lambda = float.PositiveInfinity;
    public JVector Normal;
    public JVector PointA, PointB;
    public bool Overlapping;

    /// <summary>Take only face hits; a second walk with the best of them then runs the general sweep on the rest.</summary>
    public bool FacesOnly;

    /// <summary>Off: every triangle takes the general sweep (what the shortcuts are checked against).</summary>
    public bool UsePlanes = true;

    private readonly Quaternion rotation = new(orientation.X, orientation.Y, orientation.Z, orientation.W);
    private readonly bool turned = orientation.X != 0f || orientation.Y != 0f || orientation.Z != 0f;

    public bool Visit(Vector3 a, Vector3 b, Vector3 c)
    {
        if ((UsePlanes && ByPlane(a, b, c)) || FacesOnly) return false;
        var o = (a + b + c) / 3f;
        var tri = ShapeSupport.Triangle((a - o).ToJ(), (b - o).ToJ(), (c - o).ToJ());
        var zero = JVector.Zero;
        var identity = JQuaternion.Identity;
        if (NarrowPhase.Sweep(tri, support, identity, orientation, o.ToJ(), position, zero, sweep,
                out var pb, out var pa, out var n, out float l) && l < Lambda)
        {
            // A shape already touching the surface (l = 0) counts as an overlap, not a hit.
            if (!(l > 0f)) Overlapping = true;
            else
            {
                Lambda = l;
                Normal = n;
                PointA = pa;
                PointB = pb;
            }
        }
        return false;
    }

    /// <summary>True when the triangle's plane settles it (no earlier hit, or a face hit taken).</summary>
    private bool ByPlane(Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var cross = Vector3.Cross(e1, e2);
        float area2 = cross.LengthSquared();
        if (!(area2 > 1e-20f)) return false;
        var n = cross / MathF.Sqrt(area2);
        var p = position.ToV();
        if (Vector3.Dot(n, p - a) < 0f) n = -n; // face the shape's side
        // The shape's point nearest the plane, in world space.
        var low = SupportWorld(-n) + p;
        float gap = Vector3.Dot(n, low - a);
        var move = sweep.ToV();
        if (!(gap > 0f)) return OutsideAnEdge(a, b, c, n, move); // touching or through the plane
        float closing = -Vector3.Dot(n, move);
        if (closing <= 0f) return true; // moving along or away: never reaches the plane
        float t = gap / closing;
        if (t >= Lambda) return true;
        if (t > 1f) return true; // beyond this move; callers look no further
        var hit = low + move * t;
        // Barycentric coordinates of the point on the plane.
        var w = hit - a;
        float d11 = Vector3.Dot(e1, e1), d12 = Vector3.Dot(e1, e2), d22 = Vector3.Dot(e2, e2);
        float w1 = Vector3.Dot(w, e1), w2 = Vector3.Dot(w, e2);
        float denom = d11 * d22 - d12 * d12;
        if (!(denom > 0f)) return false;
        float v = (d22 * w1 - d12 * w2) / denom;
        float u = (d11 * w2 - d12 * w1) / denom;
        if (v < EdgeMargin || u < EdgeMargin || u + v > 1f - EdgeMargin) return OutsideAnEdge(a, b, c, n, move);
        Lambda = t;
        Normal = n.ToJ();
        PointA = PointB = hit.ToJ();
        return true;
    }

    /// <summary>The shape's farthest point along a world direction, relative to its position.</summary>
    private readonly Vector3 SupportWorld(Vector3 direction)
    {
        if (!turned)
        {
            support.SupportMap(direction.ToJ(), out var p);
            return p.ToV();
        }
        support.SupportMap(Vector3.Transform(direction, Quaternion.Conjugate(rotation)).ToJ(), out var local);
        return Vector3.Transform(local.ToV(), rotation);
    }

    /// <summary>
    /// Whether the shape stays wholly outside one edge of the triangle (beyond the plane through the edge
    /// square to the triangle) over the whole move, so it cannot touch it.
    /// </summary>
    private readonly bool OutsideAnEdge(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Vector3 move) =>
        OutsideEdge(a, b, c, n, move) || OutsideEdge(b, c, a, n, move) || OutsideEdge(c, a, b, n, move);

    private readonly bool OutsideEdge(Vector3 p, Vector3 q, Vector3 opposite, Vector3 n, Vector3 move)
    {
        var m = Vector3.Cross(q - p, n);
        if (Vector3.Dot(m, opposite - p) > 0f) m = -m;
        float len2 = m.LengthSquared();
        if (!(len2 > 1e-20f)) return false;
        m /= MathF.Sqrt(len2);
        float start = Vector3.Dot(m, SupportWorld(-m) + position.ToV() - p);
        return start > 0f && start + Vector3.Dot(m, move) > 0f;
    }
}
