namespace Thornvale;

/// <summary>Drinks from a pond.</summary>
public class ActionDrinkPond : SAction
{
    public float drink_hp;
    public float drink_hunger;
    public float drink_thirst;
    public float drink_happiness;
}
