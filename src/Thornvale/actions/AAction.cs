namespace Thornvale;

/// <summary>Runs without a menu when the character uses the object and it can be done.</summary>
public class AAction : SAction
{
}
