using System.Numerics;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>The query's filter and exact ray test, handed to a tree's walk.</summary>
internal readonly struct RayTester(QueryFilter filter, JVector origin, JVector direction) : IRayTester
{
    public bool Test(ShapePiece piece, float maxLambda, out float lambda, out Vector3 normal)
    {
        normal = Vector3.Zero;
        lambda = 0f;
        if (!filter.Accept(piece)) return false;
        if (!piece.RayCast(origin, direction, maxLambda, out var n, out lambda)) return false;
        normal = n.ToV();
        return true;
    }
}
