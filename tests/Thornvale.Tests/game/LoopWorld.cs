using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// A headless scene with the content root and the game loop, a fresh record, a temporary data folder and a seeded
/// generator. Content added by the caller is loaded by the content root as the scene comes up.
/// </summary>
internal sealed class LoopWorld : IDisposable
{
    private readonly string folder;

    private LoopWorld(string folder, HeadlessHost host)
    {
        this.folder = folder;
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public TheGame Game => TheGame.Get()!;

    public PlayerData Data => PlayerData.Get()!;

    public GameData Settings => GameData.Get()!;

    public static LoopWorld Start(Action<MemoryContentStore>? content = null, Action<Scene, SceneObject>? build = null,
        float frameTime = 0.02f, int seed = 7, GameData? settings = null, string sceneName = "Test",
        Action<PlayerData>? record = null, bool withGame = true)
    {
        var folder = Path.Combine(Path.GetTempPath(), "thornvale-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.DataFolder = folder;
        PlayerData.Unload();
        SaveSystem.Reset();
        AudioOutput.Reset();
        GameRandom.Seed(seed);
        var store = TestCatalog.Reset();
        content?.Invoke(store);
        if (record != null)
        {
            // A record already in memory stays current when the loop loads the last save.
            PlayerData.NewGame();
            record(PlayerData.Get()!);
        }

        var host = new HeadlessHost(frameTime: frameTime);
        host.Runtime.Scenes.Register(new CodeScene(sceneName, 5, scene =>
        {
            var root = scene.CreateObject("Data");
            root.AddComponent(new TheData { data = settings ?? new GameData() });
            var game = scene.CreateObject("Game");
            if (withGame) game.AddComponent<TheGame>();
            build?.Invoke(scene, game);
        }));
        host.Load(sceneName);
        return new LoopWorld(folder, host);
    }

    public void Dispose()
    {
        Host.Runtime.Shutdown();
        SaveSystem.ActiveSceneName = () => "";
        PlayerData.Unload();
        SaveSystem.Reset();
        AudioOutput.Reset();
        Storage.DataFolder = "";
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
