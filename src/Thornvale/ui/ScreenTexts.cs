using System.Globalization;

namespace Thornvale;

/// <summary>
/// The player's texts of the crafting screen, the action menus and the item effects, in one place so a second
/// language can take them over. Item, group and action titles come from the content.
/// </summary>
public static class ScreenTexts
{
    public static string CraftButton => PlayerTexts.Get("craft.craft");
    public static string Ingredients => PlayerTexts.Get("craft.needs");

    /// <summary>The station is within reach (or carried, for a group an equipped item satisfies).</summary>
    public static string StationNear => PlayerTexts.Get("craft.station_near");

    public static string StationCarried => PlayerTexts.Get("craft.station_carried");
    public static string StationNone => PlayerTexts.Get("craft.station_none");

    /// <summary>Where the nearest station stands, seen from the camera: "左前方 约12米".</summary>
    public static string StationAway => PlayerTexts.Get("craft.station_away");

    /// <summary>Directions around the view, clockwise from straight ahead, each an eighth of a turn.</summary>
    public static string[] Directions => Array.ConvertAll(DirectionKeys, PlayerTexts.Get);

    private static readonly string[] DirectionKeys =
    [
        "craft.direction.ahead", "craft.direction.ahead_right", "craft.direction.right", "craft.direction.behind_right",
        "craft.direction.behind", "craft.direction.behind_left", "craft.direction.left", "craft.direction.ahead_left",
    ];

    /// <summary>How many the inventory holds against how many the recipe needs: "1/2".</summary>
    public static string HaveNeed(int have, int need) =>
        string.Create(CultureInfo.InvariantCulture, $"{have}/{need}");

    public static string Away(string direction, int metres) =>
        string.Format(CultureInfo.InvariantCulture, StationAway, direction, metres);
}
