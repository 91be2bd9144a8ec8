namespace Thornvale;

/// <summary>The read action as content defines it; no settings of its own.</summary>
public class ActionRead : SAction
{
}
