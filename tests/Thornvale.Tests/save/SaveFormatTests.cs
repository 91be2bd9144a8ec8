/*
 * Holds the game's own save writer and reader against two independent judges: BinaryFormatter, in
 * both directions, and NrbfDecoder, which shows the records inside a file without creating the
 * objects. The first tests compare whole records or whole files, the later ones look at type
 * names, members and the order of records. Make and WithTables build the samples by name on top of
 * SaveFixtures, so a theory row only carries a short text.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;

namespace Thornvale.Tests;

/// <summary>The file format checked against the class library: its formatter both ways and its safe decoder.</summary>
public class SaveFormatTests
{
#pragma warning disable SYSLIB0011 // the formatter is the oracle of the format here, never part of the game
    /// <summary>
    /// The cast also checks the type: the formatter finds the class by the names in the file, so a
    /// wrong type or library name fails here.
    /// </summary>
    private static PlayerData FormatterRead(byte[] bytes) => (PlayerData)new BinaryFormatter().Deserialize(new MemoryStream(bytes));

    private static byte[] FormatterWrite(PlayerData record, string style = "")
    {
        var stream = new MemoryStream();
        var formatter = new BinaryFormatter();
        // Records without member types, and library names without version, as the formatter may also write them.
        if (style.Contains("untyped")) formatter.TypeFormat = System.Runtime.Serialization.Formatters.FormatterTypeStyle.TypesWhenNeeded;
        if (style.Contains("simple")) formatter.AssemblyFormat = System.Runtime.Serialization.Formatters.FormatterAssemblyStyle.Simple;
        formatter.Serialize(stream, record);
        return stream.ToArray();
    }
#pragma warning restore SYSLIB0011

    public static TheoryData<string> Records => ["new", "filled", "large", "nulls"];

    /// <summary>
    /// "large" takes the default arm: 400 dropped items under another seed.
    /// </summary>
    private static PlayerData Make(string which) => which switch
    {
        "new" => new PlayerData("player"),
        "filled" => SaveFixtures.Filled(),
        "nulls" => WithNulls(),
        _ => SaveFixtures.Filled(dropped: 400, seed: 3),
    };

    /// <summary>Nulls wherever the graph allows them: they come back as nulls, as with the formatter.</summary>
    private static PlayerData WithNulls()
    {
        // Covers a null text and a null map in the root, a null entry in a map, a null map inside
        // a chest and a null text inside an entry, since each sits in a different place in the
        // file.
        var p = SaveFixtures.Filled(dropped: 2);
        p.current_scene = null!;
        p.sowed_plants = null!;
        p.inventory[5] = null!;
        p.stored_items["chest_a"].items = null!;
        p.dropped_items.Values.First().scene = null!;
        return p;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void The_formatter_reads_our_file_as_the_record_we_saved(string which)
    {
        var record = Make(which);
        SaveFixtures.AssertSame(record, FormatterRead(SaveFileWriter.ToBytes(record)));
    }

    /// <summary>
    /// The two extra rows check that the reader does not depend on member types or full library
    /// names being present.
    /// </summary>
    [Theory]
    [InlineData("new", "")]
    [InlineData("filled", "")]
    [InlineData("large", "")]
    [InlineData("nulls", "")]
    [InlineData("filled", "untyped")]
    [InlineData("filled", "untyped simple")]
    public void We_read_the_formatters_file_as_the_record_it_saved(string which, string style)
    {
        var record = Make(which);
        SaveFixtures.AssertSame(record, SaveFileReader.TryRead(FormatterWrite(record, style), out string error));
        // The error text is empty on success, so this catches a reader that returns a record and
        // still complains.
        Assert.Equal("", error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void For_a_record_whose_maps_only_grew_our_file_is_the_formatters_byte_for_byte(int dropped)
    {
        // A map's change counter is the only thing the formatter knows that we do not; without removals it is the count.
        var record = SaveFixtures.Filled(dropped);
        // The emptied chest has had a removal, so its change counter no longer equals its count of
        // 0. The outer map is rebuilt without it instead of calling Remove, which would be a
        // removal in that map too.
        record.stored_items = record.stored_items.Where(kv => kv.Key != "chest_emptied").ToDictionary();
        Assert.Equal(FormatterWrite(record), SaveFileWriter.ToBytes(record));
        Assert.Equal(FormatterWrite(new PlayerData("player")), SaveFileWriter.ToBytes(new PlayerData("player")));
    }

    /// <summary>Maps whose bucket tables are larger than their entries would need, as play leaves them.</summary>
    private static PlayerData WithTables(string which)
    {
        var p = SaveFixtures.Filled();
        switch (which)
        {
            case "eight cells":
                // Grown one cell at a time, the table has 17 buckets where 8 entries alone would take 11.
                p.inventory = new();
                // The table grows when full, to the next listed prime from twice its size: 3, then
                // 7 (from 6), then 17 (from 14) when the eighth cell comes in.
                for (int cell = 0; cell < 8; cell++) p.inventory[cell] = new InventoryItemData("wood", 1 + cell, 0f);
                break;
            case "picked up":
                // Ten of the twelve items go, leaving 2 entries in a table sized for 12. ToList
                // copies the uids first so that the loop does not walk the map it is changing.
                foreach (var uid in p.dropped_items.Keys.Skip(2).ToList()) p.RemoveDroppedItem(uid);
                break;
            case "emptied":
                // Clear drops the entries but keeps the buckets, so the file must still record a
                // table size for a map without entries.
                p.equipped_items.Clear();
                p.removed_objects.Clear();
                break;
        }
        return p;
    }

    [Theory]
    [InlineData("filled")]
    [InlineData("eight cells")]
    [InlineData("picked up")]
    [InlineData("emptied")]
    public void A_record_read_back_from_our_file_writes_the_file_again_byte_for_byte(string which)
    {
        var file = SaveFileWriter.ToBytes(WithTables(which));
        var back = SaveFileReader.TryRead(file, out string error);
        Assert.Equal("", error);
        // Equal bytes mean that the reader restored the table sizes as well as the entries; sizing
        // each map by its count would write a different HashSize.
        Assert.Equal(file, SaveFileWriter.ToBytes(back!));
        // The class library's reader keeps the tables too: its record writes the same bytes.
        Assert.Equal(file, SaveFileWriter.ToBytes(FormatterRead(file)));
    }

    [Fact]
    public void Our_file_is_as_small_as_the_formatters_and_round_trips_through_our_reader()
    {
        // With 200 items the two item ids and the scene name recur often enough that writing them
        // out each time would make the file clearly larger than the formatter's.
        var record = SaveFixtures.Filled(dropped: 200);
        var ours = SaveFileWriter.ToBytes(record);
        SaveFixtures.AssertSame(record, SaveFileReader.TryRead(ours, out _));
        // Repeated texts such as item ids and scene names are written once and referred to afterwards.
        Assert.True(ours.Length <= FormatterWrite(record).Length, $"{ours.Length} bytes against the formatter's {FormatterWrite(record).Length}");
    }

    [Fact]
    public void The_decoder_shows_the_classes_library_and_members_of_the_graph()
    {
        var record = SaveFixtures.Filled();
        // Decode returns the root record and, through the out parameter, the records by id; the
        // count at the end uses those.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveFileWriter.ToBytes(record)), out var all);

        Assert.Equal("Thornvale.PlayerData", root.TypeName.FullName);
        Assert.Equal("Thornvale, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(
            ["filename", "version", "last_save", "current_scene", "current_entry_index", "current_pos", "day", "day_time",
             "master_volume", "music_volume", "sfx_volume", "attributes", "unique_ids", "timed_bonus_effects", "inventory",
             "equipped_items", "removed_objects", "dropped_items", "built_constructions", "sowed_plants", "stored_items"],
            root.MemberNames);
        Assert.Equal(record.last_save, root.GetDateTime("last_save"));
        // Checked on its own because the DateTime comparison before it ignores Kind.
        Assert.Equal(DateTimeKind.Local, root.GetDateTime("last_save").Kind);

        var pos = root.GetClassRecord("current_pos")!;
        Assert.Equal(("Thornvale.Vector3Data", 1.5f), (pos.TypeName.FullName, pos.GetSingle("x")));

        // Library types are stored under the mscorlib name and not that of the running core
        // library, as the formatter does too; the game's own types carry the Thornvale library
        // name.
        var inventory = root.GetClassRecord("inventory")!;
        Assert.Equal(
            "System.Collections.Generic.Dictionary`2[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]," +
            "[Thornvale.InventoryItemData, Thornvale, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]",
            inventory.TypeName.FullName);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], inventory.MemberNames);
        // HashSize is the length of the bucket table, not the number of entries; a map with a
        // table also has the KeyValuePairs member.
        Assert.NotEqual(0, inventory.GetInt32("HashSize"));
        var comparer = inventory.GetClassRecord("Comparer")!;
        Assert.Equal("System.Collections.Generic.GenericEqualityComparer`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]",
            comparer.TypeName.FullName);
        Assert.Empty(comparer.MemberNames);
        var cells = (SZArrayRecord<SerializationRecord>)inventory.GetArrayRecord("KeyValuePairs")!;
        var pairs = cells.GetArray().Cast<ClassRecord>().ToArray();
        // The pairs come in the order in which Filled took the cells, 3 before 0, and not sorted
        // by key.
        Assert.Equal([3, 0, 14], pairs.Select(p => p.GetInt32("key")));
        Assert.Equal(["key", "value"], pairs[0].MemberNames);
        Assert.Equal(("Thornvale.InventoryItemData", "wood", 5), (pairs[0].GetClassRecord("value")!.TypeName.FullName,
            pairs[0].GetClassRecord("value")!.GetString("item_id"), pairs[0].GetClassRecord("value")!.GetInt32("quantity")));

        // A map with enum keys names a different comparer class than one with int keys, so the
        // writer has to choose it by key type.
        var attributes = root.GetClassRecord("attributes")!;
        Assert.Equal("System.Collections.Generic.EnumEqualityComparer`1[[Thornvale.AttributeType, Thornvale, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]",
            attributes.GetClassRecord("Comparer")!.TypeName.FullName);
        var firstAttribute = ((SZArrayRecord<SerializationRecord>)attributes.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>().First();
        // An enum key is not a bare number in the file but a record of its own, with the number in
        // its single member value__.
        var key = firstAttribute.GetClassRecord("key")!;
        Assert.Equal(("Thornvale.AttributeType", (int)AttributeType.Thirst), (key.TypeName.FullName, key.GetInt32("value__")));
        Assert.Equal(["value__"], key.MemberNames);

        var stored = root.GetClassRecord("stored_items")!;
        Assert.Equal("System.Collections.Generic.KeyValuePair`2[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]," +
            "[Thornvale.StoredItemData, Thornvale, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]",
            ((SZArrayRecord<SerializationRecord>)stored.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>().First().TypeName.FullName);
        // A loose lower bound, there to show that the decoder walked the whole graph and not just
        // the root.
        Assert.True(all.Count > 40);
    }

    [Fact]
    public void A_new_record_writes_ten_maps_with_hash_size_zero_and_no_pairs()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveFileWriter.ToBytes(new PlayerData("player"))));
        string[] maps = ["attributes", "unique_ids", "timed_bonus_effects", "inventory", "equipped_items", "removed_objects",
            "dropped_items", "built_constructions", "sowed_plants", "stored_items"];
        // A map that never held an entry has no bucket table: its HashSize is 0 and the
        // KeyValuePairs member is left out altogether, unlike an emptied map, which has an empty
        // array.
        foreach (var name in maps)
        {
            var map = root.GetClassRecord(name)!;
            Assert.StartsWith("System.Collections.Generic.Dictionary`2[[", map.TypeName.FullName);
            Assert.Equal(["Version", "Comparer", "HashSize"], map.MemberNames);
            Assert.Equal(0, map.GetInt32("HashSize"));
        }
        Assert.Equal(("player", "1.06", "", 1, 6f), (root.GetString("filename"), root.GetString("version"), root.GetString("current_scene"),
            root.GetInt32("day"), root.GetSingle("day_time")));
    }

    [Fact]
    public void Objects_follow_their_holders_and_repeated_texts_are_written_once()
    {
        var bytes = SaveFileWriter.ToBytes(SaveFixtures.Filled());
        // Only the out map matters here; its order of enumeration is taken as the order of the
        // records in the file.
        NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        var order = records.Values.OfType<ClassRecord>().Select(r => r.TypeName.FullName).ToList();

        // The ten maps come right after the root in member order, before anything they refer to.
        var holders = order.Where(n => n != "Thornvale.Vector3Data").Take(11).ToList();
        Assert.Equal("Thornvale.PlayerData", holders[0]);
        Assert.All(holders.Skip(1), n => Assert.StartsWith("System.Collections.Generic.Dictionary`2", n));
        // The scene name is used by the root, the dropped items, the campfire and the plant, yet
        // its bytes may occur once; the later uses refer back to the first.
        Assert.Equal(1, CountOf(bytes, "Island"));
        Assert.Equal(1, CountOf(bytes, "wood"));
    }

    /// <summary>
    /// Counts the UTF-8 bytes of the text anywhere in the file. The search goes on one byte after
    /// each hit, so overlapping hits count too: "aa" occurs twice in "aaa".
    /// </summary>
    private static int CountOf(byte[] bytes, string text)
    {
        var needle = System.Text.Encoding.UTF8.GetBytes(text);
        int count = 0;
        for (int i = bytes.AsSpan().IndexOf(needle); i >= 0;)
        {
            count++;
            int next = bytes.AsSpan(i + 1).IndexOf(needle);
            // IndexOf answers relative to the slice, which starts at i + 1, so that offset is
            // added back; -1 ends the loop.
            i = next < 0 ? -1 : i + 1 + next;
        }
        return count;
    }
}
