namespace Thornvale;

/// <summary>What one craft needs: ingredient counts in recipe order, and a station nearby.</summary>
public class CraftCostData
{
    public Dictionary<ItemData, int> craft_items = new();
    public GroupData? craft_near;
}
