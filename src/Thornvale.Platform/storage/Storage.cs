namespace Thornvale.Platform;

/// <summary>The persistent data folder and the file operations the game uses in it.</summary>
public static class Storage
{
    private static string? dataFolder;

    /// <summary>Where saves and preferences live; settable so tests and players can move it.</summary>
    public static string DataFolder
    {
        get => dataFolder ??= DefaultFolder();
        set
        {
            dataFolder = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
            Preferences.ForgetLoaded();
        }
    }

    public static string DefaultFolder()
    {
        var overridden = Environment.GetEnvironmentVariable("THORNVALE_DATA");
        if (!string.IsNullOrEmpty(overridden)) return Path.GetFullPath(overridden);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Thornvale");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Thornvale");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Thornvale");
    }

    /// <summary>True when the name is a plain file name that stays inside the data folder.</summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200) return false;
        if (name == "." || name == ".." || name.Contains("..")) return false;
        if (name.IndexOfAny(['/', '\\', '\0', ':']) >= 0) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        foreach (var c in name) if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>The full path of a file in the data folder, or null (with an error line) for an unsafe name.</summary>
    public static string? PathOf(string fileName)
    {
        if (!IsSafeFileName(fileName))
        {
            Log.Error($"Rejected file name outside the data folder: \"{Sanitize(fileName)}\"");
            return null;
        }
        return Path.Combine(DataFolder, fileName);
    }

    public static bool Exists(string fileName)
    {
        var path = PathOf(fileName);
        return path != null && File.Exists(path);
    }

    public static byte[]? ReadAllBytes(string fileName)
    {
        var path = PathOf(fileName);
        if (path == null || !File.Exists(path)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes through a temporary file, flushed and renamed, so a crash never leaves half a file.</summary>
    public static bool WriteAllBytesAtomic(string fileName, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        var path = PathOf(fileName);
        if (path == null) return false;
        return WriteAtomic(path, bytes, keepBackup);
    }

    /// <summary>Wraps the stream of the temporary file; tests use it to cut a write off half-way.</summary>
    internal static Func<Stream, Stream>? WriteStreamFilter { get; set; }

    internal static bool WriteAtomic(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var stream = WriteStreamFilter?.Invoke(file) ?? file)
            {
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
            {
                if (keepBackup) File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
                else File.Move(temp, path, overwrite: true);
            }
            else File.Move(temp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {path}: {e.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
            return false;
        }
    }

    public static bool Delete(string fileName)
    {
        var path = PathOf(fileName);
        if (path == null || !File.Exists(path)) return false;
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Moves a file aside under a free name with the given suffix; never deletes it.</summary>
    public static string? SetAside(string path, string suffix)
    {
        try
        {
            var target = path + suffix;
            for (int n = 1; File.Exists(target); n++) target = $"{path}{suffix}.{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not set {path} aside: {e.Message}");
            return null;
        }
    }

    private static string Sanitize(string? name)
    {
        if (name == null) return "";
        var chars = name.Select(c => char.IsControl(c) ? '?' : c).Take(80).ToArray();
        return new string(chars);
    }
}
