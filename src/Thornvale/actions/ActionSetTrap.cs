namespace Thornvale;

/// <summary>The re-arm action of traps as content defines it; no settings of its own.</summary>
public class ActionSetTrap : SAction
{
}
