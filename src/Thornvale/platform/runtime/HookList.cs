namespace Thornvale.Platform;

/// <summary>Components that override one per-frame hook, ordered by execution order then by arrival.</summary>
internal sealed class HookList
{
    private readonly List<Component> items = new();
    private bool needsCompaction;

    public int Count => items.Count;

    public Component this[int index] => items[index];

    public void Add(Component component)
    {
        int order = component.ExecutionOrder;
        int i = items.Count;
        while (i > 0 && items[i - 1].ExecutionOrder > order) i--;
        items.Insert(i, component);
    }

    /// <summary>Removal is deferred so a hook can destroy objects while the list is walked.</summary>
    public void MarkRemoved() => needsCompaction = true;

    public void Compact()
    {
        if (!needsCompaction) return;
        items.RemoveAll(c => c.IsDestroyed);
        needsCompaction = false;
    }

    public void Clear() => items.Clear();
}
