using System.Diagnostics;

namespace Thornvale.Bench;

/// <summary>
/// The scripted minute of play on the headless host: everything but the drawing, with the activation range the
/// player gets. The median of every frame of the minute.
/// </summary>
public static class IslandPlayBench
{
    private const string Name = "loop.island_play_frame_headless";

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        if (!Name.StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith(Name, StringComparison.Ordinal)) yield break;
        IslandPlayScript.BeforeLoad();
        using var island = BenchIsland.Open(everythingOn: false);
        var host = island.Host;
        IslandPlayScript.Begin(host.Scene);
        var times = new List<double>(IslandPlayScript.Frames);
        var watch = new Stopwatch();
        for (int frame = 0; frame < IslandPlayScript.Frames; frame++)
        {
            IslandPlayScript.Apply(host.Input, frame);
            watch.Restart();
            host.Step();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        IslandPlayScript.Check(host.Scene);
        yield return (Name, Measure.Median(times), "ms");
    }
}
