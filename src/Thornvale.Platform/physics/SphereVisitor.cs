using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Whether any nearby triangle touches a sphere.</summary>
internal struct SphereVisitor(Vector3 center, float radius) : ITriangleVisitor
{
    public readonly bool Visit(Vector3 a, Vector3 b, Vector3 c) =>
        Vector3.DistanceSquared(TriangleGeometry.ClosestPoint(center, a, b, c), center) <= radius * radius;
}
