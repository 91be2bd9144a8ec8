using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Turns a terrain grid into what is drawn: flat-shaded vertices, chunk meshes and the colour texture.</summary>
public static class TerrainMeshing
{
    /// <summary>One vertex per triangle corner, so every face gets its own normal; triangles become 0, 1, 2, ...</summary>
    public static void FlatShading(Vector3[] positions, Vector2[] uvs, int[] triangles,
        out Vector3[] vertexData, out Vector2[] uvData, out int[] triangleData)
    {
        vertexData = new Vector3[triangles.Length];
        uvData = new Vector2[triangles.Length];
        triangleData = new int[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            vertexData[i] = positions[triangles[i]];
            uvData[i] = uvs[triangles[i]];
            triangleData[i] = i;
        }
    }

    /// <summary>Splits flat-shaded data into meshes of at most chunkSize vertices each.</summary>
    public static Mesh[] CreateMeshes(Vector3[] vertexData, Vector2[] uvData, int[] triangleData, int chunkSize)
    {
        int count = (vertexData.Length + chunkSize - 1) / chunkSize;
        var meshes = new Mesh[count];
        for (int i = 0; i < count; i++)
        {
            int start = i * chunkSize, length = Math.Min(chunkSize, vertexData.Length - start);
            var triangles = RangeSubset(triangleData, start, length);
            for (int t = 0; t < triangles.Length; t++) triangles[t] %= chunkSize;
            var mesh = new Mesh("Terrain")
            {
                Vertices = RangeSubset(vertexData, start, length),
                UV = RangeSubset(uvData, start, length),
                Triangles = triangles,
            };
            mesh.RecalculateNormals();
            mesh.MarkChanged();
            meshes[i] = mesh;
        }
        return meshes;
    }

    public static Texture CreateTexture(int width, int height, Color[] colors, TextureFilter filter) =>
        new("Terrain", width, height, (Color[])colors.Clone(), filter);

    public static T[] RangeSubset<T>(T[] array, int start, int length)
    {
        var result = new T[length];
        Array.Copy(array, start, result, 0, length);
        return result;
    }
}
