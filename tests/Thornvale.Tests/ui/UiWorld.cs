using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// A headless scene holding the shipped gameplay interface (and the game loop when asked), with a temporary data
/// folder, a fresh record, the painted sprites and the synthesised clips. Log lines are kept for the test.
/// </summary>
internal sealed class UiWorld : IDisposable
{
    private readonly string folder;
    private readonly Action<string> oldSink = Log.Sink;

    public readonly List<string> Logged = new();

    private UiWorld(string folder, HeadlessHost host)
    {
        this.folder = folder;
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public TheUI UI => TheUI.Get()!;

    public PlayerData Data => PlayerData.Get()!;

    public static UiWorld Start(bool withGame = true, Action<Scene>? build = null, string sceneName = "Test",
        int width = 1280, int height = 720, float frameTime = 0.02f, Action? prepare = null)
    {
        var folder = GameStatics.Fresh("thornvale-ui-");
        GameAssets.Register();
        prepare?.Invoke();
        var content = new FileContentStore(AssetPaths.Root);
        var host = new HeadlessHost(width, height, frameTime, content);
        var world = new UiWorld(folder, host);
        SaveSystem.ActiveSceneName = () => host.Runtime.Scenes.ActiveName;
        Log.Sink = world.Logged.Add;
        var template = content.FindTemplate("GameplayUI") ?? throw new InvalidOperationException("no GameplayUI template");
        host.Runtime.Scenes.Register(new CodeScene(sceneName, 5, scene =>
        {
            if (withGame)
            {
                scene.CreateObject("Game").AddComponent<TheGame>();
                scene.CreateObject("Audio").AddComponent<TheAudio>();
            }
            else PlayerData.LoadLast();
            scene.Spawn(template);
            build?.Invoke(scene);
        }));
        host.Load(sceneName);
        // A game scene opens with a fade from black; wait for it, as a player does, before pressing anything.
        if (withGame) host.StepUntil(() => BlackPanel.Get() is not { } fade || !fade.Object.ActiveInHierarchy, 200);
        return world;
    }

    /// <summary>A widget of the interface by its path below the root.</summary>
    public SceneObject Find(string path) => UI.Object.Find(path) ?? throw new InvalidOperationException($"no {path}");

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    /// <summary>Clicks a button the way the pointer would, at its place on the screen.</summary>
    public void Click(string path)
    {
        Host.Step();
        var rect = Get<RectTransform>(path).ScreenRect;
        Host.Tap(rect.Center);
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        Host.Runtime.Shutdown();
        GameStatics.Restore(folder);
    }
}
