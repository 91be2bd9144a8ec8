namespace Thornvale;

/// <summary>The split action as content defines it; no settings of its own.</summary>
public class ActionSplit : SAction
{
}
