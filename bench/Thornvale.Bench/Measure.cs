using System.Diagnostics;

namespace Thornvale.Bench;

/// <summary>The short mode's timing: repeat an operation for a time budget and take the median of the repetitions.</summary>
public static class Measure
{
    /// <summary>Median milliseconds of one call, after a warm-up long enough for the runtime to optimise the code.</summary>
    public static double MedianMs(Action operation, double budgetMs = 300, int minRepetitions = 5, Action? before = null, double warmUpMs = 150)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 2 || warm.Elapsed.TotalMilliseconds < warmUpMs; i++)
        {
            before?.Invoke();
            operation();
            if (i > 10000) break;
        }
        var times = new List<double>();
        var total = Stopwatch.StartNew();
        while (times.Count < minRepetitions || total.Elapsed.TotalMilliseconds < budgetMs)
        {
            before?.Invoke();
            var watch = Stopwatch.StartNew();
            operation();
            times.Add(watch.Elapsed.TotalMilliseconds);
            if (times.Count > 100000) break;
        }
        return Median(times);
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    public static double Percentile(List<double> values, double p)
    {
        values.Sort();
        if (values.Count == 0) return double.NaN;
        int index = (int)Math.Ceiling(p * values.Count) - 1;
        return values[Math.Clamp(index, 0, values.Count - 1)];
    }
}
