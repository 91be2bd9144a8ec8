namespace Thornvale;

/// <summary>Splits a stack in two halves.</summary>
public class ActionSplit : SAction
{
}
