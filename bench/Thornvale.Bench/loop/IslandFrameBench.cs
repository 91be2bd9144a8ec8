using System.Diagnostics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// One whole frame of the shipped island on the headless host: game loop, lighting and activation, the interface,
/// physics, the character walking, and every world object switched on (the activation range is stretched over the
/// whole island), at 60 frames a second. The median of 300 frames.
/// </summary>
public static class IslandFrameBench
{
    private const string Name = "loop.island_frame_headless";

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        if (!Name.StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith(Name, StringComparison.Ordinal)) yield break;
        // A folder of its own, so the figure never reads or writes the player's saves.
        var folder = Directory.CreateTempSubdirectory("thornvale-bench-").FullName;
        string before = Storage.DataFolder;
        Storage.DataFolder = folder;
        HeadlessHost? host = null;
        try
        {
            GameAssets.Register();
            var content = new FileContentStore(AssetPaths.Root);
            ContentStore.Current = content;
            host = new HeadlessHost(frameTime: 1f / 60f, content: content);
            host.Load("Island");
            host.Step(5);
            TheRender.Get()!.distance_multiplier = 100f;
            host.Input.Hold(Key.W);
            host.Step(shortMode ? 60 : 180);
            int active = Selectable.GetAllActive().Count;
            if (active < Selectable.GetAll().Count) throw new InvalidOperationException($"only {active} of {Selectable.GetAll().Count} objects are on");

            var times = new List<double>(300);
            var watch = new Stopwatch();
            for (int i = 0; i < 300; i++)
            {
                // Now and then a turn, so the walk goes on over open ground rather than into one obstacle.
                if (i % 100 == 50) { host.Input.Release(Key.W); host.Input.Hold(Key.D); }
                if (i % 100 == 70) { host.Input.Release(Key.D); host.Input.Hold(Key.W); }
                watch.Restart();
                host.Step();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            if (PlayerCharacter.Get() is not { } walker || !walker.IsMoving()) throw new InvalidOperationException("the character stopped walking");
            yield return (Name, Measure.Median(times), "ms");
        }
        finally
        {
            // The island's objects leave the class-wide registries with their scene, before the next figures run.
            host?.Runtime.Scenes.UnloadActive();
            PlayerData.Unload();
            Storage.DataFolder = before;
            Directory.Delete(folder, recursive: true);
        }
    }
}
