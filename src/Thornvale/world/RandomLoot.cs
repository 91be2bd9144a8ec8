namespace Thornvale;

/// <summary>One entry of a random loot table: what may drop and the chance that it does.</summary>
public class RandomLoot
{
    public CraftData? item;
    public float probability;
}
