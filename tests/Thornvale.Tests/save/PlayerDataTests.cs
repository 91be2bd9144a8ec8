/*
 * Checks the save record in memory: how it is created, loaded, repaired, stamped on saving and
 * started over, and how its counters, attributes, timed bonuses and world objects react to edits.
 * PlayerData holds one current record in static state, so tests that go through NewGame, LoadLast
 * or Load call ResetRecord first, then compare PlayerData.Get() by reference to see whether the
 * record was replaced. Tests of a single record's methods build their own PlayerData and need no
 * folder. Dispose runs after each test and removes the folder if one was made.
 */
using System.Numerics;
using System.Reflection;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class PlayerDataTests : IDisposable
{
    /// <summary>
    /// Null means the running test made no folder. It is static because ResetRecord is, which works
    /// because xUnit runs the tests of one class one after another.
    /// </summary>
    private static string? folder;

    private static void ResetRecord()
    {
        // Saves write the preference store: a fresh folder keeps one test's last save out of the next.
        folder = Path.Combine(Path.GetTempPath(), "thornvale-record-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.DataFolder = folder;
        // A new folder alone is not enough: the current record and the save system live in static
        // state and would carry over from the test before.
        PlayerData.Unload();
        SaveSystem.Reset();
    }

    public void Dispose()
    {
        Storage.DataFolder = "";
        // Both checks are needed: tests without ResetRecord leave the field null, and
        // Directory.Delete throws when the directory is missing.
        if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        folder = null;
    }

    /// <summary>
    /// Typed as nullable objects so that maps with different key and value types fit in one list,
    /// and a missing map reaches the assertion as null instead of failing here.
    /// </summary>
    private static IEnumerable<object?> Maps(PlayerData data) =>
    [
        data.attributes, data.unique_ids, data.timed_bonus_effects, data.inventory, data.equipped_items,
        data.removed_objects, data.dropped_items, data.built_constructions, data.sowed_plants, data.stored_items,
    ];

    [Fact]
    public void New_game_makes_a_fresh_current_record()
    {
        ResetRecord();
        PlayerData.NewGame();
        var data = PlayerData.Get()!;

        Assert.Equal(("player", "1.06", default(DateTime), "", 0), (data.filename, data.version, data.last_save, data.current_scene, data.current_entry_index));
        Assert.Equal((1, 6f, 1f, 1f, 1f), (data.day, data.day_time, data.master_volume, data.music_volume, data.sfx_volume));
        Assert.Equal(Vector3.Zero, (Vector3)data.current_pos);
        // IsAssignableFrom fails on null and returns the map as an IDictionary, so this checks
        // both that each map exists and that it has no entries.
        Assert.All(Maps(data), map => Assert.Empty(Assert.IsAssignableFrom<System.Collections.IDictionary>(map)));
        Assert.True(data.IsVersionValid());
        Assert.Equal(15, PlayerData.inventory_size);
    }

    [Fact]
    public void Record_fields_keep_the_saved_member_order_and_are_serializable()
    {
        // The save file writes these members in this order; reordering them breaks every saved game.
        var fields = typeof(PlayerData).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        Assert.Equal(
            ["filename", "version", "last_save", "current_scene", "current_entry_index", "current_pos", "day", "day_time",
             "master_volume", "music_volume", "sfx_volume", "attributes", "unique_ids", "timed_bonus_effects", "inventory",
             "equipped_items", "removed_objects", "dropped_items", "built_constructions", "sowed_plants", "stored_items"],
            fields.Select(f => f.Name));
        // Index 13 is timed_bonus_effects, counting filename as 0, so inserting a field before it
        // fails here as well as in the name list.
        Assert.Equal(typeof(Dictionary<BonusType, TimedBonusData>), fields[13].FieldType);
        Assert.Equal(["uid", "construction_id", "scene", "pos", "rot", "durability"],
            typeof(BuiltConstructionData).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => f.Name));
        Type[] records = [typeof(PlayerData), typeof(InventoryItemData), typeof(DroppedItemData), typeof(BuiltConstructionData),
            typeof(SowedPlantData), typeof(StoredItemData), typeof(TimedBonusData), typeof(Vector3Data), typeof(QuaternionData)];
        // BinaryFormatter, which the format tests use as their reference, refuses types that are
        // not marked serializable. The type name is passed along so that a failure tells which one
        // lost the mark.
        Assert.All(records, t => Assert.True(t.IsSerializable, t.Name));
        Assert.True(typeof(Vector3Data).IsValueType && typeof(QuaternionData).IsValueType);
    }

    [Fact]
    public void Load_keeps_a_current_record_and_repairs_missing_maps()
    {
        ResetRecord();
        // The folder is empty, so there is no last save to find and LoadLast ends with a new
        // record under the name "player".
        PlayerData.LoadLast();
        var first = PlayerData.Get()!;
        Assert.Equal("player", first.filename);

        first.inventory = null!;
        first.stored_items = null!;
        first.day = 7;
        // A record is already current, so asking for another name does not replace it: the object
        // and its day 7 stay, and only the maps set to null above are made again.
        PlayerData.Load("other");

        Assert.Same(first, PlayerData.Get());
        Assert.Equal(7, first.day);
        Assert.All(Maps(first), Assert.NotNull);
    }

    [Fact]
    public void A_record_of_version_001_is_replaced_by_a_new_one_with_its_name()
    {
        ResetRecord();
        PlayerData.NewGame("slot2");
        var old = PlayerData.Get()!;
        old.version = "0.01";
        old.day = 9;
        old.attributes = null!;

        // FixData is called on the old object but its result shows in PlayerData.Get(): day 9 is
        // gone and day 1 is back, while the name "slot2" is carried over.
        old.FixData();

        var fresh = PlayerData.Get()!;
        Assert.NotSame(old, fresh);
        Assert.Equal(("slot2", 1, "1.06"), (fresh.filename, fresh.day, fresh.version));
        // The replaced object has its missing map filled in too, although it is no longer the
        // current record.
        Assert.NotNull(old.attributes);

        // Any other version is kept as it is.
        fresh.version = "1.02";
        fresh.FixData();
        Assert.Same(fresh, PlayerData.Get());
        // Being kept is not being valid: FixData leaves the text "1.02" alone, so the version
        // check still fails afterwards.
        Assert.False(fresh.IsVersionValid());
    }

    [Fact]
    public void Save_stamps_version_and_time_and_restart_and_delete_start_over_under_the_same_name()
    {
        ResetRecord();
        var now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        var clock = WallClock.Source;
        // The clock is static, so it is frozen to let last_save be compared exactly, and the
        // finally block puts it back even when an assertion throws.
        WallClock.Source = () => now;
        try
        {
            PlayerData.NewGame("mine");
            var data = PlayerData.Get()!;
            data.version = "1.00";
            // Saving overwrites the version set just above: "1.00" becomes "1.06", so a record
            // kept under an older version turns current on its next save.
            data.Save();
            Assert.Equal(("1.06", now), (data.version, data.last_save));

            data.Restart();
            var restarted = PlayerData.Get()!;
            Assert.NotSame(data, restarted);
            Assert.Equal("mine", restarted.filename);

            // Deleting does not leave the game without a record: Get() returns a different object,
            // again named "mine".
            restarted.Delete();
            Assert.NotSame(restarted, PlayerData.Get());
            Assert.Equal("mine", PlayerData.Get()!.filename);
        }
        finally
        {
            WallClock.Source = clock;
        }
    }

    [Fact]
    public void Unique_id_counters_and_removed_objects_ignore_empty_keys()
    {
        var data = new PlayerData("t");
        data.SetUniqueID("k", 3);
        // A second set overwrites and does not add: the counter reads 5 afterwards, not 8.
        data.SetUniqueID("k", 5);
        data.SetUniqueID("", 5);
        data.RemoveObject("");
        data.RemoveObject("tree1");
        // Written directly to get a listed key with value 0. IsObjectRemoved answers false for it
        // below, so the stored value decides and not the mere presence of the key.
        data.removed_objects["tree2"] = 0;

        Assert.Equal(5, data.GetUniqueID("k"));
        // An absent counter reads as 0, and reading it does not create it, since the key list
        // checked next holds only "k".
        Assert.Equal(0, data.GetUniqueID("absent"));
        Assert.Equal(["k"], data.unique_ids.Keys);
        Assert.Equal(["tree1", "tree2"], data.removed_objects.Keys);
        Assert.True(data.IsObjectRemoved("tree1"));
        Assert.False(data.IsObjectRemoved("tree2"));
        data.RemoveUniqueID("k");
        Assert.False(data.HasUniqueID("k"));
    }

    /// <summary>
    /// The sum is clamped, not the step: 90 + 30 = 120 is cut to 100, -5 + 2 = -3 is raised to 0,
    /// and a stored 150 comes down to 100 even when 0 is added. 40 + 10 = 50 lies within 0 to 80
    /// and stays. A null stored value stands for an attribute that was never set.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 100f, 100f)]
    [InlineData(null, -50f, 100f, 0f)]
    [InlineData(150f, 0f, 100f, 100f)]
    [InlineData(-5f, 2f, 100f, 0f)]
    [InlineData(40f, 10f, 80f, 50f)]
    public void Adding_to_an_attribute_clamps_to_zero_and_the_maximum(float? stored, float add, float max, float expected)
    {
        var data = new PlayerData("t");
        if (stored is float s) data.SetAttributeValue(AttributeType.Health, s);

        data.AddAttributeValue(AttributeType.Health, add, max);

        Assert.Equal(expected, data.GetAttributeValue(AttributeType.Health));
    }

    [Fact]
    public void A_timed_bonus_is_replaced_only_by_a_strictly_longer_one()
    {
        var data = new PlayerData("t");
        data.AddTimedBonus(BonusType.SpeedBoost, 0.5f, 2f);
        // Neither of these two calls wins: 1 second is shorter than the 2 already there, and 2 is
        // only equal. The higher value 0.9 does not matter, so 0.5 stays.
        data.AddTimedBonus(BonusType.SpeedBoost, 0.9f, 1f);
        data.AddTimedBonus(BonusType.SpeedBoost, 0.9f, 2f);
        Assert.Equal(0.5f, data.GetTotalTimedBonus(BonusType.SpeedBoost));

        // Three seconds beat two, so the whole entry is replaced even though its value drops from
        // 0.5 to 0.2; values are not added up.
        data.AddTimedBonus(BonusType.SpeedBoost, 0.2f, 3f);
        var bonus = data.timed_bonus_effects[BonusType.SpeedBoost];
        Assert.Equal((BonusType.SpeedBoost, 0.2f, 3f), (bonus.bonus, bonus.value, bonus.time));

        // The entry is the very object held in the map, so this edit runs the bonus out in place;
        // at time 0 its value no longer counts.
        bonus.time = 0f;
        Assert.Equal(0f, data.GetTotalTimedBonus(BonusType.SpeedBoost));
        Assert.Equal(0f, data.GetTotalTimedBonus(BonusType.AttackBoost));
        data.RemoveTimedBonus(BonusType.SpeedBoost);
        Assert.Empty(data.timed_bonus_effects);
    }

    [Fact]
    public void Fresh_uids_have_11_to_16_letters_and_digits()
    {
        // A fixed seed makes the draws repeatable, so the checks below that every length and
        // letter turns up cannot fail by chance from run to run.
        GameRandom.Seed(1234);
        var data = new PlayerData("t");
        var lengths = new HashSet<int>();
        var letters = new HashSet<char>();
        for (int i = 0; i < 2000; i++)
        {
            // Even rounds call the generator directly and odd rounds go through AddDroppedItem, so
            // both ways of getting a uid must keep the same length and alphabet.
            string uid = i % 2 == 0 ? UniqueID.GenerateUniqueID() : data.AddDroppedItem("wood", "Island", Vector3.One, 1, 0f).uid;
            lengths.Add(uid.Length);
            letters.UnionWith(uid);
        }

        Assert.Equal(Enumerable.Range(11, 6), lengths.Order());
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789".Order(), letters.Order());
        // Half of the 2000 rounds added an item, and the map is keyed by uid, so a count of 1000
        // also shows that no two of them collided.
        Assert.Equal(1000, data.dropped_items.Count);
    }

    [Fact]
    public void World_records_are_stored_under_their_uid_and_edits_of_absent_uids_do_nothing()
    {
        var data = new PlayerData("t");
        var rot = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        var built = data.AddConstruction("campfire", "Island", new Vector3(1, 2, 3), rot, 10f);
        var sowed = data.AddPlant("carrot_plant", "Island", new Vector3(4, 5, 6), rot, 1);
        var dropped = data.AddDroppedItem("wood", "Island", new Vector3(7, 8, 9), 3, 0.5f);

        data.AddConstructionDurability(built.uid, -2.5f);
        data.AddConstructionDurability("absent", 5f);
        // GrowPlant sets the stage and does not add to it: the plant starts at 1 and is at 2
        // afterwards, not 3.
        data.GrowPlant(sowed.uid, 2);
        data.GrowPlant("absent", 2);

        // The durability is read back through the map, 10 - 2.5 = 7.5, while the other values come
        // from the object AddConstruction returned.
        Assert.Equal(("campfire", "Island", new Vector3(1, 2, 3), rot, 7.5f),
            (built.construction_id, built.scene, (Vector3)built.pos, (Quaternion)built.rot, data.GetConstructed(built.uid)!.durability));
        Assert.Equal(2, data.GetSowedPlant(sowed.uid)!.growth_stage);
        Assert.Equal((3, 0.5f, new Vector3(7, 8, 9)), (dropped.quantity, dropped.durability, (Vector3)dropped.pos));
        Assert.Same(dropped, data.GetDroppedItem(dropped.uid));

        data.RemoveConstruction(built.uid);
        data.RemovePlant(sowed.uid);
        data.RemoveDroppedItem(dropped.uid);
        // Removing an absent uid must pass without an exception.
        data.RemoveDroppedItem("absent");
        Assert.Null(data.GetConstructed(built.uid));
        Assert.Null(data.GetSowedPlant(sowed.uid));
        Assert.Null(data.GetDroppedItem(dropped.uid));
    }

    [Fact]
    public void Vectors_and_rotations_print_their_components_in_brackets()
    {
        Assert.Equal("[1.5, -2, 0]", new Vector3Data(1.5f, -2f, 0f).ToString());
        // The order is x, y, z, w, with the scalar part last, and whole numbers print without
        // decimals.
        Assert.Equal("[0, 0.25, 0, 1]", ((QuaternionData)new Quaternion(0f, 0.25f, 0f, 1f)).ToString());
    }
}
