using Thornvale.Platform;

namespace Thornvale;

/// <summary>The player's choice about the interlude, kept in the preference store.</summary>
public static class OfferSettings
{
    public const string InterludeKey = "offers_interlude";

    /// <summary>On by default. Off, every offer counts as watched the moment it starts.</summary>
    public static bool Interlude
    {
        get => Preferences.GetInt(InterludeKey, 1) != 0;
        set
        {
            Preferences.SetInt(InterludeKey, value ? 1 : 0);
            Preferences.Save();
        }
    }
}
