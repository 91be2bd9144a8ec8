/*
 * Checks how SaveSystem moves records between memory, the save files and the preferences. A save
 * goes to a file named after scene and slot, the file it replaces becomes the .bak, and an
 * unreadable one is set aside as .corrupt. Most tests save, make the system forget, and load
 * again. The way of forgetting matters: after Unload the old record is still there as a fallback
 * for a missing file, while Reset drops that too. The folder, the scene name and the collected
 * errors come from SaveFolderTest.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SaveSystemTests : SaveFolderTest
{
    /// <summary>
    /// Looks like it does nothing, but assigning the folder makes the preferences come from disk
    /// again. Values set and not saved are lost, as after a restart.
    /// </summary>
    private static void ForgetPreferencesInMemory() => Storage.DataFolder = Storage.DataFolder;

    [Fact]
    public void A_save_goes_to_scene_plus_name_and_a_load_looks_in_the_active_scene()
    {
        Scene = "Forest";
        var record = SaveFixtures.Filled();
        SaveSystem.Save("player", record);
        // A first save leaves no backup and no temporary file, only the save and the preferences.
        Assert.Equal(["Forestplayer.data", Preferences.FileName], FilesInFolder());

        Scene = "Beach";
        // The slot name stays the same, and Load goes to disk only for a name that is not loaded.
        // Without the reset it could return the Forest record.
        SaveSystem.Reset();
        var loaded = SaveSystem.Load("player");
        Assert.NotSame(record, loaded);
        Assert.Equal(("player", 1), (loaded.filename, loaded.day)); // Beachplayer.data does not exist: a new record

        Scene = "Forest";
        SaveSystem.Reset();
        SaveFixtures.AssertSame(record, SaveSystem.Load("player"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Saving_records_the_name_and_key_snapshot_on_disk_in_the_same_save()
    {
        Preferences.SetInt("keycount", 4);
        SaveSystem.Save("slot2", new PlayerData("slot2"));
        Preferences.SetInt("keycount", 6); // picked up two more keys, not saved

        ForgetPreferencesInMemory();
        // "curkey" is the snapshot and "keycount" the running counter. The 6 was only in memory,
        // so both read 4.
        Assert.Equal(("slot2", 4, 4), (Preferences.GetString("last_save"), Preferences.GetInt("curkey"), Preferences.GetInt("keycount")));

        // Starting again restores the counter from the snapshot and shows it.
        var shown = new List<int>();
        // GetLastSave does more than return a name: it copies the snapshot into the counter and
        // passes it to this callback.
        SaveSystem.onKeyCountRestored = shown.Add;
        Assert.Equal("slot2", SaveSystem.GetLastSave());
        Assert.Equal(4, Preferences.GetInt("keycount"));
        Assert.Equal([4], shown);
    }

    [Fact]
    public void Without_preference_keys_there_is_no_last_save_no_snapshot_and_the_counter_is_left_alone()
    {
        var shown = new List<int>();
        SaveSystem.onKeyCountRestored = shown.Add;
        Assert.Equal("", SaveSystem.GetLastSave());
        SaveSystem.Save("player", new PlayerData("player"));
        Assert.False(Preferences.HasKey("curkey"));
        Assert.False(Preferences.HasKey("keycount"));
        // With no snapshot there is nothing to restore, so neither GetLastSave nor Save may call
        // back or create the keys.
        Assert.Empty(shown);
    }

    [Fact]
    public void Golden_keys_picked_up_after_the_last_save_are_gone_after_a_new_game()
    {
        Preferences.SetInt("keycount", 1);
        PlayerData.NewGame();
        PlayerData.Get()!.Save();
        // Set after the snapshot of 1 was taken. Here the counter really differs from the
        // snapshot, so the check at the end shows a value going back from 3 to 1.
        Preferences.SetInt("keycount", 3);

        PlayerData.NewGame();
        PlayerData.LoadLast();

        Assert.Equal(1, Preferences.GetInt("keycount"));
    }

    [Fact]
    public void After_unload_a_missing_file_gives_the_cached_record_and_without_a_cache_a_new_one()
    {
        var record = new PlayerData("player") { day = 5 };
        SaveSystem.Save("player", record);
        File.Delete(FileOf("player"));
        // The backup has to go too, since Load turns to it when the file itself is missing.
        File.Delete(FileOf("player") + ".bak");

        SaveSystem.Unload();
        Assert.False(SaveSystem.IsLoaded());
        Assert.Same(record, SaveSystem.Load("player"));
        Assert.True(SaveSystem.IsLoaded());

        // Reset also drops the cached record, so the next load has nothing to fall back on and
        // makes a new one.
        SaveSystem.Reset();
        var fresh = SaveSystem.Load("other");
        Assert.Equal(("other", 1), (fresh.filename, fresh.day));
        // Making a new record in Load writes no file; only Save does.
        Assert.Empty(Directory.GetFiles(Folder, "*.data"));
    }

    [Fact]
    public void Saving_under_a_name_never_loaded_overwrites_its_older_file_and_keeps_it_as_backup()
    {
        SaveSystem.Save("slot", new PlayerData("slot") { day = 2 });
        SaveSystem.Reset();
        // Makes another name the loaded one, so the save below goes to a slot the system does not
        // currently hold.
        SaveSystem.Load("player");

        var current = new PlayerData("slot") { day = 9 };
        SaveSystem.Save("slot", current);

        SaveSystem.Reset();
        Assert.Equal(9, SaveSystem.Load("slot").day);
        // Read directly, because SaveSystem.Load would pick the newer file and not its backup.
        Assert.Equal(2, SaveFileReader.TryRead(File.ReadAllBytes(FileOf("slot") + ".bak"), out _)!.day);
        Assert.False(File.Exists(FileOf("slot") + ".tmp"));
    }

    [Fact]
    public void Load_reads_a_file_only_when_the_name_changes()
    {
        SaveSystem.Save("player", new PlayerData("player") { day = 3 });
        var first = SaveSystem.Load("player");
        // Changes the file without SaveSystem knowing, so day 3 or day 8 tells whether a record
        // came from memory or from disk.
        File.WriteAllBytes(FileOf("player"), SaveFileWriter.ToBytes(new PlayerData("player") { day = 8 }));

        Assert.Same(first, SaveSystem.Load("player"));
        SaveSystem.Unload();
        Assert.Equal(8, SaveSystem.Load("player").day);
    }

    [Fact]
    public void Delete_removes_the_file_and_its_backup_and_forgets_the_record_only_for_that_name()
    {
        SaveSystem.Save("player", new PlayerData("player"));
        // The second save turns the first file into the backup that Delete has to remove as well.
        SaveSystem.Save("player", new PlayerData("player") { day = 2 });
        Assert.True(File.Exists(FileOf("player") + ".bak"));

        SaveSystem.Delete("other");
        Assert.True(SaveSystem.IsLoaded());
        SaveSystem.Delete("player");

        Assert.False(SaveSystem.IsLoaded());
        Assert.Equal([Preferences.FileName], FilesInFolder());
        SaveSystem.Delete("player"); // nothing left to delete
        // Day 1 and not 2: unlike Unload, Delete leaves no cached record behind to stand in for
        // the file.
        Assert.Equal(1, SaveSystem.Load("player").day);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not a save")]
    [InlineData("empty")]
    public void A_damaged_file_is_set_aside_once_and_its_backup_is_read(string damage)
    {
        var older = SaveFixtures.Filled();
        SaveSystem.Save("player", older);
        // Moves the older record into the backup. The file now holds day 40, so the two cannot be
        // mistaken for each other after the load.
        SaveSystem.Save("player", new PlayerData("player") { day = 40 });
        var good = File.ReadAllBytes(FileOf("player"));
        File.WriteAllBytes(FileOf("player"), damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "not a save" => "{\"day\": 3}"u8.ToArray(),
            _ => [],
        });

        SaveSystem.Reset();
        var loaded = SaveSystem.Load("player");

        SaveFixtures.AssertSame(older, loaded);
        // One error for the damaged file. The count is still one at the end, because the file has
        // been moved away and later loads read the backup without complaint.
        Assert.Single(Errors);
        Assert.Contains("Islandplayer.data.corrupt", FilesInFolder());
        Assert.False(File.Exists(FileOf("player")));

        // The backup stays the last good save for the next start too, and the next save writes the file again.
        SaveSystem.Reset();
        SaveFixtures.AssertSame(older, SaveSystem.Load("player"));
        SaveSystem.Save("player", loaded);
        SaveSystem.Reset();
        SaveFixtures.AssertSame(older, SaveSystem.Load("player"));
        Assert.Single(Errors);
    }

    [Fact]
    public void With_file_and_backup_damaged_both_are_kept_aside_and_the_load_starts_over()
    {
        SaveSystem.Save("player", new PlayerData("player"));
        // Saved twice so that there is a backup to damage.
        SaveSystem.Save("player", new PlayerData("player"));
        File.WriteAllBytes(FileOf("player"), [0, 1, 2]);
        // One byte longer than the damaged file, so the length check at the end shows which of the
        // two became which .corrupt file.
        File.WriteAllBytes(FileOf("player") + ".bak", [0, 1, 2, 3]);
        var cached = new PlayerData("player") { day = 77 };
        SaveSystem.Save("cache", cached);
        // After this the record saved last, day 77, is only the fallback. Its own file is deleted
        // next, so it can come from memory alone.
        SaveSystem.Unload();
        File.Delete(FileOf("cache"));

        Assert.Same(cached, SaveSystem.Load("player")); // as for a missing file: the cached record

        Assert.Equal(2, Errors.Count());
        Assert.Equal(["Islandplayer.data.bak.corrupt", "Islandplayer.data.corrupt"], FilesInFolder().Where(f => f.EndsWith(".corrupt", StringComparison.Ordinal)));
        Assert.Equal(3, File.ReadAllBytes(FileOf("player") + ".corrupt").Length);
    }

    [Theory]
    [InlineData("../escape", "Island")]
    [InlineData("sub/dir", "Island")]
    [InlineData("back\\slash", "Island")]
    [InlineData("nul\0name", "Island")]
    [InlineData("..", "Island")]
    [InlineData("player", "../Up")]
    [InlineData("player", "/abs")]
    [InlineData("co:lon", "Island")]
    public void A_name_that_is_not_a_plain_file_name_is_refused_everywhere(string save, string scene)
    {
        Scene = scene;
        // Where the scene "../Up" with the save "player" would end up: one level above the folder.
        // A leftover from an earlier run is removed first, or the check below would fail for no
        // reason.
        var outside = Path.Combine(Path.GetDirectoryName(Folder)!, "Upplayer.data");
        File.Delete(outside);
        // Set in memory and not written, so a preferences file found in the folder later would
        // mean that the refused save had written it.
        Preferences.SetString("last_save", "good");

        SaveSystem.Save(save, new PlayerData(save) { day = 4 });
        var loaded = SaveSystem.Load(save);
        SaveSystem.Delete(save);

        // Nothing was saved, so the preferences were not touched either.
        Assert.Empty(FilesInFolder());
        Assert.False(File.Exists(outside));
        Assert.Equal("good", Preferences.GetString("last_save"));
        Assert.NotNull(loaded);
        // Save, Load and Delete were all given the bad name, yet one error is expected for the
        // three together.
        Assert.Contains("not a plain file name", Assert.Single(Errors));
    }

    [Fact]
    public void Saving_is_flagged_only_while_the_file_is_written()
    {
        // Collected with |= because the filter runs for more than one stream: a plain assignment
        // would be overwritten with false when the preferences are written.
        bool seenWhileWriting = false;
        Storage.WriteStreamFilter = s =>
        {
            seenWhileWriting |= SaveSystem.IsSaving(); // the preferences file is written after, not saving
            return s;
        };
        Assert.False(SaveSystem.IsSaving());
        SaveSystem.Save("player", new PlayerData("player"));
        Assert.True(seenWhileWriting);
        Assert.False(SaveSystem.IsSaving());
    }

    [Fact]
    public void The_record_flow_saves_and_loads_the_last_save_through_the_files()
    {
        PlayerData.NewGame("mine");
        var data = PlayerData.Get()!;
        data.day = 21;
        data.inventory[4] = new InventoryItemData("stone", 2, 0f);
        data.Save();

        PlayerData.Unload();
        // LoadLast must now take the name "mine" from the preferences file and not from memory.
        ForgetPreferencesInMemory();
        PlayerData.LoadLast();

        var back = PlayerData.Get()!;
        // A different object shows that the record was read from the file and is not the cached
        // one.
        Assert.NotSame(data, back);
        Assert.Equal(("mine", 21, "stone"), (back.filename, back.day, back.inventory[4].item_id));
    }
}
