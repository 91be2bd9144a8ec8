namespace Thornvale;

/// <summary>
/// The record cell behind an item slot, read when an action runs: the slot redraws only every 0.1 s and the
/// player may have eaten, moved or dropped the item since the menu opened.
/// </summary>
internal static class SlotCell
{
    public static bool IsEquip(ItemSlot slot) => slot.is_equip || slot.type == ItemSlotType.Equipment;

    public static InventoryItemData? Get(ItemSlot? slot)
    {
        var data = PlayerData.Get();
        if (slot == null || data == null) return null;
        if (IsEquip(slot)) return data.GetEquippedItemSlot(slot.index);
        if (slot.type == ItemSlotType.Storage)
        {
            string uid = StorageBar.Get()?.GetStorageUID() ?? "";
            return uid.Length == 0 ? null : data.GetStoredItemSlot(data.GetStoredData(uid), slot.index);
        }
        return data.GetItemSlot(slot.index);
    }

    /// <summary>The slot's item, when its cell still holds at least one of it; none otherwise.</summary>
    public static ItemData? HeldItem(ItemSlot? slot)
    {
        var item = slot?.GetItem();
        var record = Get(slot);
        return item != null && record != null && record.item_id == item.id && record.quantity > 0 ? item : null;
    }

    /// <summary>Takes one unit out of the slot's cell, in whichever collection the slot shows.</summary>
    public static void RemoveOne(ItemSlot slot, ItemFlowCause cause)
    {
        var data = PlayerData.Get();
        if (data == null) return;
        if (Get(slot) is { quantity: > 0 } record) TheGame.ReportItemFlow(record.item_id, -1, cause);
        if (IsEquip(slot)) data.UnequipItem(slot.index);
        else if (slot.type == ItemSlotType.Storage) data.RemoveStoredItemAt(StorageBar.Get()?.GetStorageUID() ?? "", slot.index, 1);
        else data.RemoveItemAt(slot.index, 1);
    }

    /// <summary>The equipment cell that holds this record, or -1.</summary>
    public static int EquipIndexOf(InventoryItemData? record)
    {
        var data = PlayerData.Get();
        if (data == null || record == null) return -1;
        foreach (var (eslot, held) in data.equipped_items)
            if (ReferenceEquals(held, record)) return eslot;
        return -1;
    }
}
