/*
 * Turns a local centre and radius into one world-space sphere piece for the physics queries, with
 * WorldRadius feeding both the bounds and the piece.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A ball; the object's largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Abs(Transform.LossyScale);
            // A negative radius counts as positive and MinSize is the floor: radius 0.5 at scale
            // (1, 3, 2) gives 1.5, unless MinSize is larger.
            return MathF.Max(MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinSize);
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    internal override ShapeMemo Shape => new(Center, new Vector3(Radius, 0f, 0f));

    internal override void WritePieces(List<ShapePiece> pieces)
    {
        EnsureOne(pieces, this);
        pieces[0].Set(ShapeSupport.Sphere(WorldRadius), WorldCenter, Transform.Rotation);
    }
}
