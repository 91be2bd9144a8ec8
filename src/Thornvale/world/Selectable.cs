using Thornvale.Platform;

namespace Thornvale;

/// <summary>An object the player can point at and use. For now only its groups.</summary>
public class Selectable : Component
{
    public GroupData[] groups = [];

    // Group tests read these, never groups: fires gain and lose their group while they burn.
    public List<GroupData> active_groups = new();

    protected internal override void OnCreated()
    {
        active_groups = new List<GroupData>(groups);
    }

    public void AddGroup(GroupData group)
    {
        if (!active_groups.Contains(group)) active_groups.Add(group);
    }

    public void RemoveGroup(GroupData group) => active_groups.Remove(group);

    public bool HasGroup(GroupData? group) => group != null && active_groups.Contains(group);

    public bool HasGroup(GroupData[] groups) => groups.Any(HasGroup);
}
