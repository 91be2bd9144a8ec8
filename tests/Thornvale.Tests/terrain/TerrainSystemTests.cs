/*
 * Covers how a terrain turns a grid of points into chunked meshes, how grid and world coordinates
 * map to each other, and how biome bands, colours, height maps and noise are worked out. Built
 * wires a TerrainSystem to a generator outside a scene and initialises it; most tests start there,
 * then change the system and read its arrays back. Where chunk size matters, the test builds the
 * system by hand, since it must be set before Initialise.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class TerrainSystemTests
{
    /// <summary>A terrain built on a detached generator, so no scene is needed.</summary>
    internal static TerrainSystem Built(int rx, int ry, float size = 100f, Biome[]? biomes = null, float heightMultiplier = 50f)
    {
        // The generator has to hold the system before Initialise is called with it.
        // HeightMultiplier is the scale that biome lookups divide by: with 10, a height of 5 falls
        // at 0.5 in the bands.
        var system = new TerrainSystem { Resolution = new Vector2i(rx, ry), Size = new Vector2(size, size), Biomes = biomes ?? [] };
        var generator = new SceneObject("Generator").AddComponent(new TerrainGenerator { TerrainSystem = system, HeightMultiplier = heightMultiplier });
        system.Initialise(generator);
        return system;
    }

    [Fact]
    public void A_two_by_two_grid_is_one_cell_of_two_triangles_in_one_chunk()
    {
        var t = Built(2, 2, size: 10f);

        Assert.Single(t.Meshes);
        Assert.Equal(6, t.VertexData.Length);
        // Triangle corners are not shared, so one cell gives six vertices numbered in order. Grid
        // points are stored row by row, which makes a=0, b=1, d=2 and c=3.
        Assert.Equal([0, 1, 2, 3, 4, 5], t.TriangleData);
        // (a, c, b) and (c, a, d) over the corners a=(0,0) b=(1,0) c=(1,1) d=(0,1).
        Assert.Equal([0, 3, 1, 3, 0, 2], t.VertexData.Select(p => t.GetCoordinates(p.X, p.Z)).Select(g => t.GridToArray(g.x, g.y)));
        // VertexIndices lists where a grid point occurs in VertexData. Point a is the first corner
        // of the first triangle and the second of the other, hence 0 and 4; c sits at 1 and 3.
        Assert.Equal([0, 4], t.Vertices[0].VertexIndices);
        Assert.Equal([1, 3], t.Vertices[3].VertexIndices);
        Assert.All(t.Meshes[0].Normals, n => Assert.Equal(Vector3.UnitY, n));
        var chunk = Assert.Single(t.Terrain!.Children);
        Assert.Equal("Mesh", chunk.Name);
        Assert.Same(t.Meshes[0], chunk.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(t.Meshes[0], chunk.GetComponent<MeshCollider>()!.Mesh);
        Assert.Same(t.Material, chunk.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal((2, 2), (t.Texture!.Width, t.Texture.Height));
    }

    [Fact]
    public void The_default_grid_builds_58806_vertices_in_ten_chunks()
    {
        var t = Built(100, 100);

        // 100 x 100 points make 99 x 99 cells of six vertices, 58806 in all. Chunks of 6000 fill
        // nine times and leave 4806 for the tenth.
        Assert.Equal(58806, t.VertexData.Length);
        Assert.Equal(10, t.Meshes.Length);
        Assert.Equal(10, t.Terrain!.Children.Count);
        Assert.All(t.Meshes.Take(9), m => Assert.Equal(6000, m.VertexCount));
        Assert.Equal(4806, t.Meshes[9].VertexCount);
        // Triangle indices count from the start of their own chunk, not from the start of the
        // whole terrain.
        Assert.All(t.Meshes, m => Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.VertexCount - 1)));
        // A grid point whose corners straddle a chunk border lists both chunks, once each.
        var straddling = t.Vertices.First(v => v.VertexIndices.Select(i => i / 6000).Distinct().Count() > 1);
        Assert.Equal(straddling.VertexIndices.Select(i => i / 6000).Distinct(), straddling.MeshIndices);
    }

    [Fact]
    public void A_chunk_size_that_would_split_triangles_is_cut_to_whole_triangles()
    {
        // 5 x 5 cells of six vertices make 150. A chunk of 100 would end one vertex into a
        // triangle, so it drops to 99, the nearest multiple of three below, leaving 51 for the
        // second mesh.
        var system = new TerrainSystem { Resolution = new Vector2i(6, 6), Size = new Vector2(10f, 10f), ChunkSize = 100 };
        system.Initialise(new SceneObject("G").AddComponent(new TerrainGenerator { TerrainSystem = system }));

        Assert.Equal(99, system.ChunkSize);
        Assert.Equal([99, 51], system.Meshes.Select(m => m.VertexCount));
        // Dividing by 99 gives the chunk and the remainder gives the place inside it, so each
        // corner must match the undivided vertex list.
        for (int i = 0; i < system.TriangleData.Length; i++)
            Assert.Equal(system.VertexData[i], system.Meshes[i / 99].Vertices[system.Meshes[i / 99].Triangles[i % 99]]);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(100, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 100)]
    public void Grid_points_outside_the_grid_are_none(int x, int y)
    {
        var t = Built(100, 100);
        Assert.Null(t.GetVertex(x, y));
        // Clamping mends only the bad coordinate, which shows that the null above came from that
        // coordinate alone.
        Assert.NotNull(t.GetVertex(Math.Clamp(x, 0, 99), Math.Clamp(y, 0, 99)));
    }

    [Fact]
    public void World_points_map_back_to_their_grid_point_up_to_the_far_edge()
    {
        var t = Built(11, 21, size: 200f);
        for (int y = 0; y < 21; y++)
            for (int x = 0; x < 11; x++)
            {
                // GridToWorld returns a flat pair, so p.Y is the world's Z here.
                var p = t.GridToWorld(x, y);
                Assert.Equal(new Vector2i(x, y), t.GetCoordinates(p.X, p.Y));
            }
        Assert.Equal(new Vector2(-100f, -100f), t.GridToWorld(0, 0));
        Assert.Equal(new Vector2(100f, 100f), t.GridToWorld(10, 20));
        // Eleven points across 200 units lie 20 apart, the last at 100. 104 is 10.2 steps in and
        // rounds to point 10, while 111 is 10.55 steps in and rounds to 11, which is off the grid.
        Assert.Null(t.GetVertex(111f, 0f));
        Assert.NotNull(t.GetVertex(104f, 0f));
    }

    [Fact]
    public void Resolution_is_at_least_two_and_a_new_one_rebuilds_flat_and_grey()
    {
        var t = Built(4, 4);
        // A raised point makes sure the rebuild really discards old heights instead of finding
        // them flat already.
        t.Vertices[5].SetHeight(3f);
        t.SetResolution(new Vector2i(1, 1));

        Assert.Equal(new Vector2i(2, 2), t.Resolution);
        Assert.Equal(4, t.HeightMap.Length);
        Assert.All(t.HeightMap, h => Assert.Equal(0f, h));
        Assert.All(t.ColorMap, c => Assert.Equal(TerrainSystem.DefaultColor, c));
        Assert.Single(t.Terrain!.Children);

        var meshes = t.Meshes;
        // (0, 2) is raised to (2, 2), the resolution already in use, so nothing is rebuilt and the
        // mesh array stays the same instance.
        t.SetResolution(new Vector2i(0, 2));
        Assert.Same(meshes, t.Meshes);
    }

    [Fact]
    public void Resizing_moves_every_mesh_vertex_and_keeps_heights()
    {
        var t = Built(3, 3, size: 10f);
        t.SetHeightMap([0, 1, 2, 3, 4, 5, 6, 7, 8]);
        t.SetSize(new Vector2(20f, 40f));

        // VertexDistance is the size divided by the number of points, not by the number of gaps.
        // Here it is 20 / 3, although neighbouring points lie 20 / 2 = 10 apart, so don't use it
        // to place points.
        Assert.Equal(new Vector2(20f / 3f, 40f / 3f), t.VertexDistance);
        // The height map was set to 0 to 8, so each point's height equals its index. Index % 3 is
        // the column and Index / 3 the row.
        foreach (var v in t.Vertices)
            foreach (var i in v.VertexIndices)
            {
                var p = t.Meshes[i / t.ChunkSize].Vertices[i % t.ChunkSize];
                var expected = t.GridToWorld(v.Index % 3, v.Index / 3);
                Assert.Equal(new Vector3(expected.X, v.Index, expected.Y), p);
            }
        Assert.Equal(new Vector2(10f, 20f), t.GridToWorld(2, 2));
    }

    [Fact]
    public void Maps_that_do_not_fit_the_grid_build_a_flat_terrain()
    {
        var t = Built(3, 3);
        // The nine colours would fit, but four heights for nine points are enough to have the map
        // replaced by a flat one of the right length.
        t.CreateTerrain(new float[4], new Color[9]);
        Assert.Equal(9, t.HeightMap.Length);
        Assert.All(t.HeightMap, h => Assert.Equal(0f, h));
    }

    /// <summary>
    /// Neighbouring bands share a bound, and that value lies in both of them. The tests below rely
    /// on the lower band winning.
    /// </summary>
    private static Biome[] Bands() =>
    [
        new() { Color = Color.Red, StartHeight = 0f, EndHeight = 0.3f },
        new() { Color = Color.Green, StartHeight = 0.3f, EndHeight = 0.7f },
        new() { Color = Color.Blue, StartHeight = 0.7f, EndHeight = 1f },
    ];

    [Fact]
    public void Biome_bounds_stay_joined_and_inside_zero_to_one()
    {
        var t = Built(2, 2, biomes: Bands());

        // The outer bounds are fixed: the last band ends at 1 and the first starts at 0, whatever
        // is asked for.
        t.SetBiomeEndHeight(2, 0.5f);
        t.SetBiomeStartHeight(0, 0.4f);
        Assert.Equal(1f, t.Biomes[2].EndHeight);
        Assert.Equal(0f, t.Biomes[0].StartHeight);

        t.SetBiomeStartHeight(1, 0.2f);
        Assert.Equal((0.2f, 0.2f), (t.Biomes[0].EndHeight, t.Biomes[1].StartHeight));
        // Moving a shared bound changes both bands that meet there. 0.1 is held at 0.2, the start
        // of band 1, which leaves that band with no width; the next call is then held at 0.2 as
        // well, because band 1 now ends there.
        t.SetBiomeStartHeight(2, 0.1f); // not below the previous band's start
        Assert.Equal((0.2f, 0.2f), (t.Biomes[2].StartHeight, t.Biomes[1].EndHeight));
        t.SetBiomeEndHeight(0, 0.9f); // not above the next band's end
        Assert.Equal((0.2f, 0.2f), (t.Biomes[0].EndHeight, t.Biomes[1].StartHeight));
        t.SetBiomeEndHeight(1, 0.6f);
        Assert.Equal((0.6f, 0.6f), (t.Biomes[1].EndHeight, t.Biomes[2].StartHeight));
    }

    /// <summary>
    /// Both ends of a band count as inside and the first match is taken, so 0.3 is red and not
    /// green. Heights in no band give -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.31f, 1)]
    [InlineData(1f, 2)]
    [InlineData(1.01f, -1)]
    [InlineData(-0.01f, -1)]
    public void A_height_belongs_to_the_first_band_that_holds_it(float height, int biome) =>
        Assert.Equal(biome, Built(2, 2, biomes: Bands()).GetBiomeIndex(height));

    [Fact]
    public void Colours_blend_towards_the_neighbouring_bands_and_heights_outside_every_band_are_white()
    {
        var t = Built(2, 2, biomes: Bands(), heightMultiplier: 10f);
        t.Interpolation = 0.5f;
        // Heights 0.5 (middle of green), 0.3 (top of red), 7 (bottom of blue), 12 (above every band).
        t.SetHeightMap([5f, 3f, 7f, 12f]);
        // Each colour is the average of a blend towards the band below and one towards the band
        // above. For 0.5 these are (0.25, 0.75, 0) and (0, 0.75, 0.25), which average to (0.125,
        // 0.75, 0.125).
        var colors = t.CreateColorMap();

        // Mid-band: a quarter towards each neighbour, averaged.
        Assert.Equal(new Color(0.125f, 0.75f, 0.125f), Round(colors[0]));
        // Top of the first band: half way to green on one side, the band itself below.
        Assert.Equal(new Color(0.75f, 0.25f, 0f), Round(colors[1]));
        // 0.7 is the top of green (the first band that holds it): half way to blue.
        Assert.Equal(new Color(0f, 0.75f, 0.25f), Round(colors[2]));
        Assert.Equal(Color.White, colors[3]);
    }

    [Fact]
    public void A_band_of_no_width_keeps_its_own_colour()
    {
        // The position inside a band of zero width would be 0 / 0, so this case guards against
        // colours that are not numbers.
        var t = Built(2, 2, biomes: [new() { Color = Color.Red, StartHeight = 0.5f, EndHeight = 0.5f }], heightMultiplier: 1f);
        t.SetHeightMap([0.5f, 0.5f, 0.5f, 0.5f]);
        Assert.All(t.CreateColorMap(), c => Assert.Equal(Color.Red, c));
    }

    /// <summary>
    /// Blending leaves small float errors, and Color is compared exactly, so four decimals are
    /// kept.
    /// </summary>
    private static Color Round(Color c) =>
        new(MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4));

    [Fact]
    public void Height_maps_repeat_for_a_seed_fall_off_to_the_edges_and_follow_the_curve()
    {
        var t = Built(40, 40);
        var curve = new Curve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 2f, 2f));
        GameRandom.Seed(5);
        // Takes the first number after seeding. Seeding again and drawing the same number after a
        // map is built proves that the map used nothing from the shared generator.
        uint shared = GameRandom.NextUInt();
        GameRandom.Seed(5);
        var a = t.CreateHeightMap(7, 4f, 4, 0.5f, 2f, 1f, 3f, 2f, Vector2.Zero, 20f, curve);
        Assert.Equal(shared, GameRandom.NextUInt()); // a map draws from a generator of its own
        var b = t.CreateHeightMap(7, 4f, 4, 0.5f, 2f, 1f, 3f, 2f, Vector2.Zero, 20f, curve);
        var other = t.CreateHeightMap(8, 4f, 4, 0.5f, 2f, 1f, 3f, 2f, Vector2.Zero, 20f, curve);

        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
        Assert.All(a, h => Assert.InRange(h, 0f, 20f));
        // At the border the falloff is full (v = 1 gives A / (A + 0)), so the height is curve(0) = 0.
        Assert.Equal(0f, a[t.GridToArray(0, 17)]);
        Assert.Equal(0f, a[t.GridToArray(21, 0)]);
        // The centre is the 11 x 11 block of points from 15 to 25. The rim is one step inside the
        // border, where heights are not forced to zero, so the two averages show the falloff
        // itself.
        float centre = a.Where((_, i) => Math.Abs(i % 40 - 20) < 6 && Math.Abs(i / 40 - 20) < 6).Average();
        float rim = a.Where((_, i) => i % 40 is 1 or 38 || i / 40 is 1 or 38).Average();
        Assert.True(centre > 3f * rim, $"centre {centre}, rim {rim}");
    }

    [Fact]
    public void Equal_noise_everywhere_normalises_to_zero()
    {
        var t = Built(8, 8);
        // No octaves: every raw height is 0, so lowest equals highest.
        var heights = t.CreateHeightMap(1, 10f, 0, 0.5f, 2f, 0f, 3f, 2f, Vector2.Zero, 50f, Curve.Linear(0f, 0f, 1f, 1f));
        Assert.All(heights, h => Assert.Equal(0f, h));
        Assert.Equal(0f, TerrainHeightMap.Normalise(3f, 2f, 2f, 5f, 9f));
        Assert.Equal(7f, TerrainHeightMap.Normalise(3f, 2f, 4f, 5f, 9f));
    }

    [Fact]
    public void Perlin_noise_lies_in_zero_to_one_and_is_half_on_the_lattice()
    {
        Assert.Equal(0.5f, PerlinNoise.Noise(3f, -7f));
        float lo = 1f, hi = 0f;
        // The samples run from about -300 to 392 along the first axis, so negative coordinates are
        // covered too. The bounds below also require the noise to come near both ends instead of
        // staying around one half.
        for (int i = 0; i < 4000; i++)
        {
            float n = PerlinNoise.Noise(i * 0.173f - 300f, i * 0.0917f + 11f);
            lo = MathF.Min(lo, n);
            hi = MathF.Max(hi, n);
        }
        Assert.InRange(lo, 0f, 0.3f);
        Assert.InRange(hi, 0.7f, 1f);
        Assert.NotEqual(PerlinNoise.Noise(0.3f, 0.4f), PerlinNoise.Noise(0.4f, 0.3f));
    }
}
