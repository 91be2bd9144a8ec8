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
        var start = host.Runtime.Scenes.Find(0)?.Name ?? host.Runtime.Scenes.Sources.FirstOrDefault()?.Name ?? "";
        return host.Run(start);
    }
}
