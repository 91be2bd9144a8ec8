/*
 * Changes and queries the item cells of the record: inventory, equipment and chests, where a
 * missing key or a quantity of zero or less counts as empty. Stacking, removal and swaps on given
 * cells go to ItemCells, while the code here picks the cells and moves items between maps.
 * Inventory and chest equip calls share EquipFrom and UnequipInto, which take the item map as a
 * parameter. Chest edits other than RemoveStorage go through GetStoredData first, which creates a
 * missing record, and they do nothing for an empty id.
 */
namespace Thornvale;

// Inventory, equipment and chest cells: the only code that changes them.
public partial class PlayerData
{
    // ---- Inventory ----

    public InventoryItemData? GetItemSlot(int slot) => inventory.GetValueOrDefault(slot);

    /// <summary>The first stack of the item, in cell order, holding at most max units.</summary>
    public int GetFirstItemSlot(string item_id, int max)
    {
        foreach (var (slot, record) in inventory)
        {
            if (slot >= 0 && slot < inventory_size && record.item_id == item_id && record.quantity <= max)
                return slot;
        }
        return -1;
    }

    /// <summary>
    /// Scans by slot number rather than over the map, since an empty cell may have no key at all; a
    /// leftover cell with a count of zero or less also qualifies.
    /// </summary>
    public int GetFirstEmptySlot()
    {
        for (int slot = 0; slot < inventory_size; slot++)
            if (ItemCells.IsEmpty(inventory, slot)) return slot;
        return -1;
    }

    public bool CanTakeItem(string item_id, int quantity)
    {
        int max = ItemCells.StackLimit(item_id);
        // The value max - quantity is the fullest stack that still has room: with a limit of 20
        // and 5 to add, a stack of 15 fits and one of 16 does not, which leaves only an empty
        // cell.
        return GetFirstItemSlot(item_id, max - quantity) >= 0 || GetFirstEmptySlot() >= 0;
    }

    /// <summary>Puts the whole quantity in one cell, never splitting it; -1 when no cell can take it.</summary>
    public int AddItem(string item_id, int quantity, float durability)
    {
        // Searches in the same way as CanTakeItem, so the two agree while the inventory is
        // unchanged: a matching stack comes first, then the lowest empty cell.
        int max = ItemCells.StackLimit(item_id);
        int slot = GetFirstItemSlot(item_id, max - quantity);
        if (slot < 0) slot = GetFirstEmptySlot();
        if (slot < 0) return -1;
        AddItemAt(item_id, slot, quantity, durability);
        return slot;
    }

    /// <summary>
    /// Applies no stack limit, so callers must pick a cell with room; a cell held by another item
    /// is left unchanged without any signal.
    /// </summary>
    public void AddItemAt(string item_id, int slot, int quantity, float durability) =>
        ItemCells.AddAt(inventory, item_id, slot, quantity, durability);

    public void RemoveItemAt(int slot, int quantity) => ItemCells.RemoveAt(inventory, slot, quantity);

    /// <summary>Takes up to quantity units from the cells holding the item, first cells first.</summary>
    public void RemoveItem(string item_id, int quantity)
    {
        int remaining = quantity;
        // Takes are gathered first and applied after the loop, so the map does not change while it
        // is enumerated. For stacks of 3 and 5 and a quantity of 4, it notes 3 and 1, which
        // removes the first cell and leaves 4 in the second.
        var taken = new List<(int slot, int take)>();
        foreach (var (slot, record) in inventory)
        {
            if (remaining <= 0) break;
            if (record.item_id != item_id || record.quantity <= 0) continue;
            int take = Math.Min(remaining, record.quantity);
            taken.Add((slot, take));
            remaining -= take;
        }
        foreach (var (slot, take) in taken) RemoveItemAt(slot, take);
    }

    public void SwapItemSlots(int slot1, int slot2) => ItemCells.Swap(inventory, slot1, inventory, slot2);

    public int CountItemType(string item_id)
    {
        int count = 0;
        foreach (var record in inventory.Values)
            if (record.item_id == item_id) count += record.quantity;
        return count;
    }

    public bool HasItem(string item_id, int quantity) => CountItemType(item_id) >= quantity;

    public bool HasItemIn(int slot) => !ItemCells.IsEmpty(inventory, slot);

    public bool IsItemIn(string item_id, int slot) =>
        inventory.TryGetValue(slot, out var record) && record.item_id == item_id && record.quantity > 0;

    public void AddItemDurability(int slot, float value)
    {
        // The record is a class instance, so this edits the stored cell in place; an absent cell
        // is ignored and the result is not clamped.
        if (inventory.TryGetValue(slot, out var record)) record.durability += value;
    }

    // ---- Equipment ----

    public InventoryItemData? GetEquippedItemSlot(int eslot) => equipped_items.GetValueOrDefault(eslot);

    public void EquipItem(int eslot, string item_id, float durability) =>
        equipped_items[eslot] = new InventoryItemData(item_id, 1, durability);

    public void UnequipItem(int eslot) => equipped_items.Remove(eslot);

    public void AddEquipDurability(int eslot, float value)
    {
        if (equipped_items.TryGetValue(eslot, out var record)) record.durability += value;
    }

    public void EquipItemTo(int islot, int eslot) => EquipFrom(inventory, islot, eslot);

    public void UnequipItemTo(int eslot, int islot) => UnequipInto(inventory, eslot, islot);

    /// <summary>Moves one unit from a cell to equipment; a taken equipment cell swaps only with a single equipment item.</summary>
    private void EquipFrom(Dictionary<int, InventoryItemData> cells, int slot, int eslot)
    {
        // Both records are fetched up front; the steps below only drop or replace map entries, so
        // these references keep the old item ids and durabilities.
        cells.TryGetValue(slot, out var source);
        equipped_items.TryGetValue(eslot, out var target);
        if (source == null || source.quantity <= 0 || eslot < 0) return;
        var source_data = ItemData.Get(source.item_id);
        if (source_data == null) return;
        var target_data = target == null ? null : ItemData.Get(target.item_id);

        if (target == null || target_data == null)
        {
            EquipItem(eslot, source.item_id, source.durability);
            ItemCells.RemoveAt(cells, slot, 1);
        }
        else if (source.quantity == 1 && source_data.type == ItemType.Equipment)
        {
            // The cell must be emptied before AddAt, which leaves a cell alone while another item
            // occupies it; the old equipment would otherwise be lost. The source count of 1
            // guarantees that this removal empties it.
            ItemCells.RemoveAt(cells, slot, 1);
            UnequipItem(eslot);
            EquipItem(eslot, source.item_id, source.durability);
            ItemCells.AddAt(cells, target.item_id, slot, 1, target.durability);
        }
    }

    /// <summary>Moves the equipped item into a cell, stacking onto the same item or swapping with a single item of its slot.</summary>
    private void UnequipInto(Dictionary<int, InventoryItemData> cells, int eslot, int slot)
    {
        cells.TryGetValue(slot, out var target);
        equipped_items.TryGetValue(eslot, out var equipped);
        if (equipped == null) return;
        var equipped_data = ItemData.Get(equipped.item_id);
        if (equipped_data == null) return;
        var target_data = target == null ? null : ItemData.Get(target.item_id);

        bool target_empty = target == null || target.quantity <= 0;
        // Only one unit arrives, so any count below the limit has room. The same equipment item
        // already at a limit of 1 falls to the swap branch instead, which exchanges the two
        // records' durabilities.
        bool stacks = target != null && target.item_id == equipped.item_id
            && target.quantity > 0 && target.quantity < equipped_data.inventory_max;
        if (target_empty || stacks)
        {
            UnequipItem(eslot);
            // On a stack, AddAt averages durability by count: 1 unit at 40 joining 3 at 80 gives
            // (80 * 3 + 40 * 1) / 4 = 70.
            ItemCells.AddAt(cells, equipped.item_id, slot, 1, equipped.durability);
        }
        else if (target!.quantity == 1 && target_data != null && target_data.type == ItemType.Equipment
            && target_data.equip_slot == equipped_data.equip_slot)
        {
            ItemCells.RemoveAt(cells, slot, 1);
            UnequipItem(eslot);
            EquipItem(eslot, target.item_id, target.durability);
            ItemCells.AddAt(cells, equipped.item_id, slot, 1, equipped.durability);
        }
    }

    // ---- Storage ----

    /// <summary>The chest's record, created empty the first time a chest is looked at; none for an empty id.</summary>
    public StoredItemData? GetStoredData(string box_uid)
    {
        if (string.IsNullOrEmpty(box_uid)) return null;
        if (!stored_items.TryGetValue(box_uid, out var sdata))
        {
            // The new record goes into stored_items at once, so even a removal or swap on an
            // unknown id leaves an empty chest in the record.
            sdata = new StoredItemData();
            stored_items[box_uid] = sdata;
        }
        return sdata;
    }

    public InventoryItemData? GetStoredItemSlot(StoredItemData? sdata, int slot) => sdata?.items.GetValueOrDefault(slot);

    public void AddStoredItemAt(string box_uid, string item_id, int slot, int quantity, float durability)
    {
        var sdata = GetStoredData(box_uid);
        if (sdata != null) ItemCells.AddAt(sdata.items, item_id, slot, quantity, durability);
    }

    public void RemoveStoredItemAt(string box_uid, int slot, int quantity)
    {
        var sdata = GetStoredData(box_uid);
        if (sdata != null) ItemCells.RemoveAt(sdata.items, slot, quantity);
    }

    public void SwapStoredItemSlots(string box_uid, int slot1, int slot2)
    {
        var sdata = GetStoredData(box_uid);
        if (sdata != null) ItemCells.Swap(sdata.items, slot1, sdata.items, slot2);
    }

    public void SwapStoredItemWithInventory(string box_uid, int islot, int sslot)
    {
        var sdata = GetStoredData(box_uid);
        // Records move whole between the two maps, without stacking or averaging, even when both
        // cells hold the same item.
        if (sdata != null) ItemCells.Swap(inventory, islot, sdata.items, sslot);
    }

    public void EquipItemFromStorage(string box_uid, int sslot, int eslot)
    {
        var sdata = GetStoredData(box_uid);
        if (sdata != null) EquipFrom(sdata.items, sslot, eslot);
    }

    public void UnequipItemToStorage(string box_uid, int eslot, int sslot)
    {
        var sdata = GetStoredData(box_uid);
        if (sdata != null) UnequipInto(sdata.items, eslot, sslot);
    }

    public void RemoveStorage(string box_uid)
    {
        if (!string.IsNullOrEmpty(box_uid)) stored_items.Remove(box_uid);
    }
}
