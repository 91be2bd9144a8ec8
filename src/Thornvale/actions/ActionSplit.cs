namespace Thornvale;

/// <summary>The split action as content defines it; no settings of its own.</summary>
public class ActionSplit : SAction
{
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot)
    {
        var data = PlayerData.Get();
        if (data == null || slot?.GetItem() is not { } item || slot.quantity <= 1) return false;
        return data.CanTakeItem(item.id, 1) && data.GetFirstEmptySlot() >= 0;
    }

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        var data = PlayerData.Get();
        if (data == null || slot?.GetItem() is not { } item) return;
        int empty = data.GetFirstEmptySlot();
        // The halves come from the cell itself: the slot redraws only every 0.1 s and may show an older count.
        var record = data.GetItemSlot(slot.index);
        if (empty < 0 || record == null || record.item_id != item.id || record.quantity <= 1) return;
        int half = record.quantity / 2;
        data.RemoveItemAt(slot.index, half);
        data.AddItemAt(item.id, empty, half, record.durability);
    }
}
