using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The player's settings, kept in the preference store under keys of their own ("settings." ...): music and
/// effects volumes, graphics quality, interface scale, full screen, the language and the key bindings. Applied at start-up;
/// a stored value that is damaged or out of range is dropped with one log line and its default used, the rest kept.
/// </summary>
public static class GameSettings
{
    public static readonly IntSetting MusicVolume = new("settings.music_volume", 100, 0, 100);
    public static readonly IntSetting SfxVolume = new("settings.sfx_volume", 100, 0, 100);
    public static readonly IntSetting Quality = new("settings.quality", RenderQuality.High, RenderQuality.Low, RenderQuality.High, RenderQuality.Levels);

    /// <summary>In percent. Above 100 the screen's own layout, which fills the reference height, would run into itself.</summary>
    public static readonly IntSetting InterfaceScale = new("settings.ui_scale", 100, 70, 100);

    public static readonly IntSetting Fullscreen = new("settings.fullscreen", 0, 0, 1);

    public static readonly IntSetting[] All = [MusicVolume, SfxVolume, Quality, InterfaceScale, Fullscreen];

    /// <summary>The player's language, a text from <see cref="PlayerTexts.Languages"/>; Simplified Chinese when unset.</summary>
    public const string LanguageKey = "settings.language";

    public static string Language =>
        Preferences.HasString(LanguageKey) && Array.IndexOf(PlayerTexts.Languages, Preferences.GetString(LanguageKey)) >= 0
            ? Preferences.GetString(LanguageKey)
            : PlayerTexts.DefaultLanguage;

    /// <summary>Stores a language the game ships and shows it at once in the scene; any other is refused.</summary>
    public static bool ChooseLanguage(string lang, Scene? scene)
    {
        if (!LanguageSwitch.Apply(lang, scene)) return false;
        Preferences.SetString(LanguageKey, lang);
        Preferences.Save();
        return true;
    }

    /// <summary>The music's share of its full volume, 0 to 1.</summary>
    public static float MusicLevel => MusicVolume.Value / 100f;

    public static float SfxLevel => SfxVolume.Value / 100f;

    /// <summary>Checks what is stored, then applies it: the window, the interface scale and the graphics.</summary>
    public static void StartUp()
    {
        Validate();
        Apply();
    }

    /// <summary>Drops every stored value that cannot be used, logging one line for each, and writes the store if it changed.</summary>
    public static void Validate()
    {
        foreach (var s in All)
            if (s.Problem() is { } problem)
            {
                Log.Error($"Setting {s.Key}: {problem}; using the default {s.Default}");
                Preferences.DeleteKey(s.Key);
            }
        if (Preferences.HasKey(LanguageKey) && Language != Preferences.GetString(LanguageKey, "\0"))
        {
            Log.Error($"Setting {LanguageKey}: no texts in that language; using {PlayerTexts.DefaultLanguage}");
            Preferences.DeleteKey(LanguageKey);
        }
        ControlBindings.Validate();
        Preferences.SaveIfChanged();
    }

    /// <summary>Everything at once: graphics, interface scale, window, language, and the volumes of what is playing.</summary>
    public static void Apply()
    {
        PlayerTexts.Language = Language;
        RenderQuality.Apply(Quality.Value);
        Display.InterfaceScale = InterfaceScale.Value / 100f;
        Display.Fullscreen = Fullscreen.Value == 1;
        TheAudio.Get()?.RefreshVolume();
        if (PlayerControls.Get() is { } controls) ControlBindings.ApplyTo(controls);
    }
}
