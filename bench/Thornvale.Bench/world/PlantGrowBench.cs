using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// One frame in which a game hour passes over 1,000 sowed plants, all watered, half of them seedlings growing
/// toward a stage they do not reach and half grown bushes ripening a fruit they do not finish: the game loop and
/// the plants' growth, on the headless host.
/// </summary>
public static class PlantGrowBench
{
    private const string Name = "plants.grow_1000";
    private const int Count = 1000;
    private const float FrameTime = 1f / 60f;

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        if (!Name.StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith(Name, StringComparison.Ordinal)) yield break;
        var folder = Directory.CreateTempSubdirectory("thornvale-bench-").FullName;
        string before = Storage.DataFolder;
        Storage.DataFolder = folder;
        HeadlessHost? host = null;
        try
        {
            GameAssets.Register();
            var content = new FileContentStore(AssetPaths.Root);
            ContentStore.Current = content;
            PlayerData.Unload();
            host = new HeadlessHost(frameTime: FrameTime, content: content);
            host.Runtime.Scenes.Register(new CodeScene("PlantBench", 0, scene =>
            {
                // A game hour a frame.
                scene.CreateObject("Data").AddComponent(new TheData { data = new GameData { game_time_mult = 3600f / FrameTime } });
                scene.CreateObject("Game").AddComponent<TheGame>();
            }));
            host.Load("PlantBench");
            host.Step();
            var plants = Sow();
            host.Step(3);
            double ms = Measure.MedianMs(() => host.Step(), budgetMs: shortMode ? 300 : 2000);
            Check(plants);
            yield return (Name, ms, "ms");
        }
        finally
        {
            host?.Runtime.Scenes.UnloadActive();
            PlayerData.Unload();
            Storage.DataFolder = before;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<Plant> Sow()
    {
        var carrot = PlantData.Get("carrot_plant")!;
        var bush = PlantData.Get("berry_bush")!;
        var plants = new List<Plant>(Count);
        for (int i = 0; i < Count; i++)
        {
            var pos = new Vector3(i % 40 * 2f, 0f, i / 40 * 2f);
            var plant = i % 2 == 0 ? Plant.Create(carrot, pos, 0)! : Plant.Create(bush, pos, 1)!;
            // Far off, so the figure never includes a stage change or a ripe fruit.
            plant.grow_time = 1e9f;
            plant.fruit_grow_time = 1e9f;
            plant.water_duration = 1e9f;
            plant.AddWater(null!);
            plants.Add(plant);
        }
        return plants;
    }

    private static void Check(List<Plant> plants)
    {
        if (plants.Any(p => p.IsDestroyed) || PlayerData.Get()!.sowed_plants.Count != Count)
            throw new InvalidOperationException("a plant changed stage while it was timed");
        if (plants.Where(p => p.growth_stage == 0).Any(p => p.growth_progress < 2f))
            throw new InvalidOperationException("the seedlings did not grow");
    }
}
