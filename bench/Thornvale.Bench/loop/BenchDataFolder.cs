using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>A data folder of a figure's own, so a figure never reads or writes the player's saves; gone when disposed.</summary>
public sealed class BenchDataFolder : IDisposable
{
    private readonly string before;

    public BenchDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("thornvale-bench-").FullName;
        before = Storage.DataFolder;
        Storage.DataFolder = Path;
    }

    public string Path { get; }

    public void Dispose()
    {
        PlayerData.Unload();
        Storage.DataFolder = before;
        Directory.Delete(Path, recursive: true);
    }
}
