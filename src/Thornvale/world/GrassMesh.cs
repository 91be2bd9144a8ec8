/*
 * Builds a rectangle from vertices laid row by row along z, with two triangles per cell.
 * CreateMesh fills positions, UVs and indices, then Finish adds the uniform normals and tangents.
 * GrassCircle ends in the same Finish, so a change there reaches both shapes.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>A flat rectangle of grass on the object's horizontal plane, with vertices every <see cref="spacing"/>.</summary>
public sealed class GrassMesh : GrassShape
{
    public static readonly Vector4 Tangent = new(-1f, 0f, 0f, -1f);

    public float width = 1f;

    /// <summary>The extent along the local z axis.</summary>
    public float height = 1f;

    /// <summary>Target distance between neighbouring vertices.</summary>
    public float spacing = 1f;

    public override Mesh CreateMesh()
    {
        var result = new Mesh("GrassMesh");
        // Too small a size or spacing gives an empty mesh rather than null, and keeps the
        // divisions below away from zero.
        if (width < 0.01f || height < 0.01f || spacing < 0.01f) return result;
        int cols = (int)Math.Round(width / spacing), rows = (int)Math.Round(height / spacing);
        int count = (cols + 1) * (rows + 1);
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                int i = r * (cols + 1) + c;
                vertices[i] = new Vector3(c * spacing - width / 2f, 0f, r * spacing - height / 2f);
                uv[i] = new Vector2(c * spacing / width, r * spacing / height);
            }
        var triangles = new int[rows * cols * 6];
        int t = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int v = r * (cols + 1) + c;
                // A row holds cols + 1 vertices, so v + cols + 1 is the neighbour one row on. With
                // cols at 3, the first cell gives 0, 5, 1 and 0, 4, 5, both wound to face up.
                triangles[t++] = v; triangles[t++] = v + cols + 2; triangles[t++] = v + 1;
                triangles[t++] = v; triangles[t++] = v + cols + 1; triangles[t++] = v + cols + 2;
            }
        return Finish(result, vertices, uv, triangles);
    }

    /// <summary>Fills a grass mesh: every normal up, every tangent the same.</summary>
    internal static Mesh Finish(Mesh mesh, Vector3[] vertices, Vector2[] uv, int[] triangles)
    {
        mesh.Vertices = vertices;
        mesh.UV = uv;
        mesh.Triangles = triangles;
        // Normals and tangents need one entry per vertex, so both arrays take their length from
        // the vertices.
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        mesh.Normals = normals;
        var tangents = new Vector4[vertices.Length];
        Array.Fill(tangents, Tangent);
        mesh.Tangents = tangents;
        mesh.MarkChanged();
        return mesh;
    }
}
