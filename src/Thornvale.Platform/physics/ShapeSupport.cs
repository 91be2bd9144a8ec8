using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// The support map of one of our shapes in its local frame, so Jitter's narrow phase (overlap, sweep,
/// penetration) works on every collider kind without boxing.
/// </summary>
internal struct ShapeSupport : ISupportMappable
{
    public ShapeKind Kind;

    /// <summary>Box: half extents. Sphere: radius in X. Capsule: radius in X, half segment length in Y.</summary>
    public JVector Size;

    // Triangle corners, local to the piece's position.
    public JVector A, B, C;

    public static ShapeSupport Box(JVector halfExtents) => new() { Kind = ShapeKind.Box, Size = halfExtents };

    public static ShapeSupport Sphere(float radius) => new() { Kind = ShapeKind.Sphere, Size = new JVector(radius, 0, 0) };

    public static ShapeSupport Capsule(float radius, float halfLength) =>
        new() { Kind = ShapeKind.Capsule, Size = new JVector(radius, halfLength, 0) };

    public static ShapeSupport Triangle(JVector a, JVector b, JVector c) => new() { Kind = ShapeKind.Triangle, A = a, B = b, C = c };

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                result = new JVector(
                    direction.X >= 0 ? Size.X : -Size.X,
                    direction.Y >= 0 ? Size.Y : -Size.Y,
                    direction.Z >= 0 ? Size.Z : -Size.Z);
                return;
            case ShapeKind.Sphere:
                result = Unit(direction) * Size.X;
                return;
            case ShapeKind.Capsule:
                result = Unit(direction) * Size.X;
                result.Y += direction.Y >= 0 ? Size.Y : -Size.Y;
                return;
            default:
                float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
                result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
                return;
        }
    }

    public readonly void GetCenter(out JVector point) =>
        point = Kind == ShapeKind.Triangle ? (A + B + C) * (1f / 3f) : JVector.Zero;

    // Written out: the narrow phase asks for support points thousands of times a step.
    private static JVector Unit(in JVector d)
    {
        float len2 = d.X * d.X + d.Y * d.Y + d.Z * d.Z;
        if (!(len2 > 1e-24f)) return JVector.UnitY;
        float inv = 1f / MathF.Sqrt(len2);
        return new JVector(d.X * inv, d.Y * inv, d.Z * inv);
    }
}
