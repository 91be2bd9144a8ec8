namespace Thornvale;

/// <summary>The attack action as content defines it; no settings of its own.</summary>
public class ActionAttack : SAction
{
}
