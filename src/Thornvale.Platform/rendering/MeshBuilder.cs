/*
 * Gathers mesh data in parallel lists and copies it into a Mesh at the end. Vertex and Append add
 * one entry to each of the four vertex lists, so one index addresses position, normal, UV and
 * colour alike. Tri and Quad go through Vertex and Triangle, while Append writes vertices
 * directly.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Collects vertices and triangles; models and primitives are written with it.</summary>
public sealed class MeshBuilder(string name)
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    /// <summary>The colour given to vertices added from now on.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    public int VertexCount => vertices.Count;

    /// <summary>
    /// Returns the new vertex's index, for use in Triangle. Nothing is merged, so equal positions
    /// stay separate vertices and can carry different normals.
    /// </summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(CurrentColor);
        return vertices.Count - 1;
    }

    /// <summary>
    /// Stores the indices unchecked; they must refer to vertices in this builder by the time the
    /// mesh is used.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A flat triangle, counter-clockwise seen from the front.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        int i = Vertex(a, normal, new Vector2(0, 0));
        Vertex(b, normal, new Vector2(1, 0));
        Vertex(c, normal, new Vector2(0.5f, 1));
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>A flat triangle whose normal is taken from its winding.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c)
    {
        // Points on one line, or coinciding, give a near-zero cross product that can't be
        // normalised, so up stands in.
        var n = Vector3.Cross(b - a, c - a);
        Tri(a, b, c, n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i = Vertex(a, normal, new Vector2(0, 0));
        Vertex(b, normal, new Vector2(1, 0));
        Vertex(c, normal, new Vector2(1, 1));
        Vertex(d, normal, new Vector2(0, 1));
        // Both triangles share the a-c diagonal and keep the quad's winding.
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>Appends another mesh transformed, tinted with a colour.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        // Shifts the appended indices past the vertices already here: with 10 present, index 2
        // becomes 12.
        int offset = vertices.Count;
        // Source colours count only with one per vertex; otherwise the tint is used alone.
        // CurrentColor plays no part here.
        var hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], transform) : Vector3.UnitY;
            // Scaling in the transform changes a normal's length, so it is brought back to one.
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(i < mesh.UV.Length ? mesh.UV[i] : default);
            colors.Add(hasColors ? mesh.Colors[i] * tint : tint);
        }
        // A mirrored transform flips the winding.
        bool flip = transform.GetDeterminant() < 0;
        // Leftover indices that don't fill a triple are dropped: 7 indices give two triangles.
        for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
        {
            if (flip) Triangle(offset + mesh.Triangles[i], offset + mesh.Triangles[i + 2], offset + mesh.Triangles[i + 1]);
            else Triangle(offset + mesh.Triangles[i], offset + mesh.Triangles[i + 1], offset + mesh.Triangles[i + 2]);
        }
    }

    /// <summary>
    /// The lists are copied but not cleared, so building again yields a separate mesh that also
    /// holds the earlier geometry.
    /// </summary>
    public Mesh Build()
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        // Computes the bounds, which setting the arrays alone leaves at default.
        mesh.MarkChanged();
        return mesh;
    }
}
