namespace Thornvale;

/// <summary>Picks a plant's fruit.</summary>
public class ActionHarvest : AAction
{
}
