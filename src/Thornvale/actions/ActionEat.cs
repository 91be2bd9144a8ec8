namespace Thornvale;

/// <summary>The eat action as content defines it; no settings of its own.</summary>
public class ActionEat : SAction
{
}
