/*
 * Runs the actions a character performs on world objects and checks their timing and their effect
 * on the saved data. Each test starts its own world, puts a target near the character, triggers
 * the action and then steps the host by hand. Durations are pinned from both sides, with one check
 * just before the expected end and one just after. Most worlds stop the game clock with
 * hoursPerSecond 0 so that attributes do not drift; the sleeping, resting and vanished-target
 * tests let it run at one hour a second, and their expected values include the hourly drain.
 */
using System.Numerics;
using Thornvale.Platform;
using static Thornvale.Tests.ActionProps;

namespace Thornvale.Tests;

/// <summary>Drinking, opening chests and digging spots: their tests, their timing and what they change.</summary>
public class WorldObjectActionTests
{
    /// <summary>
    /// The drink is worth 25 thirst: 10 + 25 gives 35, while 90 + 25 would be 115 and stops at the
    /// maximum of 100. Health starts at 50 so that a drink which wrongly touched it could show a
    /// change in either direction.
    /// </summary>
    [Theory]
    // thirst before, thirst after the drink
    [InlineData(10f, 35f)]
    [InlineData(90f, 100f)]
    public void Drinking_at_the_water_takes_half_a_second_and_adds_the_drinks_values_up_to_the_maximum(float before, float after)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, _) = Water(world, new Vector3(0, 0, 2), "watering_can", 1);
        world.Data.SetAttributeValue(AttributeType.Thirst, before);
        world.Data.SetAttributeValue(AttributeType.Health, 50f);
        var drink = Action<ActionDrinkPond>();

        drink.DoAction(world.Player, pond);
        Assert.True(world.Player.is_action);
        // The pond lies along +Z, and the turn towards it is checked before any step has run, so
        // DoAction itself must make it.
        Assert.Equal(Vector3.UnitZ, world.Player.GetFacing());
        // 0.4 seconds is still inside the half-second drink and nothing may have changed yet; the
        // next 0.2 bring the total to 0.6, past its end.
        world.Host.StepSeconds(0.4f);
        Assert.Equal(before, world.Data.GetAttributeValue(AttributeType.Thirst));
        world.Host.StepSeconds(0.2f);
        Assert.Equal(after, world.Data.GetAttributeValue(AttributeType.Thirst));
        Assert.Equal(50f, world.Data.GetAttributeValue(AttributeType.Health));
        Assert.False(world.Player.is_action);
    }

    [Fact]
    public void A_drink_chosen_while_the_character_is_busy_is_dropped()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, _) = Water(world, new Vector3(0, 0, 2), "watering_can", 1);
        world.Data.SetAttributeValue(AttributeType.Thirst, 10f);
        // A one-second action without a target keeps the character busy. The drink is asked for
        // during it, and thirst is read only after that action has run out, so a drink applied at
        // once would show as 35.
        world.Player.TriggerAction("", Vector3.Zero, 1f);
        Action<ActionDrinkPond>().DoAction(world.Player, pond);
        world.Host.StepSeconds(1.5f);
        Assert.Equal(10f, world.Data.GetAttributeValue(AttributeType.Thirst));
    }

    /// <summary>
    /// Two chests with different ids stand in the scene so that the test can tell one lid from the
    /// other: only the chest whose id the storage panel holds may lift its lid. The panel drives
    /// the animation in both directions, as hiding it is all that closes the lid again.
    /// </summary>
    [Fact]
    public void Opening_a_chest_shows_its_cells_and_lifts_its_lid_which_closes_again_when_the_panel_hides()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var chest = world.Scene.Spawn(world.Template("AbandonedChest"), new Vector3(1, 0, 0), Quaternion.Identity);
        chest.GetComponent<UniqueID>()!.unique_id = "old_chest";
        var other = world.Scene.Spawn(world.Template("AbandonedChest"), new Vector3(-1, 0, 0), Quaternion.Identity);
        other.GetComponent<UniqueID>()!.unique_id = "other_chest";
        var lid = chest.GetComponent<ChestAnim>()!;
        var other_lid = other.GetComponent<ChestAnim>()!;
        // One frame runs before the rest pose is recorded. The later angles are measured against
        // this rotation, so it has to be taken before the chest is opened.
        world.Host.Step();
        var closed = lid.chest_lid!.LocalRotation;
        var storage = Action<ActionStorage>();

        storage.DoAction(world.Player, chest.GetComponent<Selectable>()!);
        var bar = StorageBar.Get()!;
        Assert.Equal(("old_chest", 10, true), (bar.GetStorageUID(), bar.max_items, bar.storage_open));
        world.Host.StepSeconds(1f);
        Assert.Equal(90f, Degrees(closed, lid.chest_lid.LocalRotation), 1f);
        // The second lid is compared with the first one's rest pose, which works because both
        // chests come from the same template and are spawned with the same rotation.
        Assert.Equal(0f, Degrees(closed, other_lid.chest_lid!.LocalRotation), 0.01f);

        bar.Hide();
        world.Host.StepSeconds(0.05f);
        // Closing starts from about 90 degrees. After 0.05 seconds the lid must have left that
        // angle (below 85) without having arrived (above 20), which rules out both a stuck lid and
        // a snap.
        float halfway = Degrees(closed, lid.chest_lid.LocalRotation);
        Assert.InRange(halfway, 20f, 85f); // it swings shut, not at once
        world.Host.StepSeconds(1f);
        Assert.Equal(0f, Degrees(closed, lid.chest_lid.LocalRotation), 1f);
    }

    /// <summary>
    /// The storage panel finds a chest's contents by its id, so an object without one must leave
    /// the panel closed and holding no id.
    /// </summary>
    [Fact]
    public void A_chest_without_an_id_does_not_open()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var chest = Post(world, new Vector3(1, 0, 0), "Crate");
        Action<ActionStorage>().DoAction(world.Player, chest);
        Assert.False(StorageBar.Get()!.storage_open);
        Assert.Equal("", StorageBar.Get()!.GetStorageUID());
    }

    /// <summary>
    /// The durability column counts only for the shovel row, where 30 - 1 = 29; the zeros in the
    /// other rows are never compared, because that check sits inside the offered branch.
    /// </summary>
    [Theory]
    // what the hand holds (none for nothing), offered, shovel durability after the dig
    [InlineData("shovel", true, 29f)]
    [InlineData("axe", false, 0f)]
    [InlineData(null, false, 0f)]
    public void A_dig_spot_is_dug_with_a_shovel_in_a_second_and_a_half_which_costs_the_shovel_one_point(string? tool, bool offered, float durability)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var spot = DigSpot(world, new Vector3(0, 0, 1.2f));
        if (tool != null) world.Data.EquipItem(0, tool, 30f);
        var dig = Action<ActionDigAuto>();
        var select = spot.GetComponent<Selectable>()!;

        Assert.Equal(offered, dig.CanDoAction(world.Player, select));
        // Use is called even when the dig is not offered, so the axe and the empty hand prove that
        // using the spot does nothing, not merely that the action is hidden.
        select.Use(world.Player, select.GetPosition());
        // 1.4 seconds falls short of the 1.5-second dig, and the 0.2 that follow carry it to 1.6.
        world.Host.StepSeconds(1.4f);
        Assert.False(spot.destruct!.IsDead());
        world.Host.StepSeconds(0.2f);

        Assert.Equal(offered, spot.destruct.IsDead());
        Assert.Equal(offered ? 1 : 0, world.Lying("flint").Count());
        if (offered)
        {
            Assert.Equal(durability, world.Data.GetEquippedItemSlot(0)!.durability);
            // The removal is also written to the saved data under the spot's id, apart from the
            // death of the object in the scene.
            Assert.True(world.Data.IsObjectRemoved("spot_1"));
            Assert.Equal("有收获！！", world.TipText);
        }
    }

    /// <summary>
    /// Places a construction and runs one frame before handing out its Selectable. That frame also
    /// moves a running clock, so callers that compare times must read day_time after this call, as
    /// the sleeping and resting tests do.
    /// </summary>
    private static Selectable Build(CharacterWorld world, string id, Vector3 pos)
    {
        var construct = Construction.Create(ConstructionData.Get(id)!, pos)!;
        world.Host.Step();
        return construct.GetSelectable()!;
    }

    [Fact]
    public void Sleeping_on_a_bed_lies_the_character_on_it_runs_the_clock_eight_times_as_fast_at_the_sleep_rates_and_waking_returns_it()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var bed = Build(world, "bed", new Vector3(1.5f, 0, 0));
        var sleep = Action<ActionSleep>();
        // Starting at 50 leaves room for the expected gains of 16 and losses of up to 36, so the
        // maximum of 100 cannot hide a wrong rate.
        foreach (var type in new[] { AttributeType.Health, AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness })
            world.Data.SetAttributeValue(type, 50f);
        float clock = world.Data.day_time;

        sleep.DoAction(world.Player, bed);
        Assert.True(world.Player.IsSleeping());
        Assert.Equal(8f, world.Game.speed_multiplier);
        Assert.True(Vector3.Distance(world.Player.Transform.Position, bed.GetPosition()) < 0.01f);
        // 25 frames of 0.02 seconds at one hour a second, times the multiplier of 8, make the four
        // hours on which the attribute checks below rest.
        world.Host.Step(25); // half a second: four game hours

        Assert.Equal(clock + 4f, world.Data.day_time, 0.01f);
        Assert.True(world.Player.IsSleeping());
        Assert.True(Vector3.Distance(world.Player.Transform.Position, bed.GetPosition()) < 0.05f, "the sleeper stays on the bed");
        // Four hours at the character's own rates and the bed's: health +1+3, hunger -4-2, thirst -6-3, happiness -1+5.
        Assert.Equal(66f, world.Data.GetAttributeValue(AttributeType.Health), 0.05f);
        // Each value is 50 plus four times the summed rates: hunger 50 + 4 × (-6) = 26, thirst 50
        // + 4 × (-9) = 14, health and happiness 50 + 4 × 4 = 66.
        Assert.Equal(26f, world.Data.GetAttributeValue(AttributeType.Hunger), 0.05f);
        Assert.Equal(14f, world.Data.GetAttributeValue(AttributeType.Thirst), 0.05f);
        Assert.Equal(66f, world.Data.GetAttributeValue(AttributeType.Happiness), 0.05f);

        // A short press of a movement key is what wakes the sleeper, and waking must also put the
        // multiplier back to 1, or the world would go on at eight times its speed.
        world.Host.HoldFor(Key.S, 0.1f);
        Assert.False(world.Player.IsSleeping());
        Assert.Equal(1f, world.Game.speed_multiplier);
    }

    /// <summary>
    /// The move onto the target does not depend on it being a construction, but the sleeping state
    /// and the faster clock do. A bare post therefore shows the first without the other two.
    /// </summary>
    [Fact]
    public void Sleeping_on_something_that_is_no_construction_only_moves_the_character_onto_it()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var rock = Post(world, new Vector3(1.5f, 0, 0), "Rock");
        Action<ActionSleep>().DoAction(world.Player, rock);
        Assert.False(world.Player.IsSleeping());
        Assert.Equal(1f, world.Game.speed_multiplier);
        Assert.True(Vector3.Distance(world.Player.Transform.Position, rock.GetPosition()) < 0.01f);
    }

    [Theory]
    // a bench (a construction) or a bare post, rests
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Resting_on_a_bench_runs_the_clock_eight_times_as_fast_and_lifts_happiness_by_eight_an_hour(bool bench, bool rests)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        // The same spot is used for both rows, so only the kind of object differs between them.
        var seat = bench ? Build(world, "bench", new Vector3(1.5f, 0, 0)) : Post(world, new Vector3(1.5f, 0, 0));
        world.Data.SetAttributeValue(AttributeType.Happiness, 50f);
        float clock = world.Data.day_time;
        var start = world.Player.Transform.Position;

        Action<ActionRest>().DoAction(world.Player, seat);
        world.Host.Step(25);

        Assert.Equal(rests, world.Player.IsResting());
        Assert.Equal(rests ? 8f : 1f, world.Game.speed_multiplier);
        // Half a second passes in both rows: 0.5 × 8 = 4 hours when resting, 0.5 hours at normal
        // speed.
        float hours = rests ? 4f : 0.5f;
        Assert.Equal(clock + hours, world.Data.day_time, 0.01f);
        // Happiness drains by 1 an hour on its own and the bench adds 8. Resting gives 50 + 4 × (8
        // - 1) = 78; the bare post gives 50 + 0.5 × (0 - 1) = 49.5.
        Assert.Equal(50f + hours * ((rests ? 8f : 0f) - 1f), world.Data.GetAttributeValue(AttributeType.Happiness), 0.05f);
        Assert.True(Vector3.Distance(start, world.Player.Transform.Position) < 0.05f, "resting keeps the character's place");
    }

    /// <summary>
    /// The three rows share one outcome, the lost shovel point, and differ in what dies. The row
    /// with nothing near shows that the swing is paid for even when it hits nothing.
    /// </summary>
    [Theory]
    // what is near: a dig spot, a plant, nothing
    [InlineData("spot")]
    [InlineData("plant")]
    [InlineData("nothing")]
    public void Digging_with_the_worn_shovel_digs_the_nearest_spot_else_a_plant_and_always_costs_the_shovel_a_point(string near)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var spot = near == "spot" ? DigSpot(world, new Vector3(0, 0, 1.5f)) : null;
        var plant = near == "plant" ? Plant.Create(PlantData.Get("carrot_plant")!, new Vector3(-1.5f, 0, 0), 0) : null;
        // This plant stands 2.5 away, against 1.5 for the near targets, and has to survive in all
        // three rows; it marks the limit of the shovel's reach from outside.
        Plant.Create(PlantData.Get("carrot_plant")!, new Vector3(0, 0, 2.5f), 0); // out of reach
        world.Data.EquipItem(0, "shovel", 30f);
        // A second shovel lies in the inventory to show that the action is refused for a carried
        // one and offered only for the one being worn.
        world.Data.AddItemAt("shovel", 0, 1, 30f);
        var dig = Action<ActionDig>();
        Assert.False(dig.CanDoAction(world.Player, Cell(world, 0)));
        var worn = Worn(world, 0);
        Assert.True(dig.CanDoAction(world.Player, worn));

        dig.DoAction(world.Player, worn);
        Assert.True(world.Player.is_action);
        world.Host.StepSeconds(1.4f);
        Assert.Equal(30f, world.Data.GetEquippedItemSlot(0)!.durability);
        world.Host.StepSeconds(0.2f);

        Assert.Equal(29f, world.Data.GetEquippedItemSlot(0)!.durability);
        // A target that was not created for this row is null and counts as not dead, so one
        // comparison serves all three rows.
        Assert.Equal(near == "spot", spot?.destruct!.IsDead() ?? false);
        Assert.Equal(near == "plant", plant?.destruct!.IsDead() ?? false);
        Assert.Equal(near == "plant" ? 1 : 0, world.Lying("carrot_seed").Count());
        // In the plant row two plants were recorded, so a single one left means that digging also
        // removes the plant's saved record.
        Assert.Single(world.Data.sowed_plants); // the one out of reach
    }

    /// <summary>
    /// Covers the gap between choosing an action and running it: the target is destroyed in
    /// between, while the action still receives the reference to it. The character is equipped and
    /// thirsty, so an action that went ahead anyway would leave a visible change.
    /// </summary>
    [Theory]
    // the action, what it is used on
    [InlineData(typeof(ActionDrinkPond), "bush")]
    [InlineData(typeof(ActionHarvest), "bush")]
    [InlineData(typeof(ActionCutPlant), "bush")]
    [InlineData(typeof(ActionWaterPlant), "bush")]
    [InlineData(typeof(ActionDigAuto), "spot")]
    [InlineData(typeof(ActionStorage), "chest")]
    [InlineData(typeof(ActionSetTrap), "snare")]
    [InlineData(typeof(ActionSleep), "bed")]
    [InlineData(typeof(ActionRest), "bench")]
    public void An_action_chosen_on_an_object_that_went_since_the_menu_opened_does_nothing_and_logs_no_error(Type kind, string target_kind)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        world.Data.EquipItem(0, "watering_can", 8f);
        world.Data.EquipItem(1, "shovel", 30f);
        world.Data.SetAttributeValue(AttributeType.Thirst, 10f);
        // The type is known only at run time here, so the action is looked up in the loaded
        // content by its exact type.
        var action = ContentStore.Current.LoadAll<SAction>("Actions").First(a => a.GetType() == kind);
        var target = target_kind switch
        {
            "spot" => DigSpot(world, new Vector3(0, 0, 1.2f)).GetComponent<Selectable>()!,
            "bush" => Plant.Create(PlantData.Get("berry_bush")!, new Vector3(1.5f, 0, 0), 1)!.GetSelectable()!,
            _ => Build(world, target_kind, new Vector3(1.5f, 0, 0)),
        };
        // Fruit on the bush and a sprung trap give harvesting and resetting something to do;
        // without them those actions could pass for the wrong reason.
        if (target.GetComponent<Plant>() is { } plant) plant.has_fruit = true;
        if (target.GetComponent<Trap>() is { } trap) trap.triggered = true;
        // Counted after the target exists, so a bush is included. Destroying its scene object must
        // not drop the saved record, and neither may the action that follows.
        int sowed = world.Data.sowed_plants.Count;
        world.Scene.Destroy(target.Object);
        // The destruction gets a full frame to take effect before the action runs.
        world.Host.Step();

        action.DoAction(world.Player, target);
        world.Host.StepSeconds(2f);

        Assert.Empty(Errors(world));
        Assert.False(world.Player.IsSleeping() || world.Player.IsResting());
        Assert.False(StorageBar.Get()!.storage_open);
        Assert.Equal(0, world.Data.CountItemType("berry"));
        // The running clock keeps draining thirst, so it ends below 10; a drink would have lifted
        // it by 25.
        Assert.True(world.Data.GetAttributeValue(AttributeType.Thirst) < 10f);
        Assert.Equal((8f, 30f), (world.Data.GetEquippedItemSlot(0)!.durability, world.Data.GetEquippedItemSlot(1)!.durability));
        Assert.Equal(sowed, world.Data.sowed_plants.Count);
    }

    /// <summary>
    /// Angle in degrees between two rotations, 2 × acos of the quaternion dot product. Abs is
    /// needed because q and -q are the same rotation, and Min keeps rounding from pushing the value
    /// above 1, where Acos returns NaN. A quarter turn has a dot product of about 0.7071, whose
    /// acos is 45 degrees, doubled to 90.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
