namespace Thornvale;

/// <summary>A creature spawn group, stepped by the groups manager rather than by its own frame hook.</summary>
public interface ISpawnGroup
{
    void onUpdate();
}
