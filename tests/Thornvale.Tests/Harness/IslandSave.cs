namespace Thornvale.Tests;

/// <summary>
/// A save of the island in a data folder of its own, written and read as the game does, so a game started on the
/// folder opens with it and a save made in the game can be read back.
/// </summary>
public sealed class IslandSave : IDisposable
{
    public const string Scene = "Island";
    public const string Name = "player";

    public string Folder { get; } = Directory.CreateTempSubdirectory("thornvale-save-").FullName;

    private string FilePath => Path.Combine(Folder, Scene + Name + SaveSystem.Extension);

    /// <summary>A new game's record, changed by the test, as the file the game will load.</summary>
    public IslandSave(Action<PlayerData> fill)
    {
        var record = new PlayerData(Name);
        record.FixData();
        fill(record);
        File.WriteAllBytes(FilePath, SaveFileWriter.ToBytes(record));
    }

    /// <summary>The environment for a window game on this folder, opening the island at once.</summary>
    public Dictionary<string, string> Environment() => new() { ["THORNVALE_DATA"] = Folder, ["THORNVALE_SCENE"] = Scene };

    /// <summary>The record as the game last wrote it.</summary>
    public PlayerData Read()
    {
        var record = SaveFileReader.TryRead(File.ReadAllBytes(FilePath), out var error);
        return record ?? throw new InvalidOperationException($"the save could not be read: {error}");
    }

    public DateTime Written => File.GetLastWriteTimeUtc(FilePath);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
