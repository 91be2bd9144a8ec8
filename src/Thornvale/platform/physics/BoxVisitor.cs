using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Whether any nearby triangle touches an axis-aligned box.</summary>
internal struct BoxVisitor(Vector3 center, Vector3 half) : ITriangleVisitor
{
    public readonly bool Visit(Vector3 a, Vector3 b, Vector3 c) => TriangleTests.TouchesBox(a, b, c, center, half);
}
