namespace Thornvale;

/// <summary>An item used on another thing that belongs to the merge target group.</summary>
public class MAction : SAction
{
    public GroupData? merge_target;

    /// <summary>Only objects that are in the target group right now (a fire pit leaves "fire" when it goes out).</summary>
    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        select != null && merge_target != null && select.active_groups.Contains(merge_target);

    /// <summary>The other slot holds an item of the target group.</summary>
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot_other) =>
        merge_target != null && slot_other?.GetItem() is { } other && other.HasGroup(merge_target);

    // From the item menu the item is used on the nearest object of the group, however far.
    private const float MenuRange = 999f;

    /// <summary>From the item menu: used on the nearest object of the target group, when there is one.</summary>
    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (character == null || merge_target == null) return;
        var select = Selectable.GetNearestGroup(merge_target, character.Transform.Position, MenuRange);
        if (select != null) DoAction(character, slot, select);
    }

    /// <summary>Uses the item in one slot on the item in another; the plain merge does nothing.</summary>
    public virtual void DoAction(PlayerCharacter character, ItemSlot slot, ItemSlot slot_other) { }

    /// <summary>Uses the item in a slot on a world object; the plain merge does nothing.</summary>
    public virtual void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select) { }
}
