/*
 * Checks that terrain maps survive a write and read byte for byte, that damaged files load as
 * null, and that a scene without its maps still starts. Written produces real file bytes in
 * memory, which the damage cases then spoil before Load meets them on disk. Log.Sink is shared
 * static state, so the tests that count log lines swap it and put it back in a finally block.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class TerrainFileTests
{
    private static byte[] Written(TerrainMaps maps)
    {
        using var stream = new MemoryStream();
        TerrainFile.Write(stream, maps);
        return stream.ToArray();
    }

    [Fact]
    public void Maps_read_back_exactly()
    {
        // The 3 x 2 grid needs exactly six heights and six colours. A value like 1e-7 would show
        // up any rounding, and -2 any clamping at zero.
        var maps = new TerrainMaps(new Vector2i(3, 2), [0f, 1.5f, -2f, 3.25f, 1e-7f, 9f],
            [Color.Red, Color.Green, Color.Blue, new Color(0.1f, 0.2f, 0.3f, 0.4f), Color.White, Color.Black]);
        var back = TerrainFile.Read(new MemoryStream(Written(maps)));
        Assert.Equal(maps.Resolution, back.Resolution);
        Assert.Equal(maps.HeightMap, back.HeightMap);
        Assert.Equal(maps.ColorMap, back.ColorMap);
    }

    /// <summary>
    /// Each case gets its own fresh array from Written, so editing it in place is harmless to the
    /// others. The edits land on the leading mark at 0, the grid's width at 8, its height at 12 and
    /// the first height value at 16.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", b => b[..(b.Length - 3)] },
        { "wrong magic", b => { b[0] = (byte)'X'; return b; } },
        { "huge grid", b => { BitConverter.GetBytes(1 << 20).CopyTo(b, 8); return b; } },
        { "grid of one", b => { BitConverter.GetBytes(1).CopyTo(b, 12); return b; } },
        { "not a number", b => { BitConverter.GetBytes(float.NaN).CopyTo(b, 16); return b; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_loads_as_none_with_an_error_line(string what, Func<byte[], byte[]> damage)
    {
        var root = Path.Combine(Path.GetTempPath(), "thornvale-terrain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Terrain"));
        try
        {
            var maps = new TerrainMaps(new Vector2i(2, 2), [1f, 2f, 3f, 4f], [Color.Red, Color.Red, Color.Red, Color.Red]);
            File.WriteAllBytes(TerrainFile.PathOf("bad", root), damage(Written(maps)));
            var lines = new List<string>();
            var sink = Log.Sink;
            Log.Sink = lines.Add;
            try { Assert.Null(TerrainFile.Load("bad", root)); }
            finally { Log.Sink = sink; }
            // One line is expected per damaged file. The later loads run after the sink is
            // restored, so nothing they log is counted here.
            Assert.True(lines.Count == 1, what);
            Assert.Null(TerrainFile.Load("missing", root));
            Assert.Null(TerrainFile.Load("../Terrain/bad", root));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_scene_whose_maps_are_missing_still_gets_a_flat_grey_terrain()
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        HeadlessHost host;
        try
        {
            // The host is built while the sink is swapped, because the line about the missing map
            // is logged as the scene comes up.
            host = TestHosts.WithScene(scene => scene.CreateObject("Ground").AddComponent(new TerrainGenerator
            {
                TerrainSystem = new TerrainSystem { Resolution = new Vector2i(5, 5), MapFile = "no_such_terrain" },
            }));
        }
        finally { Log.Sink = sink; }

        var system = host.Scene.FindComponent<TerrainGenerator>()!.TerrainSystem!;
        Assert.True(system.isInitialized);
        Assert.All(system.HeightMap, h => Assert.Equal(0f, h));
        Assert.All(system.ColorMap, c => Assert.Equal(TerrainSystem.DefaultColor, c));
        Assert.Equal(system.Meshes.Length, system.Terrain!.Children.Count);
        Assert.Single(lines, l => l.Contains("no_such_terrain"));
    }
}
