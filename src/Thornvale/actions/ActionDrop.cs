namespace Thornvale;

/// <summary>The drop action as content defines it; no settings of its own.</summary>
public class ActionDrop : SAction
{
}
