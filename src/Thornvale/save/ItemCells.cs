namespace Thornvale;

/// <summary>The rules shared by inventory and chest cells: stacking, removal and swaps on one map.</summary>
internal static class ItemCells
{
    // Items missing from the catalog still stack, under a limit no real item reaches.
    private const int UnknownItemMax = 999;

    public static int StackLimit(string item_id) => ItemData.Get(item_id)?.inventory_max ?? UnknownItemMax;

    public static bool IsEmpty(Dictionary<int, InventoryItemData> cells, int slot) =>
        !cells.TryGetValue(slot, out var record) || record.quantity <= 0;

    /// <summary>Stacks onto the same item, fills an empty cell, and leaves another item's cell alone.</summary>
    public static void AddAt(Dictionary<int, InventoryItemData> cells, string item_id, int slot, int quantity, float durability)
    {
        int new_quantity = quantity;
        float new_durability = durability;
        if (cells.TryGetValue(slot, out var record))
        {
            if (record.item_id == item_id)
            {
                new_quantity = quantity + record.quantity;
                // An empty stack gaining nothing would divide by zero; it keeps the given durability.
                if (new_quantity != 0)
                    new_durability = (record.durability * record.quantity + durability * quantity) / new_quantity;
            }
            else if (record.quantity > 0)
            {
                return;
            }
        }
        cells[slot] = new InventoryItemData(item_id, new_quantity, new_durability);
    }

    public static void RemoveAt(Dictionary<int, InventoryItemData> cells, int slot, int quantity)
    {
        if (!cells.TryGetValue(slot, out var record) || record.quantity <= 0) return;
        int left = record.quantity - quantity;
        if (left > 0) cells[slot] = new InventoryItemData(record.item_id, left, record.durability);
        else cells.Remove(slot);
    }

    /// <summary>Exchanges two cells, possibly of two maps; an absent side leaves the other key absent.</summary>
    public static void Swap(Dictionary<int, InventoryItemData> cells1, int slot1, Dictionary<int, InventoryItemData> cells2, int slot2)
    {
        cells1.TryGetValue(slot1, out var record1);
        cells2.TryGetValue(slot2, out var record2);
        if (record2 != null) cells1[slot1] = record2;
        if (record1 != null) cells2[slot2] = record1;
        if (record2 == null) cells1.Remove(slot1);
        if (record1 == null) cells2.Remove(slot2);
    }
}
