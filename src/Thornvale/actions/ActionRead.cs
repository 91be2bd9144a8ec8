namespace Thornvale;

/// <summary>Shows the item's text.</summary>
public class ActionRead : SAction
{
}
