/*
 * Supplies the sample records for the save tests and the comparison that judges a round trip.
 * Filled builds a record under a fixed random seed, Describe turns a record into a list of text
 * lines, and AssertSame compares two such lists, so a failed test shows the field or entry that
 * differs. A member added to the record has to be added to Describe too, or its loss would go
 * unnoticed.
 */
using System.Globalization;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Records that use every part of the save graph, and a field-by-field, entry-by-entry description of them.</summary>
public static class SaveFixtures
{
    /// <summary>
    /// The extra ticks are 0.1234567 seconds, so a format that rounded to seconds or milliseconds
    /// would be caught.
    /// </summary>
    public static readonly DateTime SaveTime = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local).AddTicks(1234567);

    /// <summary>A record with every map filled, odd map orders, a map emptied after use and non-ASCII text.</summary>
    public static PlayerData Filled(int dropped = 12, int seed = 7)
    {
        // Seeding comes before the Add calls below because they draw their uids from the random
        // source; the same seed gives the same record again.
        GameRandom.Seed(seed);
        var p = new PlayerData("player")
        {
            last_save = SaveTime,
            current_scene = "Island",
            current_entry_index = -1,
            current_pos = new Vector3Data(1.5f, -2f, 3.25f),
            day = 12,
            day_time = 17.5f,
            master_volume = 0.5f,
            music_volume = 0.25f,
            sfx_volume = 1f,
        };
        p.attributes[AttributeType.Thirst] = 12.25f;
        p.attributes[AttributeType.Health] = 87.5f;
        // The smallest positive float, with the bits 00000001, is lost by rounding or by a detour
        // through short decimal text.
        p.attributes[AttributeType.Happiness] = float.Epsilon;
        p.unique_ids["tree_17_amount"] = 3;
        p.unique_ids["fire_2_fire"] = -10;
        // This key has 8 characters but takes 12 bytes in UTF-8, so a length prefix that counts
        // characters would break the file.
        p.unique_ids["宝箱_fruit"] = 1;
        p.timed_bonus_effects[BonusType.SpeedBoost] = new TimedBonusData { bonus = BonusType.SpeedBoost, time = 2.5f, value = 0.3f };
        p.timed_bonus_effects[BonusType.HealthUp] = new TimedBonusData { bonus = BonusType.HealthUp, time = 6f, value = 5f };
        // Cell 3 is taken before cell 0: the file keeps the map's own order.
        p.inventory[3] = new InventoryItemData("wood", 5, 0f);
        p.inventory[0] = new InventoryItemData("axe", 1, 42.5f);
        p.inventory[14] = new InventoryItemData("berry", 2, 30f);
        p.equipped_items[2] = new InventoryItemData("leather_armor", 1, 60f);
        p.equipped_items[0] = new InventoryItemData("axe", 1, 7f);
        p.removed_objects["rock_12"] = 1;
        p.removed_objects["tree_7"] = 1;
        // Varies the item, place, quantity and durability: for i = 5 it drops 2 wood at (5, 0.5,
        // -5) with durability 1.25. Only two item ids occur, which gives the writer repeated
        // texts.
        for (int i = 0; i < dropped; i++)
            p.AddDroppedItem(i % 3 == 0 ? "stone" : "wood", "Island", new Vector3(i, 0.5f, -i), 1 + i % 4, i * 0.25f);
        p.AddConstruction("campfire", "Island", new Vector3(4, 0, 4), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), 10f);
        p.AddConstruction("chest", "Beach", new Vector3(-4, 0, 9), Quaternion.Identity, 100f);
        p.AddPlant("carrot_plant", "Island", new Vector3(2, 0, 8), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f), 2);
        var chest = new StoredItemData();
        chest.items[7] = new InventoryItemData("stone", 3, 0f);
        chest.items[1] = new InventoryItemData("冰块", 1, 2f);
        p.stored_items["chest_a"] = chest;
        // Never used, so its map has no bucket table yet, unlike the emptied chest below, though
        // both have no entries.
        p.stored_items["chest_new"] = new StoredItemData();
        // Emptied after use: the map keeps its bucket table, so it is written with an empty pair array.
        var emptied = new StoredItemData();
        emptied.items[0] = new InventoryItemData("wood", 1, 0f);
        emptied.items.Remove(0);
        p.stored_items["chest_emptied"] = emptied;
        return p;
    }

    /// <summary>A description with one line per field and per map entry, in order, with exact float bits.</summary>
    public static List<string> Describe(PlayerData p)
    {
        // Ticks and Kind are listed separately because comparing two DateTime values ignores Kind,
        // and a Local time read back as Unspecified would pass.
        var lines = new List<string>
        {
            $"filename {p.filename}", $"version {p.version}", $"last_save {p.last_save.Ticks} {p.last_save.Kind}",
            $"current_scene {p.current_scene}", $"current_entry_index {p.current_entry_index}", $"current_pos {V(p.current_pos)}",
            $"day {p.day}", $"day_time {F(p.day_time)}", $"volumes {F(p.master_volume)} {F(p.music_volume)} {F(p.sfx_volume)}",
        };
        Map(lines, "attributes", p.attributes, v => F(v));
        Map(lines, "unique_ids", p.unique_ids, v => v.ToString(CultureInfo.InvariantCulture));
        Map(lines, "timed_bonus_effects", p.timed_bonus_effects, t => $"{t.bonus} {F(t.time)} {F(t.value)}");
        Map(lines, "inventory", p.inventory, Cell);
        Map(lines, "equipped_items", p.equipped_items, Cell);
        Map(lines, "removed_objects", p.removed_objects, v => v.ToString(CultureInfo.InvariantCulture));
        Map(lines, "dropped_items", p.dropped_items, d => $"{d.uid}|{d.item_id}|{d.scene}|{V(d.pos)}|{d.quantity}|{F(d.durability)}");
        Map(lines, "built_constructions", p.built_constructions, b => $"{b.uid}|{b.construction_id}|{b.scene}|{V(b.pos)}|{Q(b.rot)}|{F(b.durability)}");
        Map(lines, "sowed_plants", p.sowed_plants, s => $"{s.uid}|{s.plant_id}|{s.scene}|{V(s.pos)}|{Q(s.rot)}|{s.growth_stage}");
        // A chest may have no map at all, as in the record with nulls; that must read differently
        // from a chest with an empty map, which gives an empty text.
        Map(lines, "stored_items", p.stored_items, s => s.items == null ? "no items" : string.Join(";", s.items.Select(kv => $"{kv.Key}={Cell(kv.Value)}")));
        return lines;
    }

    /// <summary>
    /// A null map gives "absent" and an empty one a count of 0, so the two cannot be mistaken for
    /// each other. Entries follow the map's own order and are not sorted, so a changed order counts
    /// as a difference.
    /// </summary>
    private static void Map<TKey, TValue>(List<string> lines, string name, Dictionary<TKey, TValue>? map, Func<TValue, string> value) where TKey : notnull
    {
        if (map == null)
        {
            lines.Add($"{name} absent");
            return;
        }
        lines.Add($"{name} {map.Count}");
        foreach (var (k, v) in map) lines.Add($"  {name}[{k}] = {(v == null ? "null" : value(v))}");
    }

    private static string Cell(InventoryItemData c) => $"{c.item_id}x{c.quantity}@{F(c.durability)}";

    /// <summary>
    /// The raw bits as hex, for example 3F800000 for 1, tell 0 from -0 and show a change in the
    /// last bit that rounded text could hide.
    /// </summary>
    private static string F(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture);

    private static string V(Vector3Data v) => $"{F(v.x)},{F(v.y)},{F(v.z)}";

    private static string Q(QuaternionData q) => $"{F(q.x)},{F(q.y)},{F(q.z)},{F(q.w)}";

    /// <summary>
    /// Null is checked first, since a failed read returns no record and Describe would throw on it.
    /// </summary>
    public static void AssertSame(PlayerData expected, PlayerData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(Describe(expected), Describe(actual));
    }
}
