namespace Thornvale;

/// <summary>
/// The forecast lines: an attribute's time until empty at its present rate, an item's time to spoil or uses left.
/// Their texts are in the player's text table under "forecast.".
/// </summary>
public static class Forecast
{
    public const string RunsOutIn = "forecast.runs_out_in";
    public const string RunsOutWithinHour = "forecast.runs_out_within_hour";
    public const string NeverRunsOut = "forecast.never_runs_out";
    public const string AlreadyEmpty = "forecast.empty";
    public const string SpoilsIn = "forecast.spoils_in";
    public const string SpoilsWithinHour = "forecast.spoils_within_hour";
    public const string UsesLeft = "forecast.uses_left";

    /// <summary>An item's title with its forecast after it.</summary>
    public const string Title = "forecast.title";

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
        if (value < EmptyValue) return PlayerTexts.Get(rate_per_hour > StillRate ? NeverRunsOut : AlreadyEmpty);
        float hours = HoursUntilEmpty(value, rate_per_hour);
        if (float.IsPositiveInfinity(hours)) return PlayerTexts.Get(NeverRunsOut);
        return hours < 1f ? PlayerTexts.Get(RunsOutWithinHour) : PlayerTexts.Format(RunsOutIn, WholeHours(hours));
    }

    /// <summary>The line for a selected cell: hours left to spoil, or uses left; none for an item that does not wear by either.</summary>
    public static string? ItemText(ItemData item, float durability)
    {
        if (!item.HasDurability()) return null;
        switch (item.durability_type)
        {
            case DurabilityType.Spoilage:
                // Spoilage is counted in game hours wherever the item is.
                return durability < 1f ? PlayerTexts.Get(SpoilsWithinHour) : PlayerTexts.Format(SpoilsIn, WholeHours(durability));
            case DurabilityType.UsageCount:
                // Used up at 0 or below: a part use left is still one use.
                return PlayerTexts.Format(UsesLeft, Math.Max(1, (int)MathF.Ceiling(durability - 1e-3f)));
            default:
                return null;
        }
    }

    // Held to a whole number an int can carry: a nearly still rate gives a vast number of hours.
    private static int WholeHours(float hours) => (int)Math.Clamp(MathF.Round(hours, MidpointRounding.AwayFromZero), 1f, 1e6f);
}
