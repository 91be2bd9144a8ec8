namespace Thornvale;

/// <summary>Takes a construction back as its item.</summary>
public class ActionTake : SAction
{
}
