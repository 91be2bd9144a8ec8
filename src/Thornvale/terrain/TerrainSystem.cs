/*
 * Holds a terrain as grid maps plus the meshes and texture derived from them, and keeps the two in
 * step. Initialise creates the host object and calls CreateTerrain, which rebuilds everything: it
 * lays out the grid points, records in each Vertex which mesh corners and chunks copy it, and
 * hangs one child object per chunk under the host. Later edits go through Vertex, which changes
 * HeightMap, ColorMap and VertexData in place. They become visible only after UploadChunk for
 * shape or RefreshTexture for colour.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A height-map terrain: the grid, its height and colour maps and the flat-shaded chunk meshes built from them.
/// The generation, colouring and brush operations an authoring tool uses are handed to
/// <see cref="TerrainHeightMap"/>, <see cref="TerrainBiomes"/> and <see cref="TerrainBrush"/>.
/// </summary>
public sealed class TerrainSystem
{
    public static readonly Color DefaultColor = new(0.5f, 0.5f, 0.5f);

    public TerrainGenerator? Generator;
    public SceneObject? Terrain;
    /// <summary>
    /// Extent in the terrain's own plane, centred on its origin: X runs along world X and Y along
    /// world Z.
    /// </summary>
    public Vector2 Size = new(500f, 500f);
    public Vector2i Resolution = new(100, 100);
    public Mesh[] Meshes = [];
    public Vertex[] Vertices = [];
    /// <summary>
    /// Size divided by the point count, 500 / 100 = 5 by default, slightly less than the real
    /// spacing of 500 / 99. The brushes step by it, so they may meet a grid point twice, which they
    /// filter out, rather than skip one.
    /// </summary>
    public Vector2 VertexDistance;
    /// <summary>
    /// One entry per triangle corner, not per grid point: the default grid gives 99 * 99 * 6 =
    /// 58,806 entries.
    /// </summary>
    public Vector3[] VertexData = [];
    public int[] TriangleData = [];
    public Vector2[] UVData = [];
    public float[] HeightMap = [];
    public Color[] ColorMap = [];
    public Material? Material;
    public Texture? Texture;
    public float Interpolation = 0.5f;
    public TextureFilter FilterMode = TextureFilter.Bilinear;
    public Biome[] Biomes = [];
    /// <summary>
    /// Mesh vertices per chunk, rounded down to a multiple of 3 on each build. The default splits
    /// 58,806 corners into nine chunks of 6,000 and a last one of 4,806.
    /// </summary>
    public int ChunkSize = 6000;
    public bool isInitialized;

    /// <summary>Name of the authored maps in assets/Terrain (without ".terrain"); empty for a fresh grey terrain.</summary>
    public string MapFile = "";

    /// <summary>Material colour multiplied with the colour map (white leaves the map as it is).</summary>
    public Color Tint = Color.White;

    /// <summary>The chunks' render layer (the ground the pointer clicks on).</summary>
    public int Layer = Layers.Floor;

    /// <summary>Whether the ground casts shadows on itself; what stands on it casts them either way.</summary>
    public bool CastShadows = true;

    /// <summary>
    /// Hosts the terrain under the generator and builds it: from the authored maps of <see cref="MapFile"/> when
    /// there are any (a terrain authored before is used as authored), else flat and grey.
    /// </summary>
    public TerrainSystem Initialise(TerrainGenerator generator)
    {
        Generator = generator;
        // The generator tests this flag on every update, so setting it keeps the terrain from
        // being built again each frame.
        isInitialized = true;
        var scene = generator.Scene;
        Terrain = scene != null ? scene.CreateObject("Terrain", generator.Object) : new SceneObject("Terrain");
        if (scene == null) Terrain.SetParent(generator.Object, keepWorldPose: false);
        Terrain.Layer = Layer;
        var authored = MapFile.Length > 0 ? TerrainFile.Load(MapFile) : null;
        if (authored != null)
        {
            // Must come before CreateTerrain, which compares the map lengths with the grid size
            // and falls back to a flat terrain if they differ.
            Resolution = authored.Resolution;
            CreateTerrain(authored.HeightMap, authored.ColorMap);
        }
        else CreateTerrain();
        return this;
    }

    /// <summary>Keeps the built terrain pinned to the generator's origin.</summary>
    public void Step()
    {
        if (Terrain == null || Terrain.IsDestroyed) return;
        Pin(Terrain.Transform);
        foreach (var child in Terrain.Children) Pin(child.Transform);
    }

    /// <summary>
    /// Chunk vertices are already in terrain coordinates, so any offset or turn on a chunk would
    /// open seams and part the drawn ground from SampleHeight.
    /// </summary>
    private static void Pin(Transform t)
    {
        if (t.LocalPosition != Vector3.Zero) t.LocalPosition = Vector3.Zero;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Rebuilds flat and grey at the current size and resolution; the maps in use, authored ones
    /// included, are replaced.
    /// </summary>
    public void Reinitialise() => CreateTerrain();

    public void CreateTerrain() => CreateTerrain(new float[GridCount], Filled(DefaultColor));

    public void CreateTerrain(float[] heightMap) => CreateTerrain(heightMap, Filled(DefaultColor));

    public void CreateTerrain(Color[] colorMap) => CreateTerrain(new float[GridCount], colorMap);

    public void CreateTerrain(float[] heightMap, Color[] colorMap)
    {
        Resolution = Clamped(Resolution);
        // Whole triangles per chunk: a triangle split across two chunks would index the wrong vertices.
        ChunkSize = Math.Max(3, ChunkSize - ChunkSize % 3);
        // GridCount applies the same minimum of 2 as the clamp above, so maps allocated by the
        // shorter overloads before that clamp still match this count.
        int count = GridCount;
        if (heightMap.Length != count || colorMap.Length != count)
        {
            Log.Error($"Terrain maps of {heightMap.Length} heights and {colorMap.Length} colours do not fit a {Resolution.x} x {Resolution.y} grid; building it flat");
            heightMap = new float[count];
            colorMap = Filled(DefaultColor);
        }
        // Iterates over a copy because removing a child changes the Children collection.
        if (Terrain != null)
            foreach (var child in Terrain.Children.ToArray()) DestroyNow(child);
        Material = null;
        Texture = null;

        // The caller's arrays are kept, not copied, so later sculpting and painting write into
        // them.
        HeightMap = heightMap;
        ColorMap = colorMap;
        VertexDistance = new Vector2(Size.X / Resolution.x, Size.Y / Resolution.y);
        int rx = Resolution.x, ry = Resolution.y;

        Vertices = new Vertex[count];
        var positions = new Vector3[count];
        var uvs = new Vector2[count];
        for (int y = 0; y < ry; y++)
            for (int x = 0; x < rx; x++)
            {
                int i = GridToArray(x, y);
                Vertices[i] = new Vertex(this, i);
                var p = GridToWorld(x, y);
                positions[i] = new Vector3(p.X, heightMap[i], p.Y);
                uvs[i] = new Vector2(x / (float)rx, y / (float)ry);
            }

        var triangles = new int[(rx - 1) * (ry - 1) * 6];
        int t = 0;
        // Adds one triangle corner and links it to its grid point. FlatShading puts corner t at
        // entry t of VertexData, so t is also the index a Vertex later writes to, and t /
        // ChunkSize is its chunk: corner 6,000 is the first of chunk 1. An inner grid point
        // collects six corners.
        void Corner(int grid)
        {
            var v = Vertices[grid];
            v.AddVertexIndex(t);
            v.AddMeshIndex(t / ChunkSize);
            triangles[t++] = grid;
        }
        for (int y = 0; y < ry - 1; y++)
            for (int x = 0; x < rx - 1; x++)
            {
                int a = GridToArray(x, y), b = GridToArray(x + 1, y), c = GridToArray(x + 1, y + 1), d = GridToArray(x, y + 1);
                // Both triangles share the a-c diagonal. SampleHeight relies on this split, so
                // change them together; the corner order also decides which way the faces point.
                Corner(a); Corner(c); Corner(b);
                Corner(c); Corner(a); Corner(d);
            }

        TerrainMeshing.FlatShading(positions, uvs, triangles, out VertexData, out UVData, out TriangleData);
        Meshes = TerrainMeshing.CreateMeshes(VertexData, UVData, TriangleData, ChunkSize);
        Texture = TerrainMeshing.CreateTexture(rx, ry, ColorMap, FilterMode);
        Material = new Material { Name = "Terrain", Texture = Texture, Color = Tint };

        // Without a host object the meshes, texture and material are still built, but nothing is
        // placed in a scene.
        if (Terrain == null) return;
        foreach (var mesh in Meshes)
        {
            var chunk = Terrain.Scene != null ? Terrain.Scene.CreateObject("Mesh", Terrain) : AttachDetached(Terrain);
            chunk.Layer = Layer;
            chunk.AddComponent(new MeshRenderer { Mesh = mesh, Material = Material, Static = true, CastShadows = CastShadows });
            chunk.AddComponent(new MeshCollider { Mesh = mesh });
        }
    }

    private static SceneObject AttachDetached(SceneObject parent)
    {
        var chunk = new SceneObject("Mesh");
        chunk.SetParent(parent, keepWorldPose: false);
        return chunk;
    }

    private static void DestroyNow(SceneObject obj)
    {
        // An object outside a scene is only unparented, which is enough to take it out of the
        // terrain's children.
        if (obj.Scene != null) obj.Scene.DestroyImmediate(obj);
        else obj.SetParent(null, keepWorldPose: false);
    }

    /// <summary>
    /// Moves the existing points apart or together without a rebuild, so heights and colours
    /// survive. The terrain must have been built, since the loop indexes Vertices for the whole
    /// grid.
    /// </summary>
    public void SetSize(Vector2 size)
    {
        if (size == Size) return;
        Size = size;
        VertexDistance = new Vector2(Size.X / Resolution.x, Size.Y / Resolution.y);
        for (int y = 0; y < Resolution.y; y++)
            for (int x = 0; x < Resolution.x; x++)
            {
                var p = GridToWorld(x, y);
                Vertices[GridToArray(x, y)].SetPosition(p.X, p.Y);
            }
        for (int i = 0; i < Meshes.Length; i++) UploadChunk(i);
    }

    /// <summary>
    /// A real change of resolution discards both maps and starts flat and grey; asking for the
    /// current one leaves the terrain alone.
    /// </summary>
    public void SetResolution(Vector2i resolution)
    {
        resolution = Clamped(resolution);
        if (resolution == Resolution) return;
        Resolution = resolution;
        CreateTerrain();
    }

    /// <summary>
    /// Two points per side make the smallest grid with a cell, and GridToWorld divides by the side
    /// minus one.
    /// </summary>
    private static Vector2i Clamped(Vector2i r) => new(Math.Max(2, r.x), Math.Max(2, r.y));

    private int GridCount => Math.Max(2, Resolution.x) * Math.Max(2, Resolution.y);

    private Color[] Filled(Color color)
    {
        var colors = new Color[GridCount];
        Array.Fill(colors, color);
        return colors;
    }

    /// <summary>
    /// The first and last points lie exactly on the borders: with a size of 500 and 100 points,
    /// column 0 is at -250 and column 99 at 250.
    /// </summary>
    public Vector2 GridToWorld(int gridX, int gridY) => new(
        Size.X * gridX / (Resolution.x - 1) - Size.X / 2f,
        Size.Y * gridY / (Resolution.y - 1) - Size.Y / 2f);

    /// <summary>
    /// Row by row: on a grid 100 wide, point (3, 2) is entry 203. Both maps, Vertices and the
    /// texture pixels share this order.
    /// </summary>
    public int GridToArray(int gridX, int gridY) => gridX + gridY * Resolution.x;

    /// <summary>The grid point nearest to a world point; the inverse of <see cref="GridToWorld"/>.</summary>
    public Vector2i GetCoordinates(float worldX, float worldY) => new(
        (int)Math.Round((worldX + Size.X / 2f) / Size.X * (Resolution.x - 1)),
        (int)Math.Round((worldY + Size.Y / 2f) / Size.Y * (Resolution.y - 1)));

    /// <summary>
    /// Returns null off the grid, so brushes can probe past the border; the length test covers a
    /// grid that has not been built yet.
    /// </summary>
    public Vertex? GetVertex(int gridX, int gridY)
    {
        if (gridX < 0 || gridY < 0 || gridX >= Resolution.x || gridY >= Resolution.y) return null;
        int i = GridToArray(gridX, gridY);
        return i < Vertices.Length ? Vertices[i] : null;
    }

    public Vertex? GetVertex(Vector2i grid) => GetVertex(grid.x, grid.y);

    /// <summary>
    /// Argument types pick the overload: two ints are grid coordinates, two floats a point in the
    /// plane. Rounding lets points just outside still hit the border: with the defaults -252 finds
    /// column 0, while -253 rounds to -1 and gives null.
    /// </summary>
    public Vertex? GetVertex(float worldX, float worldY) => GetVertex(GetCoordinates(worldX, worldY));

    /// <summary>The height of the built surface under a point in the terrain's own plane, on the triangles as drawn.</summary>
    public float SampleHeight(float worldX, float worldY)
    {
        // Points beyond the border are clamped to it and take the height of the edge.
        float gx = Math.Clamp((worldX + Size.X / 2f) / Size.X * (Resolution.x - 1), 0f, Resolution.x - 1);
        float gy = Math.Clamp((worldY + Size.Y / 2f) / Size.Y * (Resolution.y - 1), 0f, Resolution.y - 1);
        // Stops at the last cell, so on the far edge gx = 99 becomes x = 98 with fx = 1, and x + 1
        // stays inside the grid.
        int x = Math.Min((int)gx, Resolution.x - 2), y = Math.Min((int)gy, Resolution.y - 2);
        float fx = gx - x, fy = gy - y;
        // With a = 0, b = 10, c = 20, d = 0, fx = 0.5 and fy = 0.25, the result is 0 + 10 * 0.5 +
        // 10 * 0.25 = 7.5. Where fx equals fy both formulas give a + (c - a) * fx, so the surface
        // has no step at the diagonal.
        float a = HeightMap[GridToArray(x, y)], b = HeightMap[GridToArray(x + 1, y)];
        float c = HeightMap[GridToArray(x + 1, y + 1)], d = HeightMap[GridToArray(x, y + 1)];
        // Each cell is split along its a-c diagonal, as the mesh is.
        return fx >= fy ? a + (b - a) * fx + (c - b) * fy : a + (d - a) * fy + (c - d) * fx;
    }

    public void SetHeightMap(float[] heights)
    {
        // A shorter array changes only the first points and a longer one has its surplus ignored;
        // no rebuild takes place.
        int n = Math.Min(heights.Length, Vertices.Length);
        for (int i = 0; i < n; i++) Vertices[i].SetHeight(heights[i]);
        for (int i = 0; i < Meshes.Length; i++) UploadChunk(i);
    }

    public void SetColorMap(Color[] colors)
    {
        int n = Math.Min(colors.Length, Vertices.Length);
        for (int i = 0; i < n; i++) Vertices[i].SetColor(colors[i]);
        RefreshTexture();
    }

    internal void RefreshTexture()
    {
        if (Texture == null) return;
        // The texture was created from a clone of ColorMap, so painted colours stay invisible
        // until they are copied across here.
        Array.Copy(ColorMap, Texture.Pixels, Math.Min(ColorMap.Length, Texture.Pixels.Length));
        Texture.Filter = FilterMode;
        Texture.MarkChanged();
    }

    /// <summary>Sends a chunk's vertices, changed in place, to its mesh again.</summary>
    internal void UploadChunk(int i)
    {
        var mesh = Meshes[i];
        // Corner i * ChunkSize opens chunk i, the same division used when corners were assigned;
        // the last chunk may be shorter. Triangles and UVs are not sent again because edits only
        // move vertices.
        int start = i * ChunkSize;
        mesh.Vertices = TerrainMeshing.RangeSubset(VertexData, start, Math.Min(ChunkSize, VertexData.Length - start));
        mesh.RecalculateNormals();
        mesh.MarkChanged();
    }

    /// <summary>
    /// Only returns a map for the current Resolution; pass it to SetHeightMap or CreateTerrain to
    /// apply it.
    /// </summary>
    public float[] CreateHeightMap(int seed, float scale, int octaves, float persistance, float lacunarity,
        float falloffStrength, float falloffRamp, float falloffRange, Vector2 offset, float heightMultiplier, Curve heightCurve) =>
        TerrainHeightMap.Create(Resolution, seed, scale, octaves, persistance, lacunarity,
            falloffStrength, falloffRamp, falloffRange, offset, heightMultiplier, heightCurve);

    /// <summary>
    /// Heights are divided by the generator's multiplier to reach the 0 to 1 range of the bands: 25
    /// with a multiplier of 50 is looked up as 0.5. Without a generator they are taken as already
    /// normalised. The result still has to go to SetColorMap.
    /// </summary>
    public Color[] CreateColorMap() =>
        TerrainBiomes.CreateColorMap(HeightMap, Biomes, Interpolation, Generator?.HeightMultiplier ?? 1f);

    /// <summary>
    /// Expects a normalised height, not one in world units.
    /// </summary>
    public int GetBiomeIndex(float height) => TerrainBiomes.GetIndex(Biomes, height);

    public void SetBiomeStartHeight(int index, float value) => TerrainBiomes.SetStartHeight(Biomes, index, value);

    public void SetBiomeEndHeight(int index, float value) => TerrainBiomes.SetEndHeight(Biomes, index, value);

    public void SetBiomeColor(int index, Color color) => TerrainBiomes.SetColor(Biomes, index, color);

    public void ModifyTerrain(float worldX, float worldY, float size, float strength, ToolType tool) =>
        TerrainBrush.Sculpt(this, worldX, worldY, size, strength, tool);

    /// <summary>The colour brush; the strength has no effect, the brush's weight alone sets the blend.</summary>
    public void ModifyTexture(float worldX, float worldY, float size, float strength, Color color) =>
        TerrainBrush.Paint(this, worldX, worldY, size, color);

    public void Record() { }

    public void Undo() { }

    public void Redo() { }
}
