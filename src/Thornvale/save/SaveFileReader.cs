using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Thornvale;

/// <summary>
/// Reads a save record from any valid binary-formatter stream of its graph: strings repeated by reference,
/// class records that reuse an earlier member list, every kind of null, references to records further on,
/// pair arrays of any fitting array kind and game classes from a library of any name. The records are parsed by
/// <see cref="NrbfReader"/>; this side builds only the known types of the graph, never a type named in the file,
/// binds their members by <see cref="SaveSchema"/> and resolves references in one flat pass after the last record.
/// </summary>
internal sealed class SaveFileReader : INrbfBinder
{
    private const int KeepBuffersUpTo = 4 << 20;

    [ThreadStatic] private static SaveFileReader? spare;

    private readonly NrbfReader records;
    private readonly List<SaveFixup> fixups = new();
    private readonly List<SaveMapFill> maps = new();
    private readonly List<SavePair> pairs = new();
    // Member values by slot of the objects being read: each takes a block on top while it reads its members.
    private NrbfValue[] slotValues = new NrbfValue[64];
    private int slotTop;
    // Bucket table entries the maps may take beyond their own entries; a share of the file's length.
    private int tableBudget;
    // The bucket table size of the map being filled, as its file gives it.
    private int fillCapacity;

    private SaveFileReader() => records = new NrbfReader(this);

    /// <summary>The record in the bytes, or null with the reason when they are not a readable save file.</summary>
    public static PlayerData? TryRead(byte[] data, int count, out string error)
    {
        var reader = spare ?? new SaveFileReader();
        spare = null;
        try
        {
            error = "";
            return reader.Read(data, count);
        }
        catch (NrbfFormatException e)
        {
            error = e.Message;
            return null;
        }
        finally
        {
            reader.Clear();
            if (count <= KeepBuffersUpTo) spare = reader;
        }
    }

    public static PlayerData? TryRead(byte[] data, out string error) => TryRead(data, data.Length, out error);

    private void Clear()
    {
        records.Clear();
        fixups.Clear();
        maps.Clear();
        pairs.Clear();
        Array.Clear(slotValues);
        slotTop = 0;
        tableBudget = 0;
    }

    private static NrbfFormatException Fail(string message) => new(message);

    private PlayerData Read(byte[] data, int count)
    {
        tableBudget = count / 4;
        int rootId = records.Read(data, count);
        Link();
        return records.Objects.TryGet(rootId, out var root) && root is PlayerData record
            ? record
            : throw Fail("the root object is not a save record");
    }

    // ---- objects ----

    public NrbfClassLayout? Known(string className, out SaveKind kind)
    {
        kind = SaveFileFormat.KindOf(className);
        return SaveFileFormat.Known(kind);
    }

    public NrbfValue Build(int id, NrbfClassInfo info)
    {
        switch (info.Kind)
        {
            case SaveKind.Vector3 or SaveKind.Quaternion or SaveKind.AttributeType or SaveKind.BonusType:
                return ReadValueRecord(info);
            case >= SaveKind.MapAttributes and <= SaveKind.MapStored:
                return ReadMap(info);
            case >= SaveKind.PairAttributes and <= SaveKind.PairStored:
                return ReadPair(info);
            case var kind when SaveSchema.IsClass(kind):
                var holder = SaveSchema.New(kind);
                if (info.InOrder)
                {
                    var streaming = Binding.Streaming(this, info, holder);
                    SaveSchema.Walk(ref streaming, kind, holder);
                    return NrbfValue.Of(holder);
                }
                int start = ReadMembers(info, holder, out ulong present);
                var buffered = Binding.Buffered(this, start, present);
                SaveSchema.Walk(ref buffered, kind, holder);
                slotTop = start;
                return NrbfValue.Of(holder);
            default:
                records.SkipMembers(info);
                return NrbfValue.Of(NrbfReader.Ignored);
        }
    }

    /// <summary>
    /// Reads the members of an object whose record lists them in another order, or other members, into a block of
    /// slot values; present has a bit set for each slot read.
    /// </summary>
    private int ReadMembers(NrbfClassInfo info, object? holder, out ulong present)
    {
        int start = slotTop;
        slotTop += info.Known;
        if (slotTop > slotValues.Length) Array.Resize(ref slotValues, Math.Max(slotValues.Length * 2, slotTop));
        present = 0;
        int nulls = 0;
        for (int i = 0; i < info.Count; i++)
        {
            var value = records.Member(info, i, ref nulls);
            int slot = info.Slots[i];
            if (slot < 0 || !Take(ref value, holder, info.Kind, slot)) continue;
            slotValues[start + slot] = value;
            present |= 1UL << slot;
        }
        return start;
    }

    /// <summary>
    /// Whether a member value is bound now. A record's references are resolved as they are read, or, to objects
    /// not read yet, once the stream is read; value records (no holder) take no references.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Take(ref NrbfValue value, object? holder, SaveKind kind, int slot)
    {
        if (holder == null || value.Kind != NrbfValueKind.Reference) return true;
        if (!records.Objects.TryGet(value.Id, out var target))
        {
            fixups.Add(new SaveFixup(holder, kind, slot, value.Id));
            return false;
        }
        // Texts repeated by reference are the usual case.
        value = target is string text ? NrbfValue.Text(text) : ValueOf(target);
        return true;
    }

    /// <summary>
    /// Puts member values into the fields of a record in the schema's member order: straight from the stream when
    /// the record lists the members in that order, else from the slot values read before; absent members keep
    /// their defaults.
    /// </summary>
    private struct Binding : ISaveMembers
    {
        private readonly SaveFileReader reader;
        private readonly NrbfClassInfo? stream;
        private readonly object? holder;
        private readonly int start;
        private readonly ulong present;
        private int index;
        private int nulls;

        private Binding(SaveFileReader reader, NrbfClassInfo? stream, object? holder, int start, ulong present)
        {
            this.reader = reader;
            this.stream = stream;
            this.holder = holder;
            this.start = start;
            this.present = present;
        }

        public static Binding Streaming(SaveFileReader reader, NrbfClassInfo info, object? holder) => new(reader, info, holder, 0, 0);

        public static Binding Buffered(SaveFileReader reader, int start, ulong present) => new(reader, null, null, start, present);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Member<TWire, T>(string name, ref T field) where TWire : struct, ISaveWire<T>
        {
            int slot = index++;
            if (stream != null)
            {
                var value = reader.records.Member(stream, slot, ref nulls);
                if (reader.Take(ref value, holder, stream.Kind, slot)) field = default(TWire).Read(value);
            }
            else if (((present >> slot) & 1) != 0) field = default(TWire).Read(reader.slotValues[start + slot]);
        }
    }

    /// <summary>A vector, rotation or enumeration value, decoded without boxing.</summary>
    private NrbfValue ReadValueRecord(NrbfClassInfo info)
    {
        ulong present = ~0UL;
        Binding binding;
        if (info.InOrder) binding = Binding.Streaming(this, info, null);
        else
        {
            int start = ReadMembers(info, null, out present);
            binding = Binding.Buffered(this, start, present);
            slotTop = start;
        }
        switch (info.Kind)
        {
            case SaveKind.Vector3:
                var vector = default(Vector3Data);
                SaveSchema.Members(ref binding, ref vector);
                return SaveWire.Vector.Value(vector);
            case SaveKind.Quaternion:
                var rotation = default(QuaternionData);
                SaveSchema.Members(ref binding, ref rotation);
                return SaveWire.Rotation.Value(rotation);
            default:
                if (present == 0) throw Fail("an enumeration value has no value__");
                int number = 0;
                SaveSchema.EnumMembers(ref binding, ref number);
                return NrbfValue.Enumeration(info.Kind, number);
        }
    }

    private NrbfValue ReadMap(NrbfClassInfo info)
    {
        var map = SaveSchema.Map(info.Kind).New();
        int hashSize = 0;
        bool hasHashSize = false;
        var entries = NrbfValue.Null;
        int nulls = 0;
        for (int i = 0; i < info.Count; i++)
        {
            var value = records.Member(info, i, ref nulls);
            switch (info.Slots[i])
            {
                case SaveFileFormat.HashSizeSlot:
                    hashSize = default(SaveWire.Int32).Read(value);
                    hasHashSize = hashSize >= 0 ? true : throw Fail("a map has a negative HashSize");
                    break;
                case SaveFileFormat.PairsSlot:
                    entries = value;
                    break;
            }
        }
        if (!hasHashSize) throw Fail("a map has no HashSize");
        maps.Add(new SaveMapFill(map, info.Kind, hashSize, entries));
        return NrbfValue.Of(map);
    }

    private NrbfValue ReadPair(NrbfClassInfo info)
    {
        var pair = new SavePair { Kind = info.Kind };
        int nulls = 0;
        for (int i = 0; i < info.Count; i++)
        {
            var value = records.Member(info, i, ref nulls);
            if (info.Slots[i] == 0)
            {
                pair.Key = value;
                pair.HasKey = true;
            }
            else if (info.Slots[i] == 1)
            {
                pair.Value = value;
                pair.HasValue = true;
            }
        }
        if (!pair.HasKey || !pair.HasValue) throw Fail("a key-value pair lacks its key or value");
        pairs.Add(pair);
        return new NrbfValue { Kind = NrbfValueKind.Pair, Id = pairs.Count - 1 };
    }

    // ---- values ----

    public object Box(in NrbfValue value) => value.Kind == NrbfValueKind.Pair
        ? new SavePairBox(value.Id)
        : value.Type switch
        {
            SaveKind.Vector3 => default(SaveWire.Vector).Read(value),
            SaveKind.Quaternion => default(SaveWire.Rotation).Read(value),
            SaveKind.AttributeType => (AttributeType)(int)value.Bits,
            _ => (BonusType)(int)value.Bits,
        };

    private static NrbfValue ValueOf(object target) => target switch
    {
        string s => NrbfValue.Text(s),
        Vector3Data v => SaveWire.Vector.Value(v),
        QuaternionData q => SaveWire.Rotation.Value(q),
        AttributeType a => NrbfValue.Enumeration(SaveKind.AttributeType, (int)a),
        BonusType b => NrbfValue.Enumeration(SaveKind.BonusType, (int)b),
        SavePairBox box => new NrbfValue { Kind = NrbfValueKind.Pair, Id = box.Index },
        _ => NrbfValue.Of(target),
    };

    private NrbfValue Resolve(in NrbfValue value)
    {
        if (value.Kind != NrbfValueKind.Reference) return value;
        return records.Objects.TryGet(value.Id, out var target) ? ValueOf(target) : throw Fail($"object {value.Id} is referred to but never written");
    }

    // ---- linking ----

    private void Link()
    {
        foreach (var fixup in CollectionsMarshal.AsSpan(fixups))
        {
            if (!records.Objects.TryGet(fixup.TargetId, out var target)) throw Fail($"object {fixup.TargetId} is referred to but never written");
            slotValues[fixup.Slot] = ValueOf(target);
            var binding = Binding.Buffered(this, 0, 1UL << fixup.Slot);
            SaveSchema.Walk(ref binding, fixup.Kind, fixup.Holder);
        }
        foreach (var fill in CollectionsMarshal.AsSpan(maps)) Fill(fill);
    }

    private void Fill(in SaveMapFill fill)
    {
        // As with the class library's own reader, only a HashSize of 0 means there are no entries.
        if (fill.HashSize == 0) return;
        var entries = Resolve(fill.Pairs);
        if (entries.Object is not NrbfElementArray array) throw Fail("a map with entries has no pair array");
        if (!array.Usable) throw Fail("a map's pair array holds something other than pairs");
        fillCapacity = TableSize(fill.HashSize, array.Count);
        SaveSchema.Map(fill.Kind).Fill(this, fill.Map, array);
    }

    /// <summary>
    /// The map's bucket table as the file gives it: a map that grew or lost entries keeps its table, so the record
    /// read back writes the file's bytes again, as the class library's reader does. What a table takes beyond its
    /// entries comes out of the file's budget, so a hostile HashSize cannot make the reader allocate far beyond the file.
    /// </summary>
    private int TableSize(int hashSize, int entries)
    {
        if (hashSize <= entries) return entries;
        int extra = Math.Min(hashSize - entries, tableBudget);
        tableBudget -= extra;
        return entries + extra;
    }

    /// <summary>Adds a map's entries in the order of its pair array.</summary>
    public void Fill<TKey, TValue, TKeyWire, TValueWire>(Dictionary<TKey, TValue> map, NrbfElementArray array, SaveKind pairKind)
        where TKey : notnull
        where TKeyWire : struct, ISaveWire<TKey>
        where TValueWire : struct, ISaveWire<TValue>
    {
        map.EnsureCapacity(Math.Max(fillCapacity, array.Count));
        for (int i = 0; i < array.Count; i++)
        {
            ref var pair = ref PairAt(array, i, pairKind);
            var key = default(TKeyWire).Read(Resolve(pair.Key));
            if (key is null) throw Fail("a map key is absent");
            if (!map.TryAdd(key, default(TValueWire).Read(Resolve(pair.Value)))) throw Fail($"a map holds the key {key} twice");
        }
    }

    private ref SavePair PairAt(NrbfElementArray array, int index, SaveKind kind)
    {
        long element = records.Element(array, index);
        int pairIndex = (int)(element >> 1);
        if ((element & 1) != 0)
        {
            if (Resolve(NrbfValue.Reference(pairIndex)) is not { Kind: NrbfValueKind.Pair } boxed) throw Fail("a pair array refers to something other than a pair");
            pairIndex = boxed.Id;
        }
        ref var pair = ref CollectionsMarshal.AsSpan(pairs)[pairIndex];
        if (pair.Kind != kind) throw Fail("a map holds pairs of another map type");
        return ref pair;
    }
}
