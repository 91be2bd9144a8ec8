using System.Globalization;

namespace Thornvale;

/// <summary>
/// The player's texts of the crafting screen, the action menus and the item effects, in one place so a second
/// language can take them over. Item, group and action titles come from the content.
/// </summary>
public static class ScreenTexts
{
    public const string CraftButton = "制作";
    public const string Ingredients = "所需材料";

    /// <summary>The station is within reach (or carried, for a group an equipped item satisfies).</summary>
    public const string StationNear = "就在附近";

    public const string StationCarried = "随身携带";
    public const string StationNone = "还没有建造";

    /// <summary>Where the nearest station stands, seen from the camera: "左前方 约12米".</summary>
    public const string StationAway = "{0} 约{1}米";

    /// <summary>Directions around the view, clockwise from straight ahead, each an eighth of a turn.</summary>
    public static readonly string[] Directions = ["前方", "右前方", "右方", "右后方", "后方", "左后方", "左方", "左前方"];

    /// <summary>How many the inventory holds against how many the recipe needs: "1/2".</summary>
    public static string HaveNeed(int have, int need) =>
        string.Create(CultureInfo.InvariantCulture, $"{have}/{need}");

    public static string Away(string direction, int metres) =>
        string.Format(CultureInfo.InvariantCulture, StationAway, direction, metres);
}
