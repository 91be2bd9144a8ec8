namespace Thornvale;

/// <summary>Cuts the item with a tool of the merge target group (a coconut with the knife) into its product.</summary>
public class ActionCut : MAction
{
    public ItemData? cut_item;

    public override void DoAction(PlayerCharacter character, ItemSlot slot, ItemSlot slot_other)
    {
        // The tool is only used, never spent; both cells are read again, as either may have changed since the tap.
        if (character == null || cut_item == null || SlotCell.HeldItem(slot) == null) return;
        if (merge_target == null || SlotCell.HeldItem(slot_other) is not { } tool || !tool.HasGroup(merge_target)) return;
        SlotCell.RemoveOne(slot, ItemFlowCause.Converted);
        character.GainItem(cut_item, 1, character.Transform.Position);
    }
}
