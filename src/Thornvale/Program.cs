using Thornvale.Platform;

namespace Thornvale;

public static class Program
{
    public static int Main(string[] args)
    {
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        Log.Info($"Thornvale starting; saves live in {Storage.DataFolder}");
        using var host = new DesktopHost(content);
        return host.Run(StartScene(host.Runtime.Scenes));
    }

    /// <summary>Build index 0, unless a developer names another scene in THORNVALE_SCENE.</summary>
    private static string StartScene(SceneManager scenes)
    {
        var chosen = Environment.GetEnvironmentVariable("THORNVALE_SCENE");
        if (!string.IsNullOrEmpty(chosen) && scenes.Find(chosen) != null) return chosen;
        return scenes.Find(0)?.Name ?? scenes.Sources.FirstOrDefault()?.Name ?? "";
    }
}
