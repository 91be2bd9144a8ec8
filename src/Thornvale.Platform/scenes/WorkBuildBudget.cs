namespace Thornvale.Platform;

/// <summary>
/// Builds a fixed number of steps per frame (objects, for a scene file), so a load takes the same frames on any
/// machine. The headless host's budget.
/// </summary>
public sealed class WorkBuildBudget(int stepsPerFrame) : IBuildBudget
{
    public int StepsPerFrame { get; } = Math.Max(1, stepsPerFrame);

    public void BeginSlice() { }

    public bool HasRoom(int stepsTaken) => stepsTaken < StepsPerFrame;
}
