using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// The triangles of a mesh as a solid surface (the terrain's chunks carry one each). Its triangles are binned
/// over x and z, so queries touch only the triangles near them. Rays hit both faces.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    public override Bounds Bounds =>
        Mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override ShapeMemo Shape => new(Center, Vector3.Zero, Mesh, Mesh?.Version ?? 0);

    internal override void WritePieces(List<ShapePiece> pieces)
    {
        EnsureOne(pieces, this);
        var m = Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;
        var shape = pieces[0].Mesh ?? new MeshShape();
        shape.Build(Mesh?.Vertices ?? Array.Empty<Vector3>(), Mesh?.Triangles ?? Array.Empty<int>(), m);
        pieces[0].SetMesh(shape);
    }
}
