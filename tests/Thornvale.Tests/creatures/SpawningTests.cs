/*
 * Exercises AIGroup and Spawner in a CreatureField, mostly with an inert Agent template, so that
 * counting Selectables below a group counts its spawns. Several tests add a group to a running
 * field, step once to let it start, clear what that produced, then set the clock and try again;
 * others build the group before the start to see its first spawn. A group tries by the clock and
 * adds at most one agent an attempt, while a spawner fills up to its maximum by an interval timer.
 * The wolf test uses the den template from the content store instead.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Creature groups spawning by the hour, chance, day and count, and spawners keeping their numbers up.</summary>
public class SpawningTests
{
    /// <summary>A plain agent: something to select, with an id, and nothing that moves.</summary>
    private static Template Agent()
    {
        // The Selectable is what Agents counts, and switching it off takes the agent out of the
        // group's limit; the UniqueID shows that each spawn gets its own id.
        var root = new SceneObject("Agent");
        root.AddComponent(new Selectable());
        root.AddComponent(new UniqueID());
        return new Template("Agent", root);
    }

    /// <summary>
    /// The default chance of 1 makes an attempt certain once hour, day and count allow it, so tests
    /// can expect exact numbers.
    /// </summary>
    private static AIGroup Group(Scene scene, Vector3 pos, Template template, AIGroup.SpawnMode mode, float chance = 1f, int max = 3)
    {
        var o = scene.CreateObject("Group");
        o.Transform.Position = pos;
        var group = o.AddComponent(new AIGroup
        {
            m_Templates = [template], m_SpawnMode = mode, m_SpawnRandom = chance, m_MaxCount = max, m_GroupRadius = 5f,
        });
        o.AddComponent(new GroupsManager());
        return group;
    }

    /// <summary>
    /// Includes agents that are switched off, unlike the group's own limit.
    /// </summary>
    private static int Agents(AIGroup group) => group.Object.GetComponentsInChildren<Selectable>().Count;

    /// <summary>
    /// The limits are strict: exactly 18 is neither night nor daytime here, and exactly 6 is not
    /// daytime. The day must be greater than after_day, so day 1 with 1 fails and day 2 passes.
    /// </summary>
    [Theory]
    [InlineData(AIGroup.SpawnMode.AtNight, 12f, 1, 0, false)]
    [InlineData(AIGroup.SpawnMode.AtNight, 18f, 1, 0, false)]
    [InlineData(AIGroup.SpawnMode.AtNight, 18.5f, 1, 0, true)]
    [InlineData(AIGroup.SpawnMode.AtNight, 5.9f, 1, 0, true)]
    [InlineData(AIGroup.SpawnMode.AtDaytime, 6f, 1, 0, false)]
    [InlineData(AIGroup.SpawnMode.AtDaytime, 12f, 1, 0, true)]
    [InlineData(AIGroup.SpawnMode.AtDaytime, 18f, 1, 0, false)]
    [InlineData(AIGroup.SpawnMode.AllDay, 3f, 1, 0, true)]
    [InlineData(AIGroup.SpawnMode.AllDay, 12f, 1, 1, false)]
    [InlineData(AIGroup.SpawnMode.AllDay, 12f, 2, 1, true)]
    public void An_attempt_goes_ahead_only_at_its_time_of_day_and_after_its_first_day(AIGroup.SpawnMode mode, float hour, int day, int after_day, bool spawns)
    {
        using var field = CreatureField.Start(record: data => data.day_time = 12f);
        var group = Group(field.Scene, new Vector3(0f, 0f, 12f), Agent(), mode);
        group.m_SpawnAfterDay = after_day;
        field.Host.Step();
        // The first step may already have spawned agents at noon, so they are removed to count
        // from zero. ToList copies the children because destroying them changes the collection.
        foreach (var agent in group.Object.Children.ToList()) field.Scene.DestroyImmediate(agent);
        (field.Data.day_time, field.Data.day) = (hour, day);
        // Called directly, without a step after the clock was set, so the hour is exactly the one
        // in the row.
        group.TrySpawn();
        Assert.Equal(spawns ? 1 : 0, Agents(group));
    }

    [Theory]
    [InlineData(6.0005f, true)]
    [InlineData(18.0005f, true)]
    [InlineData(22.0009f, true)]
    [InlineData(6f, false)]
    [InlineData(6.0011f, false)]
    [InlineData(12f, false)]
    public void The_groups_try_in_every_frame_of_the_three_short_windows_after_six_eighteen_and_twenty_two(float hour, bool tries)
    {
        // A clock that stands still keeps both frames below at the same hour.
        using var field = CreatureField.Start(hoursPerSecond: 0f, record: data => data.day_time = 12f);
        var group = Group(field.Scene, new Vector3(0f, 0f, 12f), Agent(), AIGroup.SpawnMode.AllDay, max: 100);
        field.Host.Step();
        foreach (var agent in group.Object.Children.ToList()) field.Scene.DestroyImmediate(agent);
        int before = Agents(group);
        field.Data.day_time = hour;
        field.Host.Step(2);
        // Two frames inside a window give two agents, one for each; the limit of 100 stays out of
        // reach.
        Assert.Equal(tries ? 2 : 0, Agents(group) - before);

        group.m_EnableSpawning = false;
        field.Host.Step(2);
        Assert.Equal(tries ? 2 : 0, Agents(group) - before);
    }

    [Theory]
    [InlineData(6f, 1)]
    [InlineData(18f, 1)]
    [InlineData(22f, 1)]
    [InlineData(12f, 0)]
    public void A_clock_fast_enough_to_step_over_a_window_still_makes_one_attempt_there(float hour, int tries)
    {
        // Half an hour a second at 50 frames a second: each frame moves the clock ten times the window's length.
        using var field = CreatureField.Start(hoursPerSecond: 0.5f, record: data => data.day_time = hour - 1f);
        var group = Group(field.Scene, new Vector3(0f, 0f, 12f), Agent(), AIGroup.SpawnMode.AllDay, max: 100);
        field.Host.Step();
        foreach (var agent in group.Object.Children.ToList()) field.Scene.DestroyImmediate(agent);
        // Each frame adds 0.01 hours, so the three land at -0.005, +0.005 and +0.015 from the
        // hour. None falls inside the 0.001-hour window; the second steps over it.
        field.Data.day_time = hour - 0.015f;
        field.Host.Step(3);
        Assert.True(field.Data.day_time > hour + AIGroup.SpawnWindow);
        // One attempt, not two: the frame after the jump must not count it again. Noon has no
        // window to step over.
        Assert.Equal(tries, Agents(group));
    }

    [Fact]
    public void A_group_spawns_as_the_scene_starts_and_never_holds_more_than_its_count_unless_its_agents_live_apart()
    {
        using var field = CreatureField.Start(build: scene =>
        {
            var group = Group(scene, new Vector3(0f, 0f, 12f), Agent(), AIGroup.SpawnMode.AllDay, max: 3);
            var loose = Group(scene, new Vector3(6f, 0f, 12f), Agent(), AIGroup.SpawnMode.AllDay, max: 3);
            loose.m_MakeAgentsChildren = false;
            // Both groups are created as "Group"; the new name lets Find tell them apart.
            loose.Object.Name = "Loose";
        }, record: data => data.day_time = 12f);
        var held = field.Scene.Find("Group")!.GetComponent<AIGroup>()!;
        var apart = field.Scene.Find("Loose")!.GetComponent<AIGroup>()!;
        Assert.Equal(3, Agents(held));
        for (int i = 0; i < 5; i++) held.TrySpawn();
        Assert.Equal(3, Agents(held));
        // One of them switched off no longer counts.
        held.Object.GetComponentsInChildren<Selectable>()[0].SetActive(false, false);
        held.TrySpawn();
        // Two active agents were left, so one more fitted: three active and one switched off make
        // four.
        Assert.Equal(4, Agents(held));

        // The held group's agents are its children, so the roots named "Agent" belong to the loose
        // group.
        int lying = field.Scene.Roots.Count(o => o.Name.StartsWith("Agent", StringComparison.Ordinal));
        Assert.Equal(3, lying);
        for (int i = 0; i < 5; i++) apart.TrySpawn();
        // The limit of 3 does not hold back agents that live apart: 3 from the start and 5
        // attempts make 8.
        Assert.Equal(8, field.Scene.Roots.Count(o => o.Name.StartsWith("Agent", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_group_spawns_by_its_chance()
    {
        using var field = CreatureField.Start(record: data => data.day_time = 12f);
        var group = Group(field.Scene, new Vector3(0f, 0f, 12f), Agent(), AIGroup.SpawnMode.AllDay, chance: 0.3f, max: 1000);
        field.Host.Step();
        int before = Agents(group);
        for (int i = 0; i < 600; i++) group.TrySpawn();
        // 600 attempts at 0.3 give 180 on average with a standard deviation of about 11, so 40
        // either way seldom fails by bad luck.
        Assert.InRange(Agents(group) - before, 140, 220);
        group.m_SpawnRandom = 0f;
        for (int i = 0; i < 200; i++) group.TrySpawn();
        // Had a chance of 0 still spawned each time, 200 more agents would have lifted the count
        // well past 220.
        Assert.InRange(Agents(group) - before, 140, 220);
    }

    [Fact]
    public void Spawn_points_lie_on_the_walkable_ground_and_agents_get_fresh_ids_of_their_own()
    {
        using var field = CreatureField.Start(build: scene =>
        {
            scene.CreateObject("Navigation").AddComponent(new NavigationSettings());
            // The group hangs 3 units up, so points found at height 0 were brought down to the
            // walkable ground.
            Group(scene, new Vector3(0f, 3f, 12f), Agent(), AIGroup.SpawnMode.AllDay, max: 6);
        }, record: data => data.day_time = 12f);
        var group = field.Scene.Find("Group")!.GetComponent<AIGroup>()!;
        Assert.Equal(6, group.m_SpawnPoints.Count);
        Assert.All(group.m_SpawnPoints, p =>
        {
            Assert.Equal(0f, p.Y, 0.05f);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0f, 12f)) <= 5.01f, $"{p}");
        });
        var ids = group.Object.GetComponentsInChildren<UniqueID>().Select(u => u.unique_id).ToList();
        Assert.Equal(6, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Matches("^[A-Za-z0-9]{11,16}$", id));
        Assert.All(group.Object.Children, a => Assert.Contains(group.m_SpawnPoints, p => Vector3.Distance(p, a.Transform.Position) < 1e-3f));
    }

    [Fact]
    public void The_wolves_come_out_of_their_den_after_dusk_and_attack_the_player_on_sight()
    {
        using var field = CreatureField.Start(build: scene => scene.Spawn(Template("WolfDen"), new Vector3(0f, 0f, 20f), Quaternion.Identity),
            record: data => data.day_time = 17.99f);
        var den = field.Scene.Roots.First(o => o.GetComponent<AIGroup>() != null);
        var group = den.GetComponent<AIGroup>()!;
        Assert.Equal(AIGroup.SpawnMode.AtNight, group.m_SpawnMode);
        Assert.Empty(den.GetComponentsInChildren<Animal>());
        // Beyond 18.002 the dusk window has passed, so the den's attempts for 18 o'clock are over.
        field.Within(6f, () => field.Data.day_time > 18.002f, "dusk");
        var wolves = den.GetComponentsInChildren<Animal>();
        Assert.NotEmpty(wolves);
        Assert.All(wolves, w => Assert.Equal(AnimalBehavior.Aggressive, w.behavior));

        // Met on the side of the field.
        var wolf = wolves[0];
        // Puts the player 6 units from the wolf towards the middle of the field: a wolf at (0, 0,
        // 20) gives (0, 0, 14). Flat keeps the direction level.
        field.PlayerAt(wolf.Transform.Position + Vector3.Normalize(Flat(-wolf.Transform.Position)) * 6f);
        float health = field.Health;
        field.Within(6f, () => field.Health < health - 1f, "a bite");
        Assert.Contains(wolves, w => w.state == AnimalState.Attack);
    }

    [Fact]
    public void A_spawner_with_nothing_to_spawn_never_does_and_one_of_one_replaces_its_loss_a_whole_interval_later()
    {
        // With one game hour a second, an interval of 2 is up after 2 seconds.
        using var field = CreatureField.Start(hoursPerSecond: 1f);
        var empty = field.Scene.CreateObject("Empty").AddComponent(new Spawner { spawn_interval = 0.5f });
        var spawner = field.Scene.CreateObject("Burrow").AddComponent(new Spawner
        {
            spawn_interval = 2f, spawn_max = 1, spawn_radius = 2f, spawn_templates = [Agent()],
        });
        spawner.Transform.Position = new Vector3(0f, 0f, 10f);
        field.Seconds(1.9f);
        Assert.Empty(spawner.spawn_list);
        field.Seconds(0.2f);
        var first = Assert.Single(spawner.spawn_list);
        Assert.True(Vector3.Distance(first.Transform.Position, spawner.Transform.Position) <= 2.01f);
        // Longer than a whole interval, yet the same agent stays alone, because a full spawner
        // adds nothing.
        field.Seconds(3f);
        Assert.Same(first, Assert.Single(spawner.spawn_list));

        string first_id = first.GetComponent<UniqueID>()!.unique_id;
        field.Scene.Destroy(first);
        // The interval counts from the loss. Had the 3 seconds spent full counted towards it, the
        // replacement would have come at once.
        field.Seconds(1.9f);
        Assert.Empty(spawner.spawn_list);
        field.Seconds(0.2f);
        var second = Assert.Single(spawner.spawn_list);
        Assert.NotEqual(first_id, second.GetComponent<UniqueID>()!.unique_id);
        // A spawner without templates reports itself full, so some 7 seconds at an interval of 0.5
        // leave its list empty.
        Assert.True(empty.IsFull());
        Assert.Empty(empty.spawn_list);
    }

    /// <summary>
    /// Needs a FileContentStore as the current store, or the cast throws; an unknown name throws
    /// with that name as the message.
    /// </summary>
    private static Template Template(string name) =>
        ((FileContentStore)ContentStore.Current!).FindTemplate(name) ?? throw new InvalidOperationException(name);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
