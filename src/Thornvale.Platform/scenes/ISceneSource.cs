namespace Thornvale.Platform;

/// <summary>Something that can build a scene: a scene file or code.</summary>
public interface ISceneSource
{
    string Name { get; }

    int BuildIndex { get; }

    /// <summary>Adds the scene's objects to a scene that is not yet live, yielding progress from 0 to 1 as it goes.</summary>
    IEnumerable<float> Build(Scene scene);
}
