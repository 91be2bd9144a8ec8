/*
 * Checks how chests hold items and exchange them with the inventory and the equipment. The first
 * tests each walk a short sequence on a fresh player record, where every step relies on what the
 * step before left in the cells. The last one makes thousands of random moves and compares item
 * totals after each.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class StorageTests
{
    /// <summary>
    /// Fills the shared item catalogue before making the record, so each test starts from the same
    /// three items whatever ran before.
    /// </summary>
    private static PlayerData WithCatalog()
    {
        TestCatalog.LoadItems(TestCatalog.Item("wood", 20), TestCatalog.Gear("axe", EquipSlot.Hand), TestCatalog.Gear("knife", EquipSlot.Hand));
        return new PlayerData("t");
    }

    [Fact]
    public void Looking_at_a_chest_creates_its_record_but_an_empty_id_has_none()
    {
        var data = WithCatalog();

        var chest = data.GetStoredData("chest1");
        Assert.NotNull(chest);
        // The second look must return the same instance, which shows that the first one stored the
        // record.
        Assert.Same(chest, data.GetStoredData("chest1"));
        Assert.Empty(chest.items);
        Assert.Null(data.GetStoredData(""));

        // An empty id makes both calls do nothing, so chest1 stays the only key.
        data.AddStoredItemAt("", "wood", 0, 3, 0f);
        data.SwapStoredItemWithInventory("", 0, 0);
        Assert.Equal(["chest1"], data.stored_items.Keys);
        Assert.Null(data.GetStoredItemSlot(null, 0));

        data.RemoveStorage("chest1");
        data.RemoveStorage("absent");
        Assert.Empty(data.stored_items);
    }

    [Fact]
    public void Chest_cells_follow_the_inventory_rules()
    {
        var data = WithCatalog();
        data.AddStoredItemAt("c", "wood", 2, 3, 2f);
        data.AddStoredItemAt("c", "wood", 2, 1, 10f);
        data.AddStoredItemAt("c", "axe", 2, 1, 10f);
        var sdata = data.GetStoredData("c")!;
        // Stacking averages durability by quantity: (3 × 2 + 1 × 10) / 4 = 4. The axe is refused
        // because the cell already holds wood, so the quantity stays at 4.
        Assert.Equal((4, 4f), (data.GetStoredItemSlot(sdata, 2)!.quantity, data.GetStoredItemSlot(sdata, 2)!.durability));

        // Cell 5 is empty, so the swap is a plain move and key 2 disappears instead of keeping an
        // empty record.
        data.SwapStoredItemSlots("c", 2, 5);
        Assert.Equal([5], sdata.items.Keys);
        data.RemoveStoredItemAt("c", 5, 3);
        Assert.Equal(1, data.GetStoredItemSlot(sdata, 5)!.quantity);
        // Four less three left one; taking the last one removes the cell itself.
        data.RemoveStoredItemAt("c", 5, 1);
        Assert.Empty(sdata.items);
    }

    [Fact]
    public void Swapping_with_the_inventory_moves_records_across_and_leaves_empty_keys_absent()
    {
        var data = WithCatalog();
        data.AddStoredItemAt("c", "wood", 4, 7, 1f);
        // Kept to show that the swap hands over this very record and not a copy.
        var record = data.GetStoredData("c")!.items[4];

        data.SwapStoredItemWithInventory("c", 0, 4);
        Assert.Same(record, data.GetItemSlot(0));
        Assert.Empty(data.GetStoredData("c")!.items);

        // No stacking and no limit: two stacks of the same item simply trade places.
        data.AddStoredItemAt("c", "wood", 1, 20, 3f);
        data.SwapStoredItemWithInventory("c", 0, 1);
        // The 7 wood from the first swap go to the chest and the 20 come back; merging would have
        // changed both numbers.
        Assert.Equal((20, 7), (data.GetItemSlot(0)!.quantity, data.GetStoredData("c")!.items[1].quantity));
    }

    [Fact]
    public void Equipment_moves_to_and_from_a_chest_with_the_same_swap_rules()
    {
        var data = WithCatalog();
        data.AddStoredItemAt("c", "axe", 0, 1, 50f);
        data.EquipItemFromStorage("c", 0, 0);
        Assert.Equal("axe", data.GetEquippedItemSlot(0)!.item_id);
        Assert.Empty(data.GetStoredData("c")!.items);

        data.AddStoredItemAt("c", "knife", 3, 1, 20f);
        // Cell 3 is occupied, so the knife goes to the hand as the axe goes into the chest, each
        // with its own durability.
        data.UnequipItemToStorage("c", 0, 3);
        Assert.Equal(("knife", 20f), (data.GetEquippedItemSlot(0)!.item_id, data.GetEquippedItemSlot(0)!.durability));
        Assert.Equal(("axe", 50f), (data.GetStoredData("c")!.items[3].item_id, data.GetStoredData("c")!.items[3].durability));

        // Cell 8 is empty, so nothing comes back and the hand slot's key is gone.
        data.UnequipItemToStorage("c", 0, 8);
        Assert.Empty(data.equipped_items);
        Assert.Equal(new[] { 3, 8 }, data.GetStoredData("c")!.items.Keys);
    }

    [Fact]
    public void Moves_between_cells_never_lose_or_create_an_item()
    {
        TestCatalog.LoadItems(TestCatalog.Item("wood", 5), TestCatalog.Gear("axe", EquipSlot.Hand, max: 2),
            TestCatalog.Gear("sword", EquipSlot.Hand), TestCatalog.Gear("hat", EquipSlot.Head, max: 1));
        string[] ids = ["wood", "axe", "sword", "hat"];
        var data = new PlayerData("t");
        // A fixed seed repeats the same moves on each run, so the step number in a failure leads
        // back to the same move.
        GameRandom.Seed(77);
        for (int i = 0; i < 40; i++) data.AddItemAt(ids[GameRandom.Range(0, 4)], GameRandom.Range(0, 15), GameRandom.Range(1, 3), 1f);
        // Counted from what actually landed in the cells, since an add to a cell holding another
        // item may be refused.
        var before = Count(data);

        for (int step = 0; step < 3000; step++)
        {
            // The upper bound is exclusive, so cells run from -1 to 15 and equipment slots from -1
            // to 3. The -1 brings in moves that name no valid cell.
            int cell = GameRandom.Range(-1, 16), other = GameRandom.Range(-1, 16), eslot = GameRandom.Range(-1, 4);
            switch (GameRandom.Range(0, 7))
            {
                case 0: data.SwapItemSlots(cell, other); break;
                case 1: data.EquipItemTo(cell, eslot); break;
                case 2: data.UnequipItemTo(eslot, cell); break;
                case 3: data.SwapStoredItemWithInventory("c", cell, other); break;
                case 4: data.EquipItemFromStorage("c", cell, eslot); break;
                case 5: data.UnequipItemToStorage("c", eslot, cell); break;
                default: data.SwapStoredItemSlots("c", cell, other); break;
            }
            Assert.True(before.SequenceEqual(Count(data)), $"step {step} changed the item count");
            // Equipment slots hold single items, even for the axe, which is set up with max: 2.
            Assert.All(data.equipped_items.Values, e => Assert.Equal(1, e.quantity));
        }
    }

    /// <summary>
    /// Sums quantities per item over inventory, equipment and all chests. Sorting makes the result
    /// independent of where items lie, so two counts can be compared in sequence.
    /// </summary>
    private static List<(string, int)> Count(PlayerData data) =>
        data.inventory.Values.Concat(data.equipped_items.Values).Concat(data.stored_items.Values.SelectMany(s => s.items.Values))
            .GroupBy(r => r.item_id).Select(g => (g.Key, g.Sum(r => r.quantity))).Order().ToList();
}
