namespace Thornvale;

/// <summary>
/// One kind of map in the save graph: its key and value types, and the typed step between a map object and the
/// writer's or the reader's handling of its entries.
/// </summary>
internal abstract class SaveMap(SaveKind kind, Type key, Type value)
{
    public SaveKind Kind { get; } = kind;

    public SaveKind PairKind => Kind + (int)SaveKind.PairOffset;

    public Type Key { get; } = key;

    public Type Value { get; } = value;

    /// <summary>The "key" and "value" members of the map's pair type.</summary>
    public abstract NrbfMember[] PairMembers();

    public abstract object New();

    /// <summary>The entry count and the bucket table size, which is 0 exactly when the map never held an entry.</summary>
    public abstract (int Count, int HashSize) Size(object map);

    public abstract void WritePairs(SaveFileWriter writer, object map);

    public abstract void Fill(SaveFileReader reader, object map, NrbfElementArray pairs);
}

internal sealed class SaveMap<TKey, TValue, TKeyWire, TValueWire>(SaveKind kind) : SaveMap(kind, typeof(TKey), typeof(TValue))
    where TKey : notnull
    where TKeyWire : struct, ISaveWire<TKey>
    where TValueWire : struct, ISaveWire<TValue>
{
    public override NrbfMember[] PairMembers() => [default(TKeyWire).Describe("key"), default(TValueWire).Describe("value")];

    public override object New() => new Dictionary<TKey, TValue>();

    public override (int Count, int HashSize) Size(object map)
    {
        var entries = (Dictionary<TKey, TValue>)map;
        return (entries.Count, entries.EnsureCapacity(0));
    }

    public override void WritePairs(SaveFileWriter writer, object map) =>
        writer.Pairs<TKey, TValue, TKeyWire, TValueWire>((Dictionary<TKey, TValue>)map, PairKind);

    public override void Fill(SaveFileReader reader, object map, NrbfElementArray pairs) =>
        reader.Fill<TKey, TValue, TKeyWire, TValueWire>((Dictionary<TKey, TValue>)map, pairs, PairKind);
}
