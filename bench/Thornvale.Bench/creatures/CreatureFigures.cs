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
        using var island = BenchIsland.Open();
        var scene = island.Host.Scene;
        var player = PlayerCharacter.Get()!;
        var physics = PhysicsWorld.Of(scene);
        var animals = scene.FindComponents<Animal>();
        var birds = scene.FindComponents<Bird>();
        // Around the character, each on the ground of its own spot, in rings of 4 to 16 units.
        var all = animals.Cast<Component>().Concat(birds).ToList();
        for (int i = 0; i < all.Count; i++)
        {
            float angle = MathF.Tau * i / all.Count, radius = 4f + 4f * (i % 4);
            var spot = player.Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
            if (physics.Raycast(spot + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 60f, 1 << Layers.Floor, QueryTriggers.Ignore))
                spot = hit.Point;
            all[i].Transform.Position = spot;
            if (all[i] is Animal a) a.start_pos = a.move_target = a.wander_target = spot;
            if (all[i] is Bird b) b.start_pos = b.target_pos = spot;
        }
        var times = island.WalkFrames(shortMode ? 60 : 180);
        int awake = animals.Count(a => a.IsActive());
        if (awake < animals.Count / 2) throw new InvalidOperationException($"only {awake} of {animals.Count} animals are awake");
        yield return (Name, Measure.Median(times), "ms");
    }
}
