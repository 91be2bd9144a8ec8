/*
 * Keeps a GPU copy of the meshes and textures that are drawn and hands it out through the two Get
 * methods, which compare version numbers to see whether the copy is still current. The weak tables
 * find a copy by its source object, while the two lists hold the handles that Dispose frees.
 * Upload, Track and Release work on meshes that have no entry in the tables. The raylib calls need
 * the window's graphics context, so Dispose has to run before the window closes.
 */
#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Thornvale.Platform;

/// <summary>Uploads meshes and textures when first drawn and again after they change; frees them when they are gone.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// A class because the weak table takes only reference types as values; it also lets a new
    /// upload replace the handle in place. Version is the source's number at the last upload.
    /// </summary>
    private sealed class MeshEntry { public RlMesh Gpu; public int Version; }
    private sealed class TextureEntry { public RlTexture Gpu; public int Version; }

    /// <summary>
    /// Keyed by object identity and held weakly: the cache does not keep a mesh alive, and two
    /// meshes with equal contents get separate copies.
    /// </summary>
    private readonly ConditionalWeakTable<Mesh, MeshEntry> meshes = new();
    private readonly ConditionalWeakTable<Texture, TextureEntry> textures = new();
    private readonly List<RlMesh> allMeshes = new();
    private readonly List<RlTexture> allTextures = new();
    private RlTexture white;

    public RlTexture White
    {
        get
        {
            // An Id of 0 means not made yet, so the pixel waits for the first request. It stays
            // out of allTextures, and Dispose frees it separately.
            if (white.Id == 0)
            {
                var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            return white;
        }
    }

    public RlMesh Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Gpu;
        // An entry that gets this far has an outdated version; null means the mesh has not been
        // uploaded yet.
        if (entry != null)
        {
            // Set before the early return below, because TryUpdate leaves the version alone; with
            // the old number the buffers would be rewritten on every draw.
            entry.Version = mesh.Version;
            // A mesh that changes every frame (waves) keeps its buffers: making and freeing them costs far more.
            if (TryUpdate(entry.Gpu, mesh)) return entry.Gpu;
            Raylib.UnloadMesh(entry.Gpu);
            allMeshes.Remove(entry.Gpu);
        }
        var gpu = Upload(mesh.Vertices, mesh.Normals, mesh.UV, mesh.Colors, mesh.Triangles);
        allMeshes.Add(gpu);
        if (entry == null) meshes.Add(mesh, entry = new MeshEntry());
        entry.Gpu = gpu;
        entry.Version = mesh.Version;
        return gpu;
    }

    /// <summary>Uploads arrays as a raylib mesh; beyond 65535 vertices the triangles are drawn without indices.</summary>
    public static RlMesh Upload(Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colors, int[] triangles)
    {
        // Indices are 16 bits wide. 65535 vertices need indices 0 to 65534 and fit; 70000 vertices
        // with 90000 indices become 90000 separate vertices in 30000 triangles.
        bool indexed = vertices.Length <= ushort.MaxValue;
        var mesh = new RlMesh(indexed ? vertices.Length : triangles.Length, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        Fill(mesh, vertices, normals, uv, colors, triangles);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Writes new contents into the buffers of a mesh of the same size and layout; false when they differ.</summary>
    private static bool TryUpdate(RlMesh gpu, Mesh mesh)
    {
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        // The buffers keep the size they were made with, so only equal vertex and triangle counts
        // can be written in place.
        if (!indexed || gpu.Indices == null || gpu.VertexCount != mesh.Vertices.Length || gpu.TriangleCount != mesh.Triangles.Length / 3) return false;
        Fill(gpu, mesh.Vertices, mesh.Normals, mesh.UV, mesh.Colors, mesh.Triangles);
        int n = gpu.VertexCount;
        // Sizes are in bytes: 100 vertices take 1200 for positions, 800 for texture coordinates,
        // 1200 for normals and 400 for colours.
        Raylib.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexVertices, gpu.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexTexCoords, gpu.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexNormals, gpu.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexColors, gpu.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(gpu, RlMesh.VboIdIndexIndices, gpu.Indices, gpu.TriangleCount * 3 * sizeof(ushort), 0);
        return true;
    }

    private static void Fill(RlMesh mesh, Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colors, int[] triangles)
    {
        bool indexed = mesh.Indices != null;
        int count = mesh.VertexCount;
        var pv = mesh.VerticesAs<Vector3>();
        var pn = mesh.NormalsAs<Vector3>();
        var pt = mesh.TexCoordsAs<Vector2>();
        var pc = mesh.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < count; i++)
        {
            // Without indices, vertex i is a copy of the corner that triangles[i] names, so shared
            // vertices are repeated.
            int src = indexed ? i : triangles[i];
            pv[i] = vertices[src];
            // Short or empty arrays are allowed for all but the positions: the gaps become an
            // upward normal, a zero texture coordinate and white.
            pn[i] = src < normals.Length ? normals[src] : Vector3.UnitY;
            pt[i] = src < uv.Length ? uv[src] : Vector2.Zero;
            var c = src < colors.Length ? colors[src] : Color.White;
            pc[i] = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
        }
        if (indexed)
        {
            var pi = mesh.IndicesAs<ushort>();
            for (int i = 0; i < triangles.Length; i++) pi[i] = (ushort)triangles[i];
        }
    }

    public RlTexture Get(Texture? texture)
    {
        if (texture == null) return White;
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        if (entry != null)
        {
            Raylib.UnloadTexture(entry.Gpu);
            allTextures.Remove(entry.Gpu);
        }
        var bytes = new byte[texture.Width * texture.Height * 4];
        for (int i = 0; i < texture.Pixels.Length; i++)
        {
            var p = texture.Pixels[i];
            bytes[i * 4] = p.R8; bytes[i * 4 + 1] = p.G8; bytes[i * 4 + 2] = p.B8; bytes[i * 4 + 3] = p.A8;
        }
        RlTexture gpu;
        fixed (byte* data = bytes)
        {
            // Raylib reads the pixels only during the load, so pinning the array is enough.
            // UnloadImage must not be called here, as it would free memory that belongs to the
            // runtime.
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        allTextures.Add(gpu);
        if (entry == null) textures.Add(texture, entry = new TextureEntry());
        entry.Gpu = gpu;
        entry.Version = texture.Version;
        return gpu;
    }

    /// <summary>
    /// Dropping the handle from the list keeps Dispose from freeing it a second time. The tables
    /// are not touched, so this is not for meshes returned by Get.
    /// </summary>
    public void Release(RlMesh mesh)
    {
        Raylib.UnloadMesh(mesh);
        allMeshes.Remove(mesh);
    }

    /// <summary>
    /// Upload does not register its result; a mesh passed here is freed by Dispose unless Release
    /// comes first.
    /// </summary>
    public void Track(RlMesh mesh) => allMeshes.Add(mesh);

    public void Dispose()
    {
        foreach (var m in allMeshes) Raylib.UnloadMesh(m);
        foreach (var t in allTextures) Raylib.UnloadTexture(t);
        if (white.Id != 0) Raylib.UnloadTexture(white);
        allMeshes.Clear();
        allTextures.Clear();
    }
}
