using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The golden keys the player holds. The count lives in the preference store, not in the save record: saving copies
/// it aside and every scene start puts that copy back (the save system does both), so keys picked up after the
/// last save are lost with the rest of the unsaved game.
/// </summary>
public static class KeyCounter
{
    public static int Count() => Preferences.GetInt(SaveSystem.KeyCountKey);

    /// <summary>
    /// Starts the count at 0 where keys lie about. A save copies the count aside only when it exists, so without
    /// this a key taken after a save made before the first key would survive a load while the key lay there again.
    /// </summary>
    public static void EnsureCounted()
    {
        if (!Preferences.HasKey(SaveSystem.KeyCountKey)) Preferences.SetInt(SaveSystem.KeyCountKey, 0);
    }

    /// <summary>One more key, shown on the interface's counter at once; the first key makes the count 1.</summary>
    public static int AddKey()
    {
        int count = Preferences.HasKey(SaveSystem.KeyCountKey) ? Preferences.GetInt(SaveSystem.KeyCountKey) + 1 : 1;
        Preferences.SetInt(SaveSystem.KeyCountKey, count);
        TheUI.Get()?.ShowKeyCount(count);
        return count;
    }
}
