/*
 * Checks the creatures of the loaded island scene through an IslandWorld, which xUnit builds anew
 * for each test and Dispose tears down. The tests pick scene-placed objects by name with Placed,
 * then read their components, or move the player and the clock and step the host so the game can
 * react. Some of them change the record, kill animals or reload the scene, so they rely on not
 * sharing a world.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The island's creatures as shipped: who lives where, how they show, and what of them a save keeps.</summary>
public class IslandCreatureTests : IDisposable
{
    private readonly IslandWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looks only at scene roots that carry a SceneId, so wolves parented to the den are not
    /// returned. The space after the kind matters: "Rabbit " matches "Rabbit 3" but not
    /// "RabbitBurrow 1".
    /// </summary>
    private List<SceneObject> Placed(string kind) =>
        world.Scene.Roots.Where(o => o.SceneId != null && o.Name.StartsWith(kind + " ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_island_holds_its_animals_with_their_temperaments_a_wolf_den_in_the_forest_and_a_rabbit_burrow_in_the_meadow()
    {
        foreach (var (kind, count, behaviour) in new[]
                 {
                     ("Rabbit", 10, AnimalBehavior.Escape), ("Deer", 4, AnimalBehavior.PassiveEscape), ("Boar", 4, AnimalBehavior.PassiveDefense),
                 })
        {
            var animals = Placed(kind);
            Assert.Equal(count, animals.Count);
            Assert.All(animals, a => Assert.Equal(behaviour, a.GetComponent<Animal>()!.behavior));
            Assert.All(animals, a => Assert.False(a.GetComponentsInChildren<MeshRenderer>().Any(r => r.Static), $"{a.Name} is static"));
        }
        Assert.Equal(8, Placed("Bird").Count(b => b.GetComponent<Bird>() != null));

        var den = Assert.Single(Placed("WolfDen"));
        var group = den.GetComponent<AIGroup>()!;
        Assert.Equal(AIGroup.SpawnMode.AtNight, group.m_SpawnMode);
        var wolf = Assert.Single(group.m_Templates).Root.GetComponent<Animal>()!;
        Assert.Equal(AnimalBehavior.Aggressive, wolf.behavior);
        Assert.NotNull(den.GetComponent<GroupsManager>());
        // The den has one spawn point for each wolf it may hold.
        Assert.Equal(group.m_MaxCount, group.m_SpawnPoints.Count);

        var burrow = Assert.Single(Placed("RabbitBurrow")).GetComponent<Spawner>()!;
        Assert.Equal("Rabbit", Assert.Single(burrow.spawn_templates).Name);

        // Each loot and every temperament the game knows but "none" is met on the island.
        var templates = new[] { "Rabbit", "Deer", "Boar", "Wolf", "Bird" }.Select(n => world.Host.Content!.FindTemplate(n)!.Root).ToList();
        var loot = templates.SelectMany(t => t.GetComponent<Destructible>()!.loots.Select(l => l.id)).ToHashSet();
        // The required ids come first, so further loot is allowed.
        Assert.Superset(new HashSet<string> { "raw_meat", "feather" }, loot);
        // A template without an Animal gives null, which OfType drops before the sets are
        // compared.
        var behaviours = templates.Select(t => t.GetComponent<Animal>()?.behavior).OfType<AnimalBehavior>().ToHashSet();
        Assert.Equal(Enum.GetValues<AnimalBehavior>().Where(b => b != AnimalBehavior.None).ToHashSet(), behaviours);
    }

    [Fact]
    public void The_wolf_dens_spawn_points_lie_on_the_ground_so_no_wolf_comes_out_inside_the_hill()
    {
        var group = Assert.Single(Placed("WolfDen")).GetComponent<AIGroup>()!;
        var terrain = world.Scene.FindComponent<TerrainGenerator>()!;
        Assert.All(group.m_SpawnPoints, p => Assert.InRange(p.Y - terrain.GroundHeight(p.X, p.Z), -0.05f, 0.3f));
        // The points are drawn anew at every start: every point the den could draw must be on the ground too.
        var centre = group.Transform.Position;
        var nav = Navigation.Of(world.Scene)!;
        var below = new List<string>();
        // Walks a square grid in half-unit steps. Its corners lie beyond the radius, so the check
        // covers more than a circle of that size.
        for (float x = -group.m_GroupRadius; x <= group.m_GroupRadius; x += 0.5f)
        for (float z = -group.m_GroupRadius; z <= group.m_GroupRadius; z += 0.5f)
        {
            var p = group.SpawnPoint(nav, centre + new Vector3(x, 0f, z));
            float ground = terrain.GroundHeight(p.X, p.Z);
            if (p.Y < ground - 0.05f) below.Add($"{p} under the ground at {ground}");
        }
        Assert.True(below.Count == 0, string.Join("\n", below.Take(10)));
    }

    [Fact]
    public void Creatures_far_from_the_camera_are_switched_off_with_their_animations_and_stand_still_until_it_comes_back()
    {
        var rabbit = Placed("Rabbit")[0];
        var animal = rabbit.GetComponent<Animal>()!;
        var select = rabbit.GetComponent<Selectable>()!;
        var animator = rabbit.GetComponentInChildren<Animator>()!;
        world.StandBy(rabbit);
        world.Host.Step(40);
        Assert.True(select.IsActive() && animal.Enabled && animator.Enabled);

        // The camera and the player go to the far side of the island.
        var far = rabbit.Transform.Position + new Vector3(0f, 0f, 0f);
        // Picks the other half of the island: a rabbit at x = 20 sends the player to x = -60, 80
        // away. Whatever the rabbit's x, the two end at least 60 apart.
        var away = far.X > 0 ? new Vector3(-60f, 10f, -40f) : new Vector3(60f, 10f, 40f);
        world.Character.Teleport(away);
        TheGame.Get()!.CameraRig!.MoveToTarget(away);
        world.Host.Step(40);
        Assert.False(select.IsActive());
        Assert.False(animal.Enabled);
        Assert.False(animator.Enabled);
        Assert.DoesNotContain(select, Selectable.GetAllActive());
        // Taken after the switch-off, so steps the rabbit made in the 40 frames before do not
        // matter and the comparison can be exact.
        var still = rabbit.Transform.Position;
        world.Host.Step(100);
        Assert.Equal(still, rabbit.Transform.Position);

        world.StandBy(rabbit);
        world.Host.Step(40);
        Assert.True(select.IsActive() && animal.Enabled && animator.Enabled);
    }

    [Fact]
    public void Walking_legs_and_flapping_wings_move()
    {
        var boar = Placed("Boar")[0].GetComponent<Animal>()!;
        world.StandBy(boar.Object);
        var leg = boar.Object.Find("Model/LegFL")!.Transform;
        // Off along the first way that is clear of trees and rocks.
        var physics = PhysicsWorld.Of(world.Scene);
        // Tries eight headings 45° apart and takes the first whose 4-unit ray meets nothing
        // outside the floor layer, which leaves a unit to spare beyond the 3-unit walk. First
        // throws if all eight are blocked.
        var way = Enumerable.Range(0, 8).Select(i => Animal.Yaw(Vector3.UnitZ, i * 45f))
            .First(d => !physics.Raycast(boar.destruct!.GetCenter(), d, 4f, Layers.AllMask & ~(1 << Layers.Floor), QueryTriggers.Ignore));
        boar.MoveToCustomTarget(boar.Transform.Position + way * 3f, run: false);
        var angles = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            world.Host.Step();
            // Angles above 180 become negative, so a small swing stays small: 359 and 1 turn into
            // -1 and 1, a spread of 2. Unmapped they would spread 358 and pass the 20° check with
            // hardly any movement.
            angles.Add(leg.LocalEulerAngles.X > 180f ? leg.LocalEulerAngles.X - 360f : leg.LocalEulerAngles.X);
        }
        Assert.True(angles.Max() - angles.Min() > 20f, $"the leg swung only {angles.Max() - angles.Min()}°");

        var bird = Placed("Bird")[0].GetComponent<Bird>()!;
        world.StandBy(bird.Object);
        // Landing about 1.4 units from the bird is what makes it take off.
        world.Character.Teleport(bird.Transform.Position + new Vector3(1f, 0f, 1f));
        world.Host.WaitUntil(() => bird.state == BirdState.Fly, 100, "the bird to take off");
        var wing = bird.fly_model!.Object.Find("WingL")!.Transform;
        var flaps = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            world.Host.Step();
            flaps.Add(wing.LocalEulerAngles.Z > 180f ? wing.LocalEulerAngles.Z - 360f : wing.LocalEulerAngles.Z);
        }
        Assert.True(flaps.Max() - flaps.Min() > 40f, $"the wing flapped only {flaps.Max() - flaps.Min()}°");
    }

    [Fact]
    public void Wolves_of_the_night_and_rabbits_of_the_burrow_are_never_saved_and_their_deaths_leave_no_trace()
    {
        var den = Assert.Single(Placed("WolfDen"));
        var burrow = Assert.Single(Placed("RabbitBurrow")).GetComponent<Spawner>()!;
        world.Record.day_time = 17.999f;
        world.StandBy(den);
        // Waiting past 18.002 takes the clock beyond the 0.001-hour spawning window, so no more
        // wolves join after the ids are collected.
        world.Host.WaitUntil(() => den.GetComponentsInChildren<Animal>().Count > 0 && world.Record.day_time > 18.002f, 2000, "wolves at dusk");
        // A full timer makes the burrow due at once instead of an interval later.
        burrow.spawn_timer = burrow.spawn_interval;
        world.Host.Step(2);
        // Wolves come first and burrow rabbits last; the kills below rely on that order when they
        // take spawned[0] and spawned[^1].
        var spawned = den.GetComponentsInChildren<Animal>().Select(a => a.Object).Concat(burrow.spawn_list).ToList();
        Assert.True(spawned.Count >= 2);
        var ids = spawned.Select(o => o.GetComponent<UniqueID>()!.unique_id).ToList();
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(id)));

        // One of each is killed; the scene-placed dead are remembered, these are not.
        var placed_rabbit = Placed("Rabbit")[0].GetComponent<Destructible>()!;
        // The placed rabbit is the control: it shows that a kill does reach the record, so the
        // absence of the other ids means something.
        placed_rabbit.Kill();
        foreach (var o in new[] { spawned[0], spawned[^1] }) o.GetComponent<Destructible>()!.Kill();
        Assert.True(world.Record.IsObjectRemoved(placed_rabbit.GetUID()!));
        Assert.All(ids, id => Assert.False(world.Record.IsObjectRemoved(id)));

        world.Save();
        var saved = File.ReadAllBytes(Directory.GetFiles(Storage.DataFolder, "*.data").Single());
        // The ids are ASCII letters and digits, so they would stay readable in the text even where
        // other bytes do not decode as UTF-8.
        var text = System.Text.Encoding.UTF8.GetString(saved);
        Assert.All(ids, id => Assert.DoesNotContain(id, text));

        world.Reload();
        // Neither the id lookup nor a walk through the whole scene may find one of the old ids.
        Assert.All(ids, id => Assert.Null(UniqueID.GetByID(id)));
        Assert.DoesNotContain(world.Scene.AllObjects(), o => o.GetComponent<UniqueID>() is { } u && ids.Contains(u.unique_id));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
