using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// A capsule standing along the object's up axis: total height (caps included) and radius. A height below
/// twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    public float WorldRadius
    {
        get
        {
            var s = Abs(Transform.LossyScale);
            return MathF.Max(MathF.Abs(Radius) * MathF.Max(s.X, s.Z), MinSize);
        }
    }

    public float WorldHeight => MathF.Max(MathF.Abs(Height * Transform.LossyScale.Y), WorldRadius * 2f);

    public override Bounds Bounds
    {
        get
        {
            float r = WorldRadius, half = WorldHeight * 0.5f - r;
            var axis = Transform.Up * half;
            var e = Abs(axis) + new Vector3(r);
            return new Bounds { Center = WorldCenter, Extents = e };
        }
    }

    internal override ShapeMemo Shape => new(Center, new Vector3(Radius, Height, 0f));

    internal override void WritePieces(List<ShapePiece> pieces)
    {
        EnsureOne(pieces, this);
        float r = WorldRadius;
        pieces[0].Set(ShapeSupport.Capsule(r, WorldHeight * 0.5f - r), WorldCenter, Transform.Rotation);
    }
}
