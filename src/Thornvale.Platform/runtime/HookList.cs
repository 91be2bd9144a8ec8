namespace Thornvale.Platform;

/// <summary>Components that override one per-frame hook, ordered by execution order then by arrival.</summary>
internal sealed class HookList
{
    private readonly List<Component> items = new();
    private readonly List<Component> arriving = new();
    private bool needsCompaction;

    public int Count => items.Count;

    public Component this[int index] => items[index];

    /// <summary>
    /// Joins at the next walk: inserting while a hook walks the list would shift the components after the insertion
    /// point, so one would miss its frame and another run twice.
    /// </summary>
    public void Add(Component component) => arriving.Add(component);

    /// <summary>Removal is deferred so a hook can destroy objects while the list is walked.</summary>
    public void MarkRemoved() => needsCompaction = true;

    /// <summary>Settles removals and arrivals; called before each walk.</summary>
    public void Compact()
    {
        if (needsCompaction)
        {
            items.RemoveAll(c => c.IsDestroyed);
            needsCompaction = false;
        }
        if (arriving.Count == 0) return;
        foreach (var component in arriving)
        {
            if (component.IsDestroyed) continue;
            int order = component.ExecutionOrder;
            int i = items.Count;
            while (i > 0 && items[i - 1].ExecutionOrder > order) i--;
            items.Insert(i, component);
        }
        arriving.Clear();
    }

    public void Clear()
    {
        items.Clear();
        arriving.Clear();
    }
}
