using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Thornvale.Tests;

/// <summary>Buttons where the window's probe says they are (THORNVALE_PROBE_BUTTONS=1), pressed with the real pointer.</summary>
internal static class ProbedButtons
{
    private static readonly Regex Line = new(@"INFO: Button (.+) at (\d+),(\d+)$");

    /// <summary>Where the button of this caption was last listed, waiting until it is.</summary>
    public static (int x, int y) WaitFor(GameProcess game, string caption, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout && !game.HasExited)
        {
            var found = game.Lines.Select(l => Line.Match(l)).LastOrDefault(m => m.Success && m.Groups[1].Value == caption);
            if (found != null)
                return (int.Parse(found.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(found.Groups[3].Value, CultureInfo.InvariantCulture));
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No button {caption} was listed; the game said:\n{game.Output}");
    }

    /// <summary>Moves the pointer onto the button, presses and releases it a few frames apart.</summary>
    public static void Press(GameProcess game, string caption, TimeSpan timeout)
    {
        var (x, y) = WaitFor(game, caption, timeout);
        game.Xdotool($"mousemove --window {game.WindowId()} {x} {y}");
        Thread.Sleep(200);
        game.Xdotool("mousedown 1");
        Thread.Sleep(150);
        game.Xdotool("mouseup 1");
    }
}
