using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Thornvale;

/// <summary>
/// Writes a save record as one binary-formatter stream, in the order and with the records the class library's
/// formatter uses: every object after its holder, in the order its reference was first written. One instance
/// is kept per thread and reused, so a save costs no allocations beyond growing its buffers the first time.
/// </summary>
internal sealed class SaveFileWriter
{
    [ThreadStatic] private static SaveFileWriter? spare;

    private readonly record struct Pending(int Id, object Target, SaveKind Kind, int Comparer);

    private const int RootId = 1;
    private const int ComparerKind = -1;

    private readonly NrbfOutput output = new();
    private readonly Dictionary<string, int> strings = new(StringComparer.Ordinal);
    private readonly Queue<Pending> pending = new();
    private readonly int[] layoutIds = new int[64];
    private readonly int[] comparerIds = new int[SaveFileFormat.ComparerCount];
    private int nextId;
    private object? lastReferenced;

    public static SaveFileWriter Rent()
    {
        var writer = spare ?? new SaveFileWriter();
        spare = null;
        return writer;
    }

    /// <summary>Hands the writer back; the bytes it returned are invalid from here on.</summary>
    public void Return()
    {
        output.Clear();
        strings.Clear();
        pending.Clear();
        lastReferenced = null;
        spare = this;
    }

    /// <summary>The whole file for the record, in the writer's buffer.</summary>
    public ReadOnlySpan<byte> Write(PlayerData record)
    {
        output.Clear();
        strings.Clear();
        pending.Clear();
        Array.Clear(layoutIds);
        Array.Clear(comparerIds);
        lastReferenced = null;

        output.Header(RootId);
        nextId = SaveFileFormat.GameLibraryId;
        output.Library(nextId++, SaveFileFormat.GameLibrary);
        WriteObject(RootId, record, SaveKind.PlayerData);
        while (pending.TryDequeue(out var next))
        {
            if (next.Comparer != ComparerKind) output.ClassRecord(next.Id, SaveFileFormat.Comparer(next.Comparer));
            else if (SaveFileFormat.IsMap(next.Kind)) WriteMap(next.Id, next.Target, SaveSchema.Map(next.Kind));
            else if (SaveFileFormat.IsPair(next.Kind)) WritePairArray(next.Id, next.Target, SaveSchema.Map(next.Kind - (int)SaveKind.PairOffset));
            else WriteObject(next.Id, next.Target, next.Kind);
        }
        output.MessageEnd();
        return output.Written;
    }

    /// <summary>A copy of the file's bytes, for callers that keep them.</summary>
    public static byte[] ToBytes(PlayerData record)
    {
        var writer = Rent();
        try { return writer.Write(record).ToArray(); }
        finally { writer.Return(); }
    }

    // ---- members ----

    /// <summary>Primitive members are written bare.</summary>
    public NrbfOutput Output => output;

    private void Begin(int slot, int id)
    {
        ref int described = ref layoutIds[slot];
        if (described == 0)
        {
            described = id;
            output.ClassRecord(id, SaveFileFormat.Layout(slot));
        }
        else output.ClassWithId(id, described);
    }

    // Value types are written inline and, as the formatter does, numbered with negative ids.
    private int ValueId() => -nextId++;

    /// <summary>
    /// A reference to an object already written. The class library's formatter spends an id on each of these
    /// unless it names the same object as the reference just before; doing the same keeps the file of a record
    /// whose maps only grew byte for byte identical to its own.
    /// </summary>
    private void Again(int id, object target)
    {
        output.Reference(id);
        if (!Equals(target, lastReferenced)) nextId++;
        lastReferenced = target;
    }

    public void Text(string? value)
    {
        if (value == null)
        {
            output.Null();
            return;
        }
        ref int id = ref CollectionsMarshal.GetValueRefOrAddDefault(strings, value, out bool seen);
        if (seen)
        {
            Again(id, value);
            return;
        }
        id = nextId++;
        lastReferenced = value;
        output.StringRecord(id, value);
    }

    /// <summary>A reference now, the object itself as a record of its own once the objects queued before it are written.</summary>
    public void Later(object? target, SaveKind kind)
    {
        if (target == null)
        {
            output.Null();
            return;
        }
        int id = nextId++;
        lastReferenced = target;
        output.Reference(id);
        pending.Enqueue(new Pending(id, target, kind, ComparerKind));
    }

    public void Vector(Vector3Data v)
    {
        Begin((int)SaveKind.Vector3, ValueId());
        var members = new Members(this);
        SaveSchema.Members(ref members, ref v);
    }

    public void Rotation(QuaternionData q)
    {
        Begin((int)SaveKind.Quaternion, ValueId());
        var members = new Members(this);
        SaveSchema.Members(ref members, ref q);
    }

    public void Enumeration(SaveKind kind, int value)
    {
        Begin((int)kind, ValueId());
        var members = new Members(this);
        SaveSchema.EnumMembers(ref members, ref value);
    }

    private readonly struct Members(SaveFileWriter writer) : ISaveMembers
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Member<TWire, T>(string name, ref T field) where TWire : struct, ISaveWire<T> => default(TWire).Write(writer, field);
    }

    // ---- objects ----

    private void WriteObject(int id, object target, SaveKind kind)
    {
        Begin((int)kind, id);
        var members = new Members(this);
        SaveSchema.Walk(ref members, kind, target);
    }

    private void WriteMap(int id, object map, SaveMap shape)
    {
        var (count, hashSize) = shape.Size(map);
        bool hasPairs = hashSize != 0;
        Begin(hasPairs ? (int)shape.Kind : (int)shape.Kind + SaveFileFormat.EmptyMapOffset, id);
        // The change counter is the map's own and out of reach; readers ignore it, so write the entry count.
        output.Int32(count);
        int comparer = SaveFileFormat.ComparerOf(shape.Kind);
        ref int comparerId = ref comparerIds[comparer];
        var comparerLayout = SaveFileFormat.Comparer(comparer);
        if (comparerId != 0) Again(comparerId, comparerLayout);
        else
        {
            comparerId = nextId++;
            lastReferenced = comparerLayout;
            output.Reference(comparerId);
            pending.Enqueue(new Pending(comparerId, map, shape.Kind, comparer));
        }
        output.Int32(hashSize);
        if (hasPairs) Later(map, shape.PairKind);
    }

    private void WritePairArray(int id, object map, SaveMap shape)
    {
        output.SystemClassArray(id, shape.Size(map).Count, SaveFileFormat.PairArrayName(shape.Kind));
        shape.WritePairs(this, map);
    }

    /// <summary>The pairs of a map, each an inline value record.</summary>
    public void Pairs<TKey, TValue, TKeyWire, TValueWire>(Dictionary<TKey, TValue> map, SaveKind pairKind)
        where TKey : notnull
        where TKeyWire : struct, ISaveWire<TKey>
        where TValueWire : struct, ISaveWire<TValue>
    {
        foreach (var (key, value) in map)
        {
            Begin((int)pairKind, ValueId());
            default(TKeyWire).Write(this, key);
            default(TValueWire).Write(this, value);
        }
    }
}
