/*
 * Keeps the deepest overlap between one convex shape and the triangles passed to it, leaving the
 * result in its fields.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>Deepest penetration of a convex shape into the triangles.</summary>
internal struct PenetrationVisitor(ShapeSupport support, JQuaternion orientation, JVector position) : ITriangleVisitor
{
    /// <summary>
    /// Starts at zero, so only a positive depth is recorded; until then Normal stays zero too.
    /// </summary>
    public float Depth;
    public JVector Normal;

    public bool Visit(Vector3 a, Vector3 b, Vector3 c)
    {
        // Corners are taken relative to the centroid, which becomes the triangle's position.
        var o = (a + b + c) / 3f;
        var tri = ShapeSupport.Triangle((a - o).ToJ(), (b - o).ToJ(), (c - o).ToJ());
        var identity = JQuaternion.Identity;
        if (NarrowPhase.MprEpa(support, tri, orientation, identity, position, o.ToJ(), out _, out _, out var n, out float depth) &&
            depth > Depth)
        {
            Depth = depth;
            Normal = n;
        }
        return false;
    }
}
