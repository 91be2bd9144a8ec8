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
        using var host = new DesktopHost(content);
        AudioOutput.Backend = RaylibAudioBackend.Create();
        using var ui = new UiOverlay();
        host.AddOverlay(ui);
        var start = SceneArgument(args) ?? host.Runtime.Scenes.Find(0)?.Name ?? host.Runtime.Scenes.Sources.FirstOrDefault()?.Name ?? "";
        int code = host.Run(start);
        AudioOutput.Backend = new SilentAudioBackend();
        return code;
    }

    /// <summary>"--scene Name" opens another scene first (the window tests use it).</summary>
    private static string? SceneArgument(string[] args)
    {
        int i = Array.IndexOf(args, "--scene");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
