namespace Thornvale;

/// <summary>
/// Names of the animations the timed actions play. The character's animation mapping owns them; a character
/// without one plays nothing and is still busy for the action's time.
/// </summary>
internal static class ActionAnims
{
    public static string Take => PlayerCharacterAnim.Get()?.take_anim ?? "";

    public static string Dig => PlayerCharacterAnim.Get()?.dig_anim ?? "";

    public static string Water => PlayerCharacterAnim.Get()?.water_anim ?? "";
}
