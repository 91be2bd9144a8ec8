/*
 * Reads the shipped templates and scenes through the content store and fails on missing entries or
 * logged error lines. The constructor points storage at a temporary folder, clears save and player
 * state and captures the log; Dispose undoes this after each test, as xUnit makes a new instance
 * per test. The tests share the static Log, Storage, SaveSystem and PlayerData, so setup and
 * teardown must stay in step.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// Every content file of the assets folder read through the store the way the game reads it, so a broken file fails
/// here and not when some player first meets it. Any error line logged while reading fails.
/// </summary>
public class ContentLintTests : IDisposable
{
    /// <summary>
    /// Kept in alphabetical order, because the list is compared with the store's result entry by
    /// entry.
    /// </summary>
    private static readonly string[] DeveloperScenes = ["Creatures", "HudPreview", "Preview", "UiDemo", "Walkabout"];

    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-lint-").FullName;
    private readonly List<string> logged = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was there
    /// before the capture.
    /// </summary>
    private readonly Action<string> oldSink = Log.Sink;

    public ContentLintTests()
    {
        Storage.DataFolder = folder;
        SaveSystem.Reset();
        PlayerData.Unload();
        Log.Sink = logged.Add;
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        PlayerData.Unload();
        SaveSystem.Reset();
        Storage.DataFolder = "";
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Evaluated anew on each use, so an assertion sees all lines logged up to that moment.
    /// </summary>
    private IEnumerable<string> ErrorLines => logged.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal));

    [Fact]
    public void Every_template_loads_without_an_error_line()
    {
        var store = ShippedContent.Load();
        var names = store.TemplateNames().ToList();

        var missing = names.Where(n => store.FindTemplate(n) == null).ToList();

        // A file that the store silently left out would not show up in names, so the count is
        // compared with the files on disk.
        Assert.Equal(Directory.GetFiles(Path.Combine(AssetPaths.Root, "Templates"), "*.json").Length, names.Count);
        Assert.Empty(ErrorLines);
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_scene_builds_and_runs_a_frame_without_an_error_line()
    {
        var store = ShippedContent.Load();
        ContentStore.Current = store;
        var host = new HeadlessHost(frameTime: 0.02f, content: store);
        var scenes = host.Runtime.Scenes.Sources.Select(s => s.Name).ToList();

        foreach (var name in scenes)
        {
            // Drops the player data of the scene before, so each scene starts without state
            // carried over.
            PlayerData.Unload();
            host.Load(name);
            host.Step();
        }

        Assert.Equal(Directory.GetFiles(Path.Combine(AssetPaths.Root, "Scenes"), "*.json", SearchOption.AllDirectories).Length, scenes.Count);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void Only_the_game_scenes_have_build_indexes_and_developer_scenes_load_by_name()
    {
        var store = ShippedContent.Load();
        var scenes = new HeadlessHost(content: store).Runtime.Scenes;

        var indexed = scenes.Sources.Where(s => s.BuildIndex >= 0).OrderBy(s => s.BuildIndex).Select(s => (s.BuildIndex, s.Name));

        Assert.Equal([(0, "Start"), (1, "Island"), (2, "Loading")], indexed);
        Assert.Equal(["Island", "Loading", "Start"], store.Scenes().Select(s => s.Name));
        Assert.Equal(DeveloperScenes, store.DeveloperScenes().Select(s => s.Name));
        // A scene that cannot be found gives null, which is not -1, so this also proves that each
        // one loads by name.
        Assert.All(DeveloperScenes, n => Assert.Equal(-1, scenes.Find(n)?.BuildIndex));
        Assert.Empty(ErrorLines);
    }
}
