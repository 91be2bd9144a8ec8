using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Running;

namespace Thornvale.Bench;

/// <summary>
/// `--short [prefix]` runs every figure (or those whose name starts with the prefix) for a few hundred milliseconds and
/// prints `name: value unit` lines. Without it, BenchmarkDotNet runs the full benchmarks (its own arguments apply).
/// Figures come from static classes with
/// `public static IEnumerable&lt;(string name, double value, string unit)&gt; Run(bool shortMode)` or
/// `Run(bool shortMode, string prefix)` (to skip costly set-up for figures that were not asked for).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--short")
        {
            string prefix = args.Length > 1 ? args[1] : "";
            return RunShort(prefix);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int RunShort(string prefix)
    {
        int failures = 0;
        var sources = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Where(m => m.Name == "Run" && m.ReturnType == typeof(IEnumerable<(string, double, string)>) &&
                        m.GetParameters().Select(p => p.ParameterType).SequenceEqual(m.GetParameters().Length == 1 ? [typeof(bool)] : [typeof(bool), typeof(string)]))
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal);
        foreach (var method in sources)
        {
            try
            {
                object[] arguments = method.GetParameters().Length == 1 ? [true] : [true, prefix];
                var figures = (IEnumerable<(string name, double value, string unit)>)method.Invoke(null, arguments)!;
                foreach (var (name, value, unit) in figures)
                    if (name.StartsWith(prefix, StringComparison.Ordinal))
                        Console.WriteLine($"{name}: {value.ToString("0.####", CultureInfo.InvariantCulture)} {unit}");
            }
            catch (Exception e)
            {
                failures++;
                var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
                Console.Error.WriteLine($"ERROR: {method!.DeclaringType!.Name} failed: {inner.GetType().Name}: {inner.Message}");
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
