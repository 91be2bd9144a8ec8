/*
 * Shows one chest's cells from the player's saved data and turns clicks between cells into changes
 * to that data. ShowStorage binds the panel to a chest id and capacity, RefreshPanel draws from
 * the stored record, and Hide drops the binding. CombineStacks and SwapSlot write to PlayerData
 * under the bound id and do nothing while no chest is bound.
 */
using System.Numerics;

namespace Thornvale;

/// <summary>
/// The panel of the open chest's cells. Opened by the storage action with the chest's id and capacity; a second tap
/// stacks, swaps, stores from the inventory or the equipment, and it closes itself when the character walks away.
/// </summary>
public class StorageBar : ItemSlotPanel
{
    /// <summary>The panel closes once the character is farther than this many use ranges from the chest.</summary>
    public const float CloseRangeFactor = 1.2f;

    public string storage_uid = "";
    public int max_items;
    public bool storage_open;

    private static StorageBar? instance;

    public static StorageBar? Get() => instance;

    public override ItemSlotType SlotType => ItemSlotType.Storage;

    protected override bool CombinesStacks => true;

    protected override bool OpensMenuOnRightPress => false;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        instance = this;
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        // A newer bar may already have registered itself, so only the registered one clears the
        // reference.
        if (instance == this) instance = null;
    }

    public string GetStorageUID() => storage_uid;

    public void ShowStorage(string uid, int max)
    {
        storage_uid = uid ?? "";
        max_items = max;
        // Needs the id and capacity set above; drawing before Show keeps the previous chest's
        // cells from appearing as the panel fades in.
        RefreshPanel();
        Show(false);
        storage_open = true;
    }

    public override void Hide(bool instant = false)
    {
        base.Hide(instant);
        // The fade-out still runs after this, but with the id gone a late click can no longer move
        // items.
        storage_uid = "";
        selected_slot = -1;
        selected_right_slot = -1;
        storage_open = false;
    }

    public void RefreshStorage() => RefreshPanel();

    public override void RefreshPanel()
    {
        var data = PlayerData.Get();
        var record = data?.GetStoredData(storage_uid);
        // Without a record the cells stay as they were last drawn.
        if (data == null || record == null) return;
        for (int k = 0; k < slots.Length; k++)
        {
            // With a capacity of 12 and 20 cells, 0 to 11 are drawn and 12 to 19 hidden; capacity
            // beyond the cell count is not shown.
            if (k < max_items) DrawCell(k, data.GetStoredItemSlot(record, k));
            else slots[k].Hide();
        }
    }

    // Only while shown: a hidden panel's object is off, so it has no frames.
    protected override void AfterRefresh()
    {
        if (!visible) return;
        var chest = Selectable.GetByUID(storage_uid);
        var character = PlayerCharacter.Get();
        // A use range of 2 closes the panel beyond 2.4 units; a missing chest or character leaves
        // it open.
        if (chest != null && character != null
            && Vector3.Distance(character.Transform.Position, chest.GetPosition()) > CloseRangeFactor * chest.use_range)
            Hide(false);
    }

    /// <summary>
    /// Moves the whole stack of slot_other onto slot_click; a source that is neither inventory nor
    /// storage changes nothing.
    /// </summary>
    public override void CombineStacks(ItemSlot slot_click, ItemSlot slot_other)
    {
        var data = PlayerData.Get();
        if (data == null || storage_uid.Length == 0 || !StackFits(slot_click, slot_other)) return;
        string id = slot_click.GetItem()!.id;
        // One amount serves both calls, so what leaves the source equals what is added to the
        // chest.
        int q = slot_other.quantity;
        switch (slot_other.type)
        {
            case ItemSlotType.Inventory:
                data.RemoveItemAt(slot_other.index, q);
                data.AddStoredItemAt(storage_uid, id, slot_click.index, q, slot_other.durability);
                InventoryBar.Get()?.CancelSelection();
                break;
            case ItemSlotType.Storage:
                data.RemoveStoredItemAt(storage_uid, slot_other.index, q);
                data.AddStoredItemAt(storage_uid, id, slot_click.index, q, slot_other.durability);
                CancelSelection();
                break;
        }
    }

    public override void SwapSlot(ItemSlot slot_click, ItemSlot slot_other)
    {
        var data = PlayerData.Get();
        // The clicked index is used as a chest position below, so a cell of another type is
        // refused.
        if (data == null || storage_uid.Length == 0 || slot_click.type != SlotType) return;
        switch (slot_other.type)
        {
            case ItemSlotType.Inventory:
                // The inventory index goes before the chest index here, unlike the chest-to-chest
                // call, which takes the clicked cell first.
                data.SwapStoredItemWithInventory(storage_uid, slot_other.index, slot_click.index);
                ClearScreenSelection();
                break;
            case ItemSlotType.Storage:
                data.SwapStoredItemSlots(storage_uid, slot_click.index, slot_other.index);
                CancelSelection();
                break;
            case ItemSlotType.Equipment:
                data.UnequipItemToStorage(storage_uid, slot_other.index, slot_click.index);
                ClearScreenSelection();
                break;
        }
    }
}
