namespace Thornvale;

/// <summary>Feeds the item to a fire pit.</summary>
public class ActionAddFuel : MAction
{
}
