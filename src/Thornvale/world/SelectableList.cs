using System.Collections;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A list of selectables in order of insertion with constant-time removal: a removed entry leaves a hole that the
/// next read closes up in one pass. The activation pass switches thousands of objects at once, and removing each
/// from a plain list would shift the rest every time. Each entry also keeps its object's transform and whether it
/// is usable, so the nearest-object scans walk one array.
/// </summary>
public sealed class SelectableList : IReadOnlyList<Selectable>
{
    internal struct Entry
    {
        public Selectable? Item;
        public Transform? Transform;
        public bool Usable;
    }

    private Entry[] entries = new Entry[64];
    private int count;
    private int holes;
    private readonly bool active;

    internal SelectableList(bool active) => this.active = active;

    public int Count { get { Compact(); return count; } }

    public Selectable this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return entries[index].Item!;
        }
    }

    internal void Add(Selectable s)
    {
        ref int slot = ref Slot(s);
        if (slot >= 0) return;
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        slot = count;
        entries[count++] = new Entry { Item = s, Transform = s.Transform, Usable = s.usable };
    }

    internal void Remove(Selectable s)
    {
        ref int slot = ref Slot(s);
        if (slot < 0) return;
        entries[slot] = default;
        slot = -1;
        holes++;
    }

    internal void SetUsable(Selectable s, bool usable)
    {
        int slot = Slot(s);
        if (slot >= 0) entries[slot].Usable = usable;
    }

    internal void Clear()
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Item is { } s) Slot(s) = -1;
        Array.Clear(entries, 0, count);
        count = holes = 0;
    }

    /// <summary>The entries with their holes (no item, not usable), for scans that must not allocate or compact.</summary>
    internal ReadOnlySpan<Entry> Span => entries.AsSpan(0, count);

    private ref int Slot(Selectable s) => ref active ? ref s.active_slot : ref s.all_slot;

    private void Compact()
    {
        if (holes == 0) return;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Item is not { } s) continue;
            Slot(s) = n;
            entries[n++] = entries[i];
        }
        Array.Clear(entries, n, count - n);
        count = n;
        holes = 0;
    }

    public IEnumerator<Selectable> GetEnumerator()
    {
        Compact();
        // Entries removed while walking leave holes; skip them rather than close up under the walker.
        for (int i = 0; i < count; i++)
            if (entries[i].Item is { } s) yield return s;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
