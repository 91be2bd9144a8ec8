/*
 * Loads the shipped island on a headless host and holds it against the terrain tool, the layout
 * rules and the scene text on disk. LoadIsland gives a test its host, its terrain generator and a
 * ground query that knows the lake and ponds; the id test instead works from the scene file and
 * the tool alone. Hosts gather in one list, and Dispose shuts them down when the test ends. Many
 * checks are exact, so a change to the generator or the layout needs the shipped assets written
 * again.
 */
using System.Numerics;
using Thornvale.Authoring;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The shipped island, loaded from the real assets as the game loads it.</summary>
public class IslandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this holds the hosts of the running test alone.
    /// </summary>
    private readonly List<HeadlessHost> hosts = new();

    // The island's objects leave the class-wide registries with their scene, before later tests look into them.
    public void Dispose()
    {
        foreach (var host in hosts) host.Runtime.Shutdown();
    }

    /// <summary>
    /// Clears the loaded assets, makes freshly loaded content current, and only then builds the
    /// host, so that scene and lookups draw on the same store. The host is listed before the scene
    /// loads, so Dispose shuts it down even when loading throws.
    /// </summary>
    private (HeadlessHost host, TerrainGenerator terrain, IslandGroundQuery ground) LoadIsland()
    {
        Assets.Clear();
        var content = ShippedContent.Load();
        ContentStore.Current = content;
        var host = new HeadlessHost(content: content);
        hosts.Add(host);
        host.Load(IslandScene.Name);
        // One frame runs before the scene is searched and handed to the test.
        host.Step();
        var terrain = host.Scene.FindComponent<TerrainGenerator>()!;
        // Each water object becomes a flat circle: centre from X and Z, surface height from Y,
        // radius from its WaterSurface. A tagged object without that component fails here.
        var waters = host.Scene.FindAllWithTag("water").Select(w =>
            new WaterBody(w.Name, new Vector2(w.Transform.Position.X, w.Transform.Position.Z), w.Transform.Position.Y, w.GetComponent<WaterSurface>()!.radius)).ToArray();
        // Single throws unless exactly one water is named Lake; the remaining ones go to the
        // ground query as ponds.
        var lake = waters.Single(w => w.Name == "Lake");
        return (host, terrain, new IslandGroundQuery(new IslandGround(terrain, lake, waters.Where(w => w != lake).ToArray())));
    }

    /// <summary>
    /// Looks at root objects only, and takes the bare name or the name followed by a space. The
    /// space keeps kinds apart: "Rabbit" finds "Rabbit" and "Rabbit 3" but not "RabbitBurrow".
    /// </summary>
    private static List<SceneObject> Named(Scene scene, string kind) =>
        scene.Roots.Where(o => o.Name == kind || o.Name.StartsWith(kind + " ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Compares in two stages: first the settings stored in the scene against the tool's, then the
    /// maps the tool makes from the same seed against the map file.
    /// </summary>
    [Fact]
    public void The_authored_terrain_is_what_the_tool_generates_from_the_scene_seed()
    {
        var (host, terrain, _) = LoadIsland();
        var tool = IslandTerrain.Generator(terrain.Seed);
        // Tuples compare every setting by value, without tolerance.
        Assert.Equal((tool.Scale, tool.Octaves, tool.Persistance, tool.Lacunarity, tool.HeightMultiplier),
            (terrain.Scale, terrain.Octaves, terrain.Persistance, terrain.Lacunarity, terrain.HeightMultiplier));
        Assert.Equal((tool.FalloffStrength, tool.FalloffRamp, tool.FalloffRange, tool.Offset),
            (terrain.FalloffStrength, terrain.FalloffRamp, terrain.FalloffRange, terrain.Offset));
        Assert.Equal(tool.HeightCurve.Keys, terrain.HeightCurve.Keys);

        var generated = IslandTerrain.Maps(IslandTerrain.Build(terrain.Seed).System);
        var file = TerrainFile.Load(IslandTerrain.MapName)!;
        Assert.Equal(generated.Resolution, file.Resolution);
        // The maps are compared element by element, so one differing height or colour fails the
        // test until the file is generated again.
        Assert.Equal(generated.HeightMap, file.HeightMap);
        Assert.Equal(generated.ColorMap, file.ColorMap);
        // The scene builds its terrain from that file, as authored.
        Assert.Equal(file.HeightMap, terrain.TerrainSystem!.HeightMap);
        Assert.Equal(host.Scene, terrain.Scene);
    }

    /// <summary>
    /// Builds the scene anew from terrain and layout, giving it the ids read from the present file,
    /// and expects the very text that is on disk.
    /// </summary>
    [Fact]
    public void Running_the_tool_again_writes_the_same_scene_and_keeps_every_id()
    {
        var path = Path.Combine(AssetPaths.Root, "Scenes", IslandScene.Name + ".json");
        var ground = IslandTerrain.Build();
        var placements = new IslandLayout(ground).Build();
        var known = IslandScene.ReadIds(path);

        // A plain text comparison, so the order of objects, number formatting and line ends count
        // as well as the values.
        Assert.Equal(File.ReadAllText(path), IslandScene.ToText(IslandScene.Create(ground, placements, known)));

        // Without the old file every object still gets an id of its own.
        var fresh = IslandScene.ReadIdsFrom(IslandScene.Create(ground, placements, new Dictionary<string, string>()));
        // Equal counts show that no object went without an id; the distinct count below shows that
        // no two share one.
        Assert.Equal(known.Count, fresh.Count);
        Assert.Equal(fresh.Count, fresh.Values.Distinct().Count());
    }

    /// <summary>
    /// Counts objects by name and by tag, then checks the ground under each kind. Changing a number
    /// in the layout means changing it here too.
    /// </summary>
    [Fact]
    public void The_island_holds_its_objects_in_the_numbers_and_places_they_belong()
    {
        var (host, terrain, ground) = LoadIsland();
        var scene = host.Scene;
        var counts = new (string kind, int count)[]
        {
            ("Tree", 120), ("Rock", 60), ("BerryBush", 30), ("WildCarrot", 10), ("Pond", 2), ("DigSpot", 8), ("Keygold", 6),
            ("Stick", 10), ("Stone", 10), ("Note", 3), ("SupplyCrate", 2), ("AbandonedChest", 1), ("Totem", 1),
            ("Rabbit", 10), ("Deer", 4), ("Boar", 4), ("Bird", 8), ("WolfDen", 1), ("RabbitBurrow", 1),
        };
        // The message carries the kind and the count found, since the failing table row would
        // otherwise not show.
        foreach (var (kind, count) in counts) Assert.True(Named(scene, kind).Count == count, $"{kind}: {Named(scene, kind).Count}");
        // Grass has only a lower bound, unlike the exact counts above.
        Assert.True(Named(scene, "GrassPatch").Count >= 30);
        Assert.Single(Named(scene, "PlayerStart"));
        Assert.Single(scene.AllObjects(), o => o.Name == "Lake");

        Assert.Equal(120, scene.FindAllWithTag("tree").Count);
        Assert.Equal(60, scene.FindAllWithTag("rock").Count);
        // The lake and the two ponds; the Sea object is not among them.
        Assert.Equal(3, scene.FindAllWithTag("water").Count);
        Assert.Equal(6, scene.FindAllWithTag("key").Count);
        // 10 rabbits, 4 deer, 4 boars and 8 birds.
        Assert.Equal(26, scene.FindAllWithTag("animal").Count);
        // Keys carry the bare name, without a number after it.
        Assert.All(scene.FindAllWithTag("key"), k => Assert.Equal("Keygold", k.Name));

        // Tests the X and Z of each object of a kind, and names the first one that stands
        // elsewhere. A kind with no objects would pass, so the counts above must hold first.
        void In(string kind, Func<float, float, bool> where, string what)
        {
            foreach (var o in Named(scene, kind))
            {
                var p = o.Transform.Position;
                Assert.True(where(p.X, p.Z), $"{o.Name} at {p} is not {what}");
            }
        }
        In("Tree", (x, z) => ground.Biome(x, z) == IslandTerrain.Forest, "in the forest");
        In("Boar", (x, z) => ground.Biome(x, z) == IslandTerrain.Forest, "in the forest");
        // Rocks have no single biome, so the layout's own rule decides.
        In("Rock", (x, z) => IslandLayout.RockGround(ground, x, z), "on a slope or on the rocks");
        foreach (var meadow in new[] { "BerryBush", "WildCarrot", "GrassPatch", "Rabbit", "Totem" })
            In(meadow, (x, z) => ground.Biome(x, z) == IslandTerrain.Meadow, "in the meadow");
        In("SupplyCrate", (x, z) => ground.Biome(x, z) == IslandTerrain.Sand, "on the beach");
        In("PlayerStart", (x, z) => ground.Biome(x, z) == IslandTerrain.Sand, "on the beach");
        foreach (var o in scene.Roots.Where(o => o.SceneId != null && !o.CompareTag("water")))
            Assert.True(ground.IsDryLand(o.Transform.Position.X, o.Transform.Position.Z, 0f), $"{o.Name} is in the water");
    }

    /// <summary>
    /// Water is left out of the height check, because its surface lies above the bottom of its
    /// basin.
    /// </summary>
    [Fact]
    public void Every_placed_object_has_a_distinct_id_and_stands_on_the_ground()
    {
        var (host, terrain, _) = LoadIsland();
        var placed = host.Scene.Roots.Where(o => o.SceneId != null).ToList();
        // A lower bound, so that the checks below cannot pass on an empty or half-filled list.
        Assert.True(placed.Count > 330);
        Assert.Equal(placed.Count, placed.Select(o => o.SceneId).Distinct().Count());
        Assert.All(placed, o => Assert.Matches("^[A-Za-z0-9]{11,16}$", o.SceneId!));
        foreach (var o in placed.Where(o => !o.CompareTag("water")))
        {
            var p = o.Transform.Position;
            float gap = p.Y - terrain.GroundHeight(p.X, p.Z);
            // Over ground at 4.00, an object at 4.10 passes and one at 4.13 fails; below the
            // ground only a hundredth is allowed.
            Assert.True(gap is >= -0.01f and <= 0.12f, $"{o.Name} is {gap} above the ground");
        }
    }

    /// <summary>
    /// A basin holds its water when the middle lies well below the surface and the ground all along
    /// the rim lies above it.
    /// </summary>
    [Fact]
    public void The_lake_and_ponds_stand_in_basins_that_hold_their_whole_surface()
    {
        var (host, terrain, _) = LoadIsland();
        foreach (var water in host.Scene.FindAllWithTag("water"))
        {
            var p = water.Transform.Position;
            float radius = water.GetComponent<WaterSurface>()!.radius;
            Assert.True(terrain.GroundHeight(p.X, p.Z) < p.Y - 0.5f, $"{water.Name} has no depth");
            // 64 steps of pi / 32 go once round the rim; step 16, for example, is a quarter turn.
            for (int i = 0; i < 64; i++)
            {
                float a = i * MathF.PI / 32f;
                float x = p.X + MathF.Cos(a) * radius, z = p.Z + MathF.Sin(a) * radius;
                Assert.True(terrain.GroundHeight(x, z) > p.Y, $"{water.Name} spills at {x}, {z}");
            }
            Assert.True(p.Y > IslandTerrain.SeaLevel + 1f, $"{water.Name} is at sea level");
        }
    }

    [Fact]
    public void The_scene_has_its_sun_camera_sea_and_a_terrain_of_chunks_with_colliders_on_the_floor_layer()
    {
        var (host, terrain, _) = LoadIsland();
        var scene = host.Scene;
        Assert.NotNull(scene.Find("Sun")!.GetComponent<DirectionalLight>());
        Assert.NotNull(Camera.FindMain(scene));
        Assert.NotNull(scene.Find("Sea")!.GetComponent<WaterSurface>());
        Assert.Equal(1, scene.BuildIndex);

        var system = terrain.TerrainSystem!;
        var chunks = system.Terrain!.Children;
        // One chunk object for each mesh of the terrain system.
        Assert.Equal(system.Meshes.Length, chunks.Count);
        Assert.All(chunks, c =>
        {
            Assert.Equal(Layers.Floor, c.Layer);
            // Renderer and collider must share one mesh instance, so what is seen and what is
            // stood on cannot drift apart.
            Assert.Same(c.GetComponent<MeshRenderer>()!.Mesh, c.GetComponent<MeshCollider>()!.Mesh);
        });
        Assert.Equal(4, system.Biomes.Length);
        Assert.NotNull(system.Material!.Texture);

        // The terrain stays pinned under its generator.
        system.Terrain.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        // The displacement has to be undone within this single frame.
        host.Step();
        Assert.Equal(Vector3.Zero, system.Terrain.Transform.LocalPosition);
    }

    [Fact]
    public void Water_moves()
    {
        var (host, _, _) = LoadIsland();
        var lake = host.Scene.Find("Lake")!.GetComponent<MeshRenderer>()!.Mesh!;
        // A copy, because a mesh changed in place would otherwise be compared with itself.
        var before = lake.Vertices.ToArray();
        int version = lake.Version;
        host.Step(10);
        Assert.NotEqual(version, lake.Version);
        Assert.NotEqual(before, lake.Vertices);
        // Heights are local to the lake object, so waves stay within 0.07 of its level; the rim
        // test relies on that level alone.
        Assert.All(lake.Vertices, v => Assert.InRange(v.Y, -0.07f, 0.07f));
    }
}
