/*
 * Gives each save test its own temporary folder and a known start for the static state it touches:
 * storage, log, current record and save system. The constructor redirects these and Dispose puts
 * them back, which covers each test because xUnit creates a new instance for every one.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>A fresh data folder, a captured log and a forgotten save system for each test.</summary>
public abstract class SaveFolderTest : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the redirection.
    /// </summary>
    private readonly Action<string> oldSink = Log.Sink;
    private readonly Func<string> oldScene = SaveSystem.ActiveSceneName;

    protected SaveFolderTest()
    {
        Folder = Directory.CreateTempSubdirectory("thornvale-save-").FullName;
        Storage.DataFolder = Folder;
        Storage.WriteStreamFilter = null;
        Log.Sink = Logged.Add;
        PlayerData.Unload();
        SaveSystem.Reset();
        // Reads the property on each call, so a test can change Scene midway and the save system
        // follows.
        SaveSystem.ActiveSceneName = () => Scene;
        SaveSystem.onKeyCountRestored = null;
    }

    protected string Folder { get; }

    protected List<string> Logged { get; } = new();

    /// <summary>The active scene's name as the save system sees it.</summary>
    protected string Scene { get; set; } = "Island";

    protected string FileOf(string save, string? scene = null) => Path.Combine(Folder, (scene ?? Scene) + save + ".data");

    protected IEnumerable<string> Errors => Logged.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal));

    /// <summary>
    /// Sorted because the file system promises no order.
    /// </summary>
    protected string[] FilesInFolder() =>
        Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Storage.WriteStreamFilter = null;
        SaveSystem.ActiveSceneName = oldScene;
        SaveSystem.onKeyCountRestored = null;
        Log.Sink = oldSink;
        PlayerData.Unload();
        SaveSystem.Reset();
        Storage.DataFolder = "";
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
