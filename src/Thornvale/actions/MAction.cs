namespace Thornvale;

/// <summary>An item used on another thing that belongs to the merge target group.</summary>
public class MAction : SAction
{
    public GroupData? merge_target;
}
