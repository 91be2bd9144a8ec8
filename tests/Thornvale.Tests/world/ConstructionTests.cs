/*
 * Follows constructions from creation through save, reload, wear, taking back and destruction, and
 * checks that the standing objects and the saved records agree. Most tests create an object in a
 * small field, act on it or reload the scene, then compare what stands with what the player data
 * holds under the same id. A reload replaces the objects, so they have to be looked up again by id
 * afterwards. The last test also checks that the navigation grid follows a fence as it comes, goes
 * and returns.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ConstructionTests
{
    /// <summary>
    /// An unknown id stops the test here with its name, rather than as a null further on.
    /// </summary>
    private static ConstructionData Construct(string id) => ConstructionData.Get(id) ?? throw new InvalidOperationException($"no construction {id}");

    /// <summary>
    /// The list is narrowed to live, active objects of the current scene, so a construction left
    /// from before a reload or waiting to be removed does not count. It is a copy taken at the
    /// moment of the call.
    /// </summary>
    private static List<Construction> Standing(CharacterWorld world) =>
        Construction.GetAll().Where(c => c.Scene == world.Scene && !c.IsDestroyed && c.Object.ActiveInHierarchy).ToList();

    /// <summary>
    /// Single fails when the id is missing and also when two objects carry it, so a construction
    /// restored twice is caught as well.
    /// </summary>
    private static Construction Standing(CharacterWorld world, string uid) => Standing(world).Single(c => c.GetUID() == uid);

    /// <summary>What the load button does: the record is read again from its file and the scene starts anew.</summary>
    private static void SaveAndReload(CharacterWorld world)
    {
        // Saving has to come first, because the next two calls drop the records held in memory;
        // with those gone the scene must take its state from the file.
        world.Game.Save();
        PlayerData.Unload();
        SaveSystem.Unload();
        // References to constructions taken before this load belong to the old scene and must not
        // be used afterwards.
        world.Host.Runtime.Scenes.Load("Field");
        world.Host.Step(3);
    }

    [Fact]
    public void A_built_construction_comes_back_after_a_save_and_a_reload_at_its_place_rotation_and_wear()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var rot = MathUtil.FromEuler(0, 37, 0);
        var totem = Construction.Create(Construct("totem"), new Vector3(5, 0, 4), rot)!;
        // The id is kept as text because the object it came from does not survive the reload.
        string uid = totem.GetUID();
        Assert.Matches("^[A-Za-z0-9]{11,16}$", uid);
        // A new totem has 120, so finding 50 after the reload shows that the value came from the
        // record and was not set afresh.
        world.Data.GetConstructed(uid)!.durability = 50f; // worn down before the save

        SaveAndReload(world);

        var back = Standing(world, uid);
        Assert.NotSame(totem, back);
        Assert.True(back.was_built);
        Assert.Equal(TheGame.SpawnHolderName, back.Object.Parent?.Name);
        Assert.True(Vector3.Distance(back.Transform.Position, new Vector3(5, 0, 4)) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(back.Transform.Rotation, rot)) > 0.9999f);
        Assert.Equal(50f, world.Data.GetConstructed(uid)!.durability);
        // The id must lead to the new object, and the single record below shows that rebuilding
        // did not register the totem a second time.
        Assert.Same(back.Object, UniqueID.GetByID(uid));
        Assert.Single(world.Data.built_constructions);
        Assert.False(back.GetBuildable()!.IsBuilding());
    }

    [Fact]
    public void Every_shipped_construction_previews_clear_on_open_ground_and_finishes_solid_usable_and_recorded()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var all = ConstructionData.GetAll();
        // The number of shipped constructions is pinned, so adding or removing one means changing
        // it here; it also keeps the loop from passing on an empty list.
        Assert.Equal(9, all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            var data = all[i];
            // The spots run along x from -16 to 16 in steps of 4. Those already finished stay and
            // are solid, so each new one also has to fit between its neighbours.
            var spot = new Vector3(-16 + i * 4, 0, 8);
            var preview = Construction.CreateBuildMode(data, spot);
            Assert.True(preview != null, data.id);
            var buildable = preview!.GetBuildable()!;
            buildable.StartBuild();
            Assert.True(buildable.CheckIfCanBuild(), $"{data.id} should fit on open ground");
            Assert.True(buildable.renders.Count > 3, $"{data.id} has a model of its own");
            buildable.FinishBuild();
            Assert.True(preview.GetSelectable() is { Enabled: true }, data.id);
            // A missing record gives null here, which fails the comparison with the data's id
            // instead of throwing.
            Assert.Equal(data.id, world.Data.GetConstructed(preview.GetUID())?.construction_id);
            Assert.All(buildable.colliders, c => Assert.False(c.IsTrigger));
        }
        Assert.Equal(all.Count, world.Data.built_constructions.Count);
    }

    [Fact]
    public void Records_naming_a_lost_construction_or_holding_no_place_are_skipped_with_a_line_each_and_kept()
    {
        // The records are written before the scene starts, as if they had come from a save.
        using var world = CharacterWorld.Start(hoursPerSecond: 0f, record: data =>
        {
            // Each record differs in one respect: an id that no construction has, a position that
            // is not a number, a rotation of length zero, and another scene. Only the third can
            // still be built here, with the identity standing in for its rotation.
            data.built_constructions["lost"] = new BuiltConstructionData { uid = "lost", construction_id = "windmill", scene = "Field", pos = new Vector3(1, 0, 1), rot = Quaternion.Identity };
            data.built_constructions["nowhere"] = new BuiltConstructionData { uid = "nowhere", construction_id = "bench", scene = "Field", pos = new Vector3Data(float.NaN, 0, 2), rot = Quaternion.Identity };
            data.built_constructions["tilted"] = new BuiltConstructionData { uid = "tilted", construction_id = "bench", scene = "Field", pos = new Vector3(3, 0, 3), rot = new QuaternionData(0, 0, 0, 0) };
            data.built_constructions["other"] = new BuiltConstructionData { uid = "other", construction_id = "bench", scene = "Elsewhere", pos = new Vector3(4, 0, 4), rot = Quaternion.Identity };
        });

        var bench = Assert.Single(Standing(world));
        Assert.Equal("tilted", bench.GetUID());
        Assert.Equal(Quaternion.Identity, bench.Transform.Rotation);
        // Assert.Single with a condition wants exactly one matching line, so a warning repeated
        // each frame would fail.
        Assert.Single(world.Logged, l => l.Contains("\"lost\"") && l.Contains("windmill"));
        Assert.Single(world.Logged, l => l.Contains("\"nowhere\""));
        // Skipping must not delete: the records that could not be built stay in the data, in the
        // order they were added.
        Assert.Equal(["lost", "nowhere", "tilted", "other"], world.Data.built_constructions.Keys);
    }

    [Fact]
    public void A_construction_that_wears_by_the_hour_falls_when_its_time_is_up_and_takes_its_record_with_it()
    {
        // Ten game hours pass in a second, so 0.05 seconds take half an hour off the totem's
        // single hour. The wide range below leaves room for the length of a frame.
        using var world = CharacterWorld.Start(hoursPerSecond: 10f);
        var totem = Construction.Create(Construct("totem"), new Vector3(5, 0, 4))!;
        var bench = Construction.Create(Construct("bench"), new Vector3(-5, 0, 4))!;
        Assert.Equal(120f, world.Data.GetConstructed(totem.GetUID())!.durability);
        world.Data.GetConstructed(totem.GetUID())!.durability = 1f;
        world.Host.StepSeconds(0.05f);
        Assert.False(totem.IsDestroyed); // half an hour gone, half left
        Assert.InRange(world.Data.GetConstructed(totem.GetUID())!.durability, 0.3f, 0.7f);

        // Another hour brings the total to one and a half, past the one hour that was left.
        world.Host.StepSeconds(0.1f);
        Assert.True(totem.IsDestroyed);
        Assert.Null(world.Data.GetConstructed(totem.GetUID()));
        Assert.Empty(world.Data.removed_objects); // a built one is not a removed scene object
        Assert.False(bench.IsDestroyed);
        // The bench has a durability of 0 from the start and still stands, so 0 here means no wear
        // rather than worn out.
        Assert.Equal(0f, world.Data.GetConstructed(bench.GetUID())!.durability);
    }

    [Fact]
    public void Taking_a_chest_back_gives_its_kit_and_leaves_what_it_held_lying_and_a_full_bag_takes_nothing()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var take = ContentStore.Current.LoadAll<SAction>("Actions").OfType<ActionTake>().First();
        var chest = Construction.Create(Construct("chest"), new Vector3(2, 0, 1))!;
        string uid = chest.GetUID();
        // Four berries with a durability of 20: both numbers are looked for again on the heap that
        // is left lying.
        world.Data.AddStoredItemAt(uid, "berry", 3, 4, 20f);

        // With no room for the kit the action has to leave both the chest and its record as they
        // were.
        world.FillInventory();
        take.DoAction(world.Player, chest.GetSelectable()!);
        world.Host.Step();
        Assert.False(chest.IsDestroyed);
        Assert.NotNull(world.Data.GetConstructed(uid));

        // Emptying one cell makes room for the kit, and the same action now goes through.
        world.Data.RemoveItemAt(7, 99);
        take.DoAction(world.Player, chest.GetSelectable()!);
        world.Host.Step();
        Assert.True(chest.IsDestroyed);
        Assert.Equal(1, world.Data.CountItemType("chest_kit"));
        Assert.Null(world.Data.GetConstructed(uid));
        Assert.False(world.Data.stored_items.ContainsKey(uid));
        var berries = Assert.Single(world.Lying("berry"));
        Assert.Equal(4, berries.quantity);
        // The wear of the berries must move from the chest's storage to the record of the dropped
        // heap.
        Assert.Equal(20f, world.Data.GetDroppedItem(berries.GetUID())!.durability);
        Assert.True(Vector3.Distance(berries.Transform.Position, new Vector3(2, 0, 1)) < 0.01f);
    }

    [Fact]
    public void A_scene_placed_construction_that_is_destroyed_is_remembered_as_removed_and_stays_gone()
    {
        static void Place(Scene scene)
        {
            var obj = scene.Spawn(((FileContentStore)ContentStore.Current).FindTemplate("Totem")!, new Vector3(-4, 0, -4), Quaternion.Identity);
            // The removal is remembered by id, so a placed object needs one that is known and
            // stays the same.
            obj.GetComponent<UniqueID>()!.unique_id = "placed_totem";
        }
        using var world = CharacterWorld.Start(hoursPerSecond: 0f, build: Place);
        var placed = Standing(world, "placed_totem");
        // It was not built by the player, yet it still finds its construction data, as the next
        // assertion shows.
        Assert.False(placed.was_built);
        Assert.Equal("totem", placed.data?.id);

        placed.Kill();
        world.Host.Step();
        Assert.True(world.Data.IsObjectRemoved("placed_totem"));
        Assert.Empty(world.Data.built_constructions);

        SaveAndReload(world);
        Assert.DoesNotContain(Standing(world), c => c.GetUID() == "placed_totem");
    }

    [Fact]
    public void Paths_go_round_a_new_construction_after_a_reload_too_and_straight_again_once_it_is_gone()
    {
        // The scene bakes its grid on start, as the island does.
        using var world = CharacterWorld.Start(hoursPerSecond: 0f, build: scene => scene.CreateObject("Navigation").AddComponent<NavigationSettings>());
        // The player is moved well away from the straight line along x that the paths below take.
        world.Player.Teleport(new Vector3(0, 0, 12));
        world.Host.Step();
        var nav = Navigation.Of(world.Scene);
        var from = new Vector3(-4, 0, 0);
        var to = new Vector3(4, 0, 0);
        var path = new NavPath();
        Assert.True(nav.CalculatePath(from, to, Navigation.WalkableMask, path));
        // Two corners are just the start and the end, which makes the path a straight line.
        Assert.Equal(2, path.Corners.Count);

        // A fence across the way, its length along z.
        var fence = Construction.Create(Construct("fence"), Vector3.Zero, MathUtil.FromEuler(0, 90, 0))!;
        // No step is taken between creating the fence and this check, so the grid has to know of
        // it at once.
        AssertGoesRound(world, nav, from, to);

        fence.Kill();
        world.Host.Step();
        Assert.True(nav.CalculatePath(from, to, Navigation.WalkableMask, path));
        Assert.Equal(2, path.Corners.Count);

        // Rebuilt from the record at the next scene start, after a grid was already baked there.
        Construction.Create(Construct("fence"), Vector3.Zero, MathUtil.FromEuler(0, 90, 0));
        // This time the grid is fetched again after the load, since nav still belongs to the scene
        // from before.
        world.Game.Save();
        PlayerData.Unload();
        SaveSystem.Unload();
        world.Host.Runtime.Scenes.Load("Field");
        world.Host.Step(3);
        Assert.True(Navigation.Of(world.Scene).IsBaked);
        AssertGoesRound(world, Navigation.Of(world.Scene), from, to);
    }

    private static void AssertGoesRound(CharacterWorld world, Navigation nav, Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        Assert.True(nav.CalculatePath(from, to, Navigation.WalkableMask, path));
        // More corners alone would not prove a way round, so the segments are tested against the
        // colliders as well.
        Assert.True(path.Corners.Count > 2, "the path should bend round the fence");
        var physics = PhysicsWorld.Of(world.Scene);
        for (int i = 1; i < path.Corners.Count; i++)
        {
            // The ray is lifted half a unit so that it meets the body of the fence instead of
            // running along the ground. Its length is that of the segment, so the fence counts
            // only when it lies between the two corners.
            var a = path.Corners[i - 1] + Vector3.UnitY * 0.5f;
            var d = path.Corners[i] - path.Corners[i - 1];
            Assert.False(physics.Raycast(a, d, d.Length(), 1 << Layers.Default, QueryTriggers.Ignore), $"segment {i} crosses the fence");
        }
    }
}
