using Thornvale.Platform;

namespace Thornvale;

/// <summary>Scene changes that keep the record's scene and entry index in step.</summary>
public static class SceneNav
{
    /// <summary>Loads a scene by name; the game wires it to the scene manager.</summary>
    public static Action<string> LoadScene { get; set; } = name => Log.Error($"No scene loader is set up to load \"{name}\"");

    public static string GetCurrentScene() => SaveSystem.ActiveSceneName() ?? "";

    public static void GoToLevel(string level_name, int entry_index)
    {
        var data = PlayerData.Get();
        if (data == null || string.IsNullOrEmpty(level_name)) return;
        data.current_scene = level_name;
        data.current_entry_index = entry_index;
        data.Save();
        LoadScene(level_name);
    }

    public static void GoTo(string scene) => LoadScene(scene);

    public static void RestartLevel() => LoadScene(GetCurrentScene());
}
