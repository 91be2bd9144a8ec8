/*
 * Starts the built game as a child process several times and yields the median number of seconds
 * until it reports a drawn frame. Run checks the name filter, the display and the build in turn,
 * then calls Launch once per sample. Launch waits on a task that the standard error handler
 * completes, and ends the process on success and timeout alike.
 */
using System.Diagnostics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// Seconds from starting the game's process to its first drawn frame of the start screen, read from the line the
/// game logs then. Runs the Release build of the game (build it first) under the X display, in a data folder of its
/// own; the median of a few launches.
/// </summary>
public static class FirstFrameBench
{
    private const string Name = "start.first_frame_s";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static IEnumerable<(string, double, string)> Run(bool shortMode, string prefix)
    {
        // Either string may be the longer one: "start" selects this figure and so does
        // "start.first_frame_s.x", while "ui" ends the sequence with nothing launched.
        if (!Name.StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith(Name, StringComparison.Ordinal)) yield break;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("INFO: start figures skipped: no X display");
            yield break;
        }
        var game = GameDll() ?? throw new FileNotFoundException("no Release build of the game: run `dotnet build -c Release src/Thornvale` first");
        var times = new List<double>();
        for (int i = 0; i < (shortMode ? 3 : 7); i++) times.Add(Launch(game));
        yield return (Name, Measure.Median(times), "s");
    }

    private static string? GameDll()
    {
        // Climbs from the bench's output folder to the first one holding the solution file. The
        // search stops there even without a build, and Run turns the null into an error.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Thornvale.sln"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Thornvale", "bin", "Release", "net10.0", "Thornvale.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    private static double Launch(string dll)
    {
        var data = Directory.CreateTempSubdirectory("thornvale-start-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            info.Environment["THORNVALE_DATA"] = data;
            var drawn = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            var watch = Stopwatch.StartNew();
            using var process = new Process { StartInfo = info };
            process.ErrorDataReceived += (_, e) =>
            {
                // Data is null once the stream closes. TrySetResult ignores a repeated line, so
                // the first match counts.
                if (e.Data != null && e.Data.EndsWith(DesktopHost.FirstFrameLine, StringComparison.Ordinal)) drawn.TrySetResult(watch.Elapsed.TotalSeconds);
            };
            // Redirected output has to be drained, or a full pipe would block the game.
            process.OutputDataReceived += (_, _) => { };
            process.Start();
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            try
            {
                if (!drawn.Task.Wait(Patience)) throw new TimeoutException($"the game drew no frame within {Patience.TotalSeconds} s");
                return drawn.Task.Result;
            }
            finally
            {
                if (!process.HasExited) process.Kill();
                // Kill returns before the process has ended, and the data folder is deleted next,
                // so the game must have let go of its files.
                process.WaitForExit();
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
