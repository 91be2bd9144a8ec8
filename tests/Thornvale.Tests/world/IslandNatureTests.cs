/*
 * Plays through the placed features of the shipped island: the old camp, the abandoned chest, the
 * dig spots, the ponds, the hunting spot and the loose materials near the start. A test usually
 * finds an object by name through IslandWorld, stands the character by it, acts through its
 * components and then reads the player's record. Where something must persist, the test calls Save
 * and then Reload, and looks again in the new scene. Actions need frames to finish, so the host is
 * stepped before results are read.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The camp, the chest, the dig spots, the waters and the hunting spot of the shipped island, played.</summary>
public class IslandNatureTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a test starts from a freshly loaded island
    /// with an empty save folder. Dispose then clears the static save state, which would otherwise
    /// reach the next test.
    /// </summary>
    private readonly IslandWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Runs six frames first (0.12 s at the host's frame time) so that the bar can take up items
    /// written straight to the record before its slot is read.
    /// </summary>
    private ItemSlot Cell(int cell)
    {
        world.Host.Step(6);
        return InventoryBar.Get()!.GetSlot(cell)!;
    }

    [Fact]
    public void The_old_camps_cold_fire_burns_once_fed_with_wood_cooks_a_fish_and_keeps_its_fuel_over_a_load()
    {
        var camp = world.Placed("OldCamp Campfire");
        var fire = camp.GetComponent<Firepit>()!;
        var select = camp.GetComponent<Selectable>()!;
        world.StandBy(camp);
        Assert.False(fire.IsOn());
        Assert.True(Vector3.Distance(camp.Transform.Position, world.Placed("PlayerStart").Transform.Position) < 15f);
        Assert.NotNull(world.Placed("OldCamp Bed").GetComponent<Construction>()?.data);
        Assert.NotNull(world.Placed("OldCamp Bench").GetComponent<Construction>()?.data);

        world.Record.AddItemAt("wood", 0, 2, 0f);
        world.Record.AddItemAt("raw_fish", 1, 1, 20f);
        var wood = Cell(0);
        // The item itself picks the action that fits the target: wood finds the one that feeds the
        // fire, and raw fish below finds the one that cooks.
        var feed = CharacterWorld.Item("wood").FindMergeAction(select)!;
        feed.DoAction(world.Character, wood, select);
        feed.DoAction(world.Character, wood, select);
        world.Host.Step();
        Assert.True(fire.IsOn());
        // Two pieces of wood leave a fuel of about 4, so one is worth about 2; the tolerance
        // covers what burns in the single frame.
        Assert.Equal(4f, fire.fuel, 0.01f);

        var cook = CharacterWorld.Item("raw_fish").FindMergeAction(select)!;
        cook.DoAction(world.Character, Cell(1), select);
        Assert.Equal(1, world.Record.CountItemType("cooked_fish"));

        world.Save();
        world.Reload();
        // The reload built new objects, so the fire is looked up again; the earlier variable still
        // points into the old scene. The tolerance below is wider because more frames have burnt
        // fuel since.
        var back = world.Placed("OldCamp Campfire").GetComponent<Firepit>()!;
        world.Host.Step();
        Assert.True(back.IsOn());
        Assert.Equal(4f, back.fuel, 0.05f);
    }

    [Fact]
    public void The_abandoned_chest_holds_a_knife_a_bottle_and_a_note_the_first_time_and_stays_emptied_after_a_load()
    {
        var chest = world.Placed("AbandonedChest 001");
        string uid = chest.SceneId!;
        world.StandBy(chest);
        var select = chest.GetComponent<Selectable>()!;
        select.Use(world.Character, select.GetPosition());
        Assert.Equal(uid, StorageBar.Get()!.GetStorageUID());
        // Sorting by id keeps the check independent of the order in which the dictionary yields
        // the cells.
        var held = world.Record.GetStoredData(uid)!.items.Values.Select(c => c.item_id).Order();
        Assert.Equal(["bottle", "knife", "note"], held);

        // The three things lie one to a cell, in cells 0 to 2, so these calls empty the chest.
        world.Record.RemoveStoredItemAt(uid, 0, 1);
        world.Record.RemoveStoredItemAt(uid, 1, 1);
        world.Record.RemoveStoredItemAt(uid, 2, 1);
        world.Save();
        world.Reload();
        // The chest's record must still exist but hold nothing, which shows that loading the scene
        // does not put the first contents back.
        Assert.Empty(world.Record.GetStoredData(uid)!.items);
    }

    [Fact]
    public void One_dig_spot_hides_a_golden_key_the_others_hold_things_and_a_dug_spot_stays_dug_after_a_load()
    {
        var spots = world.Scene.Roots.Where(o => o.Name.StartsWith("DigSpot ", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, spots.Count);
        var loots = spots.Select(s => s.GetComponent<Destructible>()!.loots.Select(l => l.id).ToList()).ToList();
        Assert.Single(loots, l => l.Contains("key_gold"));
        Assert.All(loots, Assert.NotEmpty);

        var spot = spots[loots.FindIndex(l => l.Contains("key_gold"))];
        string id = spot.SceneId!;
        world.StandBy(spot);
        world.Record.EquipItem(0, "shovel", 30f);
        var select = spot.GetComponent<Selectable>()!;
        select.Use(world.Character, select.GetPosition());
        world.Host.StepSeconds(1.6f);
        // The island also has golden keys placed openly, so was_dropped singles out the one that
        // was dug up. The scene check is needed because the item list is shared by the whole class
        // and may hold items of other hosts.
        var key = Item.GetAll().Single(i => i.Scene == world.Scene && !i.IsDestroyed && i.data?.id == "key_gold" && i.was_dropped);
        // Keys are counted in Preferences and not in the inventory, so the test compares the count
        // before and after the taking.
        int keys = Preferences.GetInt("keycount");
        world.Character.TakeItem(key);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(keys + 1, Preferences.GetInt("keycount"));
        // One dig costs the shovel one point of durability: 30 becomes 29.
        Assert.Equal(29f, world.Record.GetEquippedItemSlot(0)!.durability);

        world.Save();
        world.Reload();
        Assert.Null(world.ById(id));
    }

    [Fact]
    public void The_ponds_quench_thirst_and_a_snare_and_a_bait_wait_by_the_rabbits_burrow()
    {
        var pond = world.Placed("Pond 1");
        world.StandBy(pond);
        world.Record.SetAttributeValue(AttributeType.Thirst, 20f);
        var drink = pond.GetComponent<Selectable>()!.actions.OfType<ActionDrinkPond>().Single();
        drink.DoAction(world.Character, pond.GetComponent<Selectable>()!);
        world.Host.StepSeconds(0.6f);
        // A higher value means less thirst: one drink must lift it from 20 to above 40.
        Assert.True(world.Record.GetAttributeValue(AttributeType.Thirst) > 40f);

        var burrow = world.Placed("RabbitBurrow 001").Transform.Position;
        var snare = world.Placed("Hunt Snare");
        var bait = world.Placed("Hunt Bait");
        Assert.True(Vector3.Distance(burrow, snare.Transform.Position) < 8f);
        Assert.True(snare.GetComponent<Trap>()!.IsActive());
        var lure = bait.GetComponent<Lure>()!;
        Assert.Contains(lure, Lure.GetAll());
        Assert.True(Vector3.Distance(burrow, bait.Transform.Position) < lure.range, "the bait draws the rabbits from their burrow");
        Assert.Equal(bait.SceneId, bait.GetComponent<Selectable>()!.GetUID());
    }

    [Fact]
    public void Wood_and_stone_for_a_first_axe_and_with_a_trees_wood_a_campfire_lie_loose_a_short_walk_from_the_start()
    {
        var start = world.Placed("PlayerStart").Transform.Position;
        // Counts item objects and not their quantities, so a stack on the ground would count as
        // one.
        int Lying(string id) => Item.GetAll().Count(i => i.Scene == world.Scene && !i.IsDestroyed && i.data?.id == id
            && Vector3.Distance(i.Transform.Position, start) < 15f);
        int Needs(string recipe, string id) => CraftData.Get(recipe)!.GetCraftCost().craft_items.Single(c => c.Key.id == id).Value;
        // Only the axe's wood has to lie loose, since the campfire's may come from a felled tree.
        // Stone has to cover both recipes together, hence the sum below.
        Assert.True(Lying("wood") >= Needs("axe", "wood"), $"{Lying("wood")} wood near the start");
        Assert.True(Lying("stone") >= Needs("axe", "stone") + Needs("campfire", "stone"), $"{Lying("stone")} stones near the start");
    }
}
