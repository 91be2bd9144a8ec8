using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Changes the language while the game runs: every text of the scene, shown or hidden, is set again from the new
/// table at once, so nothing waits for a restart or for its panel to reopen.
/// </summary>
public static class LanguageSwitch
{
    /// <summary>Makes the language current and re-sets the scene's texts; false for a language the game does not ship.</summary>
    public static bool Apply(string lang, Scene? scene)
    {
        if (Array.IndexOf(PlayerTexts.Languages, lang) < 0) return false;
        PlayerTexts.Language = lang;
        if (scene != null) Refresh(scene);
        return true;
    }

    /// <summary>Every listener of the scene, inactive ones too; returns how many were refreshed.</summary>
    public static int Refresh(Scene scene)
    {
        var listeners = scene.FindComponents<ILanguageListener>(includeInactive: true);
        foreach (var listener in listeners) listener.OnLanguageChanged();
        return listeners.Count;
    }
}
