namespace Thornvale;

/// <summary>The drink action of ponds as content defines it, with what one drink adds to each attribute.</summary>
public class ActionDrinkPond : SAction
{
    public float drink_hp;
    public float drink_hunger;
    public float drink_thirst;
    public float drink_happiness;
}
