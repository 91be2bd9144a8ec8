namespace Thornvale;

/// <summary>An item used on another thing that belongs to the merge target group.</summary>
public class MAction : SAction
{
    public GroupData? merge_target;

    /// <summary>Only objects that are in the target group right now (a fire pit leaves "fire" when it goes out).</summary>
    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        select != null && merge_target != null && select.active_groups.Contains(merge_target);
}
