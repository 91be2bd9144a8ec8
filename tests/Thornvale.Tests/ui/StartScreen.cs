using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The shipped start screen on a headless host, with a temporary data folder and an empty scene standing in for
/// the loading screen. Log lines are kept for the test.
/// </summary>
internal sealed class StartScreen : IDisposable
{
    private readonly string folder;
    private readonly Action<string> oldSink = Log.Sink;

    public readonly List<string> Logged = new();

    public StartScreen(int width = 1280, int height = 720, string? folder = null, Action? prepare = null)
    {
        this.folder = folder ?? Directory.CreateTempSubdirectory("thornvale-start-").FullName;
        Storage.DataFolder = this.folder;
        PlayerData.Unload();
        SaveSystem.Reset();
        Display.Reset();
        GraphicsQuality.Reset();
        GameAssets.Register();
        prepare?.Invoke();
        Log.Sink = Logged.Add;
        Host = new HeadlessHost(width, height, content: new FileContentStore(AssetPaths.Root));
        // The loading screen of the game stands in as an empty scene here.
        Host.Runtime.Scenes.Register(new CodeScene("LoadingStandIn", 2, _ => { }));
        Host.Load(Host.Runtime.Scenes.Find(0)!.Name);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public string Folder => folder;

    public Scene Scene => Host.Scene;

    public SceneObject Find(string path) =>
        Scene.Find("StartUI")?.Find(path) ?? throw new InvalidOperationException($"no StartUI/{path}");

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    /// <summary>Taps a widget of the start screen at its place, as the pointer would.</summary>
    public void Click(string path)
    {
        Host.Step();
        Host.Tap(Get<RectTransform>(path).ScreenRect.Center);
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        Host.Runtime.Shutdown();
        PlayerData.Unload();
        SaveSystem.Reset();
        Display.Reset();
        GraphicsQuality.Reset();
        SaveSystem.ActiveSceneName = () => "";
        Storage.DataFolder = "";
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
