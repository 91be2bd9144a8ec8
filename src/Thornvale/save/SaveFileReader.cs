using System.Buffers;
using System.Runtime.InteropServices;

namespace Thornvale;

/// <summary>
/// Reads a save record from any valid binary-formatter stream of its graph: strings repeated by reference,
/// class records that reuse an earlier member list, every kind of null, references to records further on,
/// pair arrays of any fitting array kind and game classes from a library of any name. It builds only the known
/// types of the graph and never a type named in the file. Reading is bounded: every count is checked against
/// the bytes left before anything is allocated for it, nesting is limited, and references are resolved in one
/// flat pass after the last record, so cycles cannot loop.
/// </summary>
internal sealed class SaveFileReader
{
    private const int MaxDepth = 32;
    private const int KeepBuffersUpTo = 4 << 20;

    [ThreadStatic] private static SaveFileReader? spare;

    /// <summary>Stands for objects of unknown classes (the map comparers among them): read past, never built.</summary>
    private static readonly object Ignored = new();

    private readonly NrbfInput input = new();
    private readonly Dictionary<int, NrbfClassInfo> classes = new();
    private readonly HashSet<int> libraries = new();
    private readonly NrbfObjectTable objects = new();
    private readonly List<SaveFixup> fixups = new();
    private readonly List<SaveMapFill> maps = new();
    private readonly List<SavePair> pairs = new();
    // A pair array's elements: a pair index shifted left, or a reference id shifted left with the low bit set.
    private readonly List<long> elements = new();
    private int depth;
    // Bucket table entries the maps may take beyond their own entries; a share of the file's length.
    private int tableBudget;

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
        input.Reset([], 0);
        classes.Clear();
        libraries.Clear();
        objects.Clear();
        fixups.Clear();
        maps.Clear();
        pairs.Clear();
        elements.Clear();
        depth = 0;
        tableBudget = 0;
    }

    private static NrbfFormatException Fail(string message) => new(message);

    private PlayerData Read(byte[] data, int count)
    {
        input.Reset(data, count);
        tableBudget = count / 4;
        if (input.Remaining < 17 || input.Byte() != (byte)NrbfRecordType.SerializedStreamHeader)
            throw Fail("it does not start with a stream header");
        int rootId = input.Int32();
        input.Int32();
        int major = input.Int32(), minor = input.Int32();
        if (major != 1 || minor != 0) throw Fail($"stream version {major}.{minor} is not 1.0");
        while (true)
        {
            var type = (NrbfRecordType)input.Byte();
            if (type == NrbfRecordType.MessageEnd) break;
            ReadTopLevel(type);
        }
        Link();
        return objects.TryGet(rootId, out var root) && root is PlayerData record
            ? record
            : throw Fail("the root object is not a save record");
    }

    // ---- records ----

    private void ReadTopLevel(NrbfRecordType type)
    {
        switch (type)
        {
            case NrbfRecordType.BinaryLibrary:
                ReadLibrary();
                break;
            case NrbfRecordType.BinaryObjectString:
                ReadStringRecord();
                break;
            case NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembers or NrbfRecordType.ClassWithMembers
                or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes:
                var value = ReadClass(type, out int id);
                // Objects register themselves; values written as records of their own are boxed to be referred to.
                if (value.Kind is NrbfValueKind.Enum or NrbfValueKind.Struct) objects.Add(id, Box(value), input.Position);
                else if (value.Kind == NrbfValueKind.Pair) objects.Add(id, new SavePairBox(value.Id), input.Position);
                break;
            case NrbfRecordType.BinaryArray or NrbfRecordType.ArraySingleObject or NrbfRecordType.ArraySinglePrimitive
                or NrbfRecordType.ArraySingleString:
                ReadArray(type);
                break;
            default:
                throw Fail($"record type {(int)type} cannot stand at byte {input.Position - 1}");
        }
    }

    private void ReadLibrary()
    {
        int id = input.Int32();
        input.SkipString();
        if (!libraries.Add(id)) throw Fail($"library {id} is declared twice");
    }

    private void RequireLibrary(int id)
    {
        if (!libraries.Contains(id)) throw Fail($"library {id} is not declared");
    }

    private string ReadStringRecord()
    {
        int id = input.Int32();
        string value = input.String();
        objects.Add(id, value, input.Position);
        return value;
    }

    /// <summary>One value in a member or element position: a record, possibly after library records.</summary>
    private NrbfValue ReadValue()
    {
        while (true)
        {
            var type = (NrbfRecordType)input.Byte();
            switch (type)
            {
                case NrbfRecordType.BinaryLibrary:
                    ReadLibrary();
                    continue;
                case NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembers or NrbfRecordType.ClassWithMembers
                    or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes:
                    return ReadClass(type, out _);
                case NrbfRecordType.BinaryObjectString:
                    return NrbfValue.Text(ReadStringRecord());
                case NrbfRecordType.MemberPrimitiveTyped:
                    return ReadPrimitive(PrimitiveOf(input.Byte(), forValue: true));
                case NrbfRecordType.MemberReference:
                    return NrbfValue.Reference(input.Int32());
                case NrbfRecordType.ObjectNull:
                    return NrbfValue.Null;
                case NrbfRecordType.ObjectNullMultiple256:
                    int few = input.Byte();
                    return few > 0 ? NrbfValue.Nulls(few) : throw Fail("an empty run of nulls");
                case NrbfRecordType.ObjectNullMultiple:
                    int many = input.Int32();
                    return many > 0 ? NrbfValue.Nulls(many) : throw Fail("an empty run of nulls");
                case NrbfRecordType.BinaryArray or NrbfRecordType.ArraySingleObject or NrbfRecordType.ArraySinglePrimitive
                    or NrbfRecordType.ArraySingleString:
                    return NrbfValue.Of(ReadArray(type));
                default:
                    throw Fail($"record type {(int)type} cannot stand at byte {input.Position - 1}");
            }
        }
    }

    private static NrbfPrimitiveType PrimitiveOf(byte value, bool forValue)
    {
        bool valid = value is >= 1 and <= 18 and not 4 && !(forValue && value >= (byte)NrbfPrimitiveType.Null);
        return valid ? (NrbfPrimitiveType)value : throw Fail($"primitive type {value} is not valid here");
    }

    private NrbfValue ReadPrimitive(NrbfPrimitiveType type)
    {
        switch (type)
        {
            case NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Single or NrbfPrimitiveType.UInt32:
                return NrbfValue.Number(type, input.Int32());
            case NrbfPrimitiveType.Int64 or NrbfPrimitiveType.UInt64 or NrbfPrimitiveType.Double or NrbfPrimitiveType.TimeSpan
                or NrbfPrimitiveType.DateTime:
                return NrbfValue.Number(type, input.Int64());
            case NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte:
                return NrbfValue.Number(type, input.Byte());
            case NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16:
                input.Skip(2);
                return NrbfValue.Number(type, 0);
            case NrbfPrimitiveType.Char:
                input.SkipChar();
                return NrbfValue.Number(type, 0);
            case NrbfPrimitiveType.Decimal:
                input.SkipString();
                return NrbfValue.Number(type, 0);
            default:
                throw Fail($"primitive type {(int)type} has no value");
        }
    }

    private NrbfValue ReadClass(NrbfRecordType type, out int id)
    {
        if (++depth > MaxDepth) throw Fail("objects nest too deeply");
        NrbfClassInfo info;
        if (type == NrbfRecordType.ClassWithId)
        {
            id = input.Int32();
            int described = input.Int32();
            if (!classes.TryGetValue(described, out info!)) throw Fail($"object {id} refers to class record {described}, which is not read yet");
        }
        else info = ReadClassInfo(type, out id);
        var value = Build(id, info);
        depth--;
        return value;
    }

    private NrbfClassInfo ReadClassInfo(NrbfRecordType type, out int id)
    {
        bool typed = type is NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes;
        bool inLibrary = type is NrbfRecordType.ClassWithMembers or NrbfRecordType.ClassWithMembersAndTypes;
        id = input.Int32();
        string name = input.String();
        int count = input.Count("a class record");
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = input.String();
        var types = Array.Empty<NrbfBinaryType>();
        var primitives = Array.Empty<NrbfPrimitiveType>();
        if (typed)
        {
            types = new NrbfBinaryType[count];
            primitives = new NrbfPrimitiveType[count];
            for (int i = 0; i < count; i++)
            {
                byte t = input.Byte();
                types[i] = t <= (byte)NrbfBinaryType.PrimitiveArray ? (NrbfBinaryType)t : throw Fail($"member type {t} is not valid");
            }
            for (int i = 0; i < count; i++)
            {
                switch (types[i])
                {
                    case NrbfBinaryType.Primitive:
                        primitives[i] = PrimitiveOf(input.Byte(), forValue: true);
                        break;
                    case NrbfBinaryType.PrimitiveArray:
                        primitives[i] = PrimitiveOf(input.Byte(), forValue: false);
                        break;
                    case NrbfBinaryType.SystemClass:
                        input.SkipString();
                        break;
                    case NrbfBinaryType.Class:
                        input.SkipString();
                        RequireLibrary(input.Int32());
                        break;
                }
            }
        }
        if (inLibrary) RequireLibrary(input.Int32());
        var kind = SaveFileFormat.KindOf(name);
        var slots = SaveFileFormat.Slots(kind, names);
        if (!typed) (types, primitives) = KnownTypes(kind, slots);
        var info = new NrbfClassInfo(kind, types, primitives, slots);
        if (!classes.TryAdd(id, info)) throw Fail($"class record {id} is written twice");
        return info;
    }

    /// <summary>
    /// A record without member types relies on the reader knowing the class: primitives are then written bare.
    /// Only the graph's own classes are known, so other classes must have no members.
    /// </summary>
    private static (NrbfBinaryType[], NrbfPrimitiveType[]) KnownTypes(SaveKind kind, int[] slots)
    {
        var types = new NrbfBinaryType[slots.Length];
        var primitives = new NrbfPrimitiveType[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] < 0) throw Fail("a record without member types has members this reader does not know");
            var member = SaveFileFormat.Layout((int)kind).Members[slots[i]];
            types[i] = member.Type;
            primitives[i] = member.Primitive;
        }
        return (types, primitives);
    }

    /// <summary>The next member value of an object, expanding runs of nulls over the members that follow.</summary>
    private NrbfValue Member(NrbfClassInfo info, int index, ref int nullsLeft)
    {
        if (nullsLeft > 0)
        {
            nullsLeft--;
            return NrbfValue.Null;
        }
        NrbfValue value;
        if (info.Types[index] != NrbfBinaryType.Primitive) value = ReadValue();
        else if (info.Primitives[index] is NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Single)
            return NrbfValue.Number(info.Primitives[index], input.Int32()); // the usual case, kept short
        else value = ReadPrimitive(info.Primitives[index]);
        if (value.Kind != NrbfValueKind.NullRun) return value;
        if (value.Id > info.Count - index) throw Fail("a run of nulls is longer than the members left");
        nullsLeft = value.Id - 1;
        return NrbfValue.Null;
    }

    private NrbfValue Build(int id, NrbfClassInfo info)
    {
        object holder;
        switch (info.Kind)
        {
            case SaveKind.PlayerData: holder = new PlayerData(""); break;
            case SaveKind.InventoryItem: holder = new InventoryItemData("", 0, 0f); break;
            case SaveKind.DroppedItem: holder = new DroppedItemData(); break;
            case SaveKind.BuiltConstruction: holder = new BuiltConstructionData(); break;
            case SaveKind.SowedPlant: holder = new SowedPlantData(); break;
            case SaveKind.StoredItem: holder = new StoredItemData(); break;
            case SaveKind.TimedBonus: holder = new TimedBonusData(); break;
            case SaveKind.Vector3 or SaveKind.Quaternion or SaveKind.AttributeType or SaveKind.BonusType:
                return ReadStruct(info);
            case >= SaveKind.MapAttributes and <= SaveKind.MapStored:
                return ReadMap(id, info);
            case >= SaveKind.PairAttributes and <= SaveKind.PairStored:
                return ReadPair(info);
            default:
                int skip = 0;
                for (int i = 0; i < info.Count; i++) Member(info, i, ref skip);
                objects.Add(id, Ignored, input.Position);
                return NrbfValue.Of(Ignored);
        }
        int nulls = 0;
        for (int i = 0; i < info.Count; i++)
        {
            var value = Member(info, i, ref nulls);
            if (info.Slots[i] >= 0) Put(holder, info.Slots[i], value);
        }
        objects.Add(id, holder, input.Position);
        return NrbfValue.Of(holder);
    }

    private NrbfValue ReadStruct(NrbfClassInfo info)
    {
        Span<float> parts = stackalloc float[4];
        parts.Clear();
        bool isEnum = info.Kind is SaveKind.AttributeType or SaveKind.BonusType;
        int number = 0;
        bool hasNumber = false;
        int nulls = 0;
        for (int i = 0; i < info.Count; i++)
        {
            var value = Member(info, i, ref nulls);
            int slot = info.Slots[i];
            if (slot < 0) continue;
            if (isEnum)
            {
                number = Int(value);
                hasNumber = true;
            }
            else parts[slot] = Float(value);
        }
        if (isEnum)
            return hasNumber ? NrbfValue.Enumeration(info.Kind, number) : throw Fail("an enumeration value has no value__");
        return new NrbfValue
        {
            Kind = NrbfValueKind.Struct,
            Type = info.Kind,
            Bits = Pack(parts[0], parts[1]),
            Bits2 = Pack(parts[2], parts[3]),
        };
    }

    private NrbfValue ReadMap(int id, NrbfClassInfo info)
    {
        object map = info.Kind switch
        {
            SaveKind.MapAttributes => new Dictionary<AttributeType, float>(),
            SaveKind.MapCounters => new Dictionary<string, int>(),
            SaveKind.MapBonuses => new Dictionary<BonusType, TimedBonusData>(),
            SaveKind.MapCells => new Dictionary<int, InventoryItemData>(),
            SaveKind.MapDropped => new Dictionary<string, DroppedItemData>(),
            SaveKind.MapBuilt => new Dictionary<string, BuiltConstructionData>(),
            SaveKind.MapSowed => new Dictionary<string, SowedPlantData>(),
            _ => new Dictionary<string, StoredItemData>(),
        };
        int hashSize = 0;
        bool hasHashSize = false;
        var entries = NrbfValue.Null;
        int nulls = 0;
        for (int i = 0; i < info.Count; i++)
        {
            var value = Member(info, i, ref nulls);
            switch (info.Slots[i])
            {
                case 2:
                    hashSize = Int(value);
                    hasHashSize = hashSize >= 0 ? true : throw Fail("a map has a negative HashSize");
                    break;
                case 3:
                    entries = value;
                    break;
            }
        }
        if (!hasHashSize) throw Fail("a map has no HashSize");
        maps.Add(new SaveMapFill(map, info.Kind, hashSize, entries));
        objects.Add(id, map, input.Position);
        return NrbfValue.Of(map);
    }

    private NrbfValue ReadPair(NrbfClassInfo info)
    {
        var pair = new SavePair { Kind = info.Kind };
        int nulls = 0;
        for (int i = 0; i < info.Count; i++)
        {
            var value = Member(info, i, ref nulls);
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

    private object ReadArray(NrbfRecordType type)
    {
        if (++depth > MaxDepth) throw Fail("objects nest too deeply");
        int id = input.Int32();
        object result = Ignored;
        switch (type)
        {
            case NrbfRecordType.ArraySinglePrimitive:
            {
                int count = input.Count("an array");
                SkipPrimitives(PrimitiveOf(input.Byte(), forValue: true), count);
                break;
            }
            case NrbfRecordType.ArraySingleString:
                SkipElements(input.Count("an array"));
                break;
            case NrbfRecordType.ArraySingleObject:
                result = ReadElements(input.Count("an array"));
                break;
            default:
            {
                byte shape = input.Byte();
                if (shape > (byte)NrbfArrayType.RectangularOffset) throw Fail($"array shape {shape} is not valid");
                int rank = input.Int32();
                if (rank < 1 || rank > 32) throw Fail($"an array of rank {rank}");
                long total = 1;
                for (int r = 0; r < rank; r++)
                {
                    int length = input.Int32();
                    if (length < 0) throw Fail("an array has a negative length");
                    total *= length;
                    if (total > input.Remaining) throw Fail($"an array claims {total} elements with {input.Remaining} bytes left");
                }
                if (shape >= (byte)NrbfArrayType.SingleOffset)
                    for (int r = 0; r < rank; r++) input.Int32();
                byte t = input.Byte();
                var elementType = t <= (byte)NrbfBinaryType.PrimitiveArray ? (NrbfBinaryType)t : throw Fail($"element type {t} is not valid");
                var primitive = default(NrbfPrimitiveType);
                switch (elementType)
                {
                    case NrbfBinaryType.Primitive: primitive = PrimitiveOf(input.Byte(), forValue: true); break;
                    case NrbfBinaryType.PrimitiveArray: PrimitiveOf(input.Byte(), forValue: false); break;
                    case NrbfBinaryType.SystemClass: input.SkipString(); break;
                    case NrbfBinaryType.Class:
                        input.SkipString();
                        RequireLibrary(input.Int32());
                        break;
                }
                bool single = rank == 1 && shape is (byte)NrbfArrayType.Single or (byte)NrbfArrayType.SingleOffset;
                if (elementType == NrbfBinaryType.Primitive) SkipPrimitives(primitive, (int)total);
                else if (single && elementType is NrbfBinaryType.SystemClass or NrbfBinaryType.Class or NrbfBinaryType.Object)
                    result = ReadElements((int)total);
                else SkipElements((int)total);
                break;
            }
        }
        objects.Add(id, result, input.Position);
        depth--;
        return result;
    }

    /// <summary>
    /// Elements that may be map entries; anything but pairs and references makes the array unusable as entries.
    /// Arrays inside the elements (a chest written inline, with its cells) add their own elements first, so this
    /// array's elements are gathered apart and added as one block at the end.
    /// </summary>
    private SavePairArray ReadElements(int count)
    {
        var own = ArrayPool<long>.Shared.Rent(Math.Clamp(count, 1, 64));
        int found = 0;
        bool usable = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var value = ReadValue();
                if (value.Kind == NrbfValueKind.NullRun)
                {
                    if (value.Id > count - i) throw Fail("a run of nulls is longer than the array");
                    i += value.Id - 1;
                    usable = false;
                    continue;
                }
                if (!usable) continue;
                if (value.Kind is not (NrbfValueKind.Pair or NrbfValueKind.Reference))
                {
                    usable = false;
                    continue;
                }
                if (found == own.Length)
                {
                    var bigger = ArrayPool<long>.Shared.Rent(own.Length * 2);
                    own.AsSpan(0, found).CopyTo(bigger);
                    ArrayPool<long>.Shared.Return(own);
                    own = bigger;
                }
                own[found++] = value.Kind == NrbfValueKind.Pair ? (long)value.Id << 1 : ((long)value.Id << 1) | 1;
            }
            int start = elements.Count;
            if (usable) elements.AddRange(own.AsSpan(0, found));
            return new SavePairArray(start, usable ? found : 0, usable);
        }
        finally
        {
            ArrayPool<long>.Shared.Return(own);
        }
    }

    private void SkipElements(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var value = ReadValue();
            if (value.Kind != NrbfValueKind.NullRun) continue;
            if (value.Id > count - i) throw Fail("a run of nulls is longer than the array");
            i += value.Id - 1;
        }
    }

    private void SkipPrimitives(NrbfPrimitiveType type, int count)
    {
        int size = type switch
        {
            NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte => 1,
            NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16 => 2,
            NrbfPrimitiveType.Int32 or NrbfPrimitiveType.UInt32 or NrbfPrimitiveType.Single => 4,
            NrbfPrimitiveType.Int64 or NrbfPrimitiveType.UInt64 or NrbfPrimitiveType.Double or NrbfPrimitiveType.TimeSpan
                or NrbfPrimitiveType.DateTime => 8,
            _ => 0,
        };
        if (size == 0)
        {
            for (int i = 0; i < count; i++) ReadPrimitive(type);
            return;
        }
        long bytes = (long)size * count;
        if (bytes > input.Remaining) throw Fail($"an array claims {bytes} bytes with {input.Remaining} left");
        input.Skip((int)bytes);
    }

    // ---- members ----

    private void Put(object holder, int slot, NrbfValue value)
    {
        if (value.Kind == NrbfValueKind.Reference)
        {
            if (!objects.TryGet(value.Id, out var target))
            {
                fixups.Add(new SaveFixup(holder, slot, value.Id));
                return;
            }
            value = target is string text ? NrbfValue.Text(text) : ValueOf(target);
        }
        switch (holder)
        {
            case PlayerData p: PutRoot(p, slot, value); break;
            case InventoryItemData item:
                if (slot == 0) item.item_id = Text(value)!;
                else if (slot == 1) item.quantity = Int(value);
                else item.durability = Float(value);
                break;
            case DroppedItemData d:
                switch (slot)
                {
                    case 0: d.uid = Text(value)!; break;
                    case 1: d.item_id = Text(value)!; break;
                    case 2: d.scene = Text(value)!; break;
                    case 3: d.pos = Vector(value); break;
                    case 4: d.quantity = Int(value); break;
                    default: d.durability = Float(value); break;
                }
                break;
            case BuiltConstructionData b:
                switch (slot)
                {
                    case 0: b.uid = Text(value)!; break;
                    case 1: b.construction_id = Text(value)!; break;
                    case 2: b.scene = Text(value)!; break;
                    case 3: b.pos = Vector(value); break;
                    case 4: b.rot = Rotation(value); break;
                    default: b.durability = Float(value); break;
                }
                break;
            case SowedPlantData s:
                switch (slot)
                {
                    case 0: s.uid = Text(value)!; break;
                    case 1: s.plant_id = Text(value)!; break;
                    case 2: s.scene = Text(value)!; break;
                    case 3: s.pos = Vector(value); break;
                    case 4: s.rot = Rotation(value); break;
                    default: s.growth_stage = Int(value); break;
                }
                break;
            case StoredItemData chest:
                chest.items = Map<Dictionary<int, InventoryItemData>>(value)!;
                break;
            case TimedBonusData t:
                if (slot == 0) t.bonus = (BonusType)EnumNumber(value, SaveKind.BonusType);
                else if (slot == 1) t.time = Float(value);
                else t.value = Float(value);
                break;
        }
    }

    private static void PutRoot(PlayerData p, int slot, NrbfValue value)
    {
        switch (slot)
        {
            case 0: p.filename = Text(value)!; break;
            case 1: p.version = Text(value)!; break;
            case 2: p.last_save = Date(value); break;
            case 3: p.current_scene = Text(value)!; break;
            case 4: p.current_entry_index = Int(value); break;
            case 5: p.current_pos = Vector(value); break;
            case 6: p.day = Int(value); break;
            case 7: p.day_time = Float(value); break;
            case 8: p.master_volume = Float(value); break;
            case 9: p.music_volume = Float(value); break;
            case 10: p.sfx_volume = Float(value); break;
            // Maps that come back absent are repaired by the record itself.
            case 11: p.attributes = Map<Dictionary<AttributeType, float>>(value)!; break;
            case 12: p.unique_ids = Map<Dictionary<string, int>>(value)!; break;
            case 13: p.timed_bonus_effects = Map<Dictionary<BonusType, TimedBonusData>>(value)!; break;
            case 14: p.inventory = Map<Dictionary<int, InventoryItemData>>(value)!; break;
            case 15: p.equipped_items = Map<Dictionary<int, InventoryItemData>>(value)!; break;
            case 16: p.removed_objects = Map<Dictionary<string, int>>(value)!; break;
            case 17: p.dropped_items = Map<Dictionary<string, DroppedItemData>>(value)!; break;
            case 18: p.built_constructions = Map<Dictionary<string, BuiltConstructionData>>(value)!; break;
            case 19: p.sowed_plants = Map<Dictionary<string, SowedPlantData>>(value)!; break;
            case 20: p.stored_items = Map<Dictionary<string, StoredItemData>>(value)!; break;
        }
    }

    private static string? Text(in NrbfValue value) => value.Kind switch
    {
        NrbfValueKind.Null => null,
        NrbfValueKind.String => (string)value.Object!,
        _ => throw Fail("a text member holds something else"),
    };

    private static int Int(in NrbfValue value) =>
        value.Is(NrbfPrimitiveType.Int32) ? (int)value.Bits : throw Fail("an Int32 member holds something else");

    private static float Float(in NrbfValue value) =>
        value.Is(NrbfPrimitiveType.Single) ? BitConverter.Int32BitsToSingle((int)value.Bits) : throw Fail("a Single member holds something else");

    private static DateTime Date(in NrbfValue value) =>
        value.Is(NrbfPrimitiveType.DateTime) && NrbfDateTime.TryDecode(value.Bits, out var date)
            ? date
            : throw Fail("a date-time member holds something else");

    private static Vector3Data Vector(in NrbfValue value) =>
        value.Kind == NrbfValueKind.Struct && value.Type == SaveKind.Vector3
            ? new Vector3Data(Low(value.Bits), High(value.Bits), Low(value.Bits2))
            : throw Fail("a vector member holds something else");

    private static QuaternionData Rotation(in NrbfValue value) =>
        value.Kind == NrbfValueKind.Struct && value.Type == SaveKind.Quaternion
            ? new QuaternionData(Low(value.Bits), High(value.Bits), Low(value.Bits2), High(value.Bits2))
            : throw Fail("a rotation member holds something else");

    // An enumeration may also come as its plain number.
    private static int EnumNumber(in NrbfValue value, SaveKind type) =>
        (value.Kind == NrbfValueKind.Enum && value.Type == type) || value.Is(NrbfPrimitiveType.Int32)
            ? (int)value.Bits
            : throw Fail($"a {type} member holds something else");

    private static T? Map<T>(in NrbfValue value) where T : class => value.Kind switch
    {
        NrbfValueKind.Null => null,
        NrbfValueKind.Object when value.Object is T map => map,
        _ => throw Fail($"a member holds something other than a {typeof(T).Name}"),
    };

    private static T? Record<T>(in NrbfValue value) where T : class => value.Kind switch
    {
        NrbfValueKind.Null => null,
        NrbfValueKind.Object when value.Object is T record => record,
        _ => throw Fail($"a map value is not a {typeof(T).Name}"),
    };

    private static long Pack(float low, float high) =>
        (uint)BitConverter.SingleToInt32Bits(low) | ((long)BitConverter.SingleToInt32Bits(high) << 32);

    private static float Low(long bits) => BitConverter.Int32BitsToSingle((int)bits);

    private static float High(long bits) => BitConverter.Int32BitsToSingle((int)(bits >> 32));

    private static object Box(in NrbfValue value) => value.Type switch
    {
        SaveKind.Vector3 => Vector(value),
        SaveKind.Quaternion => Rotation(value),
        SaveKind.AttributeType => (AttributeType)(int)value.Bits,
        _ => (BonusType)(int)value.Bits,
    };

    private static NrbfValue ValueOf(object target) => target switch
    {
        string s => NrbfValue.Text(s),
        Vector3Data v => new NrbfValue { Kind = NrbfValueKind.Struct, Type = SaveKind.Vector3, Bits = Pack(v.x, v.y), Bits2 = Pack(v.z, 0f) },
        QuaternionData q => new NrbfValue { Kind = NrbfValueKind.Struct, Type = SaveKind.Quaternion, Bits = Pack(q.x, q.y), Bits2 = Pack(q.z, q.w) },
        AttributeType a => NrbfValue.Enumeration(SaveKind.AttributeType, (int)a),
        BonusType b => NrbfValue.Enumeration(SaveKind.BonusType, (int)b),
        SavePairBox box => new NrbfValue { Kind = NrbfValueKind.Pair, Id = box.Index },
        _ => NrbfValue.Of(target),
    };

    private NrbfValue Resolve(in NrbfValue value)
    {
        if (value.Kind != NrbfValueKind.Reference) return value;
        return objects.TryGet(value.Id, out var target) ? ValueOf(target) : throw Fail($"object {value.Id} is referred to but never written");
    }

    // ---- linking ----

    private void Link()
    {
        foreach (var fixup in CollectionsMarshal.AsSpan(fixups))
        {
            if (!objects.TryGet(fixup.TargetId, out var target)) throw Fail($"object {fixup.TargetId} is referred to but never written");
            Put(fixup.Holder, fixup.Slot, ValueOf(target));
        }
        foreach (var fill in CollectionsMarshal.AsSpan(maps)) Fill(fill);
    }

    private void Fill(in SaveMapFill fill)
    {
        // As with the class library's own reader, only a HashSize of 0 means there are no entries.
        if (fill.HashSize == 0) return;
        var entries = Resolve(fill.Pairs);
        if (entries.Object is not SavePairArray array) throw Fail("a map with entries has no pair array");
        if (!array.Usable) throw Fail("a map's pair array holds something other than pairs");
        var pairKind = fill.Kind + (int)SaveKind.PairOffset;
        int capacity = TableSize(fill.HashSize, array.Count);
        switch (fill.Map)
        {
            case Dictionary<AttributeType, float> d:
                d.EnsureCapacity(capacity);
                for (int i = 0; i < array.Count; i++)
                {
                    ref var pair = ref PairAt(array, i, pairKind);
                    Add(d, (AttributeType)EnumNumber(Resolve(pair.Key), SaveKind.AttributeType), Float(Resolve(pair.Value)));
                }
                break;
            case Dictionary<BonusType, TimedBonusData> d:
                d.EnsureCapacity(capacity);
                for (int i = 0; i < array.Count; i++)
                {
                    ref var pair = ref PairAt(array, i, pairKind);
                    Add(d, (BonusType)EnumNumber(Resolve(pair.Key), SaveKind.BonusType), Record<TimedBonusData>(Resolve(pair.Value))!);
                }
                break;
            case Dictionary<int, InventoryItemData> d:
                d.EnsureCapacity(capacity);
                for (int i = 0; i < array.Count; i++)
                {
                    ref var pair = ref PairAt(array, i, pairKind);
                    Add(d, Int(Resolve(pair.Key)), Record<InventoryItemData>(Resolve(pair.Value))!);
                }
                break;
            case Dictionary<string, int> d:
                d.EnsureCapacity(capacity);
                for (int i = 0; i < array.Count; i++)
                {
                    ref var pair = ref PairAt(array, i, pairKind);
                    Add(d, Key(pair.Key), Int(Resolve(pair.Value)));
                }
                break;
            case Dictionary<string, DroppedItemData> d: FillStringKeyed(d, array, pairKind, capacity); break;
            case Dictionary<string, BuiltConstructionData> d: FillStringKeyed(d, array, pairKind, capacity); break;
            case Dictionary<string, SowedPlantData> d: FillStringKeyed(d, array, pairKind, capacity); break;
            case Dictionary<string, StoredItemData> d: FillStringKeyed(d, array, pairKind, capacity); break;
        }
    }

    private void FillStringKeyed<T>(Dictionary<string, T> map, SavePairArray array, SaveKind pairKind, int capacity) where T : class
    {
        map.EnsureCapacity(capacity);
        for (int i = 0; i < array.Count; i++)
        {
            ref var pair = ref PairAt(array, i, pairKind);
            Add(map, Key(pair.Key), Record<T>(Resolve(pair.Value))!);
        }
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

    private static void Add<TKey, TValue>(Dictionary<TKey, TValue> map, TKey key, TValue value) where TKey : notnull
    {
        if (!map.TryAdd(key, value)) throw Fail($"a map holds the key {key} twice");
    }

    private string Key(in NrbfValue value)
    {
        var resolved = Resolve(value);
        return resolved.Kind == NrbfValueKind.String ? (string)resolved.Object! : throw Fail("a map key is not a text");
    }

    private ref SavePair PairAt(SavePairArray array, int index, SaveKind kind)
    {
        long element = elements[array.Start + index];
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
