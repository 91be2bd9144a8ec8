namespace Thornvale.Platform;

/// <summary>Scenes by name and build index; loading replaces the active scene.</summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<ISceneSource> sources = new();
    private ISceneSource? pendingLoad;
    private SceneLoadOperation? background;

    /// <summary>How much of a background load each frame builds; 8 ms of real time unless the host says otherwise.</summary>
    public IBuildBudget BuildBudget { get; set; } = new TimeBuildBudget(0.008);

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public Scene? Active { get; private set; }

    /// <summary>
    /// The scene most recently made active by any runtime. The game runs one runtime, so this is the scene on screen;
    /// it serves the few lookups made with no scene at hand (the main camera).
    /// </summary>
    public static Scene? LastActivated { get; private set; }

    public string ActiveName => Active?.Name ?? "";

    public IReadOnlyList<ISceneSource> Sources => sources;

    /// <summary>Adds a scene; one with the same name or build index is replaced.</summary>
    public void Register(ISceneSource source)
    {
        sources.RemoveAll(s => s.Name == source.Name || (s.BuildIndex >= 0 && s.BuildIndex == source.BuildIndex));
        sources.Add(source);
    }

    public ISceneSource? Find(string name) => sources.FirstOrDefault(s => s.Name == name);

    public ISceneSource? Find(int buildIndex) => sources.FirstOrDefault(s => s.BuildIndex == buildIndex);

    /// <summary>Replaces the active scene at the end of this frame (at once when no frame is running).</summary>
    public bool Load(string name) => Request(Find(name), name);

    public bool Load(int buildIndex) => Request(Find(buildIndex), $"build index {buildIndex}");

    private bool Request(ISceneSource? source, string what)
    {
        if (source == null)
        {
            Log.Error($"No scene {what} to load");
            return false;
        }
        pendingLoad = source;
        if (!runtime.InFrame) AfterFrame();
        return true;
    }

    /// <summary>Loads immediately, for hosts and tests that start a scene.</summary>
    public Scene LoadNow(string name)
    {
        var source = Find(name) ?? throw new ArgumentException($"No scene named {name}");
        return Activate(BuildAll(source));
    }

    public SceneLoadOperation? LoadAsync(string name) => StartAsync(Find(name), name);

    public SceneLoadOperation? LoadAsync(int buildIndex) => StartAsync(Find(buildIndex), $"build index {buildIndex}");

    private SceneLoadOperation? StartAsync(ISceneSource? source, string what)
    {
        if (source == null)
        {
            Log.Error($"No scene {what} to load");
            return null;
        }
        var scene = new Scene(source.Name, source.BuildIndex, runtime);
        background = new SceneLoadOperation(source, scene, source.Build(scene).GetEnumerator());
        return background;
    }

    /// <summary>Runs after every frame: pending loads and one slice of background building.</summary>
    internal void AfterFrame()
    {
        if (pendingLoad != null)
        {
            var source = pendingLoad;
            pendingLoad = null;
            var built = TryBuildAll(source);
            if (built != null) Activate(built);
        }
        if (background != null) StepBackground(background);
    }

    private void StepBackground(SceneLoadOperation op)
    {
        if (!op.Built)
        {
            var budget = BuildBudget;
            budget.BeginSlice();
            int steps = 0;
            do
            {
                bool more;
                try { more = op.Steps.MoveNext(); }
                catch (ContentLoadException e)
                {
                    Log.Error($"{e.Message}; staying in {ActiveName}");
                    background = null;
                    op.Failed = true;
                    return;
                }
                if (!more)
                {
                    op.Built = true;
                    break;
                }
                op.Progress = Math.Min(0.9f, op.Steps.Current * 0.9f);
            } while (budget.HasRoom(++steps));
            if (!op.Built) return;
            op.Progress = 0.9f;
        }
        if (!op.AllowSceneActivation) return;
        background = null;
        Activate(op.Scene);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private Scene? TryBuildAll(ISceneSource source)
    {
        try { return BuildAll(source); }
        catch (ContentLoadException e)
        {
            Log.Error($"{e.Message}; staying in {(Active == null ? "no scene" : ActiveName)}");
            return null;
        }
    }

    private Scene BuildAll(ISceneSource source)
    {
        var scene = new Scene(source.Name, source.BuildIndex, runtime);
        foreach (var _ in source.Build(scene)) { }
        return scene;
    }

    private Scene Activate(Scene scene)
    {
        var old = Active;
        old?.Unload();
        // The new name is visible before any hook of the new scene runs.
        Active = scene;
        LastActivated = scene;
        runtime.OnSceneActivated(scene);
        scene.GoLive();
        return scene;
    }

    internal void UnloadActive()
    {
        Active?.Unload();
        if (LastActivated == Active) LastActivated = null;
        Active = null;
    }
}
