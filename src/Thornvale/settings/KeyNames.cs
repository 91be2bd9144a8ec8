/*
 * Turns a key into player-facing text by testing the letter, function and digit ranges, then the
 * sign table, then the text table, with the enum name as last resort.
 */
using Thornvale.Platform;

namespace Thornvale;

/// <summary>How a key is written for the player: letters, digits and signs as themselves, the rest from the text table.</summary>
public static class KeyNames
{
    private static readonly Dictionary<Key, string> Signs = new()
    {
        [Key.Comma] = ",", [Key.Period] = ".", [Key.Slash] = "/", [Key.Semicolon] = ";", [Key.Quote] = "'",
        [Key.LeftBracket] = "[", [Key.RightBracket] = "]", [Key.Backslash] = "\\", [Key.Minus] = "-",
        [Key.Equals] = "=", [Key.BackQuote] = "`",
    };

    public static string Of(Key key)
    {
        if (key >= Key.A && key <= Key.Z) return key.ToString();
        if (key >= Key.F1 && key <= Key.F12) return key.ToString();
        // The offset from Alpha0 is the digit, so Alpha7 gives "7"; the digit keys must stay
        // consecutive and ascending in Key.
        if (key >= Key.Alpha0 && key <= Key.Alpha9) return ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (key >= Key.Keypad0 && key <= Key.Keypad9) return PlayerTexts.Format("key.Keypad", (int)(key - Key.Keypad0));
        if (Signs.TryGetValue(key, out var sign)) return sign;
        // Mouse2 looks up "key.Mouse2"; if that entry is absent, the player sees "Mouse2".
        var tableKey = "key." + key;
        return PlayerTexts.Has(tableKey) ? PlayerTexts.Get(tableKey) : key.ToString();
    }
}
