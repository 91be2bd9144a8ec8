/*
 * Tests crafting and building through the shipped character, reading the outcome from the
 * inventory, the text tip and the saved records. Every test starts its own CharacterWorld with the
 * game clock at a standstill, so no wear or growth from passing hours mixes into the numbers. Give
 * fills the bag. For a build, CraftCraftable opens build mode with a preview, TapFloor chooses the
 * spot, the character walks there, and Built finds the construction once it is no longer a
 * preview. Ingredients are paid on completion, so the tests count them both before and after.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class CraftTests
{
    /// <summary>
    /// Where the axe group is to be found: nowhere, 2 units away, 2.6 units away, on the character,
    /// or only in the bag.
    /// </summary>
    public enum Station { None, Near, Far, Worn, Carried }

    /// <summary>
    /// Read from the axe of the current content, so it is the very group the items carry. It needs
    /// a started world, and Single throws if the axe does not have exactly one group of this title.
    /// </summary>
    private static GroupData AxeGroup => CharacterWorld.Item("axe").groups.Single(g => g.title == "斧头");

    /// <summary>
    /// Fails with the id in the message, where a null would surface later and say less.
    /// </summary>
    private static ConstructionData Construct(string id) => ConstructionData.Get(id) ?? throw new InvalidOperationException($"no construction {id}");

    /// <summary>Counts the text tips shown from now on; the last text is on the tip itself.</summary>
    private static Func<int> CountTips(CharacterWorld world)
    {
        // The handler and the returned function share this variable, so each call of the function
        // reads the count at that moment.
        int shown = 0;
        world.UI.textTip!.onShow += () => shown++;
        return () => shown;
    }

    /// <summary>
    /// Takes entries of the form id:count parted by spaces. "wood:2 stone:1" adds two wood and one
    /// stone, each with the full durability of its item; an empty string adds nothing.
    /// </summary>
    private static void Give(CharacterWorld world, string items)
    {
        foreach (var entry in items.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            world.Data.AddItem(parts[0], int.Parse(parts[1]), CharacterWorld.Item(parts[0]).durability);
        }
    }

    /// <summary>A world object of the group, the kind a station is: usable within its use range of 2.5.</summary>
    private static void PlaceStation(CharacterWorld world, GroupData group, Vector3 pos)
    {
        // Made in code rather than from a template, so the group and the range are the only things
        // that make it a station.
        var obj = world.Scene.CreateObject("Station");
        obj.Transform.Position = pos;
        obj.AddComponent(new SphereCollider { Radius = 0.3f });
        obj.AddComponent(new Selectable { groups = [group], use_range = 2.5f });
    }

    /// <summary>
    /// One tip is due for each kind of ingredient that is short and one for a missing station. With
    /// one wood and no axe that makes three: wood, stone, station. The station's tip comes last, so
    /// it is the text left on the tip.
    /// </summary>
    [Theory]
    [InlineData("wood:2 stone:1", false, Station.None, false, true, 0, "")]
    [InlineData("wood:1", false, Station.None, false, false, 2, "材料不足")]       // wood short, stone none
    [InlineData("wood:2 stone:1", true, Station.None, false, false, 1, "附近没有斧头")]
    [InlineData("wood:2 stone:1", true, Station.Near, false, true, 0, "")]
    [InlineData("wood:2 stone:1", true, Station.Far, false, false, 1, "附近没有斧头")]
    [InlineData("wood:2 stone:1", true, Station.Worn, false, true, 0, "")]
    [InlineData("wood:2 stone:1", true, Station.Carried, false, false, 1, "附近没有斧头")]  // in the bag is not worn
    [InlineData("wood:2 stone:1", true, Station.None, true, true, 0, "")]                 // completion skips the station
    [InlineData("wood:1", true, Station.None, false, false, 3, "附近没有斧头")]
    public void CanCraft_tests_every_ingredient_and_the_station_with_a_tip_for_each_shortfall(
        string inventory, bool needs_station, Station station, bool skip_near, bool expected, int tips, string last_tip)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        // Wood is listed twice with stone between, so the need has to be summed over the whole
        // list: two wood and one stone. Checking entry by entry would let a single wood pass.
        var recipe = new ItemData
        {
            id = "test_recipe",
            craft_items = [CharacterWorld.Item("wood"), CharacterWorld.Item("stone"), CharacterWorld.Item("wood")],
            craft_near = needs_station ? AxeGroup : null,
        };
        Give(world, inventory);
        if (station == Station.Near) PlaceStation(world, AxeGroup, new Vector3(2f, 0, 0));
        // Just outside the use range of 2.5. The collider's edge, at 2.3, is within it, so the
        // distance has to be taken to the object's position.
        if (station == Station.Far) PlaceStation(world, AxeGroup, new Vector3(2.6f, 0, 0));
        // Goes straight into equip slot 0, while the next case puts the same axe into the bag.
        if (station == Station.Worn) world.Data.EquipItem(0, "axe", 60f);
        if (station == Station.Carried) world.Data.AddItem("axe", 1, 60f);
        world.Host.Step();
        // Counting starts after the setup, so only tips from the call under test are counted.
        var shown = CountTips(world);

        Assert.Equal(expected, world.Player.CanCraft(recipe, skip_near));
        Assert.Equal(tips, shown());
        if (tips > 0) Assert.Equal(last_tip, world.TipText);
        // The rows hold either two wood or one, and the test must leave that number as it was.
        Assert.Equal(inventory.Contains("wood:2") ? 2 : 1, world.Data.CountItemType("wood")); // a test never pays
    }

    /// <summary>
    /// Provokes the two shortfalls one after the other: first no wood and no station asked for,
    /// then the wood in hand but no axe near.
    /// </summary>
    [Fact]
    public void In_english_the_shortfall_tips_come_from_the_english_table_with_the_station_group_in_english()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var wood = CharacterWorld.Item("wood");
        var tips = new List<string>();
        try
        {
            // The language is static and shared by later tests, hence the finally that sets it
            // back even when an assertion fails.
            PlayerTexts.Language = "en";
            Assert.False(world.Player.CanCraft(new ItemData { id = "test_recipe", craft_items = [wood] }, false));
            tips.Add(world.TipText);
            Give(world, "wood:1");
            Assert.False(world.Player.CanCraft(new ItemData { id = "test_recipe", craft_items = [wood], craft_near = AxeGroup }, false));
            tips.Add(world.TipText);
        }
        finally { PlayerTexts.Language = PlayerTexts.DefaultLanguage; }
        // The texts were gathered while English was on, so they can be compared after the language
        // is back.
        Assert.Equal(["Not enough materials", "Axe needed nearby"], tips);
    }

    /// <summary>
    /// With three units: four filled bottles, three paid, one left. The one empty bottle already in
    /// the bag and the three given back make four.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Paying_gives_back_the_empty_container_of_every_filled_one_taken(int units)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var water = CharacterWorld.Item("bottle_water");
        var recipe = new ItemData { id = "test_tea", craft_items = [.. Enumerable.Repeat(water, units), CharacterWorld.Item("berry")] };
        Give(world, $"bottle_water:{units + 1} berry:2 bottle:1");

        // Called directly, without CanCraft before it, so the test must supply enough of
        // everything.
        world.Player.PayCraftingCost(recipe);

        Assert.Equal((1, 1), (world.Data.CountItemType("bottle_water"), world.Data.CountItemType("berry")));
        Assert.Equal(units + 1, world.Data.CountItemType("bottle"));
        var bottle = CharacterWorld.Item("bottle");
        // Returned bottles come with the full durability of an empty bottle, not with what the
        // water had left.
        Assert.All(world.Data.inventory.Values.Where(c => c.item_id == "bottle"), c => Assert.Equal(bottle.durability, c.durability));
    }

    /// <summary>
    /// Runs the arrow recipe three times: with the feather missing, with everything there, and with
    /// no room for the result.
    /// </summary>
    [Fact]
    public void A_crafted_item_goes_into_the_bag_and_lies_at_the_feet_with_the_tip_when_the_bag_is_full()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var arrow = CharacterWorld.Item("arrow");
        Give(world, "wood:1 flint:1");
        // The second argument lets the tips show, which is why the missing feather can be read
        // from the tip below.
        world.Player.CraftItem(arrow, true); // no feather: nothing made, nothing paid
        Assert.Equal((0, 1, 1), (world.Data.CountItemType("arrow"), world.Data.CountItemType("wood"), world.Data.CountItemType("flint")));
        Assert.Equal(PlayerCharacter.MissingTip, world.TipText);

        Give(world, "feather:1");
        world.Player.CraftItem(arrow, true);
        // One wood, one flint and one feather make five arrows.
        Assert.Equal(5, world.Data.CountItemType("arrow"));
        Assert.Equal(0, world.Data.CountItemType("wood") + world.Data.CountItemType("flint") + world.Data.CountItemType("feather"));

        // Every cell full, the ingredients in stacks that do not empty: the arrows land at the feet.
        world.Data.inventory.Clear();
        // Full stacks of stone take every cell; three of them are then exchanged for ingredients.
        world.FillInventory();
        foreach (var (cell, id) in new[] { (0, "wood"), (1, "flint"), (2, "feather") })
        {
            // The cell has to be emptied before another item can go into it.
            world.Data.RemoveItemAt(cell, 99);
            world.Data.AddItemAt(id, cell, 5, 0f);
        }
        world.Player.CraftItem(arrow, true);
        Assert.Equal("背包已经满了", world.TipText);
        // The five arrows lie as one item with a quantity, not as five items.
        Assert.Equal(5, Assert.Single(world.Lying("arrow")).quantity);
        // One of five was paid, so the cell stays taken and the arrows could not slip into it.
        Assert.Equal(4, world.Data.CountItemType("wood"));
    }

    // ---- build mode ----

    private static Construction? Built(CharacterWorld world, string id) =>
        Construction.GetAll().FirstOrDefault(c => c.Scene == world.Scene && !c.IsDestroyed && c.data?.id == id && !c.GetBuildable()!.IsBuilding());

    /// <summary>
    /// Turns the point into screen coordinates for the camera as it stands now, so the point has to
    /// be in view. Whatever stands in front of it receives the tap.
    /// </summary>
    private static void TapFloor(CharacterWorld world, Vector3 pos) => world.Host.Tap(world.ScreenOf(pos));

    /// <summary>
    /// Throws outside build mode. Tests keep the result, because the character lets go of its
    /// buildable on completion or cancelling.
    /// </summary>
    private static Buildable Preview(CharacterWorld world) => world.Player.GetCurrentBuildable() ?? throw new InvalidOperationException("no preview");

    /// <summary>
    /// Follows one build from preview to record, and checks on the way that payment waits for
    /// completion.
    /// </summary>
    [Fact]
    public void A_valid_tap_walks_to_the_spot_then_pays_records_and_keeps_the_character_busy_for_a_second()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        Give(world, "wood:4 stone:2");
        world.Player.CraftCraftable(Construct("campfire"));
        Assert.True(world.Player.IsBuildMode());
        var preview = Preview(world);
        // As triggers the colliders do not block the character while the preview is being placed.
        Assert.All(preview.colliders, c => Assert.True(c.IsTrigger));
        Assert.Equal(4, world.Data.CountItemType("wood")); // paid only on completion

        var spot = new Vector3(4f, 0, 3f);
        TapFloor(world, spot);
        Assert.True(world.Player.clicked_build);
        Assert.True(world.Player.auto_move);
        // The character lets go of the buildable on completion, so null marks the end of the walk
        // and the build.
        world.Host.WaitUntil(() => world.Player.GetCurrentBuildable() == null, 400, "the build to complete");

        var fire = Built(world, "campfire")!;
        // The preview object itself becomes the construction; no second object is spawned.
        Assert.Same(preview.Object, fire.Object);
        Assert.True(Vector3.Distance(fire.Transform.Position, spot) < 0.01f);
        Assert.True(Vector3.Distance(world.Player.Transform.Position, spot) < PlayerCharacter.BuildArriveRange + 0.1f);
        // The campfire costs three wood and two stone, out of four and two.
        Assert.Equal((1, 0), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));
        // The record is found by the construction's own UID, which therefore has to exist by now.
        var record = world.Data.GetConstructed(fire.GetUID())!;
        Assert.Equal(("campfire", "Field"), (record.construction_id, record.scene));
        Assert.True(Vector3.Distance(record.pos, spot) < 0.01f);
        Assert.All(preview.colliders, c => Assert.False(c.IsTrigger));
        Assert.True(fire.GetSelectable()!.Enabled);

        Assert.True(world.Player.is_action);
        // 0.9 seconds and then 0.2 more bracket the busy second: still acting at 0.9, free at 1.1.
        world.Host.StepSeconds(0.9f);
        Assert.True(world.Player.is_action);
        world.Host.StepSeconds(0.2f);
        Assert.False(world.Player.is_action);
    }

    /// <summary>
    /// A refused spot must neither end build mode nor fix the build, or the second tap would have
    /// nothing left to place.
    /// </summary>
    [Fact]
    public void An_invalid_tap_shows_the_preview_there_without_walking_and_a_later_valid_tap_still_builds()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var rock = world.Scene.CreateObject("Boulder");
        // The box is 1 high with its centre at 0.5, so it stands on the floor and covers X from
        // 3.25 to 4.75 and Z from 2.25 to 3.75, around the spot tapped below.
        rock.Transform.Position = new Vector3(4f, 0.5f, 3f);
        rock.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 1f, 1.5f) });
        Give(world, "wood:3 stone:2");
        world.Player.CraftCraftable(Construct("campfire"));
        var preview = Preview(world);

        var blocked = new Vector3(4f, 0, 3f);
        TapFloor(world, blocked);
        // 30 frames of 0.02 seconds give the character 0.6 seconds in which a walk would show.
        world.Host.Step(30);
        Assert.True(preview.position_set);
        Assert.True(Vector3.Distance(preview.Transform.Position, blocked) < 0.01f);
        Assert.All(preview.renders, r => Assert.True(r.Enabled));
        // The preview stays visible at the blocked spot and shows the refusal by its colour.
        Assert.Equal(Buildable.InvalidColor, preview.prev_color);
        Assert.False(world.Player.clicked_build);
        Assert.True(world.Player.Transform.Position.Length() < 0.05f, "the character stays where it was");
        Assert.Equal(3, world.Data.CountItemType("wood"));

        var free = new Vector3(-3f, 0, 3f);
        TapFloor(world, free);
        world.Host.WaitUntil(() => Built(world, "campfire") != null, 400, "the build at the free spot");
        Assert.True(Vector3.Distance(Built(world, "campfire")!.Transform.Position, free) < 0.01f);
        // All three wood are gone, so the blocked tap before did not pay a second time.
        Assert.Equal(0, world.Data.CountItemType("wood"));
    }

    /// <summary>
    /// Covers both ways out of a build: cancelling the selection before a spot is chosen, and
    /// tapping elsewhere after it.
    /// </summary>
    [Fact]
    public void A_cancelled_preview_costs_nothing_and_a_tap_while_walking_to_the_spot_cancels_the_build()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        Give(world, "wood:3 stone:2");
        world.Player.CraftCraftable(Construct("campfire"));
        var first = Preview(world);
        world.UI.CancelSelection();
        world.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(world.Player.IsBuildMode());

        world.Player.CraftCraftable(Construct("campfire"));
        var second = Preview(world);
        TapFloor(world, new Vector3(6f, 0, 4f));
        // The spot is about 7.2 units away, so after 0.1 seconds the character is still walking.
        world.Host.Step(5);
        Assert.True(world.Player.clicked_build);
        var elsewhere = new Vector3(-2f, 0, -1f);
        TapFloor(world, elsewhere);
        world.Host.Step(2);
        Assert.True(second.IsDestroyed);
        Assert.Null(world.Player.GetCurrentBuildable());
        // The second tap counts as an ordinary move order, not as a new spot for the build.
        Assert.True(Vector3.Distance(elsewhere, world.Player.auto_move_target) < 0.01f);
        // Four seconds more, so that a build still pending would have time to complete and fail
        // the checks below.
        world.Host.Step(200);

        Assert.Equal((3, 2), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));
        Assert.Empty(world.Data.built_constructions);
        Assert.DoesNotContain(Construction.GetAll(), c => c.Scene == world.Scene && !c.IsDestroyed);
    }

    /// <summary>
    /// Removes the station and one stone after build mode has begun, so that only the missing stone
    /// may stop the completion.
    /// </summary>
    [Fact]
    public void Completion_tests_the_ingredients_again_but_not_the_station_and_the_action_key_retries_in_place()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        Give(world, "wood:5 stone:6");
        // The totem needs this bench near to enter build mode; 1.5 units behind the character is
        // close enough.
        var bench = Construction.Create(Construct("workbench"), new Vector3(0, 0, -1.5f))!;
        world.Host.Step();
        world.Player.CraftCraftable(Construct("totem"));
        Assert.True(world.Player.IsBuildMode());
        bench.Kill(); // the station goes before the build is placed
        world.Data.RemoveItem("stone", 1);

        var spot = new Vector3(4f, 0, 4f);
        TapFloor(world, spot);
        var shown = CountTips(world);
        // Arrival ends the automatic walk, and completion is tried there.
        world.Host.WaitUntil(() => !world.Player.auto_move, 400, "the arrival at the spot");
        // The extra frames would raise the tip count above one if the completion were tried again
        // each frame.
        world.Host.Step(5);
        // One stone short: nothing paid or built, the fixed preview waits with its spot.
        Assert.Equal(1, shown());
        Assert.Equal(PlayerCharacter.MissingTip, world.TipText);
        Assert.True(world.Player.IsBuildMode());
        Assert.True(world.Player.clicked_build);
        Assert.Equal((5, 5), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));

        Give(world, "stone:1");
        // The key completes the build where the preview was fixed, without another tap or walk.
        world.Host.Press(Key.Space);
        var totem = Built(world, "totem");
        Assert.NotNull(totem);
        Assert.True(Vector3.Distance(totem!.Transform.Position, spot) < 0.01f);
        // The totem costs two wood and six stone: five wood become three, and six stone become
        // none.
        Assert.Equal((3, 0), (world.Data.CountItemType("wood"), world.Data.CountItemType("stone")));
        Assert.Null(Built(world, "workbench"));
    }

    /// <summary>
    /// Enters build mode from the item twice: through the shipped build action and cancelled, then
    /// directly and completed.
    /// </summary>
    [Fact]
    public void An_item_build_takes_its_item_only_on_completion_and_never_twice()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("chest_kit", 4, 1, 0f);
        var kit = CharacterWorld.Item("chest_kit");
        var build = ContentStore.Current.LoadAll<SAction>("Actions").OfType<ActionBuild>().First();
        // The kit was put straight into the record, so a few frames pass before the bar's slot is
        // used.
        world.Host.Step(6);
        build.DoAction(world.Player, InventoryBar.Get()!.GetSlot(4)!);
        Assert.True(world.Player.IsBuildMode());
        world.UI.CancelSelection();
        Assert.Equal(1, world.Data.CountItemType("chest_kit"));

        // The kit leaves the bag before the build is done (dropped, stored): the build does not complete.
        world.Player.BuildModeFromItem(kit, 4);
        world.Data.RemoveItemAt(4, 1);
        // Completes at a given point without any walk, so only the test for the item stands in the
        // way.
        world.Player.CompleteBuilding(new Vector3(3, 0, 0));
        Assert.Null(Built(world, "chest"));
        Assert.Equal(PlayerCharacter.MissingTip, world.TipText);

        world.Data.AddItemAt("chest_kit", 9, 1, 0f); // back, in another cell
        // The build was begun from cell 4, yet the kit is now in cell 9: completion looks for the
        // item, not only for the cell it came from.
        world.Player.CompleteBuilding(new Vector3(3, 0, 0));
        Assert.NotNull(Built(world, "chest"));
        Assert.Equal(0, world.Data.CountItemType("chest_kit"));
    }

    /// <summary>
    /// Drops two kits from one stack. The first finds the spot ahead free; the second finds the
    /// first chest there.
    /// </summary>
    [Fact]
    public void Dropping_a_construction_item_sets_it_down_ahead_with_its_wear_or_starts_build_mode_where_that_spot_is_taken()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        // A worn kit that cannot lie about: the construction keeps the wear the item had.
        var kit = CharacterWorld.Item("chest_kit");
        // Without an item template the kit cannot be laid down as an item, which leaves setting up
        // its construction.
        kit.item_template = null;
        kit.durability_type = DurabilityType.UsageCount;
        kit.durability = 10f;
        // Two kits with 7 of 10 uses left, so a record showing 10 would mean the wear was lost.
        world.Data.AddItemAt("chest_kit", 2, 2, 7f);
        world.Player.DropItem(2);
        var chest = Built(world, "chest")!;
        // Worked out after the drop; no frame has run since, so the character stands and faces as
        // it did then.
        var ahead = world.Player.Transform.Position + world.Player.Transform.Forward * PlayerCharacter.CraftAhead;
        Assert.True(Vector3.Distance(chest.Transform.Position, ahead) < 0.01f);
        Assert.Equal(7f, world.Data.GetConstructed(chest.GetUID())!.durability);
        Assert.Equal(1, world.Data.CountItemType("chest_kit"));

        // The spot ahead is now the chest's: the second kit starts build mode instead and stays in the bag.
        world.Player.DropItem(2);
        Assert.True(world.Player.IsBuildMode());
        Assert.Equal(1, world.Data.CountItemType("chest_kit"));
        // The new preview is a Construction too, so it has to be filtered out by IsBuilding for
        // the first chest to be the only one.
        Assert.Single(Construction.GetAll(), c => c.Scene == world.Scene && !c.IsDestroyed && !c.GetBuildable()!.IsBuilding());
    }

    /// <summary>
    /// Plants take the same path of preview, tap and walk as constructions, but end up in a record
    /// list of their own.
    /// </summary>
    [Fact]
    public void A_plant_from_its_recipe_is_sown_through_build_mode_and_recorded_at_its_first_stage()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        Give(world, "carrot_seed:2");
        world.Player.CraftCraftable(PlantData.Get("carrot_plant")!);
        var preview = Preview(world);
        // The preview already carries the Plant component, before anything is sown.
        Assert.NotNull(preview.GetComponent<Plant>());
        Assert.Equal(2, world.Data.CountItemType("carrot_seed"));

        var spot = new Vector3(-3f, 0, 4f);
        TapFloor(world, spot);
        world.Host.WaitUntil(() => world.Player.GetCurrentBuildable() == null, 400, "the sowing to complete");
        var sowed = Assert.Single(world.Data.sowed_plants.Values);
        Assert.Equal(("carrot_plant", 0), (sowed.plant_id, sowed.growth_stage));
        Assert.True(Vector3.Distance(sowed.pos, spot) < 0.01f);
        // One of the two seeds is paid, and only once the sowing is complete.
        Assert.Equal(1, world.Data.CountItemType("carrot_seed"));
    }
}
