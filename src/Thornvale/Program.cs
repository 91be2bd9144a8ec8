using Thornvale.Platform;

namespace Thornvale;

public static class Program
{
    public static int Main(string[] args)
    {
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        Log.Info($"Thornvale starting; saves live in {Storage.DataFolder}");
        GameAssets.Register();
        DesktopHost opened;
        try
        {
            opened = new DesktopHost(content);
        }
        catch (WindowUnavailableException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using var host = opened;
        AudioOutput.Backend = RaylibAudioBackend.Create();
        GameSettings.StartUp();
        var craftables = content.LoadAll<ItemData>("Items").Concat<CraftData>(content.LoadAll<ConstructionData>("Constructions"))
            .Concat(content.LoadAll<PlantData>("Plants"));
        int icons = ItemIcons.Assign(craftables, content.LoadAll<GroupData>("Groups"), (model, name) => host.PaintIcon(model, name));
        Log.Info($"Painted {icons} item icons");
        ExportIcons(host, content);
        using var ui = new UiOverlay();
        host.AddOverlay(ui);
        host.AddOverlay(new PhysicsDebugOverlay());
        // Closing the window with unsaved progress asks first.
        host.CloseRequested = () => QuitConfirm.AllowClose(host.Runtime.ActiveScene);
        int code = host.Run(StartScene(args, host.Runtime.Scenes));
        AudioOutput.Backend = new SilentAudioBackend(); // closes the audio device
        return code;
    }

    /// <summary>THORNVALE_ICONS=folder writes every painted icon there as a PNG, for the people who draw the models.</summary>
    private static void ExportIcons(DesktopHost host, FileContentStore content)
    {
        var folder = Environment.GetEnvironmentVariable("THORNVALE_ICONS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (var item in content.LoadAll<ItemData>("Items"))
            if (item.icon != null && Storage.IsSafeFileName(item.id + ".png"))
                host.ExportPicture(item.icon.Texture, Path.Combine(folder, item.id + ".png"));
    }

    /// <summary>
    /// The start screen, unless a developer names another scene ("--scene Name" or THORNVALE_SCENE). Content without
    /// a start screen opens on its loading screen, else on its first scene.
    /// </summary>
    private static string StartScene(string[] args, SceneManager scenes)
    {
        int i = Array.IndexOf(args, "--scene");
        var chosen = i >= 0 && i + 1 < args.Length ? args[i + 1] : Environment.GetEnvironmentVariable("THORNVALE_SCENE");
        if (!string.IsNullOrEmpty(chosen) && scenes.Find(chosen) != null) return chosen;
        return scenes.Find("Start")?.Name ?? scenes.Find("Loading")?.Name ?? scenes.Find(0)?.Name ?? scenes.Sources.FirstOrDefault()?.Name ?? "";
    }
}
