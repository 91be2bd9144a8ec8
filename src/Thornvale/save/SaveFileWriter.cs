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
    private readonly int[] comparerIds = new int[4];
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
        WriteRoot(record);
        while (pending.TryDequeue(out var next))
        {
            if (next.Comparer != ComparerKind) output.ClassRecord(next.Id, SaveFileFormat.Comparer(next.Comparer));
            else if (SaveFileFormat.IsMap(next.Kind)) WriteMap(next.Id, next.Target, next.Kind);
            else if (SaveFileFormat.IsPair(next.Kind)) WritePairs(next.Id, next.Target, next.Kind);
            else WriteObject(next.Id, next.Target);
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

    private void Text(string? value)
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

    private void Later(object? target, SaveKind kind)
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

    private void Vector(Vector3Data v)
    {
        Begin((int)SaveKind.Vector3, ValueId());
        output.Single(v.x);
        output.Single(v.y);
        output.Single(v.z);
    }

    private void Rotation(QuaternionData q)
    {
        Begin((int)SaveKind.Quaternion, ValueId());
        output.Single(q.x);
        output.Single(q.y);
        output.Single(q.z);
        output.Single(q.w);
    }

    private void Enumeration(SaveKind kind, int value)
    {
        Begin((int)kind, ValueId());
        output.Int32(value);
    }

    // ---- objects ----

    private void WriteRoot(PlayerData p)
    {
        Begin((int)SaveKind.PlayerData, RootId);
        Text(p.filename);
        Text(p.version);
        output.Int64(NrbfDateTime.Encode(p.last_save));
        Text(p.current_scene);
        output.Int32(p.current_entry_index);
        Vector(p.current_pos);
        output.Int32(p.day);
        output.Single(p.day_time);
        output.Single(p.master_volume);
        output.Single(p.music_volume);
        output.Single(p.sfx_volume);
        Later(p.attributes, SaveKind.MapAttributes);
        Later(p.unique_ids, SaveKind.MapCounters);
        Later(p.timed_bonus_effects, SaveKind.MapBonuses);
        Later(p.inventory, SaveKind.MapCells);
        Later(p.equipped_items, SaveKind.MapCells);
        Later(p.removed_objects, SaveKind.MapCounters);
        Later(p.dropped_items, SaveKind.MapDropped);
        Later(p.built_constructions, SaveKind.MapBuilt);
        Later(p.sowed_plants, SaveKind.MapSowed);
        Later(p.stored_items, SaveKind.MapStored);
    }

    private void WriteObject(int id, object target)
    {
        switch (target)
        {
            case InventoryItemData item:
                Begin((int)SaveKind.InventoryItem, id);
                Text(item.item_id);
                output.Int32(item.quantity);
                output.Single(item.durability);
                break;
            case DroppedItemData d:
                Begin((int)SaveKind.DroppedItem, id);
                Text(d.uid);
                Text(d.item_id);
                Text(d.scene);
                Vector(d.pos);
                output.Int32(d.quantity);
                output.Single(d.durability);
                break;
            case BuiltConstructionData b:
                Begin((int)SaveKind.BuiltConstruction, id);
                Text(b.uid);
                Text(b.construction_id);
                Text(b.scene);
                Vector(b.pos);
                Rotation(b.rot);
                output.Single(b.durability);
                break;
            case SowedPlantData s:
                Begin((int)SaveKind.SowedPlant, id);
                Text(s.uid);
                Text(s.plant_id);
                Text(s.scene);
                Vector(s.pos);
                Rotation(s.rot);
                output.Int32(s.growth_stage);
                break;
            case StoredItemData chest:
                Begin((int)SaveKind.StoredItem, id);
                Later(chest.items, SaveKind.MapCells);
                break;
            case TimedBonusData t:
                Begin((int)SaveKind.TimedBonus, id);
                Enumeration(SaveKind.BonusType, (int)t.bonus);
                output.Single(t.time);
                output.Single(t.value);
                break;
        }
    }

    private void WriteMap(int id, object map, SaveKind kind)
    {
        // The bucket table size is what the formatter stores; 0 exactly when the map never held an entry.
        var (count, hashSize) = map switch
        {
            Dictionary<AttributeType, float> d => (d.Count, d.EnsureCapacity(0)),
            Dictionary<string, int> d => (d.Count, d.EnsureCapacity(0)),
            Dictionary<BonusType, TimedBonusData> d => (d.Count, d.EnsureCapacity(0)),
            Dictionary<int, InventoryItemData> d => (d.Count, d.EnsureCapacity(0)),
            Dictionary<string, DroppedItemData> d => (d.Count, d.EnsureCapacity(0)),
            Dictionary<string, BuiltConstructionData> d => (d.Count, d.EnsureCapacity(0)),
            Dictionary<string, SowedPlantData> d => (d.Count, d.EnsureCapacity(0)),
            Dictionary<string, StoredItemData> d => (d.Count, d.EnsureCapacity(0)),
            _ => (0, 0),
        };
        bool hasPairs = hashSize != 0;
        Begin(hasPairs ? (int)kind : (int)kind + SaveFileFormat.EmptyMapOffset, id);
        // The change counter is the map's own and out of reach; readers ignore it, so write the entry count.
        output.Int32(count);
        int comparer = SaveFileFormat.ComparerOf(kind);
        ref int comparerId = ref comparerIds[comparer];
        var comparerLayout = SaveFileFormat.Comparer(comparer);
        if (comparerId != 0) Again(comparerId, comparerLayout);
        else
        {
            comparerId = nextId++;
            lastReferenced = comparerLayout;
            output.Reference(comparerId);
            pending.Enqueue(new Pending(comparerId, map, kind, comparer));
        }
        output.Int32(hashSize);
        if (hasPairs) Later(map, kind + (int)SaveKind.PairOffset);
    }

    private void WritePairs(int id, object map, SaveKind pairKind)
    {
        int slot = (int)pairKind;
        var mapKind = pairKind - (int)SaveKind.PairOffset;
        switch (map)
        {
            case Dictionary<AttributeType, float> d:
                output.SystemClassArray(id, d.Count, SaveFileFormat.PairArrayName(mapKind));
                foreach (var (key, value) in d)
                {
                    Begin(slot, ValueId());
                    Enumeration(SaveKind.AttributeType, (int)key);
                    output.Single(value);
                }
                break;
            case Dictionary<string, int> d:
                output.SystemClassArray(id, d.Count, SaveFileFormat.PairArrayName(mapKind));
                foreach (var (key, value) in d)
                {
                    Begin(slot, ValueId());
                    Text(key);
                    output.Int32(value);
                }
                break;
            case Dictionary<BonusType, TimedBonusData> d:
                output.SystemClassArray(id, d.Count, SaveFileFormat.PairArrayName(mapKind));
                foreach (var (key, value) in d)
                {
                    Begin(slot, ValueId());
                    Enumeration(SaveKind.BonusType, (int)key);
                    Later(value, SaveKind.TimedBonus);
                }
                break;
            case Dictionary<int, InventoryItemData> d:
                output.SystemClassArray(id, d.Count, SaveFileFormat.PairArrayName(mapKind));
                foreach (var (key, value) in d)
                {
                    Begin(slot, ValueId());
                    output.Int32(key);
                    Later(value, SaveKind.InventoryItem);
                }
                break;
            case Dictionary<string, DroppedItemData> d: StringKeyed(id, d, slot, mapKind, SaveKind.DroppedItem); break;
            case Dictionary<string, BuiltConstructionData> d: StringKeyed(id, d, slot, mapKind, SaveKind.BuiltConstruction); break;
            case Dictionary<string, SowedPlantData> d: StringKeyed(id, d, slot, mapKind, SaveKind.SowedPlant); break;
            case Dictionary<string, StoredItemData> d: StringKeyed(id, d, slot, mapKind, SaveKind.StoredItem); break;
        }
    }

    private void StringKeyed<T>(int id, Dictionary<string, T> map, int slot, SaveKind mapKind, SaveKind valueKind) where T : class
    {
        output.SystemClassArray(id, map.Count, SaveFileFormat.PairArrayName(mapKind));
        foreach (var (key, value) in map)
        {
            Begin(slot, ValueId());
            Text(key);
            Later(value, valueKind);
        }
    }
}
