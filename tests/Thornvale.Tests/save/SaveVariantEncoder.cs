/*
 * Builds save files in the .NET binary formatter's record format, so that a reader can be tried on
 * the same graph in many encodings. Encode starts with Root, which describes the player record,
 * writes its member values in order and hands nested objects to Later. Later either writes an
 * object in place or writes a reference and queues the object, and each queued object becomes a
 * chunk placed after the header and library record. The id counter, the known strings and the
 * class descriptions are shared by these steps and are not cleared, so each file needs a new
 * encoder.
 */
namespace Thornvale.Tests;

/// <summary>The ways a pair array may be written.</summary>
public enum PairShape { Single, SingleOffset, ObjectElements, ObjectArray, PairsOnTheirOwn }

/// <summary>
/// One way of encoding the same graph, as other writers of the format may choose. <see cref="NullRuns"/> adds a
/// member the reader does not know, holding an object array with runs of nulls; <see cref="MemberNullRuns"/>
/// writes consecutive null members as one run, which the format reserves for arrays but the reader tolerates;
/// <see cref="Inline"/> writes objects where they are referred to, and <see cref="InlineArrays"/> arrays too, which
/// the format does not provide for but the reader tolerates. <see cref="NullsToTheEnd"/> leaves the root's last three
/// maps absent, so with <see cref="MemberNullRuns"/> one run covers the record's last members;
/// <see cref="LongNullRuns"/> writes runs with a 32-bit count instead of an 8-bit one. <see cref="ShuffledMembers"/>
/// lists the members of vectors and item cells in another order than the classes declare them.
/// </summary>
public sealed record SaveVariant(
    string Name,
    string Library = SaveFileFormat.GameLibrary,
    bool Untyped = false,
    bool NullRuns = false,
    bool MemberNullRuns = false,
    PairShape Pairs = PairShape.Single,
    bool RootLast = false,
    bool InlineStrings = false,
    bool RepeatClassRecords = false,
    bool Inline = false,
    bool InlineArrays = false,
    bool NullsToTheEnd = false,
    bool LongNullRuns = false,
    bool ShuffledMembers = false)
{
    public override string ToString() => Name;
}

/// <summary>
/// Writes a small save graph in a chosen encoding, record by record, independently of the game's writer.
/// Each top-level object is its own chunk so the order of records can be turned round.
/// </summary>
public sealed class SaveVariantEncoder(SaveVariant v)
{
    private const string Core = SaveFileFormat.CoreLibrary;
    /// <summary>
    /// One finished byte block per queued object, in writing order. Bytes written inline belong to
    /// the chunk of the object that holds them.
    /// </summary>
    private readonly List<byte[]> chunks = new();
    /// <summary>
    /// First in, first out, so the root's own chunk is finished before anything it refers to is
    /// written.
    /// </summary>
    private readonly Queue<(int Id, Action<NrbfOutput, int> Write)> todo = new();
    private readonly Dictionary<string, int> strings = new();
    /// <summary>
    /// Maps a class name with its member names to the id of the record that last described it,
    /// which ClassWithId then points to.
    /// </summary>
    private readonly Dictionary<string, int> described = new();
    /// <summary>
    /// Ids 1 and 2 are taken by the root object and the game library, so the numbering starts at 3.
    /// </summary>
    private int nextId = 3;

    /// <summary>
    /// Describes one member in a class record. Primitive is written only for the Primitive type,
    /// and Class only for Class and SystemClass, where it must not be null.
    /// </summary>
    private readonly record struct M(string Name, NrbfBinaryType Type, NrbfPrimitiveType Primitive = 0, string? Class = null);

    private string Game(string name) => NrbfTypeNames.Qualified(name, v.Library);

    /// <summary>
    /// Chooses the library for a type argument by its prefix. A variant's Library therefore also
    /// shows up inside the names of generic maps and pairs, not only in the library record.
    /// </summary>
    private string Arg(string name) => name.StartsWith("System.", StringComparison.Ordinal) ? NrbfTypeNames.Qualified(name, Core) : Game(name);

    private string MapName(string key, string value) => NrbfTypeNames.Generic("System.Collections.Generic.Dictionary", Arg(key), Arg(value));

    private string PairName(string key, string value) => NrbfTypeNames.Generic("System.Collections.Generic.KeyValuePair", Arg(key), Arg(value));

    private static M S(string n) => new(n, NrbfBinaryType.String);
    private static M I(string n) => new(n, NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32);
    private static M F(string n) => new(n, NrbfBinaryType.Primitive, NrbfPrimitiveType.Single);
    private static M C(string n, string cls) => new(n, NrbfBinaryType.Class, 0, cls);
    private static M Sys(string n, string cls) => new(n, NrbfBinaryType.SystemClass, 0, cls);

    /// <summary>The record the encoder writes for a variant, as the reader must give it back.</summary>
    public static PlayerData Expected(SaveVariant variant)
    {
        var p = new PlayerData("slot")
        {
            last_save = SaveFixtures.SaveTime, current_scene = "Forest", current_entry_index = 2,
            current_pos = new Vector3Data(1, 2, 3), day = 3, day_time = 7.5f, master_volume = 1f, music_volume = 0.5f, sfx_volume = 0.25f,
            equipped_items = null!, removed_objects = null!, built_constructions = null!, sowed_plants = null!,
        };
        p.attributes[AttributeType.Health] = 50f;
        p.attributes[AttributeType.Thirst] = 20f;
        // Keys go in unsorted, b before a here and 3 before 0 in the inventory, so a reader that
        // sorts or assumes order gives a different sequence.
        p.unique_ids["b"] = 2;
        p.unique_ids["a"] = 1;
        p.timed_bonus_effects[BonusType.SpeedBoost] = new TimedBonusData { bonus = BonusType.SpeedBoost, time = 2f, value = 0.5f };
        p.inventory[3] = new InventoryItemData("wood", 2, 1f);
        // The second wood lets Text write a reference to a string that already has a record.
        p.inventory[0] = new InventoryItemData("wood", 1, 0f);
        p.dropped_items["u1"] = new DroppedItemData { uid = "u1", item_id = "wood", scene = "Forest", pos = new Vector3Data(4, 5, 6), quantity = 3, durability = 0.5f };
        var chest = new StoredItemData();
        chest.items[1] = new InventoryItemData("stone", 4, 0f);
        p.stored_items["chest"] = chest;
        // Root writes a null for this map under the same switch, so the two must change together.
        if (variant.NullsToTheEnd) p.stored_items = null!;
        return p;
    }

    public byte[] Encode()
    {
        // The root is queued under id 1, the id the header names below.
        todo.Enqueue((1, Root));
        // Writing one object may queue more, so the loop runs until nothing is left and not over a
        // fixed list.
        while (todo.TryDequeue(out var next))
        {
            using var o = new NrbfOutput(512);
            next.Write(o, next.Id);
            chunks.Add(o.Written.ToArray());
        }
        // Objects written as 1, 3, 5 come out as 5, 3, 1. References stay valid because they go by
        // id, though a string reference may now stand before the record holding its text.
        if (v.RootLast) chunks.Reverse();
        using var file = new NrbfOutput();
        file.Header(1);
        // Class records name their library by this id 2, so it comes before the chunks.
        file.Library(2, v.Library);
        foreach (var chunk in chunks) file.Bytes(chunk);
        file.MessageEnd();
        return file.Written.ToArray();
    }

    // ---- records ----

    private void Class(NrbfOutput o, int id, string name, bool system, params M[] members)
    {
        // The member names are part of the key because a short record takes its member order from
        // the description. Vectors listed as x,y,z and as z,x,y would need separate descriptions.
        string key = name + "|" + string.Join(",", members.Select(m => m.Name));
        // A record that refers back to an earlier description cannot come before it, so reversed files repeat them.
        if (!v.RepeatClassRecords && !v.RootLast && described.TryGetValue(key, out int meta))
        {
            // Only the two ids are written here. The caller writes the member values next, just as
            // after a full description.
            o.ClassWithId(id, meta);
            return;
        }
        // Where descriptions are repeated, the entry is overwritten and not looked up again.
        described[key] = id;
        // As the formatter does, the class library's types keep their member types: a reader needs them for maps.
        bool untyped = v.Untyped && !system;
        var type = (untyped, system) switch
        {
            (true, _) => NrbfRecordType.ClassWithMembers,
            (false, true) => NrbfRecordType.SystemClassWithMembersAndTypes,
            _ => NrbfRecordType.ClassWithMembersAndTypes,
        };
        o.Byte((byte)type);
        o.Int32(id);
        o.String(name);
        o.Int32(members.Length);
        foreach (var m in members) o.String(m.Name);
        // An untyped record carries names alone, so the reader must know from the class how wide
        // each value is.
        if (!untyped)
        {
            // All type bytes come first and the extra details follow in a second pass. String and
            // ObjectArray members have no details, so they add nothing there.
            foreach (var m in members) o.Byte((byte)m.Type);
            foreach (var m in members)
            {
                if (m.Type == NrbfBinaryType.Primitive) o.Byte((byte)m.Primitive);
                else if (m.Type == NrbfBinaryType.SystemClass) o.String(m.Class!);
                else if (m.Type == NrbfBinaryType.Class)
                {
                    o.String(m.Class!);
                    o.Int32(2);
                }
            }
        }
        // System classes belong to the core library, which has no library record, so only game
        // classes end with the id 2.
        if (!system) o.Int32(2);
    }

    private void Int(NrbfOutput o, int value)
    {
        o.Int32(value);
    }

    private void Float(NrbfOutput o, float value)
    {
        o.Single(value);
    }

    /// <summary>
    /// Writes a text once and refers to it afterwards, so a second "wood" becomes a reference to
    /// the first. With InlineStrings each use gets a record and id of its own. A null value throws
    /// in both modes, because it serves as a dictionary key.
    /// </summary>
    private void Text(NrbfOutput o, string value)
    {
        if (!v.InlineStrings && strings.TryGetValue(value, out int id))
        {
            o.Reference(id);
            return;
        }
        id = nextId++;
        strings.TryAdd(value, id);
        o.StringRecord(id, value);
    }

    /// <summary>
    /// Decides where a nested object goes. The array flag selects which switch applies, so Inline
    /// alone still leaves pair arrays as separate records.
    /// </summary>
    private void Later(NrbfOutput o, Action<NrbfOutput, int> write, bool array = false)
    {
        if (array ? v.InlineArrays : v.Inline)
        {
            // Written where it is referred to instead of as a record of its own.
            write(o, nextId++);
            return;
        }
        // The id is fixed now and passed to the queued writer, so the reference written here and
        // the later record agree.
        int id = nextId++;
        o.Reference(id);
        todo.Enqueue((id, write));
    }

    /// <summary>
    /// Writes count absent members. LongNullRuns matters only when MemberNullRuns is on, since
    /// otherwise each null gets its own record.
    /// </summary>
    private void Nulls(NrbfOutput o, int count)
    {
        if (!v.MemberNullRuns)
        {
            for (int i = 0; i < count; i++) o.Null();
            return;
        }
        if (v.LongNullRuns)
        {
            o.Byte((byte)NrbfRecordType.ObjectNullMultiple);
            o.Int32(count);
            return;
        }
        o.Byte((byte)NrbfRecordType.ObjectNullMultiple256);
        // The count is a single byte, so a run may cover at most 255 members; 256 would wrap to 0.
        // The callers pass 2 or 3.
        o.Byte((byte)count);
    }

    /// <summary>An object array of 300 elements: two nulls, a text, then 297 nulls, in both run records.</summary>
    private void NotesWithNullRuns(NrbfOutput o, int id)
    {
        o.Byte((byte)NrbfRecordType.ArraySingleObject);
        o.Int32(id);
        // The runs and the text must fill this length exactly: 2 + 1 + 297 = 300.
        o.Int32(300);
        o.Byte((byte)NrbfRecordType.ObjectNullMultiple256);
        o.Byte(2);
        Text(o, "note");
        // 297 does not fit the one-byte count of the shorter run record, so this run needs the
        // 32-bit one.
        o.Byte((byte)NrbfRecordType.ObjectNullMultiple);
        o.Int32(297);
    }

    /// <summary>
    /// Writes the vector inside its owner and never through Later. Its id is the negated counter:
    /// with nextId at 7 it becomes -7 and nextId moves on to 8. A later vector can then be written
    /// as id -8 with -7 as its description.
    /// </summary>
    private void Vector(NrbfOutput o, Vector3Data p)
    {
        if (v.ShuffledMembers)
        {
            Class(o, -nextId++, "Thornvale.Vector3Data", false, F("z"), F("x"), F("y"));
            // Values carry no names, so they must follow the order of the member list just above.
            Float(o, p.z); Float(o, p.x); Float(o, p.y);
            return;
        }
        Class(o, -nextId++, "Thornvale.Vector3Data", false, F("x"), F("y"), F("z"));
        Float(o, p.x); Float(o, p.y); Float(o, p.z);
    }

    /// <summary>
    /// An enum value is a game class with the single integer member value__, written in place under
    /// a negative id like a vector.
    /// </summary>
    private void Enum(NrbfOutput o, string type, int value)
    {
        Class(o, -nextId++, type, false, I("value__"));
        Int(o, value);
    }

    // ---- the graph ----

    private void Root(NrbfOutput o, int id)
    {
        var e = Expected(v);
        // This map type serves the inventory, the equipment and the contents of a chest, so the
        // name is built once.
        string cells = MapName("System.Int32", "Thornvale.InventoryItemData");
        M[] members =
        [
            S("filename"), S("version"), new M("last_save", NrbfBinaryType.Primitive, NrbfPrimitiveType.DateTime), S("current_scene"),
            I("current_entry_index"), C("current_pos", "Thornvale.Vector3Data"), I("day"), F("day_time"), F("master_volume"),
            F("music_volume"), F("sfx_volume"),
            Sys("attributes", MapName("Thornvale.AttributeType", "System.Single")), Sys("unique_ids", MapName("System.String", "System.Int32")),
            Sys("timed_bonus_effects", MapName("Thornvale.BonusType", "Thornvale.TimedBonusData")), Sys("inventory", cells),
            Sys("equipped_items", cells), Sys("removed_objects", MapName("System.String", "System.Int32")),
            Sys("dropped_items", MapName("System.String", "Thornvale.DroppedItemData")),
            Sys("built_constructions", MapName("System.String", "Thornvale.BuiltConstructionData")),
            Sys("sowed_plants", MapName("System.String", "Thornvale.SowedPlantData")),
            Sys("stored_items", MapName("System.String", "Thornvale.StoredItemData")),
            .. (v.NullRuns ? [new M("notes", NrbfBinaryType.ObjectArray)] : Array.Empty<M>()),
        ];
        // From here on the values must follow the member list one for one. A member added, removed
        // or moved above needs the same change below, or the reader takes each later value for the
        // wrong member.
        Class(o, id, "Thornvale.PlayerData", false, members);
        Text(o, e.filename);
        Text(o, e.version);
        o.Int64(NrbfDateTime.Encode(e.last_save));
        Text(o, e.current_scene);
        Int(o, e.current_entry_index);
        Vector(o, e.current_pos);
        Int(o, e.day);
        Float(o, e.day_time); Float(o, e.master_volume); Float(o, e.music_volume); Float(o, e.sfx_volume);

        // The outer lambda writes the map record and the inner ones write a pair's key and value.
        // Unless written inline they run when the queue reaches them, after the root's chunk is
        // complete.
        Later(o, (w, i) => Map(w, i, "Thornvale.AttributeType", "System.Single", e.attributes.Select(kv => (Action<NrbfOutput>)(x =>
        {
            Enum(x, "Thornvale.AttributeType", (int)kv.Key);
            Float(x, kv.Value);
        })).ToList()));
        Later(o, (w, i) => Map(w, i, "System.String", "System.Int32", e.unique_ids.Select(kv => (Action<NrbfOutput>)(x =>
        {
            Text(x, kv.Key);
            Int(x, kv.Value);
        })).ToList()));
        Later(o, (w, i) => Map(w, i, "Thornvale.BonusType", "Thornvale.TimedBonusData", e.timed_bonus_effects.Select(kv => (Action<NrbfOutput>)(x =>
        {
            Enum(x, "Thornvale.BonusType", (int)kv.Key);
            // The key is written in the pair itself, but the bonus data is an object, so it goes
            // through Later and usually leaves only a reference here.
            Later(x, (y, j) =>
            {
                Class(y, j, "Thornvale.TimedBonusData", false, C("bonus", "Thornvale.BonusType"), F("time"), F("value"));
                Enum(y, "Thornvale.BonusType", (int)kv.Value.bonus);
                Float(y, kv.Value.time);
                Float(y, kv.Value.value);
            });
        })).ToList()));
        Later(o, (w, i) => Cells(w, i, e.inventory));
        Nulls(o, 2); // equipped_items and removed_objects
        Later(o, (w, i) => Map(w, i, "System.String", "Thornvale.DroppedItemData", e.dropped_items.Select(kv => (Action<NrbfOutput>)(x =>
        {
            Text(x, kv.Key);
            Later(x, (y, j) =>
            {
                var d = kv.Value;
                Class(y, j, "Thornvale.DroppedItemData", false, S("uid"), S("item_id"), S("scene"), C("pos", "Thornvale.Vector3Data"), I("quantity"), F("durability"));
                Text(y, d.uid); Text(y, d.item_id); Text(y, d.scene); Vector(y, d.pos); Int(y, d.quantity); Float(y, d.durability);
            });
        })).ToList()));
        if (v.NullsToTheEnd) Nulls(o, 3); // built_constructions, sowed_plants and stored_items, the last member
        else
        {
            Nulls(o, 2); // built_constructions and sowed_plants
            Later(o, (w, i) => Map(w, i, "System.String", "Thornvale.StoredItemData", e.stored_items.Select(kv => (Action<NrbfOutput>)(x =>
            {
                Text(x, kv.Key);
                // A chest nests a map in an object in a map. Each level calls Later again, so the
                // cells are queued only once the chest's own record is written.
                Later(x, (y, j) =>
                {
                    Class(y, j, "Thornvale.StoredItemData", false, Sys("items", cells));
                    Later(y, (z, k) => Cells(z, k, kv.Value.items));
                });
            })).ToList()));
        }
        // The notes member is listed last in the description, so its value must come after the
        // stored items.
        if (v.NullRuns) Later(o, NotesWithNullRuns, array: true);
    }

    /// <summary>
    /// Writes a map from cell number to item. The root's inventory and each chest's items use it,
    /// so both follow ShuffledMembers.
    /// </summary>
    private void Cells(NrbfOutput o, int id, Dictionary<int, InventoryItemData> cells) =>
        Map(o, id, "System.Int32", "Thornvale.InventoryItemData", cells.Select(kv => (Action<NrbfOutput>)(x =>
        {
            Int(x, kv.Key);
            Later(x, (y, j) =>
            {
                if (v.ShuffledMembers)
                {
                    Class(y, j, "Thornvale.InventoryItemData", false, F("durability"), S("item_id"), I("quantity"));
                    Float(y, kv.Value.durability); Text(y, kv.Value.item_id); Int(y, kv.Value.quantity);
                    return;
                }
                Class(y, j, "Thornvale.InventoryItemData", false, S("item_id"), I("quantity"), F("durability"));
                Text(y, kv.Value.item_id); Int(y, kv.Value.quantity); Float(y, kv.Value.durability);
            });
        })).ToList());

    /// <summary>
    /// Describes the key or value of a pair. Any type outside these three is taken for a game
    /// class, enums included, so a further System type needs an arm of its own.
    /// </summary>
    private M PairMember(string name, string type) => type switch
    {
        "System.String" => S(name),
        "System.Int32" => I(name),
        "System.Single" => F(name),
        _ => C(name, type),
    };

    /// <summary>
    /// Writes a dictionary as its four serialized members: version, comparer, hash size and pair
    /// array. Each entry must write exactly one key and then one value, matching the two members
    /// passed on to Pairs.
    /// </summary>
    private void Map(NrbfOutput o, int id, string key, string value, List<Action<NrbfOutput>> entries)
    {
        string pair = PairName(key, value);
        // The comparer's type follows the key: System keys get the generic one, and game keys,
        // which are enums here, get the enum one.
        string comparer = key.StartsWith("System.", StringComparison.Ordinal)
            ? NrbfTypeNames.Generic("System.Collections.Generic.GenericEqualityComparer", Arg(key))
            : NrbfTypeNames.Generic("System.Collections.Generic.EnumEqualityComparer", Arg(key));
        Class(o, id, MapName(key, value), true, I("Version"), Sys("Comparer", comparer), I("HashSize"), Sys("KeyValuePairs", pair + "[]"));
        Int(o, entries.Count);
        Later(o, (w, i) => Class(w, i, comparer, true));
        // The hash size only has to be plausible for the entries: two entries give 5 and none
        // gives 1.
        Int(o, entries.Count * 2 + 1);
        Later(o, (w, i) => Pairs(w, i, pair, PairMember("key", key), PairMember("value", value), entries), array: true);
    }

    private void Pairs(NrbfOutput o, int id, string pair, M keyMember, M valueMember, List<Action<NrbfOutput>> entries)
    {
        switch (v.Pairs)
        {
            // Both shapes use the plain object array, whose header holds just the id and length.
            // They differ in how the elements are written below.
            case PairShape.ObjectArray or PairShape.PairsOnTheirOwn:
                o.Byte((byte)NrbfRecordType.ArraySingleObject);
                o.Int32(id);
                o.Int32(entries.Count);
                break;
            default:
                o.Byte((byte)NrbfRecordType.BinaryArray);
                o.Int32(id);
                o.Byte((byte)(v.Pairs == PairShape.SingleOffset ? NrbfArrayType.SingleOffset : NrbfArrayType.Single));
                // The array has one dimension, so one length follows, and one lower bound of 0 in
                // the offset shape only.
                o.Int32(1);
                o.Int32(entries.Count);
                if (v.Pairs == PairShape.SingleOffset) o.Int32(0);
                // An Object element type needs no further detail, while SystemClass must be
                // followed by the pair's type name.
                if (v.Pairs == PairShape.ObjectElements) o.Byte((byte)NrbfBinaryType.Object);
                else
                {
                    o.Byte((byte)NrbfBinaryType.SystemClass);
                    o.String(pair);
                }
                break;
        }
        foreach (var entry in entries)
        {
            // Each array element is a reference to a pair record with a positive id, or the pair
            // itself when Inline is on. In the other shapes the pair stands in the array under a
            // negative id.
            if (v.Pairs == PairShape.PairsOnTheirOwn)
                Later(o, (w, i) => { Class(w, i, pair, true, keyMember, valueMember); entry(w); });
            else
            {
                Class(o, -nextId++, pair, true, keyMember, valueMember);
                entry(o);
            }
        }
    }
}
