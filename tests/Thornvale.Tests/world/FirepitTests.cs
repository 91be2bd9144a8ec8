/*
 * Checks the fuel, flames and menu of a campfire, together with the whole-hour value it keeps in
 * the player data under its id and a suffix. Most tests place one with a chosen amount of fuel,
 * let game time pass, feed it or make it rain, and compare the fire's state with that stored
 * value. A stored value wins over the starting fuel, which the reload and negative-fuel tests
 * depend on. The last two tests go through the screen instead, tapping the fire and choosing from
 * its menu.
 */
using System.Numerics;
using Thornvale.Platform;
using static Thornvale.Tests.ActionProps;

namespace Thornvale.Tests;

/// <summary>The shipped campfire on a character field whose clock runs one game hour per real second.</summary>
public class FirepitTests
{
    /// <summary>
    /// The fuel is stored under this id followed by "_fire", so the id has to be the same whenever
    /// the fire is placed again.
    /// </summary>
    private const string Uid = "old_fire";
    private static readonly Vector3 At = new(2, 0, 2);

    /// <summary>A campfire standing in the scene, as the designers place one, under a fixed id.</summary>
    private static Firepit Placed(CharacterWorld world, float start_fuel = 10f)
    {
        var obj = world.Scene.Spawn(world.Template("Campfire"), At, Quaternion.Identity);
        // The id and the starting fuel are set before the first step, in which the fire takes up
        // its fuel. Set any later, they would miss that moment.
        obj.GetComponent<UniqueID>()!.unique_id = Uid;
        var fire = obj.GetComponent<Firepit>()!;
        fire.start_fuel = start_fuel;
        world.Host.Step();
        return fire;
    }

    private static GroupData FireGroup(CharacterWorld world) => Group(world, "fire");

    /// <summary>
    /// Burning and wood are separate because a fire put out by rain has no flames but still shows
    /// its wood. The "fire" group comes and goes with the flames, while the "firepit" group has to
    /// be there in both states.
    /// </summary>
    private static void AssertBurning(CharacterWorld world, Firepit fire, bool burning, bool wood)
    {
        Assert.Equal(burning, fire.IsOn());
        Assert.Equal(burning, fire.fire_fx!.ActiveSelf);
        Assert.Equal(burning, fire.select!.HasGroup(FireGroup(world)));
        Assert.Equal(wood, fire.fuel_model!.ActiveSelf);
        Assert.True(fire.select.HasGroup(Group(world, "firepit")));
    }

    [Fact]
    public void A_placed_fire_burns_its_fuel_by_the_game_hour_with_flames_and_light_and_stores_it_in_whole_hours()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var fire = Placed(world, start_fuel: 3f);
        AssertBurning(world, fire, burning: true, wood: true);
        Assert.True(fire.fire_fx!.GetComponentInChildren<PointLight>()!.IsActiveAndEnabled);

        // After 1.4 seconds, and the one step already taken in Placed, about 1.42 of the 3 hours
        // are burnt. The stored value is the remaining 1.58 rounded to 2.
        world.Host.StepSeconds(1.4f);
        Assert.Equal(1.58f, fire.fuel, 0.03f);
        Assert.Equal(2, world.Data.GetUniqueID(Uid + "_fire"));

        // This goes just past the third hour, and the fuel has to stop at exactly 0 rather than
        // fall below it.
        world.Host.StepSeconds(1.6f);
        Assert.Equal(0f, fire.fuel);
        Assert.Equal(0, world.Data.GetUniqueID(Uid + "_fire"));
        AssertBurning(world, fire, burning: false, wood: false);
        // The light sits under an object that is now inactive, so the search has to be told to
        // include inactive ones.
        Assert.False(fire.fire_fx.GetComponentInChildren<PointLight>(includeInactive: true)!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_fire_that_had_one_and_a_half_hours_short_of_two_burns_one_hour_after_a_reload()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var fire = Placed(world, start_fuel: 1.4f);
        // 1.4 is stored as 1, so the fraction is lost in the save.
        Assert.Equal(1, world.Data.GetUniqueID(Uid + "_fire"));
        world.Game.Save();

        PlayerData.Unload();
        SaveSystem.Unload();
        world.Host.Runtime.Scenes.Load("Field");
        // The fire is placed with 1.4 again, yet it must come up with 1, because the stored value
        // goes before the starting fuel.
        fire = Placed(world, start_fuel: 1.4f);
        Assert.Equal(1f, fire.fuel, 0.03f);
        // One hour of fuel is checked on both sides: still burning after 0.95 seconds, out after
        // 1.05.
        world.Host.StepSeconds(0.95f);
        Assert.True(fire.IsOn());
        world.Host.StepSeconds(0.1f);
        Assert.False(fire.IsOn());
    }

    [Theory]
    // rain-proof, burns in the rain
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Rain_puts_out_a_fire_that_is_not_rain_proof_which_keeps_its_fuel_and_lights_again_after(bool rainfire, bool burns)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var fire = Placed(world, start_fuel: 5f);
        // The fire is already burning when the rain begins, so this tests putting it out and not
        // merely failing to light.
        fire.is_rainfire = rainfire;
        world.Game.is_rain = true;
        world.Host.StepSeconds(1f);

        AssertBurning(world, fire, burns, wood: true);
        // One hour in the rain takes the rain-proof fire from 5 to 4, while the one that was put
        // out keeps all 5.
        Assert.Equal(burns ? 4f : 5f, fire.fuel, 0.05f);
        // Wood added in the rain raises the fuel, and the fire stays as the rain has it.
        fire.AddFuel(2f);
        world.Host.Step();
        Assert.Equal(burns, fire.IsOn());

        world.Game.StopRain();
        world.Host.Step();
        AssertBurning(world, fire, burning: true, wood: true);
    }

    [Fact]
    public void A_campfire_the_player_places_starts_with_its_fuel_and_one_made_finished_at_once_starts_out()
    {
        // With the clock at a standstill no fuel is burnt, so the amounts can be compared exactly.
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var campfire = ConstructionData.Get("campfire")!;
        var placed = Construction.CreateBuildMode(campfire, new Vector3(3, 0, 0))!;
        placed.GetBuildable()!.StartBuild();
        world.Host.Step();
        Assert.False(placed.GetComponent<Firepit>()!.IsOn()); // a preview does not burn
        placed.GetBuildable()!.FinishBuild();
        world.Host.Step();
        var player_fire = placed.GetComponent<Firepit>()!;
        // The player's way through preview and finish gives the starting fuel, while Create, used
        // for the loot further down, leaves the fire at 0.
        Assert.Equal(10f, player_fire.fuel);
        Assert.Equal(10, world.Data.GetUniqueID(placed.GetUID() + "_fire"));

        var loot = Construction.Create(campfire, new Vector3(-3, 0, 0))!;
        world.Host.Step();
        Assert.Equal(0f, loot.GetComponent<Firepit>()!.fuel);
        AssertBurning(world, loot.GetComponent<Firepit>()!, burning: false, wood: false);
    }

    [Fact]
    public void Wood_added_to_a_fire_raises_its_fuel_past_the_editors_maximum_one_unit_at_a_time()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var fire = Placed(world, start_fuel: 0f);
        fire.select!.transf!.Position = new Vector3(0, 0, 1.5f);
        AssertBurning(world, fire, burning: false, wood: false);
        world.Data.AddItemAt("wood", 0, 3, 0f);
        var slot = Cell(world, 0);
        // The action is looked up from the wood and the fire, as a merge of the two, so the link
        // in the item data is tested along with the action.
        var add = CharacterWorld.Item("wood").FindMergeAction(fire.select)!;
        Assert.IsType<ActionAddFuel>(add);

        // Three pieces bring the fire from 0 to 6, which makes 2 hours for each.
        for (int i = 0; i < 3; i++) add.DoAction(world.Player, slot, fire.select);
        add.DoAction(world.Player, slot, fire.select); // no wood left in the cell: nothing
        world.Host.Step();

        Assert.Equal(6f, fire.fuel);
        Assert.Equal(0, world.Data.CountItemType("wood"));
        AssertBurning(world, fire, burning: true, wood: true);
        // 6 and 60.5 make 66.5, which goes beyond max_fuel; adding fuel is not held to that field.
        fire.AddFuel(60.5f);
        Assert.True(fire.fuel > fire.max_fuel);
        Assert.Equal(66, world.Data.GetUniqueID(Uid + "_fire")); // a half goes to the even neighbour
        fire.AddFuel(1f);
        // The fuel is now 67.5 and is stored as 68, while 66.5 became 66. Rounding plainly up or
        // down could not give both results.
        Assert.Equal(68, world.Data.GetUniqueID(Uid + "_fire"));
    }

    [Fact]
    public void A_fire_whose_record_holds_negative_fuel_starts_out_and_burns_the_first_wood_fed_to_it()
    {
        // The stored -40 takes the place of the default 10 and is raised to 0. Left as it was, the
        // wood added below would only bring it to -38 and the fire would stay out.
        using var world = CharacterWorld.Start(hoursPerSecond: 0f, record: data => data.SetUniqueID(Uid + "_fire", -40));
        var fire = Placed(world);
        Assert.Equal(0f, fire.fuel);
        fire.AddFuel(fire.wood_add_fuel);
        world.Host.Step();
        Assert.True(fire.IsOn());
    }

    // A fire that has burnt some hours ("burning"), none ("out") or is kept out by the rain; the bag as "wood*2 raw_meat".
    [Theory]
    [InlineData("burning", "", "", "篝火还能烧约 10 小时。带上木头可以添柴，带上生肉或生鱼可以烤")]
    [InlineData("burning", "wood*2", "添柴", "篝火还能烧约 10 小时")]
    [InlineData("burning", "raw_fish wood raw_meat", "添柴 烤肉 烤鱼", "篝火还能烧约 10 小时")]
    [InlineData("out", "raw_meat", "", "篝火灭了，带上木头来添柴就能点燃")]   // nothing cooks on a cold fire
    [InlineData("out", "raw_meat wood", "添柴", "篝火灭了，带上木头来添柴就能点燃")]
    [InlineData("rain", "raw_meat wood", "添柴", "下雨了，篝火点不着，雨停了会再烧起来")]
    public void Tapping_a_campfire_offers_what_the_bag_allows_now_and_tells_how_the_fire_is(string state, string bag, string menu, string tip)
    {
        using var world = ScreensWorld.Start();
        var fire = Placed(world, start_fuel: state == "out" ? 0f : 10f);
        world.Game.is_rain = state == "rain";
        int k = 0;
        // Each entry fills the next cell, starting at 0: "raw_fish wood raw_meat" takes cells 0, 1
        // and 2, and "wood*2" puts two in one cell. An empty text gives no entries and so an empty
        // bag.
        foreach (var entry in bag.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('*');
            world.Data.AddItemAt(parts[0], k++, parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1, CharacterWorld.Item(parts[0]).durability);
        }
        world.Host.StepSeconds(0.2f);

        world.Host.Tap(world.ScreenOf(At + new Vector3(0, 0.2f, 0))); // nothing chosen in the bar
        var selector = ActionSelector.Get()!;
        world.Host.WaitUntil(() => selector.IsVisible(), 300, "the campfire's menu");
        Assert.Same(fire.select, selector.GetSelectable());
        // The menu has an order of its own: a bag of fish, wood and meat is offered as wood, meat,
        // fish.
        Assert.Equal(menu, ScreensWorld.Titles(selector));
        Assert.Equal(tip, world.TipText);
        Assert.True(world.TipShown);
    }

    [Fact]
    public void The_campfires_menu_feeds_it_one_wood_and_cooks_one_piece_of_meat_from_the_bag()
    {
        using var world = ScreensWorld.Start();
        var fire = Placed(world, start_fuel: 4f);
        // The cells 3 and 5 leave gaps before them, so the menu has to find its items wherever
        // they lie in the bag.
        world.Data.AddItemAt("raw_meat", 3, 2, CharacterWorld.Item("raw_meat").durability);
        world.Data.AddItemAt("wood", 5, 3, 0f);
        world.Host.StepSeconds(0.2f);
        var selector = ActionSelector.Get()!;

        // Tapping opens the menu anew for each choice, and the wait after the button gives the
        // character time to finish the action before anything is counted.
        void Choose(string title)
        {
            world.Host.Tap(world.ScreenOf(At + new Vector3(0, 0.2f, 0)));
            world.Host.WaitUntil(() => selector.IsVisible(), 300, "the campfire's menu");
            world.Host.StepSeconds(0.3f); // past its opening pop
            world.TapWidget(ScreensWorld.Button(selector, title));
            world.Host.StepSeconds(1.5f);
        }
        // Each choice must use up one piece only: the wood goes from 3 to 2, and of the two raw
        // pieces one stays raw and one becomes cooked.
        Choose("添柴");
        // The comparison is exact, so it also requires that no fuel burns away while the menu is
        // used.
        Assert.Equal(4f + fire.wood_add_fuel, fire.fuel);
        Assert.Equal(2, world.Data.CountItemType("wood"));
        Choose("烤肉");
        Assert.Equal((1, 1), (world.Data.CountItemType("raw_meat"), world.Data.CountItemType("cooked_meat")));
        Assert.Empty(world.Errors());
    }
}
