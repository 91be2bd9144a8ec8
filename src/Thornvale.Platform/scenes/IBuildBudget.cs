namespace Thornvale.Platform;

/// <summary>How much of a background scene build one frame runs.</summary>
public interface IBuildBudget
{
    /// <summary>A frame's slice of building begins.</summary>
    void BeginSlice();

    /// <summary>Whether the slice may take another step after the ones it took (always at least one).</summary>
    bool HasRoom(int stepsTaken);
}
