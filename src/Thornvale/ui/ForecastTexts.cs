namespace Thornvale;

/// <summary>
/// The player's texts of the forecasts: how long an attribute lasts at its present rate, how long an item keeps
/// and how many uses it has left. In one place so a second language can take them over.
/// </summary>
public static class ForecastTexts
{
    /// <summary>Whole game hours until the attribute is empty.</summary>
    public const string RunsOutIn = "约 {0} 小时后耗尽";

    public const string RunsOutWithinHour = "1 小时内耗尽";
    public const string NeverRunsOut = "不会耗尽";
    public const string AlreadyEmpty = "已耗尽";

    /// <summary>Whole game hours until the item spoils.</summary>
    public const string SpoilsIn = "约 {0} 小时后变质";

    public const string SpoilsWithinHour = "1 小时内变质";

    /// <summary>Uses left before the item wears out.</summary>
    public const string UsesLeft = "还能用 {0} 次";
}
