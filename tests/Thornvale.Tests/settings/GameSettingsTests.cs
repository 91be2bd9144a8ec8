/*
 * Checks that settings and key bindings survive a write to the preferences file and a new start,
 * and that bad values in that file fall back to defaults. Each test works in its own temporary
 * folder and captures the log in a list. A start is imitated by pointing Storage at the folder,
 * which drops the values in memory, and then calling GameSettings.StartUp to read and apply the
 * file.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class GameSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-settings-").FullName;
    private readonly List<string> logged = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier sink and
    /// Dispose can put it back.
    /// </summary>
    private readonly Action<string> oldSink = Log.Sink;

    public GameSettingsTests()
    {
        Log.Sink = logged.Add;
        Storage.DataFolder = folder;
        Display.Reset();
        GraphicsQuality.Reset();
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        Display.Reset();
        GraphicsQuality.Reset();
        // Storage lets go of the folder before it is deleted.
        Storage.DataFolder = "";
        Directory.Delete(folder, recursive: true);
    }

    private string PrefFile => Path.Combine(folder, Preferences.FileName);

    /// <summary>
    /// Evaluated anew at each use, so it follows lines added to the log and is empty again after
    /// logged.Clear().
    /// </summary>
    private IEnumerable<string> Errors => logged.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal));

    private static Key Bound(string field) => ControlBindings.Get(ControlBindings.Find(field)!);

    [Fact]
    public void Settings_are_stored_under_their_own_keys_read_back_from_the_file_and_applied_at_start_up()
    {
        Preferences.SetString(SaveSystem.LastSaveKey, "save3");
        Assert.True(GameSettings.MusicVolume.Set(35));
        Assert.True(GameSettings.SfxVolume.Set(0));
        Assert.True(GameSettings.Quality.Set(RenderQuality.Middle));
        Assert.True(GameSettings.InterfaceScale.Set(80));
        Assert.True(GameSettings.Fullscreen.Set(1));
        Assert.True(ControlBindings.TryBind(ControlBindings.Find("attack_key1")!, Key.Mouse2, out _));
        // A refused value returns false and leaves the earlier one in place, which is why 300 and
        // 80 are expected after the restart.
        Assert.False(GameSettings.Quality.Set(250));
        Assert.False(GameSettings.InterfaceScale.Set(130));
        Preferences.Save();

        Storage.DataFolder = folder; // forget what is in memory, read the file again
        var display = new HeadlessDisplay();
        // The backend is set before StartUp so that the stored fullscreen choice reaches it and
        // can be read from display.
        Display.Backend = display;
        GameSettings.StartUp();

        Assert.Equal((35, 0, 300, 80, 1), (GameSettings.MusicVolume.Value, GameSettings.SfxVolume.Value, GameSettings.Quality.Value,
            GameSettings.InterfaceScale.Value, GameSettings.Fullscreen.Value));
        Assert.Equal(Key.Mouse2, Bound("attack_key1"));
        // The stored percentage 80 is applied as the factor 0.8, and the Middle quality as a
        // shader detail of 300.
        Assert.Equal((300, 0.8f, true, true), (GraphicsQuality.ShaderDetail, Display.InterfaceScale, Display.Fullscreen, display.Fullscreen));
        Assert.Equal("save3", Preferences.GetString(SaveSystem.LastSaveKey));
        Assert.Contains("\"settings.key.attack_key1\": \"Mouse2\"", File.ReadAllText(PrefFile));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row holds a key, its raw JSON value, a reader and the expected default. The reader is a
    /// function because rows are built before the test runs and must look at the settings only
    /// after StartUp.
    /// </summary>
    public static TheoryData<string, string, Func<object>, object> DamagedValues => new()
    {
        { "settings.music_volume", "150", () => GameSettings.MusicVolume.Value, 100 },
        { "settings.music_volume", "-1", () => GameSettings.MusicVolume.Value, 100 },
        { "settings.music_volume", "\"loud\"", () => GameSettings.MusicVolume.Value, 100 },
        { "settings.music_volume", "0.5", () => GameSettings.MusicVolume.Value, 100 },
        { "settings.quality", "250", () => GameSettings.Quality.Value, 600 },
        { "settings.ui_scale", "300", () => GameSettings.InterfaceScale.Value, 100 },
        { "settings.fullscreen", "true", () => GameSettings.Fullscreen.Value, 0 },
        { "settings.fullscreen", "2", () => GameSettings.Fullscreen.Value, 0 },
        { "settings.key.action_key1", "\"Nonsense\"", () => Bound("action_key1"), Key.Space },
        { "settings.key.action_key1", "\"Escape\"", () => Bound("action_key1"), Key.Space },
        { "settings.key.action_key1", "\"5\"", () => Bound("action_key1"), Key.Space },
        { "settings.key.action_key1", "\"Space, W\"", () => Bound("action_key1"), Key.Space },
        { "settings.key.action_key1", "7", () => Bound("action_key1"), Key.Space },
        { "settings.key.action_key1", "null", () => Bound("action_key1"), Key.Space },
        // Bound twice: W already moves forward by default.
        { "settings.key.action_key1", "\"W\"", () => Bound("action_key1"), Key.Space },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_or_out_of_range_value_falls_back_to_its_default_with_one_line_and_the_rest_is_kept(
        string key, string json, Func<object> read, object expected)
    {
        // The JSON text goes in unquoted, so a row can supply a number, a string, true or null.
        // The doubled dollar sign keeps the single braces literal. The neighbouring entries are
        // valid and must survive the bad one.
        File.WriteAllText(PrefFile, $$"""
            { "last_save": "save2", "keycount": 4, "settings.sfx_volume": 40, "settings.key.attack_key2": "Mouse1",
              "somebody.else": "kept", "{{key}}": {{json}} }
            """);

        GameSettings.StartUp();

        Assert.Equal(expected, read());
        Assert.Single(Errors);
        Assert.Contains(key, Errors.Single());
        Assert.Equal(("save2", 4, 40, Key.Mouse1), (Preferences.GetString("last_save"), Preferences.GetInt("keycount"),
            GameSettings.SfxVolume.Value, Bound("attack_key2")));
        Assert.Equal("kept", Preferences.GetString("somebody.else"));
        // The file as a whole is valid JSON, so one bad value must not cause it to be set aside as
        // corrupt.
        Assert.False(File.Exists(PrefFile + ".corrupt"));

        // The bad value is gone from the file, so the next start is quiet.
        Storage.DataFolder = folder;
        // Clears the line from the first start, so that an error found below can only come from
        // the second.
        logged.Clear();
        GameSettings.StartUp();
        Assert.Empty(Errors);
        Assert.Equal(expected, read());
    }

    [Fact]
    public void Two_player_choices_on_one_key_both_go_back_to_their_defaults()
    {
        File.WriteAllText(PrefFile, """{ "settings.key.action_key1": "F", "settings.key.attack_key1": "F", "settings.key.cam_rotate_left": "Z" }""");

        GameSettings.StartUp();

        // F is claimed twice, and neither action wins: both return to their defaults, Space and
        // LeftShift. Z has no rival and stays.
        Assert.Equal((Key.Space, Key.LeftShift, Key.Z), (Bound("action_key1"), Bound("attack_key1"), Bound("cam_rotate_left")));
        Assert.Equal(2, Errors.Count());
        var keys = ControlBindings.All.Select(ControlBindings.Get).ToList();
        // Falling back must not create a new clash, so no two actions may share a key afterwards.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
