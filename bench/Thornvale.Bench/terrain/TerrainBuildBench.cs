using System.Diagnostics;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// Full terrain builds in a live scene (grid, flat shading, chunk meshes, texture, chunk objects and one mesh collider
/// per chunk, registered with the scene's physics as it is added), and the time to load the shipped island scene.
/// </summary>
public static class TerrainBuildBench
{
    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        double budget = shortMode ? 400 : 3000;
        foreach (int side in new[] { 100, 250 })
        {
            string name = $"terrain.build_{side}";
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            yield return (name, BuildMs(side, budget), "ms");
        }
        const string island = "terrain.island_load";
        if (island.StartsWith(prefix, StringComparison.Ordinal)) yield return (island, IslandLoadMs(shortMode ? 5 : 20), "ms");
    }

    private static double BuildMs(int side, double budget)
    {
        var host = new HeadlessHost();
        TerrainSystem? system = null;
        host.Runtime.Scenes.Register(new CodeScene("TerrainBench", 0, scene =>
        {
            var generator = scene.CreateObject("Terrain").AddComponent(new TerrainGenerator());
            system = new TerrainSystem { Resolution = new Vector2i(side, side), Size = new Vector2(side * 2f, side * 2f) };
            generator.TerrainSystem = system;
        }));
        host.Load("TerrainBench");
        host.Step();
        var heights = system!.CreateHeightMap(13, 10f, 6, 0.4f, 2f, 1f, 3f, 2f, Vector2.Zero, 30f, new Curve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 2, 2)));
        var colors = new Color[heights.Length];
        Array.Fill(colors, Color.Gray);
        // A first build: the previous terrain's chunks are taken down outside the timing.
        return Measure.MedianMs(() => system.CreateTerrain(heights, colors), budget, before: () =>
        {
            foreach (var chunk in system.Terrain!.Children.ToArray()) host.Scene.DestroyImmediate(chunk);
        });
    }

    private static double IslandLoadMs(int repetitions)
    {
        var times = new List<double>();
        for (int i = 0; i < repetitions + 1; i++)
        {
            GameAssets.Register();
            var content = new FileContentStore(AssetPaths.Root);
            ContentStore.Current = content;
            var host = new HeadlessHost(content: content);
            var watch = Stopwatch.StartNew();
            host.Load("Island");
            host.Step();
            if (i > 0) times.Add(watch.Elapsed.TotalMilliseconds); // the first run pays for the JIT
        }
        return Measure.Median(times);
    }
}
