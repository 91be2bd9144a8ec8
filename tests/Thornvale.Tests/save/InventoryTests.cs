/*
 * Pins how the player record keeps its inventory and equipped items: two maps from cell number to
 * a record of item id, quantity and durability. Each test builds a fresh record over a small
 * catalog, drives it through its add, remove, swap, equip and unequip calls, and compares the
 * resulting cells. Many checks compare the whole inventory as one string, so a change in map order
 * fails them as surely as a wrong quantity. Refused moves are tested by showing that the cells
 * stay as they were.
 */
namespace Thornvale.Tests;

public class InventoryTests
{
    /// <summary>
    /// The limits set here drive the expected numbers below: wood and stone stack to 20, torches to
    /// 5. The ids "mystery" and "ghost" are left out on purpose, since tests use them as items the
    /// catalog does not know.
    /// </summary>
    private static PlayerData WithCatalog()
    {
        TestCatalog.LoadItems(
            TestCatalog.Item("wood", 20), TestCatalog.Item("stone", 20),
            TestCatalog.Gear("axe", EquipSlot.Hand), TestCatalog.Gear("pickaxe", EquipSlot.Hand),
            TestCatalog.Gear("hat", EquipSlot.Head), TestCatalog.Gear("torch", EquipSlot.Hand, max: 5));
        return new PlayerData("t");
    }

    /// <summary>
    /// Enumerates without sorting, so the text shows the map's own order. Sorting by key here would
    /// hide the ordering that the first test pins.
    /// </summary>
    private static string Cells(Dictionary<int, InventoryItemData> cells) =>
        string.Join(" ", cells.Select(c => $"{c.Key}:{c.Value.item_id}x{c.Value.quantity}"));

    [Fact]
    public void Maps_enumerate_in_insertion_order_with_new_keys_taking_the_last_freed_position()
    {
        var data = WithCatalog();
        // Positions are 3, 0, 7, 1. Removing 0 and then 7 frees the second and third, and the last
        // freed is reused first: 5 takes the third, 2 the second, giving 3, 2, 5, 1.
        foreach (int slot in new[] { 3, 0, 7, 1 }) data.AddItemAt("wood", slot, 1, 0f);
        data.RemoveItemAt(0, 1);
        data.RemoveItemAt(7, 1);
        data.AddItemAt("stone", 5, 1, 0f);
        data.AddItemAt("stone", 2, 1, 0f);
        data.AddItemAt("stone", 3, 4, 0f); // another item's cell: no change
        data.AddItemAt("wood", 1, 2, 0f);  // replaced record keeps its place
        Assert.Equal("3:woodx1 2:stonex1 5:stonex1 1:woodx3", Cells(data.inventory));

        // "First" means first in that order, not the lowest key.
        Assert.Equal(2, data.GetFirstItemSlot("stone", 20));
        // Cell 2 comes before cell 5 in the map and holds a single stone, so it is emptied and its
        // key disappears.
        data.RemoveItem("stone", 1);
        Assert.Equal("3:woodx1 5:stonex1 1:woodx3", Cells(data.inventory));
    }

    [Theory]
    [InlineData(2, 0, 20)]   // fits onto the stack
    [InlineData(3, 1, 3)]    // would pass the limit: a new stack in the lowest empty cell
    [InlineData(30, 1, 30)]  // never split, even beyond the limit
    public void Add_item_puts_the_whole_quantity_in_one_cell(int quantity, int expectedSlot, int expectedQuantity)
    {
        var data = WithCatalog();
        // With 18 of 20 in cell 0, adding 2 reaches the limit exactly, while 3 would make 21 and
        // so goes to cell 1.
        data.AddItemAt("wood", 0, 18, 0f);

        Assert.True(data.CanTakeItem("wood", quantity));
        Assert.Equal(expectedSlot, data.AddItem("wood", quantity, 0f));
        Assert.Equal(expectedQuantity, data.GetItemSlot(expectedSlot)!.quantity);
    }

    [Fact]
    public void Items_missing_from_the_catalog_stack_up_to_999()
    {
        var data = WithCatalog();
        // 990 + 9 is exactly 999, so cell 4 still takes it; one more would be 1000 and starts a
        // new stack in cell 0.
        data.AddItemAt("mystery", 4, 990, 0f);
        Assert.Equal(4, data.AddItem("mystery", 9, 0f));
        Assert.Equal(0, data.AddItem("mystery", 1, 0f));
    }

    [Fact]
    public void A_full_inventory_refuses_and_stays_unchanged()
    {
        var data = WithCatalog();
        for (int slot = 0; slot < 15; slot++) data.AddItemAt("stone", slot, 20, 0f);
        data.AddItemAt("wood", 20, 1, 0f); // beyond the 15 cells: never searched
        string before = Cells(data.inventory);

        // Refusal is reported as -1, and the string taken beforehand proves that no part of the
        // quantity was stored.
        Assert.False(data.CanTakeItem("wood", 1));
        Assert.Equal(-1, data.AddItem("wood", 1, 0f));
        Assert.Equal(-1, data.GetFirstItemSlot("wood", 20));
        Assert.Equal(before, Cells(data.inventory));

        // Written straight into the map to get a key whose record has quantity 0. Such a cell
        // counts as empty although its key exists.
        data.inventory[6] = new InventoryItemData("stone", 0, 0f);
        Assert.Equal(6, data.GetFirstEmptySlot());
        Assert.False(data.HasItemIn(6));
        Assert.False(data.IsItemIn("stone", 6));
        Assert.True(data.IsItemIn("stone", 7));
    }

    [Fact]
    public void Stacking_averages_durability_and_a_zero_quantity_record_is_replaced()
    {
        var data = WithCatalog();
        // The average is weighted by quantity: (3 × 2 + 1 × 10) / 4 = 4.
        data.AddItemAt("wood", 0, 3, 2f);
        data.AddItemAt("wood", 0, 1, 10f);
        Assert.Equal((4, 4f), (data.GetItemSlot(0)!.quantity, data.GetItemSlot(0)!.durability));

        // A leftover record of another item with quantity 0 does not block the cell, and its
        // durability of 5 must not mix into the new stack's 7.
        data.inventory[1] = new InventoryItemData("stone", 0, 5f);
        data.AddItemAt("wood", 1, 2, 7f);
        Assert.Equal(("wood", 2, 7f), (data.GetItemSlot(1)!.item_id, data.GetItemSlot(1)!.quantity, data.GetItemSlot(1)!.durability));

        // An empty stack of the same item gaining nothing keeps a usable durability.
        data.inventory[2] = new InventoryItemData("wood", 0, 5f);
        // Weighting by quantity would divide zero by zero here, so the incoming durability is
        // expected instead of NaN.
        data.AddItemAt("wood", 2, 0, 3f);
        Assert.Equal(3f, data.GetItemSlot(2)!.durability);

        data.AddItemDurability(0, -1.5f);
        // Cell 9 is empty: changing its durability must do nothing and, above all, must not create
        // a key.
        data.AddItemDurability(9, -1.5f);
        Assert.Equal(2.5f, data.GetItemSlot(0)!.durability);
        Assert.False(data.inventory.ContainsKey(9));
    }

    /// <summary>
    /// Taking the whole stack or more removes the key, so the lookup gives null; the quantity never
    /// goes negative (3 take 9).
    /// </summary>
    [Theory]
    [InlineData(5, 5, null)]
    [InlineData(6, 5, 1)]
    [InlineData(3, 9, null)]
    public void Remove_item_at_leaves_the_rest_with_the_same_durability(int stack, int take, int? left)
    {
        var data = WithCatalog();
        data.AddItemAt("wood", 4, stack, 0.75f);

        data.RemoveItemAt(4, take);

        Assert.Equal(left, data.GetItemSlot(4)?.quantity);
        if (left != null) Assert.Equal(0.75f, data.GetItemSlot(4)!.durability);
    }

    /// <summary>
    /// Cell 2 holds 4 stones and cell 9 holds 5. Taking 7 with cell 2 first uses its 4 and 3 from
    /// cell 9; with cell 9 first, its 5 and 2 from cell 2. Asking for 20 simply takes all 9.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 9 }, 7, "9:stonex2")]
    [InlineData(new[] { 9, 2 }, 7, "2:stonex2")]
    [InlineData(new[] { 2, 9 }, 20, "")]
    public void Remove_item_takes_from_cells_in_map_order(int[] order, int take, string left)
    {
        var data = WithCatalog();
        foreach (int slot in order) data.AddItemAt("stone", slot, slot == 2 ? 4 : 5, 0f);
        data.AddItemAt("wood", 0, 3, 0f);

        Assert.Equal(9, data.CountItemType("stone"));
        Assert.True(data.HasItem("stone", 9));
        Assert.False(data.HasItem("stone", 10));
        data.RemoveItem("stone", take);

        Assert.Equal(left, string.Join(" ", data.inventory.Where(c => c.Value.item_id == "stone").Select(c => $"{c.Key}:stonex{c.Value.quantity}")));
        Assert.Equal(3, data.CountItemType("wood"));
    }

    [Fact]
    public void Swapping_moves_records_unchanged_and_an_empty_side_leaves_its_key_absent()
    {
        var data = WithCatalog();
        data.AddItemAt("wood", 0, 3, 1f);
        data.AddItemAt("stone", 1, 4, 2f);
        var wood = data.GetItemSlot(0);

        data.SwapItemSlots(0, 1);
        Assert.Equal("0:stonex4 1:woodx3", Cells(data.inventory));
        // The very same object must move, not a copy with equal values.
        Assert.Same(wood, data.GetItemSlot(1));

        data.SwapItemSlots(1, 8);
        Assert.Equal("0:stonex4 8:woodx3", Cells(data.inventory));
        // Both cells are empty, so the swap must add no keys.
        data.SwapItemSlots(3, 4);
        Assert.Equal("0:stonex4 8:woodx3", Cells(data.inventory));
    }

    [Fact]
    public void Equip_item_to_moves_one_unit_and_swaps_only_a_single_equipment_item()
    {
        var data = WithCatalog();
        data.AddItemAt("torch", 0, 2, 6f);
        data.EquipItemTo(0, 0);
        Assert.Equal(("torch", 1, 6f), Equipped(data, 0));
        Assert.Equal(1, data.GetItemSlot(0)!.quantity);

        // A stack of two cannot swap with the taken cell; neither can a non-equipment item.
        data.AddItemAt("axe", 1, 2, 60f);
        data.EquipItemTo(1, 0);
        data.AddItemAt("wood", 2, 1, 0f);
        data.EquipItemTo(2, 0);
        data.AddItemAt("ghost", 3, 1, 0f);
        // Equipped cell 1 is free, so this is refused because the catalog lacks the item. The next
        // two calls try an empty inventory cell and a negative equipped cell.
        data.EquipItemTo(3, 1);
        data.EquipItemTo(9, 1);
        data.EquipItemTo(1, -1);
        Assert.Equal(("torch", 1, 6f), Equipped(data, 0));
        Assert.Equal("0:torchx1 1:axex2 2:woodx1 3:ghostx1", Cells(data.inventory));
        Assert.Single(data.equipped_items);

        // Down to one axe, the swap is now allowed, and the torch lands in the cell the axe left.
        data.RemoveItemAt(1, 1);
        data.EquipItemTo(1, 0);
        Assert.Equal(("axe", 1, 60f), Equipped(data, 0));
        Assert.Equal(("torch", 1, 6f), (data.GetItemSlot(1)!.item_id, data.GetItemSlot(1)!.quantity, data.GetItemSlot(1)!.durability));
        Assert.Equal("0:torchx1 1:torchx1 2:woodx1 3:ghostx1", Cells(data.inventory));

        // An equipped item missing from the catalog is simply replaced.
        data.EquipItem(1, "ghost", 0f);
        data.EquipItemTo(1, 1);
        Assert.Equal(("torch", 1, 6f), Equipped(data, 1));
    }

    [Fact]
    public void Unequip_item_to_stacks_below_the_limit_or_swaps_with_a_single_item_of_the_same_slot()
    {
        var data = WithCatalog();
        data.EquipItem(0, "torch", 2f);
        // One torch at 2 joins one at 6, so the stack becomes 2 with durability 4.
        data.AddItemAt("torch", 0, 1, 6f);
        data.UnequipItemTo(0, 0);
        Assert.Empty(data.equipped_items);
        Assert.Equal((2, 4f), (data.GetItemSlot(0)!.quantity, data.GetItemSlot(0)!.durability));

        data.EquipItem(0, "torch", 2f);
        data.AddItemAt("torch", 0, 3, 4f); // now at its limit of 5
        data.AddItemAt("hat", 1, 1, 9f);   // another slot
        data.AddItemAt("axe", 2, 2, 9f);   // a stack
        data.AddItemAt("wood", 3, 1, 9f);  // not equipment
        // Each target refuses for its own reason, so the torch must still be equipped after all
        // four tries.
        foreach (int slot in new[] { 0, 1, 2, 3 }) data.UnequipItemTo(0, slot);
        // Nothing is equipped in cell 3, so inventory cell 5 must stay without a key.
        data.UnequipItemTo(3, 5);
        Assert.Equal(("torch", 1, 2f), Equipped(data, 0));
        Assert.Equal("0:torchx5 1:hatx1 2:axex2 3:woodx1", Cells(data.inventory));

        // A single item for the same Hand slot is the case that may swap.
        data.AddItemAt("pickaxe", 4, 1, 30f);
        data.UnequipItemTo(0, 4);
        Assert.Equal(("pickaxe", 1, 30f), Equipped(data, 0));
        Assert.Equal(("torch", 1, 2f), (data.GetItemSlot(4)!.item_id, data.GetItemSlot(4)!.quantity, data.GetItemSlot(4)!.durability));

        data.UnequipItemTo(0, 12);
        Assert.Empty(data.equipped_items);
        Assert.Equal("pickaxe", data.GetItemSlot(12)!.item_id);
    }

    /// <summary>
    /// Reads the record as a tuple so one assertion covers id, quantity and durability. An empty
    /// equipped cell makes it throw, so callers expecting none check the map instead.
    /// </summary>
    private static (string, int, float) Equipped(PlayerData data, int eslot)
    {
        var record = data.GetEquippedItemSlot(eslot)!;
        return (record.item_id, record.quantity, record.durability);
    }
}
