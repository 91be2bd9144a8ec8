namespace Thornvale;

/// <summary>
/// Names of the animations the timed actions play. The character's animation mapping owns them; a character
/// without one plays nothing and is still busy for the action's time.
/// </summary>
internal static class ActionAnims
{
    public static string Take => "";

    public static string Dig => "";

    public static string Water => "";
}
