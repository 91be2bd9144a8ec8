namespace Thornvale.Platform;

/// <summary>A scene built by a function, for tests and previews.</summary>
public sealed class CodeScene(string name, int buildIndex, Action<Scene> build) : ISceneSource
{
    public string Name { get; } = name;

    public int BuildIndex { get; } = buildIndex;

    public IEnumerable<float> Build(Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
