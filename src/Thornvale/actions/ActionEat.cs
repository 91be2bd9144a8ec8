namespace Thornvale;

/// <summary>Eats one unit of a consumable.</summary>
public class ActionEat : SAction
{
}
