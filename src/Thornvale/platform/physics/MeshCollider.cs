using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// The triangles of a mesh as a solid surface (the terrain's chunks carry one each). Every triangle is its
/// own piece in the dynamic tree, so queries touch only the triangles near them. Rays hit both faces.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    public override Bounds Bounds =>
        Mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override int ShapeKey => HashCode.Combine(Center, Mesh, Mesh?.Version ?? 0);

    internal override void WriteProxies(List<ShapeProxy> proxies)
    {
        var mesh = Mesh;
        var tris = mesh?.Triangles ?? Array.Empty<int>();
        var verts = mesh?.Vertices ?? Array.Empty<Vector3>();
        var m = Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;
        int count = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            if ((uint)ia >= verts.Length || (uint)ib >= verts.Length || (uint)ic >= verts.Length) continue;
            var a = Vector3.Transform(verts[ia], m);
            var b = Vector3.Transform(verts[ib], m);
            var c = Vector3.Transform(verts[ic], m);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue; // degenerate
            if (count == proxies.Count) proxies.Add(new ShapeProxy(this));
            var origin = (a + b + c) / 3f;
            proxies[count].Set(ShapeSupport.Triangle((a - origin).ToJ(), (b - origin).ToJ(), (c - origin).ToJ()), origin, Quaternion.Identity);
            count++;
        }
        if (proxies.Count > count) proxies.RemoveRange(count, proxies.Count - count);
    }
}
