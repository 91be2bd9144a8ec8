namespace Thornvale;

/// <summary>Cooks the item on an object of the merge target group: a fire that is burning.</summary>
public class ActionCook : MAction
{
    public ItemData? cooked_item;

    public override void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select)
    {
        // The group is asked again: a fire that went out since the tap has left it.
        if (character == null || cooked_item == null || select == null || select.IsDestroyed || !select.HasGroup(merge_target)) return;
        if (SlotCell.HeldItem(slot) == null) return;
        SlotCell.RemoveOne(slot, ItemFlowCause.Converted);
        character.GainItem(cooked_item, 1, select.GetPosition());
    }
}
