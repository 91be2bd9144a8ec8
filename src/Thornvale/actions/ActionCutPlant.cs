namespace Thornvale;

/// <summary>Cuts a plant back for its loot.</summary>
public class ActionCutPlant : AAction
{
    public ItemData[] loots = [];
}
