namespace Thornvale;

/// <summary>Fishes with a tool of the fishing rod group.</summary>
public class ActionFish : SAction
{
    public GroupData? fishing_rod;
}
