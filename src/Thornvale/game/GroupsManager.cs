using Thornvale.Platform;

namespace Thornvale;

/// <summary>Steps every creature spawn group on its object once a frame, in order.</summary>
public class GroupsManager : Component
{
    public ISpawnGroup[] listAi = [];

    protected internal override void OnStart() => listAi = Object.GetComponents<ISpawnGroup>().ToArray();

    protected internal override void OnUpdate()
    {
        foreach (var group in listAi) group.onUpdate();
    }
}
