namespace Thornvale;

/// <summary>The fishing action as content defines it, with the tool group it asks for.</summary>
public class ActionFish : SAction
{
    public GroupData? fishing_rod;
}
