namespace Thornvale.Platform;

/// <summary>A scene being built in the background; it activates when allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(ISceneSource source, Scene scene, IEnumerator<float> steps)
    {
        Source = source;
        Scene = scene;
        Steps = steps;
    }

    internal ISceneSource Source { get; }
    internal Scene Scene { get; }
    internal IEnumerator<float> Steps { get; }
    internal bool Built { get; set; }

    /// <summary>0 to 0.9 while building, 0.9 while activation is held, 1 once active.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false, the built scene waits at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>The scene file could not be read; the active scene stays.</summary>
    public bool Failed { get; internal set; }

    public string SceneName => Source.Name;
}
