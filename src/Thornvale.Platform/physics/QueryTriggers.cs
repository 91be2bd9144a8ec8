namespace Thornvale.Platform;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggers
{
    Ignore = 0,
    Include = 1,
}
