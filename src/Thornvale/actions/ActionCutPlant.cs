namespace Thornvale;

/// <summary>The automatic cut-back action of plants as content defines it, with the loot it names.</summary>
public class ActionCutPlant : AAction
{
    public ItemData[] loots = [];
}
