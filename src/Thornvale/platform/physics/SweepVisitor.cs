using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>Earliest hit of a convex shape moving along a sweep.</summary>
internal struct SweepVisitor<T>(T support, JQuaternion orientation, JVector position, JVector sweep) : ITriangleVisitor
    where T : ISupportMappable
{
    public float Lambda = float.PositiveInfinity;
    public JVector Normal;
    public JVector PointA, PointB;
    public bool Overlapping;

    public bool Visit(Vector3 a, Vector3 b, Vector3 c)
    {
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
}
