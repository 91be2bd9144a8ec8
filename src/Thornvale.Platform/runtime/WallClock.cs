namespace Thornvale.Platform;

/// <summary>The calendar time of the machine, replaceable in tests.</summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one place that reads the machine's clock
    public static Func<DateTime> Source { get; set; } = () => DateTime.Now;
#pragma warning restore RS0030

    public static DateTime Now => Source();
}
