using System.Globalization;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// One whole-number setting kept in the preference store under its own key, with its default and the values it
/// may take: a range, or a list of allowed values. A stored value it may not take reads as the default.
/// </summary>
public sealed class IntSetting
{
    public IntSetting(string key, int fallback, int min, int max, int[]? allowed = null)
    {
        Key = key;
        Default = fallback;
        Min = min;
        Max = max;
        Allowed = allowed;
    }

    public string Key { get; }

    public int Default { get; }

    public int Min { get; }

    public int Max { get; }

    /// <summary>When set, only these values are allowed (inside the range too).</summary>
    public int[]? Allowed { get; }

    public bool IsAllowed(int value) => value >= Min && value <= Max && (Allowed == null || Array.IndexOf(Allowed, value) >= 0);

    public int Value => Problem() == null && Preferences.HasKey(Key) ? Preferences.GetInt(Key) : Default;

    /// <summary>Stores a value the setting may take; any other is refused and false returned.</summary>
    public bool Set(int value)
    {
        if (!IsAllowed(value)) return false;
        Preferences.SetInt(Key, value);
        return true;
    }

    /// <summary>What is wrong with the stored value, or null when it is absent or fine.</summary>
    public string? Problem()
    {
        if (!Preferences.HasKey(Key)) return null;
        if (!Preferences.HasInt(Key)) return "it holds a text, not a whole number";
        int v = Preferences.GetInt(Key);
        if (IsAllowed(v)) return null;
        var allowed = Allowed != null ? string.Join(", ", Allowed) : $"{Min} to {Max}";
        return $"{v.ToString(CultureInfo.InvariantCulture)} is not one of {allowed}";
    }
}
