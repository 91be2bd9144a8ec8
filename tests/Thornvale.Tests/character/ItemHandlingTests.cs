/*
 * Exercises the player's item actions one by one: taking, gaining, eating, dropping, equipping,
 * using up and loading. Each test starts its own CharacterWorld, arranges cells straight in the
 * player data, calls the player, and then reads the data, the lying items, the events or the tip.
 * Many pass zero hours per second, so that passing game time cannot alter the numbers compared.
 * Actions that take time need host steps before their result can be read; the others are checked
 * right after the call.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemHandlingTests
{
    private const string FullTip = "背包好像满了";

    private static int Count(PlayerData data, string id) => data.CountItemType(id);

    [Fact]
    public void A_full_inventory_leaves_the_lying_item_where_it_is_with_the_full_bag_tip()
    {
        using var world = CharacterWorld.Start();
        world.FillInventory();
        var stick = world.Place("Stick", new Vector3(1, 0, 0));
        world.Player.TakeItem(stick);
        // Read before any step: with no room the take is refused at once, without starting an
        // action.
        Assert.False(world.Player.is_action);
        world.Host.Step(30);
        Assert.Equal(FullTip, world.TipText);
        Assert.True(world.TipShown);
        Assert.False(stick.IsDestroyed);
        Assert.Equal(0, Count(world.Data, "wood"));
    }

    [Fact]
    public void A_gained_item_that_does_not_fit_lies_at_the_feet_with_the_full_bag_tip()
    {
        using var world = CharacterWorld.Start();
        var gained = new List<int>();
        // Records the cell of each gain. The later gain that ends up on the ground must not raise
        // the event, which is why the list is still [0] at the end.
        world.Player.onGainItem += (_, _, cell) => gained.Add(cell);
        var berry = CharacterWorld.Item("berry");
        world.Player.GainItem(berry, 2, new Vector3(5, 0, 5));
        Assert.Equal(2, Count(world.Data, "berry"));
        Assert.Equal([0], gained);
        Assert.Equal("浆果", world.TipText);

        // Clearing first removes the berry stack from the first gain, which the second gain could
        // otherwise join.
        world.Data.inventory.Clear();
        world.FillInventory();
        world.Player.GainItem(berry, 3, new Vector3(5, 0, 5));
        Assert.Equal(FullTip, world.TipText);
        var lying = Assert.Single(world.Lying("berry"));
        Assert.Equal(3, lying.quantity);
        // The item lies at the player, not at the (5, 0, 5) passed to GainItem.
        Assert.True(Vector3.Distance(lying.Transform.Position, world.Player.Transform.Position) < 0.01f);
        Assert.Equal(48f, world.Data.GetDroppedItem(lying.GetUID())!.durability);
        Assert.Equal([0], gained);
    }

    [Fact]
    public void A_gain_larger_than_the_stack_limit_fills_cells_of_the_limit_and_drops_what_does_not_fit()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.FillInventory();
        // Asking for 99 empties the cell, so cells 3 and 9 become the only free ones. Of the three
        // axes, one goes to each cell and the third lies on the ground.
        world.Data.RemoveItemAt(3, 99);
        world.Data.RemoveItemAt(9, 99);
        world.Player.GainItem(CharacterWorld.Item("axe"), 3, Vector3.Zero); // one axe per cell
        Assert.Equal((1, 1), (world.Data.GetItemSlot(3)!.quantity, world.Data.GetItemSlot(9)!.quantity));
        Assert.Equal(1, Assert.Single(world.Lying("axe")).quantity);
        Assert.Equal(FullTip, world.TipText);
    }

    [Fact]
    public void A_golden_key_is_taken_while_busy_and_with_a_full_inventory_and_counts_once()
    {
        using var world = CharacterWorld.Start();
        world.FillInventory();
        // The count is compared with this earlier reading, so the test does not need the counter
        // to start at zero.
        int keys = KeyCounter.Count();
        var key = world.Place("Keygold", new Vector3(1, 0, 0));
        // Starts another action first, so that the key is tapped while the character is busy.
        world.Player.TriggerAction("", Vector3.Zero, 2f);
        world.Player.TakeItem(key);
        world.Player.TakeItem(key); // a second tap before the first pick-up lands
        world.Host.Step(25);
        Assert.Equal(keys + 1, KeyCounter.Count());
        Assert.True(key.IsDestroyed || !key.Object.ActiveInHierarchy);
        // The key shows up only in the key counter and takes no inventory cell, which is why a
        // full inventory does not stop it.
        Assert.Equal(0, world.Data.CountItemType("key_gold"));
    }

    [Fact]
    public void An_item_gone_during_the_take_wait_gives_nothing_and_frees_the_character()
    {
        using var world = CharacterWorld.Start();
        var stick = world.Place("Stick", new Vector3(1, 0, 0));
        world.Player.TakeItem(stick);
        Assert.True(world.Player.is_action);
        // Five steps leave the take still waiting, so the stick vanishes in the middle of it. The
        // character must then leave the action by itself, or it would stay busy.
        world.Host.Step(5);
        world.Scene.Destroy(stick.Object);
        world.Host.Step(25);
        Assert.False(world.Player.is_action);
        Assert.Equal(0, Count(world.Data, "wood"));
    }

    [Fact]
    public void Berries_in_the_inventory_spoil_after_their_hours()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 12f);
        world.Data.AddTimedBonus(BonusType.HungerUp, 10f, 100f); // kept alive for two days
        world.Data.AddTimedBonus(BonusType.ThirstUp, 10f, 100f);
        world.Data.AddItem("berry", 4, CharacterWorld.Item("berry").durability);
        // At 12 hours per second this is 47 hours, just short of the berries' 48. The next wait
        // brings the total to 49. The hour of margin on either side keeps the rounding of steps
        // from deciding the result.
        world.Host.StepSeconds(47f / 12f);
        Assert.Equal(4, Count(world.Data, "berry"));
        world.Host.StepSeconds(2f / 12f);
        Assert.Equal(0, Count(world.Data, "berry"));
        Assert.Empty(world.Data.inventory);
    }

    [Theory]
    // item, attribute changes (hp, hunger, thirst, happiness) from 50 each, container left, timed bonuses "type=value"
    [InlineData("berry", 0, 8, 4, 0, null, new string[0])]
    [InlineData("bottle_water", 0, 0, 40, 0, "bottle", new string[0])]
    [InlineData("cooked_meat", 5, 35, 0, 0, null, new[] { "HungerUp=1" })]
    [InlineData("energy_stew", 0, 0, 0, 0, null, new[] { "SpeedBoost=0.3", "AttackBoost=0.5" })]
    [InlineData("raw_fish", -5, 8, 0, 0, null, new string[0])]
    public void Eating_restores_attributes_gives_back_the_container_and_starts_timed_bonuses(
        string id, int hp, int hunger, int thirst, int happy, string? container, string[] bonuses)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var item = CharacterWorld.Item(id);
        foreach (var type in new[] { AttributeType.Health, AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness })
            world.Data.SetAttributeValue(type, 50f);
        // Two units, so that one is left and the cell survives the meal.
        world.Data.AddItemAt(id, 4, 2, item.durability);

        world.Player.EatItem(item, 4);

        Assert.Equal(1, world.Data.GetItemSlot(4)!.quantity);
        Assert.Equal(50f + hp, world.Data.GetAttributeValue(AttributeType.Health));
        Assert.Equal(50f + hunger, world.Data.GetAttributeValue(AttributeType.Hunger));
        Assert.Equal(50f + thirst, world.Data.GetAttributeValue(AttributeType.Thirst));
        Assert.Equal(50f + happy, world.Data.GetAttributeValue(AttributeType.Happiness));
        // Counted by type, since cell 4 still holds the remaining unit and the container has to go
        // to another cell.
        if (container != null) Assert.Equal(1, Count(world.Data, container));
        // The count comes first so that a bonus not listed in the row also fails.
        Assert.Equal(bonuses.Length, world.Data.timed_bonus_effects.Count);
        foreach (var bonus in bonuses)
        {
            var type = Enum.Parse<BonusType>(bonus.Split('=')[0]);
            var timed = world.Data.timed_bonus_effects[type];
            // The invariant culture reads "0.3" the same on machines that use a decimal comma.
            Assert.Equal(float.Parse(bonus.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture), timed.value, 1e-5f);
            Assert.Equal(item.eat_bonus_duration, timed.time);
        }
    }

    [Fact]
    public void Eating_clamps_at_the_maximum_and_the_last_unit_empties_the_cell()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.SetAttributeValue(AttributeType.Hunger, 95f);
        world.Data.AddItemAt("cooked_meat", 0, 1, 72f);
        world.Player.EatItem(CharacterWorld.Item("cooked_meat"), 0);
        // Cooked meat gives 35 hunger, so 95 would become 130 without the clamp.
        Assert.Equal(100f, world.Data.GetAttributeValue(AttributeType.Hunger));
        Assert.Null(world.Data.GetItemSlot(0));
    }

    [Theory]
    [InlineData("berry", "bottle_water")] // the cell holds another item
    [InlineData("wood", "wood")] // not a consumable
    [InlineData("berry", null)] // an empty cell
    public void Eating_an_item_the_cell_does_not_hold_or_that_is_not_food_changes_nothing(string eaten, string? held)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.SetAttributeValue(AttributeType.Hunger, 50f);
        if (held != null) world.Data.AddItemAt(held, 2, 3, 10f);
        world.Player.EatItem(CharacterWorld.Item(eaten), 2);
        Assert.Equal(50f, world.Data.GetAttributeValue(AttributeType.Hunger));
        // An empty cell has no slot record, so null counts as zero; in the other rows the three
        // units must be untouched.
        Assert.Equal(held == null ? 0 : 3, world.Data.GetItemSlot(2)?.quantity ?? 0);
    }

    [Fact]
    public void Dropping_a_cell_drops_the_whole_stack_with_its_durability_and_an_equipped_item_drops_alone()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var dropped = new List<Item>();
        // The list keeps the order of the calls: the berries are dropped[0] and the axe is
        // dropped[1].
        world.Player.onDropItem += dropped.Add;
        world.Data.AddItemAt("berry", 3, 5, 30f);
        world.Data.EquipItem(0, "axe", 42f);

        world.Player.DropItem(3);
        world.Player.DropEquippedItem(0);
        // An index of -1 names no cell or slot. Both calls must neither throw nor raise the event,
        // so the count below stays at two.
        world.Player.DropItem(-1);
        world.Player.DropEquippedItem(-1);

        Assert.Null(world.Data.GetItemSlot(3));
        Assert.Null(world.Data.GetEquippedItemSlot(0));
        Assert.Equal(2, dropped.Count);
        var berries = world.Data.GetDroppedItem(dropped[0].GetUID())!;
        // 30 is below the 48 of a fresh berry, which shows that the record carries the stack's own
        // durability and not the item's default.
        Assert.Equal(("berry", 5, 30f), (berries.item_id, berries.quantity, berries.durability));
        var axe = world.Data.GetDroppedItem(dropped[1].GetUID())!;
        Assert.Equal(("axe", 1, 42f), (axe.item_id, axe.quantity, axe.durability));
    }

    [Fact]
    public void A_walk_with_cells_to_drop_drops_them_where_it_ends()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.AddItemAt("stone", 1, 4, 0f);
        world.Data.EquipItem(1, "straw_hat", 12f);
        var target = new Vector3(-3, 0, 2);
        world.Player.MoveTo(target);
        // Marks inventory cell 1 and equipment slot 1 to be dropped on arrival. The same number
        // means a different place in each field.
        world.Player.auto_move_drop = 1;
        world.Player.auto_move_drop_equip = 1;
        world.Host.WaitUntil(() => world.Data.GetItemSlot(1) == null, 400, "the drop");
        var stones = Assert.Single(world.Lying("stone"));
        Assert.Equal(4, stones.quantity);
        // Height is zeroed because only the spot on the ground matters; 0.4 allows for stopping
        // slightly off the target.
        Assert.True(Vector3.Distance(stones.Transform.Position with { Y = 0 }, target) < 0.4f);
        Assert.Single(world.Lying("straw_hat"));
        Assert.Null(world.Data.GetEquippedItemSlot(1));
    }

    [Fact]
    public void Equipping_swaps_with_what_is_worn_and_unequipping_with_a_full_inventory_keeps_it_worn()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var axe = CharacterWorld.Item("axe");
        var rod = CharacterWorld.Item("fishing_rod");
        world.Data.AddItemAt("axe", 0, 1, 50f);
        world.Data.AddItemAt("fishing_rod", 1, 1, 30f);

        world.Player.EquipItem(axe, 0);
        Assert.Equal("axe", world.Player.GetEquippedItem(EquipSlot.Hand)!.item_id);
        // The rod leaves cell 1 for the hand, and the axe goes from the hand into that same cell
        // with its durability of 50. Cell 0, where the axe began, is not used.
        world.Player.EquipItem(rod, 1);
        Assert.Same(rod, world.Player.GetEquippedItemData(EquipSlot.Hand));
        Assert.Equal(("axe", 50f), (world.Data.GetItemSlot(1)!.item_id, world.Data.GetItemSlot(1)!.durability));
        world.Player.EquipItem(rod, 1); // the cell holds the axe now, not a rod
        Assert.Same(rod, world.Player.GetEquippedItemData(EquipSlot.Hand));

        world.FillInventory();
        // With no free cell there is nowhere to put the rod, so it must stay in the hand rather
        // than be lost or dropped.
        world.Player.UnEquipItem(rod, 0);
        Assert.Same(rod, world.Player.GetEquippedItemData(EquipSlot.Hand));

        // Frees just cell 7, which tells where the rod must go.
        world.Data.RemoveItemAt(7, 99);
        world.Player.UnEquipItem(rod, 0);
        Assert.Null(world.Player.GetEquippedItem(EquipSlot.Hand));
        Assert.Equal(("fishing_rod", 30f), (world.Data.GetItemSlot(7)!.item_id, world.Data.GetItemSlot(7)!.durability));
    }

    [Fact]
    public void Queries_by_group_look_at_the_inventory_then_the_equipment()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var rods = world.Host.Content!.Find<GroupData>("fishing_rod")!;
        var tools = world.Host.Content!.Find<GroupData>("tools")!;
        Assert.False(world.Player.HasItemInGroup(rods));
        world.Data.EquipItem(0, "fishing_rod", 10f);
        Assert.True(world.Player.HasItemInGroup(rods));
        Assert.True(world.Player.HasEquippedItemInGroup(rods));
        // This query covers the inventory only, so the worn rod is not found, although
        // HasItemInGroup just counted it.
        Assert.Null(world.Player.GetFirstItemInGroup(rods));
        world.Data.AddItemAt("wood", 0, 3, 0f);
        world.Data.AddItemAt("axe", 4, 1, 0f);
        // The wood in the lower cell is not a tool and has to be passed over to reach the axe in
        // cell 4.
        Assert.Same(CharacterWorld.Item("axe"), world.Player.GetFirstItemInGroup(tools));
        Assert.True(world.Player.HasItem(CharacterWorld.Item("wood")));
        Assert.False(world.Player.HasItem(CharacterWorld.Item("berry")));
    }

    [Theory]
    [InlineData("axe", null)]
    [InlineData("bottle_water", "bottle")]
    public void Using_up_a_worn_item_leaves_its_container_worn_in_its_place(string worn, string? left)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        world.Data.EquipItem(0, worn, 3f);
        world.Player.RemoveEquipItem(0);
        // The empty bottle takes over slot 0 when the water is used up, while the axe has no
        // container and leaves the slot empty. In both cases the inventory stays empty, so the
        // container is not sent there.
        Assert.Equal(left, world.Data.GetEquippedItemSlot(0)?.item_id);
        Assert.Empty(world.Data.inventory);
    }

    [Fact]
    public void A_loaded_record_with_bad_cells_plays_on_without_them()
    {
        // Each bad entry breaks one rule: an unknown item, a negative quantity, a cell outside the
        // inventory and a negative equipment slot. Only the berries in cell 5 are valid.
        using var world = CharacterWorld.Start(hoursPerSecond: 0f, record: data =>
        {
            data.inventory[0] = new InventoryItemData("no_such_item", 2, 0f);
            data.inventory[1] = new InventoryItemData("berry", -3, 10f);
            data.inventory[40] = new InventoryItemData("berry", 1, 10f);
            data.inventory[5] = new InventoryItemData("berry", 2, 10f);
            data.equipped_items[-2] = new InventoryItemData("axe", 1, 10f);
        });
        Assert.Equal([5], world.Data.inventory.Keys);
        Assert.Empty(world.Data.equipped_items);
        // One matching log line is expected for all four bad entries together, not one for each.
        Assert.Single(world.Logged, l => l.Contains("bad item cell"));
        world.Player.GainItem(CharacterWorld.Item("berry"), 3, Vector3.Zero);
        // The surviving stack still works as usual: the 3 gained berries join the 2 in cell 5.
        Assert.Equal(5, world.Data.GetItemSlot(5)!.quantity);
    }
}
