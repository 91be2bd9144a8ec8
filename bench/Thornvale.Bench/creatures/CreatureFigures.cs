using System.Diagnostics;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// A whole island frame with every animal and bird of the island awake around the walking character, the case the
/// island frame figure does not meet (there most creatures are far away and idle): they all think, probe the ground
/// and their way ahead, flee, chase and take off. The median of 300 frames at 60 frames a second.
/// </summary>
public static class CreatureFigures
{
    private const string Name = "creatures.island_frame_awake";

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
            host = new HeadlessHost(frameTime: 1f / 60f, content: content);
            host.Load("Island");
            host.Step(5);
            TheRender.Get()!.distance_multiplier = 100f;
            var player = PlayerCharacter.Get()!;
            var physics = PhysicsWorld.Of(host.Scene);
            var animals = host.Scene.FindComponents<Animal>();
            var birds = host.Scene.FindComponents<Bird>();
            // Around the character, each on the ground of its own spot, a ring of 4 to 16 units.
            int n = animals.Count + birds.Count, i = 0;
            foreach (var c in animals.Cast<Component>().Concat(birds))
            {
                float angle = MathF.Tau * i / n, radius = 4f + 12f * (i % 4) / 3f;
                var spot = player.Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
                if (physics.Raycast(spot + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 60f, 1 << Layers.Floor, QueryTriggers.Ignore))
                    spot = hit.Point;
                c.Transform.Position = spot;
                if (c is Animal a) a.start_pos = a.move_target = a.wander_target = spot;
                if (c is Bird b) b.start_pos = b.target_pos = spot;
                i++;
            }
            host.Input.Hold(Key.W);
            host.Step(shortMode ? 60 : 180);
            int awake = animals.Count(a => a.IsActive() || a.IsDead());
            if (awake < animals.Count / 2) throw new InvalidOperationException($"only {awake} of {animals.Count} animals are awake");

            var times = new List<double>(300);
            var watch = new Stopwatch();
            for (int f = 0; f < 300; f++)
            {
                if (f % 100 == 50) { host.Input.Release(Key.W); host.Input.Hold(Key.D); }
                if (f % 100 == 70) { host.Input.Release(Key.D); host.Input.Hold(Key.W); }
                watch.Restart();
                host.Step();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            yield return (Name, Measure.Median(times), "ms");
        }
        finally
        {
            host?.Runtime.Scenes.UnloadActive();
            PlayerData.Unload();
            Storage.DataFolder = before;
            Directory.Delete(folder, recursive: true);
        }
    }
}
