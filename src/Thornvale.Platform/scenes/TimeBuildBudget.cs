using System.Diagnostics;

namespace Thornvale.Platform;

/// <summary>
/// Builds for a span of real time per frame: a window keeps drawing at its rate however slow the machine, and a fast
/// machine loads sooner.
/// </summary>
public sealed class TimeBuildBudget : IBuildBudget
{
    private readonly Func<double> clock;
    private double sliceStart;

    /// <summary>The clock reads seconds; the machine's by default.</summary>
    public TimeBuildBudget(double seconds, Func<double>? clock = null)
    {
        Seconds = seconds;
        this.clock = clock ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    }

    public double Seconds { get; }

    public void BeginSlice() => sliceStart = clock();

    public bool HasRoom(int stepsTaken) => clock() - sliceStart < Seconds;
}
