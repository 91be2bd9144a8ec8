namespace Thornvale;

/// <summary>
/// A world object's menu entry for an item merge it takes, such as feeding a fire or cooking on it: offered while
/// the merge applies to the object now and a cell of the bag holds an item that lists the merge; it runs the merge
/// with the first such cell, as if the player had chosen that item and tapped the object.
/// </summary>
public class ActionUseBagItem : SAction
{
    public MAction? merge_action;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => FindSlot(character, select) != null;

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        var slot = FindSlot(character, select);
        if (slot != null) merge_action!.DoAction(character, slot, select);
    }

    // The inventory cell as its bar shows it, since merges act on the cell a slot stands for.
    private ItemSlot? FindSlot(PlayerCharacter character, Selectable select)
    {
        if (merge_action == null || select == null || !merge_action.CanDoAction(character, select)) return null;
        var data = PlayerData.Get();
        var bar = InventoryBar.Get();
        if (data == null || bar == null) return null;
        foreach (var (cell, record) in data.inventory)
        {
            var item = ItemData.Get(record?.item_id);
            if (record == null || record.quantity <= 0 || item == null || !item.actions.Contains(merge_action)) continue;
            var slot = bar.GetSlot(cell);
            if (slot != null && SlotCell.HeldItem(slot) == item) return slot;
        }
        return null;
    }
}
