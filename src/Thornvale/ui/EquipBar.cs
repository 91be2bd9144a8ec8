namespace Thornvale;

/// <summary>
/// The four equipment cells (hand, head, body, feet). A second tap equips from the inventory or the open chest
/// into the item's own cell, or merges the two items; it never stacks.
/// </summary>
public class EquipBar : ItemSlotPanel
{
    private static EquipBar? instance;

    public static EquipBar? Get() => instance;

    public override ItemSlotType SlotType => ItemSlotType.Equipment;

    protected override bool Merges => true;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        instance = this;
        visible = true;
        foreach (var slot in slots) slot.is_equip = true;
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        if (instance == this) instance = null;
    }

    /// <summary>Clears the tap selection only: the cell whose menu is open keeps its mark until the bar itself is pressed.</summary>
    public override void CancelSelection() => selected_slot = -1;

    public override void RefreshPanel()
    {
        var data = PlayerData.Get();
        for (int k = 0; k < slots.Length; k++) DrawCell(k, data?.GetEquippedItemSlot(k), equipped: true);
    }

    protected override bool CanSwap(ItemSlot tapped, ItemData? a, ItemData? b) => a != b && Fits(b, tapped);

    /// <summary>Equipment goes only into the cell of its own equip slot (boots never on the head).</summary>
    private static bool Fits(ItemData? item, ItemSlot cell) =>
        item != null && item.type == ItemType.Equipment && ItemData.GetEquipIndex(item.equip_slot) == cell.index;

    public override void SwapSlot(ItemSlot slot_click, ItemSlot slot_other)
    {
        var data = PlayerData.Get();
        if (data == null || slot_click.type != SlotType || !Fits(slot_other.GetItem(), slot_click)) return;
        switch (slot_other.type)
        {
            case ItemSlotType.Inventory:
                data.EquipItemTo(slot_other.index, slot_click.index);
                ClearScreenSelection();
                break;
            case ItemSlotType.Storage:
                var uid = StorageBar.Get()?.GetStorageUID();
                if (string.IsNullOrEmpty(uid)) return;
                data.EquipItemFromStorage(uid, slot_other.index, slot_click.index);
                ClearScreenSelection();
                break;
        }
    }
}
