namespace Thornvale;

/// <summary>Attacks the object.</summary>
public class ActionAttack : SAction
{
}
