using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// Starts the real game in a window (on the X display of the test run), watches its log, presses its buttons where
/// the button probe says they are, and takes screenshots.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly Regex ButtonLine = new(@"INFO: Button (.+) at (\d+),(\d+)$");
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly string dataFolder = Directory.CreateTempSubdirectory("thornvale-window-").FullName;

    /// <summary>Null when the window cannot be tested here (the reason says why); fails instead when CI requires it.</summary>
    public static string? WhyNoWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display (run under xvfb-run)";
        foreach (var tool in new[] { "import", "xdotool" })
            if (!OnPath(tool)) return $"{tool} is not installed";
        return null;
    }

    public static void SkipUnlessWindow()
    {
        var why = WhyNoWindow();
        if (why == null) return;
        if (Environment.GetEnvironmentVariable("THORNVALE_REQUIRE_WINDOW") == "1")
            throw new InvalidOperationException($"A window is required but cannot be tested: {why}");
        Skip.If(true, why);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    public static string GameDll()
    {
        var testDir = AppContext.BaseDirectory;
        var config = testDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(testDir); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Thornvale.sln")))
                return Path.Combine(dir.FullName, "src", "Thornvale", "bin", config, "net10.0", "Thornvale.dll");
        throw new FileNotFoundException("Thornvale.sln not found above the test folder");
    }

    public GameProcess(IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{GameDll()}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment["THORNVALE_DATA"] = dataFolder;
        start.Environment["THORNVALE_PROBE_BUTTONS"] = "1";
        if (environment != null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    public string Output => string.Join('\n', Lines);

    /// <summary>The first log line matching the pattern, waiting for it up to the timeout.</summary>
    public Match WaitForLine(string pattern, TimeSpan timeout)
    {
        var regex = new Regex(pattern);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            foreach (var line in Lines)
            {
                var m = regex.Match(line);
                if (m.Success) return m;
            }
            if (process.HasExited) break;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No line matching {pattern}; the game said:\n{Output}");
    }

    private static string Run(string file, string args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        return output.Trim();
    }

    public string WindowId()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            var id = Run("xdotool", $"search --pid {process.Id} --name ^Thornvale$").Split('\n').FirstOrDefault(s => s.Length > 0);
            if (!string.IsNullOrEmpty(id)) return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException("The game's window did not appear");
    }

    /// <summary>Captures the game window; also keeps a PNG beside the test results for people to look at.</summary>
    public Screenshot Capture(string name)
    {
        var id = WindowId();
        var folder = Path.Combine(Path.GetTempPath(), "thornvale-shots");
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, name + ".png");
        Run("import", $"-window {id} \"{png}\"");
        var rgb = Path.Combine(folder, name + ".rgb");
        Run("convert", $"\"{png}\" -depth 8 rgb:\"{rgb}\"");
        var size = Run("identify", $"-format %w,%h \"{png}\"").Split(',');
        return new Screenshot(int.Parse(size[0]), int.Parse(size[1]), File.ReadAllBytes(rgb), png);
    }

    public void Xdotool(string args) => Run("xdotool", args);

    /// <summary>The buttons of the probe's latest list after a log line, by caption, at their centres.</summary>
    public Dictionary<string, (int x, int y)> Buttons(int fromLine = 0)
    {
        var found = new Dictionary<string, (int x, int y)>();
        foreach (var line in Lines.Skip(fromLine))
        {
            if (line.Contains(ButtonProbe.ListLine)) found.Clear();
            var m = ButtonLine.Match(line);
            if (m.Success)
                found[m.Groups[1].Value] = (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        }
        return found;
    }

    /// <summary>Where the button with this caption is, waiting until the probe lists it within reach.</summary>
    public (int x, int y) WaitForButton(string caption, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (Buttons().TryGetValue(caption, out var at)) return at;
            if (process.HasExited || watch.Elapsed > timeout)
                throw new TimeoutException($"No button {caption} on screen; the game said:\n{Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>A click with no hold: xdotool lets go about 12 ms after pressing, inside one frame mostly.</summary>
    public const string QuickClick = "click 1";

    /// <summary>A touchpad's tap: the press and the release reach the window together.</summary>
    public const string TouchpadTap = "mousedown 1 mouseup 1";

    /// <summary>
    /// Presses the button with this caption where a player sees it: the pointer goes there, then the mouse button is
    /// held about 100 ms as a person's click is, or pressed by the given xdotool commands (a quick click, a tap).
    /// </summary>
    public void PressButton(string caption, string? quickly = null)
    {
        var (x, y) = WaitForButton(caption, TimeSpan.FromSeconds(30));
        Xdotool($"mousemove --window {WindowId()} {x} {y}");
        Thread.Sleep(200); // the pointer rests on the button for some frames first, as a hand's does
        if (quickly != null)
        {
            Xdotool(quickly);
            return;
        }
        Xdotool("mousedown 1");
        Thread.Sleep(100);
        Xdotool("mouseup 1");
    }

    /// <summary>Waits for the game to end by itself; true when it did within the timeout.</summary>
    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    /// <summary>The mean of one channel of a picture ("alpha", "red", ...), 0 to 1, read by ImageMagick.</summary>
    public static double ImageMean(string png, string channel)
    {
        var text = Run("convert", $"\"{png}\" -channel {channel} -separate -format %[fx:mean] info:");
        return double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Asks the game to stop as the system would, and returns its exit code.</summary>
    public int Terminate()
    {
        if (!process.HasExited) Run("kill", $"-TERM {process.Id}");
        if (!process.WaitForExit(20000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not stop after SIGTERM:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    public int ProcessId => process.Id;

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}
