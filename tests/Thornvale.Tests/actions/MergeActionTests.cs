/*
 * Covers actions that turn one item into another with the help of water, a tool or a fire. A
 * typical test places the target, fills cells of the bag, takes slots after a redraw, runs the
 * action and compares three counts: what is left, what reached the bag and what lies on the
 * ground. The last matters because a product that does not fit is dropped at the character's feet.
 * Targets come from ActionProps and Campfire. One test empties the cell after taking the slot, to
 * show that the actions go by the data and not by the drawn slot.
 */
using System.Numerics;
using Thornvale.Platform;
using static Thornvale.Tests.ActionProps;

namespace Thornvale.Tests;

/// <summary>Filling, cutting and cooking: what each takes from its cell and where the product goes.</summary>
public class MergeActionTests
{
    /// <summary>
    /// In a full bag the number of bottles decides where the product goes. One of 3 leaves 2 in the
    /// cell, so the filled bottle has no room and falls; a single bottle frees its own cell, and
    /// the filled one goes there.
    /// </summary>
    [Theory]
    // bottles in cell 0, the rest of the bag full, water within reach: offered, bottles left, filled in the bag, filled lying
    [InlineData(1, false, true, true, 0, 1, 0)]
    [InlineData(3, false, true, true, 2, 1, 0)]
    [InlineData(3, true, true, true, 2, 0, 1)]
    [InlineData(1, true, true, true, 0, 1, 0)]
    [InlineData(1, false, false, false, 1, 0, 0)]
    public void A_bottle_filled_from_its_menu_at_the_water_gives_up_one_for_a_full_one(int bottles, bool full, bool near, bool offered, int left, int filled, int lying)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        // Post gives the water a use range of 2, so 1.5 is within reach and 2.5 is not. The source
        // stocks watering cans, yet the product is a bottle of water, so it does not come from
        // that stock.
        Water(world, new Vector3(0, 0, near ? 1.5f : 2.5f), "watering_can", 3);
        world.Data.AddItemAt("bottle", 0, bottles, 0f);
        if (full)
            for (int cell = 1; cell < PlayerData.inventory_size; cell++) world.Data.AddItemAt("stone", cell, 20, 0f);
        var fill = Action<ActionFill>();
        var slot = Cell(world, 0);

        Assert.Equal(offered, fill.CanDoAction(world.Player, slot));
        if (offered) fill.DoAction(world.Player, slot);

        Assert.Equal((left, filled, lying), (world.Data.CountItemType("bottle"), world.Data.CountItemType("bottle_water"), world.Lying("bottle_water").Count()));
        if (lying > 0)
        {
            Assert.Equal("背包好像满了", world.TipText);
            // The dropped bottle must lie where the character stands, not at the water.
            Assert.True(Vector3.Distance(world.Player.Transform.Position, world.Lying("bottle_water").Single().Transform.Position) < 0.01f);
        }
        // The product starts with the durability of its own item, not with the 0 of the empty
        // bottle.
        if (filled > 0) Assert.Equal(CharacterWorld.Item("bottle_water").durability, world.Data.GetItemSlot(world.Data.GetFirstItemSlot("bottle_water", 99))!.durability);
    }

    [Fact]
    public void A_bottle_used_on_water_fills_there_and_on_anything_else_does_nothing()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        // At a distance of 8 the water is far outside its range of 2, while the rock at 1 is
        // close. What the bottle is used on must therefore count, not what is near.
        var (water, _) = Water(world, new Vector3(0, 0, 8), "watering_can", 3);
        var rock = Post(world, new Vector3(0, 0, 1), "Rock");
        world.Data.AddItemAt("bottle", 0, 2, 0f);
        var fill = Action<ActionFill>();
        var gained = new List<Vector3>();
        // Records the point each gained item comes from, checked at the end to be the water.
        world.Player.onGainItem += (from, _, _) => gained.Add(from);
        var slot = Cell(world, 0);

        Assert.False(fill.CanDoAction(world.Player, rock));
        // Runs the action although it was just refused: DoAction has to leave the bottles alone by
        // itself when the target is wrong.
        fill.DoAction(world.Player, slot, rock);
        Assert.Equal(2, world.Data.CountItemType("bottle"));

        Assert.True(fill.CanDoAction(world.Player, water));
        fill.DoAction(world.Player, slot, water); // far from the character, but used on it
        Assert.Equal((1, 1), (world.Data.CountItemType("bottle"), world.Data.CountItemType("bottle_water")));
        Assert.Equal([water.GetPosition()], gained);
    }

    /// <summary>
    /// A refill swaps the can for one from the source, so the stock falls by one and the durability
    /// goes from 2 to 8. With no stock the refill is not offered and the worn can keeps its 2.
    /// </summary>
    [Theory]
    // cans the source holds, offered, can durability after, source stock after
    [InlineData(3, true, 8f, 2)]
    [InlineData(1, true, 8f, 0)]
    [InlineData(0, false, 2f, 0)]
    public void A_worn_watering_can_refilled_at_a_pond_is_replaced_where_it_is_worn_by_the_ponds_full_can(int stock, bool offered, float durability, int left)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (_, source) = Water(world, new Vector3(1, 0, 0), "watering_can", stock);
        // Worn at 2, so that a durability of 8 afterwards can be told apart from the old can.
        world.Data.EquipItem(0, "watering_can", 2f);
        var refill = Action<ActionFillProvider>();
        var slot = Worn(world, 0);

        Assert.Equal(offered, refill.CanDoAction(world.Player, slot));
        if (offered) refill.DoAction(world.Player, slot);

        var worn = world.Data.GetEquippedItemSlot(0)!;
        Assert.Equal(("watering_can", durability, left), (worn.item_id, worn.durability, source.GetNbItem()));
        // The old can must be gone, not moved into the bag.
        Assert.Empty(world.Data.inventory);
    }

    /// <summary>
    /// With 2 coconuts in a full bag the remaining one keeps the cell, so the milk falls to the
    /// ground. A single coconut frees its cell for the milk. The axe has no merge with a coconut,
    /// so nothing changes.
    /// </summary>
    [Theory]
    // coconuts in cell 0, the rest of the bag full, the other cell holds: milk in the bag, milk lying, coconuts left
    [InlineData(1, false, "knife", 1, 0, 0)]
    [InlineData(2, true, "knife", 0, 1, 1)]
    [InlineData(1, true, "knife", 1, 0, 0)]
    [InlineData(1, false, "axe", 0, 0, 1)]
    public void A_coconut_cut_with_the_knife_becomes_milk_and_the_knife_stays(int coconuts, bool full, string tool, int milk, int lying, int left)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("coconut", 0, coconuts, 0f);
        world.Data.AddItemAt(tool, 1, 1, 20f);
        if (full)
            for (int cell = 2; cell < PlayerData.inventory_size; cell++) world.Data.AddItemAt("stone", cell, 20, 0f);
        // Null when the coconut has no merge for this tool, as with the axe; the cut is then
        // skipped and the asserts below check that nothing moved.
        var cut = CharacterWorld.Item("coconut").FindMergeAction(CharacterWorld.Item(tool));
        var coconut = Cell(world, 0);
        var knife = Cell(world, 1);

        if (cut != null)
        {
            Assert.True(cut.CanDoAction(world.Player, knife));
            // The order of the slots matters: the first is the item used up, the second the tool,
            // which stays.
            cut.DoAction(world.Player, coconut, knife);
        }

        Assert.Equal((milk, lying, left), (world.Data.CountItemType("coconut_milk"), world.Lying("coconut_milk").Count(), world.Data.CountItemType("coconut")));
        // Cutting costs the knife no durability, so its cell still reads 20.
        Assert.Equal((tool, 20f), (world.Data.GetItemSlot(1)!.item_id, world.Data.GetItemSlot(1)!.durability));
    }

    [Fact]
    public void A_fish_cut_on_the_bars_becomes_a_fillet_through_the_item_bars_merge()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("raw_fish", 0, 2, 10f);
        world.Data.AddItemAt("knife", 1, 1, 50f);
        var fish = Cell(world, 0);
        var knife = Cell(world, 1);
        // Goes through the bar's own merge call instead of the action's DoAction, so the way from
        // the bar to the action is tested too.
        InventoryBar.Get()!.DoMergeAction(CharacterWorld.Item("raw_fish").FindMergeAction(CharacterWorld.Item("knife"))!, fish, knife);
        Assert.Equal((1, 1), (world.Data.CountItemType("raw_fish"), world.Data.CountItemType("fish_fillet")));
    }

    /// <summary>A placed campfire next to the character, burning or out.</summary>
    private static Firepit Campfire(CharacterWorld world, bool burning)
    {
        var obj = world.Scene.Spawn(world.Template("Campfire"), new Vector3(0, 0, 1.5f), Quaternion.Identity);
        obj.GetComponent<UniqueID>()!.unique_id = "camp";
        var fire = obj.GetComponent<Firepit>()!;
        fire.start_fuel = burning ? 5f : 0f;
        // The id and the start fuel are set before this step, the first one the new fire goes
        // through. Callers therefore get a fire whose select and fuel can be read.
        world.Host.Step();
        return fire;
    }

    /// <summary>
    /// As with the bottles, 3 pieces in a full bag leave 2 in the cell and the cooked one falls.
    /// The cold fire must leave the meat raw.
    /// </summary>
    [Theory]
    // the fire burns, meat in cell 0, the rest of the bag full: offered, cooked in the bag, cooked lying, raw left
    [InlineData(true, 1, false, true, 1, 0, 0)]
    [InlineData(true, 3, true, true, 0, 1, 2)]
    [InlineData(false, 1, false, false, 0, 0, 1)]
    public void Meat_used_on_a_burning_fire_is_cooked_and_on_a_cold_one_nothing_happens(bool burning, int meat, bool full, bool offered, int cooked, int lying, int raw)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var fire = Campfire(world, burning);
        world.Data.AddItemAt("raw_meat", 0, meat, 20f);
        if (full)
            for (int cell = 1; cell < PlayerData.inventory_size; cell++) world.Data.AddItemAt("stone", cell, 20, 0f);
        var slot = Cell(world, 0);
        // Takes the meat's own cooking action; Single throws if the item has none or more than
        // one.
        var cook = CharacterWorld.Item("raw_meat").actions.OfType<ActionCook>().Single();

        Assert.Equal(offered, cook.CanDoAction(world.Player, fire.select!));
        // Called without regard to the answer above, so in the row with the cold fire DoAction
        // itself has to refuse.
        cook.DoAction(world.Player, slot, fire.select!);

        Assert.Equal((cooked, lying, raw), (world.Data.CountItemType("cooked_meat"), world.Lying("cooked_meat").Count(), world.Data.CountItemType("raw_meat")));
        // Cooked meat gets the full durability of its own item rather than the 20 of the raw
        // piece.
        if (cooked > 0) Assert.Equal(CharacterWorld.Item("cooked_meat").durability, world.Data.GetItemSlot(world.Data.GetFirstItemSlot("cooked_meat", 99))!.durability);
    }

    [Fact]
    public void A_fish_chosen_for_the_fire_from_its_menu_is_cooked_on_the_nearest_burning_fire()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        Campfire(world, burning: true);
        world.Data.AddItemAt("raw_fish", 0, 1, 10f);
        // No target is passed, as from the menu, so the action has to find the burning fire
        // itself.
        CharacterWorld.Item("raw_fish").actions.OfType<ActionCook>().Single().DoAction(world.Player, Cell(world, 0));
        Assert.Equal((0, 1), (world.Data.CountItemType("raw_fish"), world.Data.CountItemType("cooked_fish")));
    }

    /// <summary>
    /// Each name picks an item, not a single action: the loop below runs that item's actions, apart
    /// from those it skips.
    /// </summary>
    [Theory]
    [InlineData("fill")]
    [InlineData("refill")]
    [InlineData("cut")]
    [InlineData("cook")]
    [InlineData("fuel")]
    [InlineData("sow")]
    [InlineData("dig")]
    public void An_item_action_chosen_on_a_cell_emptied_since_the_menu_opened_does_nothing_and_logs_no_error(string which)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        Water(world, new Vector3(1, 0, 0), "watering_can", 3);
        var fire = Campfire(world, burning: true);
        // The flag says where the item sits: true puts it in equipment cell 0, false in inventory
        // cell 0. The default arm serves "dig".
        var (item, worn) = which switch
        {
            "fill" => ("bottle", false),
            "refill" => ("watering_can", true),
            "cut" => ("coconut", false),
            "cook" => ("raw_meat", false),
            "fuel" => ("wood", false),
            "sow" => ("carrot_seed", false),
            _ => ("shovel", true),
        };
        if (worn) world.Data.EquipItem(0, item, 5f);
        else world.Data.AddItemAt(item, 0, 1, 5f);
        world.Data.AddItemAt("knife", 1, 1, 50f);
        // Both slots are taken while the item is still there. No step may come between the removal
        // below and the actions, or a redraw would empty the slot and the case would be lost.
        var slot = worn ? Worn(world, 0) : Cell(world, 0);
        var knife = Cell(world, 1);
        // Kept so that the end of the test can show that the missing wood did not feed the fire.
        float fuel = fire.fuel;
        // Eaten, dropped or moved away meanwhile: the slot still shows it until its next redraw.
        if (worn) world.Data.UnequipItem(0);
        else world.Data.RemoveItemAt(0, 1);

        foreach (var action in CharacterWorld.Item(item).actions)
        {
            switch (action)
            {
                // A cut takes a second slot as its target, unlike the merges below, which take an
                // object in the world.
                case ActionCut cut: cut.DoAction(world.Player, slot, knife); break;
                // The two filling actions are left out here and fall to the last case, where they
                // run in their menu form and look for the water themselves. The other merges are
                // used on the campfire.
                case MAction merge when merge is not ActionFill and not ActionFillProvider: merge.DoAction(world.Player, slot, fire.select!); break;
                // Dropping, splitting and equipping are not run in this test.
                case ActionDrop or ActionSplit or ActionEquip: break;
                case SAction plain: plain.DoAction(world.Player, slot); break;
            }
        }
        // Lets delayed effects play out, since an action that takes time could otherwise do its
        // damage after the asserts.
        world.Host.StepSeconds(2f);

        Assert.Empty(Errors(world));
        Assert.Empty(world.Data.equipped_items);
        // The knife in cell 1 is all that may be left in the bag: no product, and no item brought
        // back.
        Assert.Equal([1], world.Data.inventory.Keys);
        Assert.Empty(world.Data.sowed_plants);
        // Sowing must not leave the character placing a plant for a seed that is gone.
        Assert.False(world.Player.IsBuildMode());
        Assert.Equal(fuel, fire.fuel);
        Assert.Empty(world.Lying());
    }

    /// <summary>
    /// The reach is the pond's radius of 4 plus the use range of 2, so the limit is 6 from the
    /// middle: 5.5 is in and 6.1 is out. At 3 the character is inside the radius, which counts as
    /// within reach.
    /// </summary>
    [Theory]
    // the character's distance from the middle of a pond of radius 4, a bottle can be filled from its menu
    [InlineData(5.5f, true)]
    [InlineData(3f, true)]
    [InlineData(6.1f, false)]
    public void A_pond_is_reached_for_filling_from_its_shore_not_its_middle(float distance, bool offered)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var (pond, _) = Water(world, new Vector3(0, 0, distance), "watering_can", 3);
        // Both the surface flag and the radius are set before Cell first steps the host.
        pond.surface = true;
        pond.Object.AddComponent(new WaterSurface { radius = 4f });
        world.Data.AddItemAt("bottle", 0, 1, 0f);
        var fill = Action<ActionFill>();
        Assert.Equal(offered, fill.CanDoAction(world.Player, Cell(world, 0)));
        // The refill action is asked with the same bottle and must agree with the fill action
        // about the distance.
        Assert.Equal(offered, Action<ActionFillProvider>().CanDoAction(world.Player, Cell(world, 0)));
    }
}
