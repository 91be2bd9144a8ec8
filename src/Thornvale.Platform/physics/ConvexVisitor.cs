using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>Overlap of a convex shape with a triangle, by Jitter's narrow phase.</summary>
internal struct ConvexVisitor(ShapeSupport support, JQuaternion orientation, JVector position) : ITriangleVisitor
{
    public readonly bool Visit(Vector3 a, Vector3 b, Vector3 c)
    {
        var o = (a + b + c) / 3f;
        var tri = ShapeSupport.Triangle((a - o).ToJ(), (b - o).ToJ(), (c - o).ToJ());
        return NarrowPhase.Overlap(support, tri, orientation, JQuaternion.Identity, position, o.ToJ());
    }
}
