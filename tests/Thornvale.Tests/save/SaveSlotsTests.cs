/*
 * Drives the save slot list of the start screen by clicks and checks its texts and buttons, the
 * files and the preferences behind it. Open builds a start screen over a new temporary folder, has
 * WriteSaves fill it, and returns with the list showing. The slots player, save3 and autosave can
 * then be read, save2 is damaged and save4 is free, and the expected results rest on that. Row and
 * Buttons turn a slot name into the objects of its row.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SaveSlotsTests
{
    private const string Island = "Island";

    /// <summary>Saves of the island written as the game writes them: the default one, save3, the autosave and a damaged save2.</summary>
    private static void WriteSaves(string folder)
    {
        // The scene name is the first part of each file name, so it has to be set before the saves
        // are written.
        SaveSystem.ActiveSceneName = () => Island;
        foreach (var (name, day, hour, when) in new[]
                 {
                     ("player", 3, 14.5f, new DateTime(2026, 5, 6, 7, 8, 0, DateTimeKind.Local)),
                     ("save3", 7, 6.09f, new DateTime(2026, 5, 7, 20, 15, 0, DateTimeKind.Local)),
                     ("autosave", 8, 23.99f, new DateTime(2026, 5, 8, 9, 30, 0, DateTimeKind.Local)),
                 })
        {
            // The autosave's record carries the name save3: the name of a file and the name inside
            // its record need not agree.
            var record = new PlayerData(name == "autosave" ? "save3" : name) { day = day, day_time = hour, last_save = when };
            record.FixData();
            SaveSystem.Save(name, record);
        }
        // Written past SaveSystem, which would only produce a readable file. These twelve bytes
        // are fewer than the format's 17-byte header, so the file cannot be read.
        File.WriteAllBytes(Path.Combine(folder, Island + "save2" + SaveSystem.Extension), [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0]);
        Preferences.SetString(SaveSystem.LastSaveKey, "autosave");
        Preferences.Save();
        PlayerData.Unload();
        // The active scene no longer gives the island's name, so the list has to find the island's
        // files without it.
        SaveSystem.ActiveSceneName = () => "";
    }

    private static StartScreen Open()
    {
        string folder = Directory.CreateTempSubdirectory("thornvale-slots-").FullName;
        // The data folder must be switched before WriteSaves runs, or the saves would land in
        // whatever folder was set before.
        var start = new StartScreen(folder: folder, prepare: () =>
        {
            Storage.DataFolder = folder;
            WriteSaves(folder);
        });
        start.Click("Menu/Slots");
        Assert.True(start.Get<SaveSlotsPanel>("SaveSlotsPanel").IsVisible());
        return start;
    }

    /// <summary>
    /// Ends in a slash, so that callers only add the name of a child.
    /// </summary>
    private static string Row(string slot) => $"SaveSlotsPanel/Card/Slot_{slot}/";

    /// <summary>
    /// The result keeps the order Continue, New, Delete, and the expected lists must use it too.
    /// </summary>
    private static string[] Buttons(StartScreen start, string slot) =>
        new[] { "Continue", "New", "Delete" }.Where(b => start.Find(Row(slot) + b).ActiveSelf).ToArray();

    [Fact]
    public void The_list_shows_each_slot_with_its_day_hour_and_date_and_a_damaged_file_is_listed_not_opened()
    {
        using var start = Open();

        // The hour is a decimal number whose fraction is turned into minutes: 14.5 gives 30, 6.09
        // gives 5.4, shown as 05, and 23.99 gives 59.4, shown as 59.
        Assert.Equal("第 3 天 · 14:30　　保存于 2026-05-06 07:08", start.Get<UiText>(Row("player") + "Info").Text);
        Assert.Equal("第 7 天 · 6:05　　保存于 2026-05-07 20:15", start.Get<UiText>(Row("save3") + "Info").Text);
        Assert.Equal("第 8 天 · 23:59　　保存于 2026-05-08 09:30", start.Get<UiText>(Row("autosave") + "Info").Text);
        Assert.Equal("存档文件已损坏，无法读取", start.Get<UiText>(Row("save2") + "Info").Text);
        Assert.Equal("空存档位", start.Get<UiText>(Row("save4") + "Info").Text);
        Assert.Equal(["默认存档", "存档 2", "存档 3", "存档 4", "自动存档"],
            SaveSlots.All.Select(s => start.Get<UiText>(Row(s) + "Name").Text));

        Assert.Equal(["Continue", "Delete"], Buttons(start, "player"));
        // A damaged slot offers neither Continue nor New: it has to be deleted before it can be
        // used again.
        Assert.Equal(["Delete"], Buttons(start, "save2"));
        Assert.Equal(["New"], Buttons(start, "save4"));
        Assert.Equal(["Continue", "Delete"], Buttons(start, "autosave"));
        Assert.Equal(["autosave"], SaveSlots.All.Where(s => start.Find(Row(s) + "Last").ActiveSelf));

        // The damaged file stays where it is, for the player or a later repair; nothing was logged as a failure.
        Assert.True(File.Exists(Path.Combine(start.Folder, "Islandsave2.data")));
        Assert.Empty(Directory.GetFiles(start.Folder, "*.corrupt*"));
        Assert.DoesNotContain(start.Logged, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void Continuing_a_slot_makes_it_the_save_the_game_scene_opens()
    {
        using var start = Open();
        PlayerData.NewGame(); // a record left in memory must not stand in for the slot
        start.Click(Row("save3") + "Continue");

        Assert.Equal(2, start.Scene.BuildIndex);
        Assert.Equal("save3", Preferences.GetString(SaveSystem.LastSaveKey));
        // Continue only records the slot's name and leaves no record in memory. The record is read
        // later, by LoadLast in the game scene.
        Assert.Null(PlayerData.Get());
        SaveSystem.ActiveSceneName = () => Island; // as the island's game loop wires it
        PlayerData.LoadLast();
        Assert.Equal(("save3", 7), (PlayerData.Get()!.filename, PlayerData.Get()!.day));
    }

    [Fact]
    public void A_new_game_in_a_free_slot_gets_a_fresh_record_of_that_slot()
    {
        using var start = Open();
        start.Click(Row("save4") + "New");

        Assert.Equal(2, start.Scene.BuildIndex);
        // Unlike Continue, New makes the record at once, before anything of it is on disk.
        Assert.Equal(("save4", 1), (PlayerData.Get()!.filename, PlayerData.Get()!.day));
        Assert.Equal("autosave", Preferences.GetString(SaveSystem.LastSaveKey)); // until the first save
    }

    [Fact]
    public void A_new_game_from_the_menu_takes_the_first_free_slot_and_one_in_play_stays_in_its_slot()
    {
        using (var start = Open())
        {
            start.Host.Input.Tap(Key.Escape); // the list closes
            // Gives the closing list time to go before the menu under it is clicked.
            start.Host.StepSeconds(0.3f);
            start.Click("Menu/NewGame");
            // A damaged file still occupies its slot, so save2 is passed over and save4 is the
            // first free one.
            Assert.Equal("save4", PlayerData.Get()!.filename);
        }

        using var world = UiWorld.Start();
        PlayerData.NewGame("save3");
        // Puts something in the inventory, so that an empty one afterwards proves the record was
        // replaced and not just kept under its name.
        PlayerData.Get()!.AddItemAt("wood", 0, 2, 0f);
        world.UI.OnClickNew();
        world.Host.StepSeconds(1.2f);
        Assert.Equal("save3", PlayerData.Get()!.filename);
        Assert.Empty(PlayerData.Get()!.inventory);
    }

    [Fact]
    public void Deleting_asks_first_removes_the_file_and_its_backup_and_the_newest_save_left_becomes_the_last()
    {
        using var start = Open();
        var question = start.Get<UIPanel>("SaveSlotsPanel/DeletePanel");
        var file = Path.Combine(start.Folder, "Islandautosave.data");
        // Every slot was saved only once and a backup comes from a second save, so one is put
        // there by hand.
        File.Copy(file, file + SaveSystem.BackupSuffix);

        start.Click(Row("autosave") + "Delete");
        Assert.True(question.IsVisible());
        Assert.Equal("「自动存档」将被永久删除，无法恢复。", start.Get<UiText>("SaveSlotsPanel/DeletePanel/Card/Text").Text);
        start.Click("SaveSlotsPanel/DeletePanel/Card/No");
        Assert.True(File.Exists(file));

        start.Host.StepSeconds(0.3f);
        start.Click(Row("autosave") + "Delete");
        start.Click("SaveSlotsPanel/DeletePanel/Card/Yes");
        Assert.False(File.Exists(file) || File.Exists(file + SaveSystem.BackupSuffix));
        Assert.Equal("暂无，游戏中每五分钟自动保存一次", start.Get<UiText>(Row("autosave") + "Info").Text);
        // Of the saves left that can be read, save3 of 7 May is newer than player of 6 May.
        Assert.Equal("save3", Preferences.GetString(SaveSystem.LastSaveKey));
        Assert.Equal(["save3"], SaveSlots.All.Where(s => start.Find(Row(s) + "Last").ActiveSelf));

        // Only the slots' own names are deleted or continued.
        SaveSlots.Delete(Island, "../" + Preferences.FileName);
        SaveSlots.Continue("../evil");
        Assert.True(File.Exists(Path.Combine(start.Folder, Preferences.FileName)));
        Assert.Equal("save3", Preferences.GetString(SaveSystem.LastSaveKey));
    }

    [Theory]
    [InlineData("..", "player")]
    [InlineData("Island", "../player")]
    [InlineData("Island", "a/b")]
    [InlineData("Island/..", "player")]
    public void A_name_that_would_leave_the_data_folder_is_never_read(string scene, string name)
    {
        using var start = Open();
        // Drops what opening the screen logged, so that the count below covers Peek alone.
        start.Logged.Clear();
        Assert.Null(SaveSystem.Peek(scene, name, out bool damaged));
        // A refused name is not reported as damaged, since no file was opened; to the caller it
        // looks like a missing save.
        Assert.False(damaged);
        Assert.Single(start.Logged, l => l.StartsWith("ERROR: Save name"));
        Assert.Equal(SaveSlotState.Free, SaveSlots.Describe(scene, name).State);
    }
}
