/*
 * Draws the player's inventory and carries out the moves that end in one of its cells.
 * RefreshPanel reads each cell from PlayerData, while CombineStacks and SwapSlot write to
 * PlayerData according to the kind of cell the item comes from. In both, slot_click is the
 * receiving inventory cell and slot_other the source, and the selection is cleared after a move.
 */
namespace Thornvale;

/// <summary>
/// The inventory cells. A second tap stacks, merges, swaps or moves; it also takes items out of the equipment
/// and the open chest. Number keys tap the first ten cells.
/// </summary>
public class InventoryBar : ItemSlotPanel
{
    private static InventoryBar? instance;

    public static InventoryBar? Get() => instance;

    public override ItemSlotType SlotType => ItemSlotType.Inventory;

    protected override bool CombinesStacks => true;

    protected override bool Merges => true;

    protected override bool OpensMenuOnTap => true;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        instance = this;
        visible = true; // always on screen, unlike the storage panel
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        // A newer bar may already have taken the place, and its registration must stay.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// A key press takes the same path as a tap, with the cell's own number.
    /// </summary>
    protected override void RouteSlot(ItemSlot slot, int cell) => slot.onPressKey += item => OnClickSlot(cell, item);

    public override void RefreshPanel()
    {
        var data = PlayerData.Get();
        // The slot's position is the inventory index; without player data every cell is drawn with
        // no item.
        for (int k = 0; k < slots.Length; k++) DrawCell(k, data?.GetItemSlot(k));
    }

    public override void CombineStacks(ItemSlot slot_click, ItemSlot slot_other)
    {
        var data = PlayerData.Get();
        if (data == null || !StackFits(slot_click, slot_other)) return;
        string id = slot_click.GetItem()!.id;
        // The whole source stack moves, so the same count is removed and added.
        int q = slot_other.quantity;
        switch (slot_other.type)
        {
            case ItemSlotType.Inventory:
                data.RemoveItemAt(slot_other.index, q);
                data.AddItemAt(id, slot_click.index, q, slot_other.durability);
                CancelSelection();
                break;
            case ItemSlotType.Storage:
                var storage = StorageBar.Get();
                // Leaves before anything is removed, so no items are lost without an open chest
                // bar.
                if (storage == null) return;
                data.RemoveStoredItemAt(storage.GetStorageUID(), slot_other.index, q);
                data.AddItemAt(id, slot_click.index, q, slot_other.durability);
                storage.CancelSelection();
                break;
        }
    }

    public override void SwapSlot(ItemSlot slot_click, ItemSlot slot_other)
    {
        var data = PlayerData.Get();
        if (data == null || slot_click.type != SlotType) return;
        switch (slot_other.type)
        {
            case ItemSlotType.Inventory:
                data.SwapItemSlots(slot_click.index, slot_other.index);
                CancelSelection();
                break;
            case ItemSlotType.Equipment:
                // The equipment cell comes first here, whereas the storage call below takes the
                // inventory cell first.
                data.UnequipItemTo(slot_other.index, slot_click.index);
                ClearScreenSelection();
                break;
            case ItemSlotType.Storage:
                var uid = StorageBar.Get()?.GetStorageUID();
                // Without a chest id nothing moves and the selection stays.
                if (string.IsNullOrEmpty(uid)) return;
                data.SwapStoredItemWithInventory(uid, slot_click.index, slot_other.index);
                ClearScreenSelection();
                break;
        }
    }
}
