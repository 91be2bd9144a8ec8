namespace Thornvale;

/// <summary>
/// Where save records are kept between loads. For now it only remembers them in memory; the file format
/// and the preference store arrive separately and replace this body.
/// </summary>
public static class SaveSystem
{
    private static string? loaded = "";
    private static PlayerData? saved_data;
    private static string last_save = "";

    public static string GetLastSave() => last_save;

    public static PlayerData Load(string filename)
    {
        loaded = filename;
        saved_data ??= new PlayerData(filename);
        return saved_data;
    }

    public static void Save(string filename, PlayerData player)
    {
        loaded = filename;
        saved_data = player;
        last_save = filename;
    }

    public static void Delete(string filename)
    {
        if (loaded != filename) return;
        loaded = null;
        saved_data = null;
    }

    public static void Unload() => loaded = null;

    public static bool IsLoaded() => saved_data != null && !string.IsNullOrEmpty(loaded);

    /// <summary>Forgets everything; tests start from here.</summary>
    internal static void Reset()
    {
        loaded = "";
        saved_data = null;
        last_save = "";
    }
}
