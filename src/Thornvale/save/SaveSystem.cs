using System.Buffers;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Writes the save record to one file per scene and save name in the data folder and reads it back, and keeps
/// the last save name and the golden-key snapshot in the preference store.
/// A save goes to a temporary file that is flushed and renamed over the old one, which stays as "&lt;file&gt;.bak".
/// A file that cannot be read is moved aside as "&lt;file&gt;.corrupt" and its backup is read instead.
/// </summary>
public static class SaveSystem
{
    public const string LastSaveKey = "last_save";
    public const string KeyCountKey = "keycount";
    public const string SavedKeyCountKey = "curkey";
    public const string Extension = ".data";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";

    private static string? loaded = "";
    private static bool saving;
    private static PlayerData? saved_data;
    private static string? lastRefused;

    /// <summary>The active scene's name; the game wires it to the scene manager.</summary>
    public static Func<string> ActiveSceneName { get; set; } = () => "";

    /// <summary>Raised with the key count restored from the last save, for the UI's key counter.</summary>
    public static Action<int>? onKeyCountRestored;

    public static PlayerData Load(string filename)
    {
        LoadData(filename);
        saved_data ??= new PlayerData(filename);
        return saved_data;
    }

    public static void Save(string filename, PlayerData player)
    {
        LoadData(filename);
        saved_data = player;
        // A save that did not reach the disk must not become the one the next start loads.
        if (!SaveData(filename)) return;
        Preferences.SetString(LastSaveKey, filename);
        if (Preferences.HasKey(KeyCountKey)) Preferences.SetInt(SavedKeyCountKey, Preferences.GetInt(KeyCountKey));
        Preferences.Save();
    }

    public static void LoadData(string filename)
    {
        if (filename != loaded)
        {
            var path = PathOf(filename);
            if (path != null && ReadWithRecovery(path) is { } record) saved_data = record;
        }
        loaded = filename;
    }

    /// <summary>Writes the cached record when it belongs to this name; false when nothing reached the disk.</summary>
    public static bool SaveData(string filename)
    {
        if (!IsLoaded() || loaded != filename) return false;
        var path = PathOf(filename);
        if (path == null) return false;
        saving = true;
        var writer = SaveFileWriter.Rent();
        try
        {
            return Storage.WriteAtomic(path, writer.Write(saved_data!), keepBackup: true);
        }
        finally
        {
            writer.Return();
            saving = false;
        }
    }

    public static void Unload() => loaded = null;

    public static void Delete(string filename)
    {
        if (loaded == filename)
        {
            loaded = null;
            saved_data = null;
        }
        DeleteFiles(PathOf(filename));
    }

    /// <summary>
    /// Deletes a save of a named scene (the start screen's list of saves). The cached record goes too, so a deleted
    /// save cannot come back as the cache a later load of a missing file returns.
    /// </summary>
    public static void DeleteIn(string scene, string filename)
    {
        loaded = null;
        saved_data = null;
        DeleteFiles(PathIn(scene, filename));
    }

    private static void DeleteFiles(string? path)
    {
        if (path == null) return;
        // The backup goes first: a backup left behind alone would be read as this save again.
        DeleteFile(path + BackupSuffix);
        DeleteFile(path);
    }

    /// <summary>
    /// Reads a save of a named scene without making it the loaded one and without setting a damaged file aside, for
    /// lists of saves: the record (or its backup's when the file cannot be read), or null. Damaged is true when a
    /// file is there but neither it nor its backup reads.
    /// </summary>
    public static PlayerData? Peek(string scene, string filename, out bool damaged)
    {
        damaged = false;
        var path = PathIn(scene, filename);
        if (path == null) return null;
        bool any = false;
        foreach (var file in new[] { path, path + BackupSuffix })
        {
            if (!File.Exists(file)) continue;
            any = true;
            if (ReadFile(file, out _) is { } record) return record;
        }
        damaged = any;
        return null;
    }

    public static string GetLastSave()
    {
        if (Preferences.HasKey(SavedKeyCountKey))
        {
            int keys = Preferences.GetInt(SavedKeyCountKey);
            Preferences.SetInt(KeyCountKey, keys);
            onKeyCountRestored?.Invoke(keys);
        }
        return Preferences.GetString(LastSaveKey);
    }

    public static bool IsLoaded() => saved_data != null && !string.IsNullOrEmpty(loaded);

    public static bool IsSaving() => saving;

    /// <summary>The file of a save name in the active scene, or null (with an error line) when a name is unsafe.</summary>
    public static string? PathOf(string filename) => PathIn(ActiveSceneName() ?? "", filename);

    /// <summary>The file of a save name in a named scene, or null (with an error line) when a name is unsafe.</summary>
    public static string? PathIn(string scene, string filename)
    {
        scene ??= "";
        string name = scene + filename + Extension;
        // Both names come from outside (the preference store, scene files): neither may leave the data folder.
        if (!Storage.IsSafeFileName(name) || !Storage.IsSafeFileName(scene + Extension) || !Storage.IsSafeFileName(filename + Extension))
        {
            // One line per bad name, not one per step of the save that meets it.
            if (name != lastRefused)
                Log.Error($"Save name \"{Printable(filename)}\" in scene \"{Printable(scene)}\" is not a plain file name; nothing is read or written");
            lastRefused = name;
            return null;
        }
        return Path.Combine(Storage.DataFolder, name);
    }

    /// <summary>Forgets everything, the save system's preference keys included (in memory only); tests start from here.</summary>
    internal static void Reset()
    {
        loaded = "";
        saved_data = null;
        saving = false;
        lastRefused = null;
        Preferences.DeleteKey(LastSaveKey);
        Preferences.DeleteKey(KeyCountKey);
        Preferences.DeleteKey(SavedKeyCountKey);
    }

    // ---- reading ----

    private static PlayerData? ReadWithRecovery(string path)
    {
        if (File.Exists(path))
        {
            if (ReadFile(path, out string error) is { } record) return record;
            var aside = Storage.SetAside(path, CorruptSuffix);
            Log.Error($"Save file {path} cannot be read ({error}); moved it to {aside ?? "nowhere"} and trying its backup");
        }
        // A backup without its file is a save whose file was set aside: it is still the player's last good save.
        var backup = path + BackupSuffix;
        if (!File.Exists(backup)) return null;
        if (ReadFile(backup, out string backupError) is { } saved)
        {
            Log.Info($"Read the backup {backup}");
            return saved;
        }
        var backupAside = Storage.SetAside(backup, CorruptSuffix);
        Log.Error($"Backup {backup} cannot be read either ({backupError}); moved it to {backupAside ?? "nowhere"}");
        return null;
    }

    private static PlayerData? ReadFile(string path, out string error)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            if (length > Array.MaxLength)
            {
                error = $"{length} bytes is too large for a save file";
                return null;
            }
            var buffer = ArrayPool<byte>.Shared.Rent((int)length);
            try
            {
                stream.ReadExactly(buffer, 0, (int)length);
                return SaveFileReader.TryRead(buffer, (int)length, out error);
            }
            catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
            {
                // The reader refuses bad data on its own; should anything still slip through, the file counts as damaged.
                error = $"{e.GetType().Name}: {e.Message}";
                return null;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static void DeleteFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete {path}: {e.Message}");
        }
    }

    private static string Printable(string? text) =>
        text == null ? "" : new string(text.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
