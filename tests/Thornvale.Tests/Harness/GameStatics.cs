using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The game's static state a test world starts fresh and gives back: record, saves, sound, display, data folder.</summary>
internal static class GameStatics
{
    /// <summary>A new temporary data folder and no record, save state, sound or display settings left from before.</summary>
    public static string Fresh(string prefix)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        Storage.DataFolder = folder;
        Reset();
        return folder;
    }

    /// <summary>Resets the same state again and deletes the folder <see cref="Fresh"/> made.</summary>
    public static void Restore(string folder)
    {
        Reset();
        Storage.DataFolder = "";
        SaveSystem.ActiveSceneName = () => "";
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static void Reset()
    {
        PlayerData.Unload();
        SaveSystem.Reset();
        AudioOutput.Reset();
        Display.Reset();
        GraphicsQuality.Reset();
    }
}
