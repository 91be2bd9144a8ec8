namespace Thornvale.Platform;

/// <summary>How far a path reaches: all the way, to the reachable point nearest the goal, or not at all.</summary>
public enum NavPathStatus
{
    Complete = 0,
    Partial = 1,
    Invalid = 2,
}
