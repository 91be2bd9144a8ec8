using System.Collections;

namespace Thornvale;

/// <summary>
/// A list of selectables in order of insertion with constant-time removal: a removed entry leaves a hole that the
/// next read closes up in one pass. The activation pass switches thousands of objects at once, and removing each
/// from a plain list would shift the rest every time.
/// </summary>
public sealed class SelectableList : IReadOnlyList<Selectable>
{
    private readonly List<Selectable?> entries = new();
    private readonly bool active;
    private int holes;

    internal SelectableList(bool active) => this.active = active;

    public int Count { get { Compact(); return entries.Count; } }

    public Selectable this[int index] { get { Compact(); return entries[index]!; } }

    internal void Add(Selectable s)
    {
        ref int slot = ref Slot(s);
        if (slot >= 0) return;
        slot = entries.Count;
        entries.Add(s);
    }

    internal void Remove(Selectable s)
    {
        ref int slot = ref Slot(s);
        if (slot < 0) return;
        entries[slot] = null;
        slot = -1;
        holes++;
    }

    internal void Clear()
    {
        foreach (var s in entries) if (s != null) Slot(s) = -1;
        entries.Clear();
        holes = 0;
    }

    /// <summary>The entries with their holes, for scans that must not allocate or compact.</summary>
    internal List<Selectable?> Entries => entries;

    private ref int Slot(Selectable s) => ref active ? ref s.active_slot : ref s.all_slot;

    private void Compact()
    {
        if (holes == 0) return;
        int n = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var s = entries[i];
            if (s == null) continue;
            Slot(s) = n;
            entries[n++] = s;
        }
        entries.RemoveRange(n, entries.Count - n);
        holes = 0;
    }

    public IEnumerator<Selectable> GetEnumerator()
    {
        Compact();
        // Entries removed while walking leave holes; skip them rather than close up under the walker.
        for (int i = 0; i < entries.Count; i++)
            if (entries[i] is { } s) yield return s;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
