using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Whether any nearby triangle touches an axis-aligned box.</summary>
internal struct BoxVisitor(Vector3 center, Vector3 half) : ITriangleVisitor
{
    // A box near the ground usually holds a corner of the triangle: that settles it without the axes.
    public readonly bool Visit(Vector3 a, Vector3 b, Vector3 c) =>
        Inside(a) || Inside(b) || Inside(c) || TriangleGeometry.TouchesBox(a, b, c, center, half);

    private readonly bool Inside(Vector3 p)
    {
        var d = Vector3.Abs(p - center);
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }
}
