namespace Thornvale;

/// <summary>Drops the item in the world.</summary>
public class ActionDrop : SAction
{
}
