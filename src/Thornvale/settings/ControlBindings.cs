using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The keys of the controls as the player bound them, kept in the preference store by key name ("Space",
/// "Mouse2"). No key serves two controls, and Escape is kept for the menus. A stored name that is no key, a
/// kept key or a clash falls back to the control's default with one log line when the game starts.
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "settings.key.";

    /// <summary>Escape opens and closes the menus, so nothing else may take it.</summary>
    public static readonly Key[] Reserved = [Key.Escape];

    public static readonly KeyBinding[] All =
    [
        new("move_forward_key1", "settings.key.move_forward"), new("move_forward_key2", "settings.key.move_forward"),
        new("move_back_key1", "settings.key.move_back"), new("move_back_key2", "settings.key.move_back"),
        new("move_left_key1", "settings.key.move_left"), new("move_left_key2", "settings.key.move_left"),
        new("move_right_key1", "settings.key.move_right"), new("move_right_key2", "settings.key.move_right"),
        new("cam_rotate_left", "settings.key.cam_left"), new("cam_rotate_right", "settings.key.cam_right"),
        new("action_key1", "settings.key.action"), new("action_key2", "settings.key.action"),
        new("attack_key1", "settings.key.attack"), new("attack_key2", "settings.key.attack"),
    ];

    public static KeyBinding? Find(string field) => Array.Find(All, b => b.Field == field);

    /// <summary>The key a control answers to now.</summary>
    public static Key Get(KeyBinding binding) => Stored(binding, out var key, out _) ? key : binding.Default;

    /// <summary>
    /// Binds a control to a key or mouse button and applies it to the controls at once; refused (false) for a kept
    /// key or one another control uses. The message says what happened, in the player's words.
    /// </summary>
    public static bool TryBind(KeyBinding binding, Key key, out string message)
    {
        if (key == Key.None || Array.IndexOf(Reserved, key) >= 0)
        {
            message = PlayerTexts.Format("settings.keys.reserved", KeyNames.Of(key));
            return false;
        }
        foreach (var other in All)
            if (other != binding && Get(other) == key)
            {
                message = PlayerTexts.Format("settings.keys.taken", KeyNames.Of(key), PlayerTexts.Get(other.Label));
                return false;
            }
        if (key == binding.Default) Preferences.DeleteKey(binding.PreferenceKey);
        else Preferences.SetString(binding.PreferenceKey, key.ToString());
        Preferences.Save();
        ApplyToCurrent();
        message = PlayerTexts.Format("settings.keys.changed", PlayerTexts.Get(binding.Label), KeyNames.Of(key));
        return true;
    }

    public static void ResetAll()
    {
        foreach (var b in All) Preferences.DeleteKey(b.PreferenceKey);
        Preferences.Save();
        ApplyToCurrent();
    }

    public static void ApplyTo(PlayerControls controls)
    {
        foreach (var b in All) b.Write(controls, Get(b));
    }

    private static void ApplyToCurrent()
    {
        if (PlayerControls.Get() is { } controls) ApplyTo(controls);
    }

    /// <summary>
    /// Drops every stored binding that cannot stand, with one log line each: names that are no key, kept keys,
    /// and player choices that clash with another control (both sides of a clash go back to their defaults).
    /// </summary>
    public static void Validate()
    {
        foreach (var b in All)
            if (Preferences.HasKey(b.PreferenceKey) && !Stored(b, out _, out var problem))
            {
                Log.Error($"Setting {b.PreferenceKey}: {problem}; using the default {b.Default}");
                Preferences.DeleteKey(b.PreferenceKey);
            }
        // Defaults never clash among themselves, so each round puts at least one choice back and this ends.
        for (bool clash = true; clash;)
        {
            clash = false;
            for (int i = 0; i < All.Length && !clash; i++)
                for (int j = i + 1; j < All.Length && !clash; j++)
                {
                    var key = Get(All[i]);
                    if (key == Key.None || key != Get(All[j])) continue;
                    foreach (var b in new[] { All[i], All[j] })
                        if (Preferences.HasKey(b.PreferenceKey))
                        {
                            Log.Error($"Setting {b.PreferenceKey}: {key} is bound twice; using the default {b.Default}");
                            Preferences.DeleteKey(b.PreferenceKey);
                            clash = true;
                        }
                }
        }
    }

    private static bool Stored(KeyBinding binding, out Key key, out string problem)
    {
        key = Key.None;
        problem = "";
        if (!Preferences.HasKey(binding.PreferenceKey)) return false;
        if (!Preferences.HasString(binding.PreferenceKey))
        {
            problem = "it holds a number, not a key name";
            return false;
        }
        var name = Preferences.GetString(binding.PreferenceKey);
        // Enum parsing also takes numbers and lists of names; only a plain name is a key name.
        if (name.Length == 0 || !char.IsLetter(name[0]) || name.Contains(',') || !Enum.TryParse(name, false, out key) || !Enum.IsDefined(key))
        {
            problem = $"\"{Printable(name)}\" is not a key";
            key = Key.None;
            return false;
        }
        if (key == Key.None || Array.IndexOf(Reserved, key) >= 0)
        {
            problem = $"{key} cannot be bound";
            key = Key.None;
            return false;
        }
        return true;
    }

    private static string Printable(string s) => new(s.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
