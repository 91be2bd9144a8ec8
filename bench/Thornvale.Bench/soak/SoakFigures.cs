using System.Diagnostics;
using Thornvale.Soak;

namespace Thornvale.Bench;

/// <summary>
/// Ten game days of seeded random play on the shipped island at the soak's clock speed, with a save and a load every
/// game hour: the faults found, the hours played, the real time taken, and how much the managed memory still held
/// after a full collection grew from the end of day 2 to the end of day 10. It takes minutes, so it runs only when
/// its prefix is asked for (`--short soak.`); the faults go to the error stream.
/// </summary>
public static class SoakFigures
{
    private const string Prefix = "soak.";
    private const int Days = 10;
    private const int Seed = 7;

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        if (prefix.Length == 0 || !(Prefix.StartsWith(prefix, StringComparison.Ordinal) || prefix.StartsWith(Prefix, StringComparison.Ordinal)))
            yield break;
        var watch = Stopwatch.StartNew();
        long dayTwo = 0, dayTen = 0;
        int faults, hours;
        using (var run = new SoakRun(Seed))
        {
            while (run.HoursPlayed < Days * 24)
            {
                run.PlayHour();
                if (run.HoursPlayed % 24 != 0) continue;
                long memory = SoakRun.ManagedMemory();
                if (run.HoursPlayed == 2 * 24) dayTwo = memory;
                Console.Error.WriteLine($"soak memory: day {run.HoursPlayed / 24}: {memory / 1e6:0.0} MB");
            }
            dayTen = SoakRun.ManagedMemory();
            faults = run.Faults.Count;
            hours = run.HoursPlayed;
            foreach (var line in run.Faults.Take(40)) Console.Error.WriteLine($"soak fault: {line}");
            foreach (var line in run.Notes) Console.Error.WriteLine($"soak note: {line}");
            Console.Error.WriteLine($"soak deaths: {run.Deaths}; flows: " + string.Join(", ", run.Flows.Select(f => $"{f.Key} {f.Value}")));
            Console.Error.WriteLine("soak moves: " + string.Join(", ", run.Moves.OrderByDescending(m => m.Value).Select(m => $"{m.Key} {m.Value}")));
        }
        yield return ("soak.memory_growth_pct", 100.0 * (dayTen - dayTwo) / dayTwo, "%");
        yield return ("soak.faults", faults, "count");
        yield return ("soak.hours", hours, "count");
        yield return ("soak.run_time", watch.Elapsed.TotalSeconds, "s");
    }
}
