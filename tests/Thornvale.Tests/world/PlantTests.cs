/*
 * Runs plants through sowing, growth, fruit, harvest, watering, felling and saving, and checks the
 * live Plant objects together with their sowed_plants records. A test starts a CharacterWorld,
 * gets a plant by sowing, by a record or from the scene, steps the host, and often fetches the
 * plant anew with Only, because growing replaces the object. hoursPerSecond is 1 where time has to
 * pass and 0 where growth or ripening would disturb the check. Waits end a little before or after
 * a limit, since the steps taken along the way use up some time as well.
 */
using System.Numerics;
using Thornvale.Platform;
using static Thornvale.Tests.ActionProps;

namespace Thornvale.Tests;

/// <summary>The shipped plants on a character field whose clock runs one game hour per real second.</summary>
public class PlantTests
{
    private static readonly Vector3 Spot = new(2, 0, 1);

    /// <summary>
    /// Throws on an unknown id, so a missing definition shows up by name and not as a null further
    /// on.
    /// </summary>
    private static PlantData Def(string id) => PlantData.Get(id) ?? throw new InvalidOperationException($"no plant {id}");

    /// <summary>The live plants of this field (other tests' scenes may hold their own).</summary>
    private static List<Plant> Plants(CharacterWorld world) =>
        Plant.GetAll().Where(p => p.Scene == world.Scene && !p.IsDestroyed && !p.Object.IsDestroyed && p.destruct is not { dead: true }).ToList();

    /// <summary>
    /// Fails on no plant as well as on two, so each call also proves that nothing was left behind
    /// or doubled. Plants leaves out dead and destroyed ones, but a plant without a destruct part
    /// counts as live.
    /// </summary>
    private static Plant Only(CharacterWorld world) => Assert.Single(Plants(world));

    /// <summary>
    /// Creates the plant and steps once before handing it back. The returned reference goes stale
    /// as soon as the plant grows; use Only or the uid after that.
    /// </summary>
    private static Plant Sow(CharacterWorld world, string id, int stage = 0)
    {
        var plant = Plant.Create(Def(id), Spot, stage)!;
        world.Host.Step();
        return plant;
    }

    [Theory]
    // plant, stages, game hours per stage, watered
    [InlineData("carrot_plant", 3, 6f, false)]
    [InlineData("carrot_plant", 3, 6f, true)]
    [InlineData("young_tree", 3, 12f, false)]
    [InlineData("berry_bush", 2, 10f, false)]
    public void A_sown_plant_grows_a_stage_per_grow_time_in_game_hours_and_twice_as_fast_while_watered(string id, int stages, float hours, bool watered)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var plant = Sow(world, id);
        string uid = plant.GetUID();
        Assert.Equal(stages, plant.nb_stages);
        Assert.Equal(0, world.Data.GetSowedPlant(uid)!.growth_stage);
        // A watering lasts four game hours: the first four count double, then growth runs at its own pace.
        float first = watered ? (hours <= 8f ? hours / 2f : 4f + (hours - 8f)) : hours;
        // For the watered carrot, hours is 6, so first is 3: three watered hours count as six. A
        // 12 hour stage would come to 8, the four watered hours counting as eight and four more
        // following at normal pace.
        if (watered) plant.AddWater(world.Player);

        // The two waits straddle the limit: for a dry carrot 5.9 hours still show stage 0, and 6.1
        // show stage 1.
        world.Host.StepSeconds(first - 0.1f);
        Assert.Equal(0, Only(world).growth_stage);
        world.Host.StepSeconds(0.2f);

        var grown = Only(world);
        Assert.NotSame(plant, grown); // a stage is an object of its own
        Assert.Equal((1, uid), (grown.growth_stage, grown.GetUID()));
        Assert.Equal(1, world.Data.GetSowedPlant(uid)!.growth_stage);
        Assert.False(grown.HasWater()); // the new stage starts dry
        Assert.Equal(Def(id).GetStageTemplate(1)!.Root.Name, grown.Object.Name);
        Assert.True(Vector3.Distance(Spot, grown.Transform.Position) < 1e-4f);

        // The last stage is fully grown and stays.
        world.Host.StepSeconds(hours * (stages - 1));
        // The wait was one grow time longer than the remaining stages need. A carrot at stage 1
        // has 6 hours to go and got 12, so a step past the last stage would show here.
        var last = Only(world);
        Assert.Equal(stages - 1, last.growth_stage);
        Assert.True(last.IsFullyGrown());
    }

    [Fact]
    public void Fruit_ripens_by_the_hour_on_the_plant_shows_there_and_is_harvested_only_when_ripe()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        // Stage 1 is the last of the bush's two stages, so the object is not replaced while the
        // fruit ripens and the reference stays good.
        var bush = Sow(world, "berry_bush", 1);
        var harvest = Action<ActionHarvest>();
        var select = bush.GetSelectable()!;
        Assert.False(harvest.CanDoAction(world.Player, select));
        Assert.False(bush.fruit_model!.ActiveSelf);

        // The fruit takes 8 game hours: it is missing after 7.9 and there after 8.1.
        world.Host.StepSeconds(7.9f);
        Assert.False(bush.HasFruit());
        world.Host.StepSeconds(0.2f);
        Assert.True(bush.HasFruit());
        Assert.True(bush.fruit_model.ActiveSelf);
        // Ripeness is also stored in the player data under the fruit's own key, 1 for ripe and 0
        // once picked.
        Assert.Equal(1, world.Data.GetUniqueID(bush.GetFruitUID()));
        Assert.True(harvest.CanDoAction(world.Player, select));

        select.Use(world.Player, select.GetPosition()); // the harvest is the bush's first automatic action
        // Gives the harvest action time to run before its results are read.
        world.Host.StepSeconds(0.6f);
        Assert.Equal(1, world.Data.CountItemType("berry"));
        Assert.Equal("浆果", world.TipText);
        Assert.False(bush.HasFruit());
        Assert.False(bush.fruit_model.ActiveSelf);
        Assert.Equal(0, world.Data.GetUniqueID(bush.GetFruitUID()));
        Assert.Same(bush, Only(world)); // a bush lives on
    }

    [Theory]
    // free places left for berries: harvested, tip
    [InlineData(0, false, "背包好像满了")]
    [InlineData(1, true, "背包好像满了")]
    [InlineData(2, true, "浆果")]
    public void A_harvest_needs_room_for_the_fruit_and_says_so_when_the_bag_is_full_after(int room, bool harvested, string tip)
    {
        // With the clock stopped no fruit ripens by itself, so the one set by hand below is the
        // one being tested.
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.FillInventory();
        int max = CharacterWorld.Item("berry").inventory_max;
        // Slot 14 of the full bag becomes a berry stack with exactly room places left. With 1 the
        // berry fits but fills the bag, so the tip reports the full bag; with 2 a place remains
        // and the tip names the fruit.
        if (room > 0) world.Data.inventory[14] = new InventoryItemData("berry", max - room, 48f);
        var bush = Sow(world, "berry_bush", 1);
        bush.has_fruit = true;

        bush.Harvest(world.Player);
        Assert.Equal(harvested, !bush.HasFruit());
        Assert.Equal(tip, world.TipText);
        // A refused fruit stays on the plant and is not dropped on the ground.
        Assert.Empty(world.Lying("berry"));
    }

    [Fact]
    public void A_carrot_dies_when_harvested_and_gives_its_seed_back_and_its_record_goes()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        // Stage 2 is the carrot's last, so the wait below ripens fruit and does not replace the
        // plant.
        var carrot = Sow(world, "carrot_plant", 2);
        // The uid is read while the plant lives, to look up its record after the harvest has
        // killed it.
        string uid = carrot.GetUID();
        world.Host.StepSeconds(4.1f);
        Assert.True(carrot.HasFruit());

        var select = carrot.GetSelectable()!;
        select.Use(world.Player, select.GetPosition());
        world.Host.StepSeconds(0.6f);

        Assert.Equal(1, world.Data.CountItemType("carrot"));
        Assert.Empty(Plants(world));
        Assert.Null(world.Data.GetSowedPlant(uid));
        Assert.Single(world.Lying("carrot_seed"));
        Assert.Empty(world.Lying("carrot")); // the fruit was taken, nothing ripe was left to drop
    }

    [Fact]
    public void A_felled_young_tree_drops_its_wood_and_a_sapling_takes_its_place_on_the_record()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var tree = Sow(world, "young_tree", 2);
        string uid = tree.GetUID();
        Assert.Equal("tree", tree.Object.Tag);

        // The damage is enough to fell the tree in one blow.
        tree.GetDestructible()!.TakeDamage(100);
        world.Host.StepSeconds(0.1f);

        Assert.Equal(3, world.Lying("wood").Count());
        // The sapling is a new plant with a uid of its own: the tree's record is gone, and the one
        // record left must carry the sapling's uid at stage 0.
        Assert.Null(world.Data.GetSowedPlant(uid));
        var sapling = Only(world);
        Assert.Equal((0, "YoungTree0"), (sapling.growth_stage, sapling.Object.Name));
        Assert.True(Vector3.Distance(Spot, sapling.Transform.Position) < 1e-4f);
        var record = Assert.Single(world.Data.sowed_plants.Values);
        Assert.Equal(("young_tree", 0, sapling.GetUID()), (record.plant_id, record.growth_stage, record.uid));
    }

    [Fact]
    public void Killing_a_plant_with_a_ripe_fruit_drops_the_fruit()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var bush = Sow(world, "berry_bush", 1);
        // Set by hand because the clock stands still.
        bush.has_fruit = true;
        bush.Kill();
        world.Host.Step();
        Assert.Single(world.Lying("berry"));
        // The seed is the bush's own loot and falls beside the ripe berry; unlike a felled tree,
        // the bush leaves neither a successor nor a record.
        Assert.Single(world.Lying("berry_seed"));
        Assert.Empty(Plants(world));
        Assert.Empty(world.Data.sowed_plants);
    }

    [Fact]
    public void Cutting_a_bush_back_sets_it_to_its_first_stage_and_drops_the_cuttings()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var bush = Sow(world, "berry_bush", 1);
        string uid = bush.GetUID();
        var cut = Action<ActionCutPlant>();
        // The bush is at stage 1 here, so there is growth to cut back.
        Assert.True(cut.CanDoAction(world.Player, bush.GetSelectable()!));

        cut.DoAction(world.Player, bush.GetSelectable()!);
        world.Host.StepSeconds(0.6f);

        var cut_back = Only(world);
        // The object is fetched anew, but the uid is the old one: cutting back rewrites the same
        // record to stage 0 and does not start a new one.
        Assert.Equal((0, uid), (cut_back.growth_stage, cut_back.GetUID()));
        Assert.Equal(0, world.Data.GetSowedPlant(uid)!.growth_stage);
        Assert.Equal(2, world.Lying("fiber").Count());
    }

    [Theory]
    // can durability type, durability before, worn afterwards (none when used up), durability after
    [InlineData("watering_can", 5f, "watering_can", 4f)]
    [InlineData("bottle_water", 40f, "bottle", 0f)]
    public void Watering_wears_a_can_that_counts_uses_and_uses_up_anything_else_and_waters_at_once(string tool, float before, string worn, float after)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var carrot = Sow(world, "carrot_plant");
        var water = Action<ActionWaterPlant>();
        // The action asks for a tool of this group. The item under test may lack it, so the group
        // is added for the length of the test.
        var group = water.required_item!;
        var can = CharacterWorld.Item(tool);
        // Keeps the old list to put back in the finally block. The item definition outlives this
        // case, and the line below assigns a new list without touching this one.
        var groups = can.groups;
        if (!can.HasGroup(group)) can.groups = [.. groups, group];
        try
        {
            world.Data.EquipItem(0, tool, before);
            world.Player.TriggerAction("", Vector3.Zero, 2f); // busy: the watering happens all the same
            Assert.True(water.CanDoAction(world.Player, carrot.GetSelectable()!));
            water.DoAction(world.Player, carrot.GetSelectable()!);

            Assert.True(carrot.HasWater());
            // The boost of 2 is what makes a watered plant grow twice as fast.
            Assert.Equal(2f, carrot.boost_mult);
            var record = world.Data.GetEquippedItemSlot(0)!;
            // The watering can goes from 5 to 4 and stays the same item, while bottle_water is
            // used up whatever its durability of 40 and turns into bottle.
            Assert.Equal(worn, record.item_id);
            // Used up, it leaves its container in the hand, which waters nothing.
            if (worn == tool) Assert.Equal(after, record.durability);
            else Assert.False(water.CanDoAction(world.Player, carrot.GetSelectable()!));
        }
        finally
        {
            can.groups = groups;
        }
    }

    [Fact]
    public void A_sown_plant_comes_back_after_a_save_and_a_load_at_its_place_and_stage_with_its_ripe_fruit()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var carrot = Sow(world, "carrot_plant", 2);
        // The bush is turned by 70 degrees, so the load has to restore a rotation that differs
        // from the default.
        var picked = Plant.Create(Def("berry_bush"), new Vector3(-3, 0, 2), MathUtil.FromEuler(0, 70, 0), 1)!;
        world.Host.StepSeconds(8.2f); // both bear
        // One plant is picked and the other left ripe, so the load must tell the two fruit states
        // apart.
        picked.Harvest(world.Player);
        Assert.True(carrot.HasFruit());
        // The uids are taken now, because the reload replaces these objects and the uids are the
        // link to the restored ones.
        string carrot_uid = carrot.GetUID(), bush_uid = picked.GetUID();
        world.Game.Save();

        // Both in-memory states are dropped before the scene loads, so what comes back has to come
        // from the save.
        PlayerData.Unload();
        SaveSystem.Unload();
        world.Host.Runtime.Scenes.Load("Field");
        world.Host.Step(3);

        var plants = Plants(world).ToDictionary(p => p.GetUID());
        Assert.Equal(2, plants.Count);
        var back = plants[carrot_uid];
        Assert.Equal(("CarrotPlant2", 2, true), (back.Object.Name, back.growth_stage, back.HasFruit()));
        Assert.True(Vector3.Distance(Spot, back.Transform.Position) < 1e-4f);
        // Restored plants hang under the spawn holder, not at the root of the scene.
        Assert.Equal(TheGame.SpawnHolderName, back.Object.Parent?.Name);
        var bush = plants[bush_uid];
        Assert.Equal((1, false), (bush.growth_stage, bush.HasFruit()));
        // Two unit quaternions for the same rotation have a dot product of 1; the margin allows
        // for rounding.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(0, 70, 0), bush.Transform.Rotation) > 0.9999f);
    }

    [Theory]
    // what is wrong with the record
    [InlineData("gone")]
    [InlineData("nan")]
    public void A_sown_plant_record_that_cannot_be_placed_is_skipped_with_one_line_and_kept(string fault)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f, record: data =>
        {
            // A sound record goes in next to the bad one, to show that the bad one does not stop
            // the others from being placed.
            data.AddPlant("carrot_plant", "Field", new Vector3(1, 0, 1), Quaternion.Identity, 1);
            // "gone" names a plant that has no definition, and "nan" has a position that is not a
            // number.
            var bad = fault == "gone"
                ? data.AddPlant("moon_flower", "Field", new Vector3(2, 0, 2), Quaternion.Identity, 0)
                : data.AddPlant("carrot_plant", "Field", new Vector3(float.NaN, 0, 2), Quaternion.Identity, 0);
            data.SetUniqueID("bad_uid", 0);
            // The record is moved to a known uid so that its log line can be found. The dictionary
            // key and the uid inside the record have to change together.
            data.sowed_plants.Remove(bad.uid);
            bad.uid = "bad_uid";
            data.sowed_plants["bad_uid"] = bad;
        });
        world.Host.StepSeconds(0.5f);

        Assert.Equal(1, Only(world).growth_stage);
        // Both records are still there: skipping a plant does not delete its entry from the player
        // data.
        Assert.Equal(2, world.Data.sowed_plants.Count);
        var line = Assert.Single(world.Logged, l => l.Contains("bad_uid"));
        Assert.StartsWith("ERROR", line);
        // The line found above is also the sole error of the run.
        Assert.Single(Errors(world));
    }

    [Fact]
    public void A_plant_placed_in_the_scene_that_grows_is_recorded_and_its_scene_copy_stays_gone_after_a_reload()
    {
        // The id that marks the scene's own copy, as opposed to the uid the plant gets once it
        // grows.
        const string Placed = "field_carrot";
        using var world = CharacterWorld.Start(hoursPerSecond: 1f, build: scene =>
        {
            var obj = scene.Spawn(((FileContentStore)ContentStore.Current).FindTemplate("CarrotPlant1")!, Spot, Quaternion.Identity);
            obj.GetComponent<UniqueID>()!.unique_id = Placed;
        });
        var placed = Only(world);
        // The plant came with the scene and was not built by the player, so its growth has to
        // create the first record.
        Assert.False(placed.was_built);

        world.Host.StepSeconds(6.2f);
        var grown = Only(world);
        Assert.Equal(2, grown.growth_stage);
        // The grown plant gets a new uid, and the placed id is marked as removed. Without that
        // mark the reload would bring the scene copy back beside the recorded plant.
        Assert.NotEqual(Placed, grown.GetUID());
        Assert.True(world.Data.IsObjectRemoved(Placed));
        string uid = grown.GetUID();
        world.Game.Save();

        PlayerData.Unload();
        SaveSystem.Unload();
        world.Host.Runtime.Scenes.Load("Field");
        world.Host.Step(3);
        // Only would fail here on two plants, so this also proves that the scene copy stayed away.
        var back = Only(world);
        Assert.Equal((2, uid), (back.growth_stage, back.GetUID()));
    }

    [Fact]
    public void A_plant_in_a_loot_table_comes_up_as_a_recorded_seedling_beside_what_dropped_it()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var stump = world.Scene.CreateObject("Stump");
        stump.Transform.Position = Spot;
        // The loot list mixes a plant and an item: the plant is sown at stage 0 with a record, the
        // item lies on the ground.
        var destruct = stump.AddComponent(new Destructible { loots = [Def("young_tree"), CharacterWorld.Item("wood")] });
        world.Host.Step();
        destruct.Kill();
        world.Host.Step();

        var sapling = Only(world);
        Assert.Equal((0, "YoungTree0"), (sapling.growth_stage, sapling.Object.Name));
        // The seedling comes up half a unit to one unit away from the stump, with 0.01 allowed for
        // rounding.
        Assert.InRange(Vector3.Distance(Spot, sapling.Transform.Position), 0.49f, 1.01f);
        Assert.Equal(sapling.GetUID(), Assert.Single(world.Data.sowed_plants.Keys));
        Assert.Single(world.Lying("wood"));
    }

    [Fact]
    public void A_plant_switched_off_for_being_far_from_the_camera_grows_on()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var carrot = Sow(world, "carrot_plant");
        string uid = carrot.GetUID();
        // The second argument keeps the object itself switched on.
        carrot.GetSelectable()!.SetActive(false, false); // what the activation pass does far away
        world.Host.StepSeconds(6.2f);
        // Read from the record by uid, which holds whatever object now stands for the plant.
        Assert.Equal(1, world.Data.GetSowedPlant(uid)!.growth_stage);
    }

    [Theory]
    // stage in the record, stage the plant comes back at
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void A_sown_plant_recorded_at_a_stage_it_does_not_have_comes_back_at_the_nearest_one_and_grows_from_there(int recorded, int stage)
    {
        // The carrot has stages 0 to 2, so a recorded 7 comes back as 2 and -3 as 0.
        using var world = CharacterWorld.Start(hoursPerSecond: 1f, record: data =>
            data.AddPlant("carrot_plant", "Field", Spot, Quaternion.Identity, recorded));
        var plant = Only(world);
        Assert.Equal((stage, Def("carrot_plant").GetStageTemplate(stage)!.Root.Name), (plant.growth_stage, plant.Object.Name));
        // The record is corrected as well, not just the live object, and the correction is logged
        // as one error.
        Assert.Equal(stage, Assert.Single(world.Data.sowed_plants.Values).growth_stage);
        Assert.Single(Errors(world));
        world.Host.StepSeconds(6.2f);
        // From 0 the plant grows on to 1; at 2 it is fully grown and the minimum keeps it there.
        Assert.Equal(Math.Min(stage + 1, 2), Only(world).growth_stage);
    }
}
