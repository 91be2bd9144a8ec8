namespace Thornvale.Platform;

/// <summary>The host-independent frame loop: clock, input and scenes. Hosts drive it and draw after it.</summary>
public sealed class Runtime
{
    public Runtime(IInputSource input, Func<double>? realTime = null)
    {
        Clock = new FrameClock(realTime);
        Input = new Input(input);
        Scenes = new SceneManager(this);
    }

    public FrameClock Clock { get; }

    public Input Input { get; }

    public SceneManager Scenes { get; }

    public Scene? ActiveScene => Scenes.Active;

    /// <summary>Tests want hook exceptions to fail them; the shipped game logs them and carries on.</summary>
    public bool RethrowErrors { get; set; }

    public bool QuitRequested { get; private set; }

    internal bool InFrame { get; private set; }

    /// <summary>Raised when a scene becomes active, before its hooks run (hosts attach scene systems here).</summary>
    public event Action<Scene>? SceneActivated;

    public void Quit() => QuitRequested = true;

    /// <summary>Input first, then the scene's frame, then pending scene loads. The host renders afterwards.</summary>
    public void RunFrame(float deltaTime)
    {
        Input.BeginFrame();
        Clock.BeginFrame(deltaTime);
        InFrame = true;
        try { Scenes.Active?.RunFrame(); }
        finally { InFrame = false; }
        Scenes.AfterFrame();
    }

    internal void OnSceneActivated(Scene scene) => SceneActivated?.Invoke(scene);

    internal void ReportError(Component c, string hook, Exception e)
    {
        Log.Error($"{c} failed in its {hook} hook: {e.GetType().Name}: {e.Message}");
        if (RethrowErrors) throw new HookException($"{c} failed in its {hook} hook", e);
    }

    /// <summary>Ends the run: the active scene is unloaded with its hooks.</summary>
    public void Shutdown() => Scenes.UnloadActive();
}
