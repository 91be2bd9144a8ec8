namespace Thornvale.Platform;

/// <summary>Named calls scheduled after a delay on a component, in frame time.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required double Due;
        public required long Order;
        public required Action Call;
        public bool Cancelled;
    }

    private readonly FrameClock clock;
    private readonly List<Entry> entries = new();
    private long nextOrder;

    public Scheduler(FrameClock clock) => this.clock = clock;

    public int PendingCount => entries.Count(e => !e.Cancelled);

    public void Add(Component owner, string name, float delay, Action call)
    {
        var entry = new Entry { Owner = owner, Name = name, Due = clock.Time + Math.Max(0f, delay), Order = nextOrder++, Call = call };
        // Keep the list sorted by due time, then by scheduling order.
        int i = entries.Count;
        while (i > 0 && (entries[i - 1].Due > entry.Due)) i--;
        entries.Insert(i, entry);
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var e in entries)
            if (e.Owner == owner && e.Name == name) e.Cancelled = true;
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in entries)
            if (e.Owner == owner) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Runs every call that is due; calls scheduled meanwhile wait for a later frame.</summary>
    internal void RunDue(Action<Component, string, Exception> onError)
    {
        if (entries.Count == 0) return;
        double now = clock.Time + FrameClock.Tolerance;
        long barrier = nextOrder;
        int taken = 0;
        while (taken < entries.Count && entries[taken].Due <= now) taken++;
        if (taken == 0) return;
        var due = entries.GetRange(0, taken);
        entries.RemoveRange(0, taken);
        foreach (var e in due)
        {
            if (e.Cancelled || e.Order >= barrier) continue;
            // Calls still run while their component is switched off; a destroyed owner drops them.
            if (e.Owner.IsDestroyed) continue;
            try { e.Call(); }
            catch (Exception ex) { onError(e.Owner, e.Name, ex); }
        }
        entries.RemoveAll(e => e.Cancelled);
    }

    internal void DropOwner(Component owner) => entries.RemoveAll(e => e.Owner == owner);

    internal void Clear() => entries.Clear();
}
