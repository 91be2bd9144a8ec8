using System.Diagnostics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// The scripted minute of play on the island in the window at 1280x720 with the interface shown, and the working set
/// of the process after it (needs an X display; under Xvfb it is the software renderer). A frame is the game's frame
/// and its drawing. The short mode draws and times every third frame of the minute and only runs the others.
/// </summary>
public static class IslandPlayFigures
{
    private const int ShortModeStride = 3;

    public static IEnumerable<(string, double, string)> Run(bool shortMode, string prefix)
    {
        bool asked = "render.island_play".StartsWith(prefix, StringComparison.Ordinal) || prefix.StartsWith("render.island_play", StringComparison.Ordinal) ||
                     "memory.island_play_mb".StartsWith(prefix, StringComparison.Ordinal);
        if (!asked) yield break;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("INFO: island play figures skipped: no X display");
            yield break;
        }
        using var folder = new BenchDataFolder();
        GameAssets.Register();
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        using var host = new DesktopHost(content) { Uncapped = true };
        var input = new ScriptedInput();
        host.Runtime.Input.Source = input;
        using var ui = new UiOverlay();
        host.AddOverlay(ui);
        IslandPlayScript.BeforeLoad();
        host.Runtime.Scenes.LoadNow("Island");
        for (int i = 0; i < 5; i++) { host.Runtime.RunFrame(1 / 60f); host.DrawFrame(); }
        IslandPlayScript.Begin(host.Runtime.ActiveScene!);
        int stride = shortMode ? ShortModeStride : 1;
        var times = new List<double>(IslandPlayScript.Frames / stride + 1);
        var watch = new Stopwatch();
        for (int frame = 0; frame < IslandPlayScript.Frames; frame++)
        {
            IslandPlayScript.Apply(input, frame);
            if (frame % stride != 0)
            {
                host.Runtime.RunFrame(1 / 60f);
                continue;
            }
            watch.Restart();
            host.Runtime.RunFrame(1 / 60f);
            host.DrawFrame();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        IslandPlayScript.Check(host.Runtime.ActiveScene!);
        yield return ("render.island_play_frame_ms", Measure.Median(times), "ms");
        yield return ("render.island_play_frame_p95_ms", Measure.Percentile(times, 0.95), "ms");
        using var self = Process.GetCurrentProcess();
        yield return ("memory.island_play_mb", self.WorkingSet64 / (1024.0 * 1024.0), "MB");
        host.Runtime.Scenes.UnloadActive();
    }
}
