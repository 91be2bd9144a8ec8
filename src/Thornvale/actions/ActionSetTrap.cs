namespace Thornvale;

/// <summary>Sets a trap again.</summary>
public class ActionSetTrap : SAction
{
}
