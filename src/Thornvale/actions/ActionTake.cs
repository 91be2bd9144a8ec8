namespace Thornvale;

/// <summary>The take-back action of constructions as content defines it; no settings of its own.</summary>
public class ActionTake : SAction
{
}
