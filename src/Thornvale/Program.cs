using Thornvale.Platform;

namespace Thornvale;

public static class Program
{
    public static int Main(string[] args)
    {
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        Log.Info($"Thornvale starting; saves live in {Storage.DataFolder}");
        SynthClips.Register();
        UiSprites.Register();
        InterfaceSprites.Register();
        using var host = new DesktopHost(content);
        AudioOutput.Backend = RaylibAudioBackend.Create();
        using var ui = new UiOverlay();
        host.AddOverlay(ui);
        // Closing the window with unsaved progress asks first.
        host.CloseRequested = () => QuitConfirm.AllowClose(host.Runtime.ActiveScene);
        int code = host.Run(StartScene(args, host.Runtime.Scenes));
        AudioOutput.Backend = new SilentAudioBackend(); // closes the audio device
        return code;
    }

    /// <summary>
    /// The start screen, or the loading screen until the start screen exists, unless a developer names another
    /// scene ("--scene Name" or THORNVALE_SCENE).
    /// </summary>
    private static string StartScene(string[] args, SceneManager scenes)
    {
        int i = Array.IndexOf(args, "--scene");
        var chosen = i >= 0 && i + 1 < args.Length ? args[i + 1] : Environment.GetEnvironmentVariable("THORNVALE_SCENE");
        if (!string.IsNullOrEmpty(chosen) && scenes.Find(chosen) != null) return chosen;
        return scenes.Find("Start")?.Name ?? scenes.Find("Loading")?.Name ?? scenes.Find(0)?.Name ?? scenes.Sources.FirstOrDefault()?.Name ?? "";
    }
}
