using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The exact ray test of a candidate, as a struct so the tree walk is specialised for it.</summary>
internal interface IRayTester
{
    bool Test(ShapePiece piece, float maxLambda, out float lambda, out Vector3 normal);
}
