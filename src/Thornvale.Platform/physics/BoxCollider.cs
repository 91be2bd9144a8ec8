using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A box of the given size, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    /// <summary>Half sizes in world units, the object's scale applied.</summary>
    public Vector3 WorldHalfExtents => Vector3.Max(Abs(Size * Transform.LossyScale) * 0.5f, new Vector3(MinSize));

    public override Bounds Bounds
    {
        get
        {
            var local = new Bounds(Center, Size);
            return local.Transformed(Transform.LocalToWorld);
        }
    }

    internal override ShapeMemo Shape => new(Center, Size);

    internal override void WritePieces(List<ShapePiece> pieces)
    {
        EnsureOne(pieces, this);
        var half = WorldHalfExtents;
        pieces[0].Set(ShapeSupport.Box(half.ToJ()), WorldCenter, Transform.Rotation);
    }
}
