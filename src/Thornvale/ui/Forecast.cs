using System.Globalization;

namespace Thornvale;

/// <summary>The forecast lines: an attribute's time until empty at its present rate, an item's time to spoil or uses left.</summary>
public static class Forecast
{
    // Below this an attribute counts as empty, as the upkeep counts it.
    private const float EmptyValue = 0.01f;

    // Slower than this per game hour is no fall worth forecasting.
    private const float StillRate = 1e-4f;

    /// <summary>Game hours until a value falling at a rate per game hour reaches empty; infinity when it does not fall.</summary>
    public static float HoursUntilEmpty(float value, float rate_per_hour)
    {
        if (value < EmptyValue) return 0f;
        if (!(rate_per_hour < -StillRate)) return float.PositiveInfinity;
        return value / -rate_per_hour;
    }

    public static string AttributeText(float value, float rate_per_hour)
    {
        if (value < EmptyValue) return rate_per_hour > StillRate ? ForecastTexts.NeverRunsOut : ForecastTexts.AlreadyEmpty;
        float hours = HoursUntilEmpty(value, rate_per_hour);
        if (float.IsPositiveInfinity(hours)) return ForecastTexts.NeverRunsOut;
        return hours < 1f ? ForecastTexts.RunsOutWithinHour : Format(ForecastTexts.RunsOutIn, WholeHours(hours));
    }

    /// <summary>The line under a selected cell: hours left to spoil, or uses left; none for an item that does not wear by either.</summary>
    public static string? ItemText(ItemData item, float durability)
    {
        if (!item.HasDurability()) return null;
        switch (item.durability_type)
        {
            case DurabilityType.Spoilage:
                // Spoilage is counted in game hours wherever the item is.
                return durability < 1f ? ForecastTexts.SpoilsWithinHour : Format(ForecastTexts.SpoilsIn, WholeHours(durability));
            case DurabilityType.UsageCount:
                // Used up at 0 or below: a part use left is still one use.
                return Format(ForecastTexts.UsesLeft, Math.Max(1, (int)MathF.Ceiling(durability - 1e-3f)));
            default:
                return null;
        }
    }

    // Held to a whole number an int can carry: a nearly still rate gives a vast number of hours.
    private static int WholeHours(float hours) => (int)Math.Clamp(MathF.Round(hours, MidpointRounding.AwayFromZero), 1f, 1e6f);

    private static string Format(string text, int n) => string.Format(CultureInfo.InvariantCulture, text, n);
}
