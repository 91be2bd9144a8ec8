namespace Thornvale.Platform;

/// <summary>A per-scene engine facility (physics, navigation) that steps with the fixed clock.</summary>
public interface ISceneSystem
{
    /// <summary>Runs after the fixed-step hooks of every fixed step.</summary>
    void FixedStep(float deltaTime);

    /// <summary>The scene is going away.</summary>
    void Unload();
}
