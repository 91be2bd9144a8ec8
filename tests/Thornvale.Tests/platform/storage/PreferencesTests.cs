/*
 * Exercises the preference store and the file storage under it against real files in a temporary
 * folder. Preferences, Storage and Log are static, so the constructor points them at this test's
 * folder and log list, and Dispose detaches them before deleting the folder. Assigning
 * Storage.DataFolder again, even to the same path, drops the values in memory, and the tests use
 * that to prove what really reached the disk.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class PreferencesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-data-").FullName;
    private readonly List<string> logged = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the constructor replaces it.
    /// </summary>
    private readonly Action<string> oldSink = Log.Sink;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder
    /// and an empty log.
    /// </summary>
    public PreferencesTests()
    {
        Log.Sink = logged.Add;
        Storage.DataFolder = folder;
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        Storage.DataFolder = "";
        Directory.Delete(folder, recursive: true);
    }

    private string PrefFile => Path.Combine(folder, Preferences.FileName);

    [Fact]
    public void Values_round_trip_through_the_file_with_kinds_kept_apart()
    {
        Preferences.SetString("last_save", "player");
        Preferences.SetInt("keycount", 3);
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        Preferences.Save();
        // Save writes a temporary file and renames it over the real one, so a successful save
        // leaves no .tmp behind.
        Assert.False(File.Exists(PrefFile + ".tmp"));

        Storage.DataFolder = folder; // forget what is in memory, read the file again
        Assert.Equal("player", Preferences.GetString("last_save"));
        Assert.Equal(3, Preferences.GetInt("keycount"));
        Assert.Equal(7, Preferences.GetInt("last_save", 7)); // a text key read as a number gives the fallback
        Assert.Equal("", Preferences.GetString("keycount"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(-1, Preferences.GetInt("missing", -1));

        // Clearing has to survive a save and a reread too, or old keys would come back at the next
        // start.
        Preferences.DeleteAll();
        Preferences.Save();
        Storage.DataFolder = folder;
        Assert.False(Preferences.HasKey("keycount"));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole()
    {
        Preferences.SetInt("keycount", 1);
        Preferences.Save();
        var before = File.ReadAllBytes(PrefFile);
        // A directory where the temporary file must go makes the write fail before the rename.
        Directory.CreateDirectory(PrefFile + ".tmp");
        Preferences.SetInt("keycount", 2);
        // The failure does not reach the caller as an exception; the log line checked below is its
        // only sign here.
        Preferences.Save();
        Assert.Equal(before, File.ReadAllBytes(PrefFile));
        Assert.Contains(logged, l => l.StartsWith("ERROR: Could not write"));
    }

    /// <summary>
    /// Four kinds of damage: text that does not parse, a root that is not an object, a nested
    /// object as a value, and an empty file. Each costs the whole file, unlike a plain value of the
    /// wrong kind, which costs only its own key.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": { \"nested\": true } }")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_logged_once_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefFile, content);
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(0, Preferences.GetInt("a"));
        Assert.True(File.Exists(PrefFile + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(PrefFile + ".corrupt"));
        // Two reads have happened by now, yet one line is logged: the damaged file is handled on
        // the first read and not again.
        Assert.Single(logged, l => l.StartsWith("ERROR: Preferences file"));

        // The store must stay usable after the damage, with a fresh file written in the old one's
        // place.
        Preferences.SetInt("a", 5);
        Preferences.Save();
        Storage.DataFolder = folder;
        Assert.Equal(5, Preferences.GetInt("a"));
    }

    [Fact]
    public void Values_of_another_kind_are_left_out_one_line_each_and_the_rest_is_kept()
    {
        File.WriteAllText(PrefFile, """{ "last_save": "save2", "volume": 0.5, "fullscreen": true, "gone": null, "keycount": 3 }""");

        Assert.Equal(("save2", 3), (Preferences.GetString("last_save"), Preferences.GetInt("keycount")));
        Assert.False(Preferences.HasKey("volume") || Preferences.HasKey("fullscreen") || Preferences.HasKey("gone"));
        // One line each for the fraction, the boolean and the null. The text and the whole number
        // load normally, and the file is not set aside.
        Assert.Equal(3, logged.Count(l => l.StartsWith("ERROR: Preferences key")));
        Assert.False(File.Exists(PrefFile + ".corrupt"));

        // The next save writes the store without them.
        Preferences.SaveIfChanged();
        Assert.DoesNotContain("volume", File.ReadAllText(PrefFile));
    }

    /// <summary>
    /// Both slash styles are refused whatever the platform, as are a NUL character, the parent
    /// folder and an empty name. Letters outside ASCII are allowed.
    /// </summary>
    [Theory]
    [InlineData("../escape.data", false)]
    [InlineData("a/b.data", false)]
    [InlineData("a\\b.data", false)]
    [InlineData("nul\0.data", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("Islandplayer.data", true)]
    [InlineData("存档一.data", true)]
    public void Only_plain_file_names_stay_inside_the_data_folder(string name, bool safe)
    {
        Assert.Equal(safe, Storage.IsSafeFileName(name));
        // The write must give the same answer as the check, so a caller that skips IsSafeFileName
        // still cannot write to a refused name.
        Assert.Equal(safe, Storage.WriteAllBytesAtomic(name, [1, 2, 3]));
        // "../escape.data" would land in the parent of the data folder, so that is where a stray
        // file is looked for.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(folder)!, "escape.data"));
    }
}
