using System.Text.Json;
using System.Text.Json.Nodes;

namespace Thornvale.Platform;

/// <summary>The small key-value store of the game, one JSON file in the data folder.</summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    // A key holds either an int or a string; asking for the other kind gives the fallback.
    private static Dictionary<string, object>? values;
    private static bool dirty;

    private static Dictionary<string, object> Values => values ??= LoadFile();

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>The key exists and holds a whole number.</summary>
    public static bool HasInt(string key) => Values.TryGetValue(key, out var v) && v is int;

    /// <summary>The key exists and holds a text.</summary>
    public static bool HasString(string key) => Values.TryGetValue(key, out var v) && v is string;

    public static int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public static void SetInt(string key, int value) { Values[key] = value; dirty = true; }

    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public static void SetString(string key, string value) { Values[key] = value ?? ""; dirty = true; }

    public static void DeleteKey(string key) { if (Values.Remove(key)) dirty = true; }

    public static void DeleteAll() { Values.Clear(); dirty = true; }

    /// <summary>Writes the store atomically; a store never loaded or changed is left alone.</summary>
    public static void Save()
    {
        if (values == null) return;
        var json = new JsonObject();
        foreach (var (key, value) in values)
            json[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(json, new JsonSerializerOptions { WriteIndented = true });
        if (Storage.WriteAtomic(Path.Combine(Storage.DataFolder, FileName), bytes, keepBackup: false)) dirty = false;
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    public static void SaveIfChanged()
    {
        if (dirty) Save();
    }

    /// <summary>Drops the loaded values so the next access reads the file of the current data folder.</summary>
    internal static void ForgetLoaded()
    {
        values = null;
        dirty = false;
    }

    private static Dictionary<string, object> LoadFile()
    {
        var result = new Dictionary<string, object>();
        var path = Path.Combine(Storage.DataFolder, FileName);
        if (!File.Exists(path)) return result;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                       ?? throw new JsonException("the file does not hold an object");
            foreach (var (key, value) in node)
            {
                if (value is JsonValue v && v.TryGetValue<int>(out var i)) result[key] = i;
                else if (value is JsonValue s && s.TryGetValue<string>(out var str)) result[key] = str;
                // A value of another kind must not cost the others (the last save's name among them); nested
                // objects and lists mean the file is not this store at all.
                else if (value is null || value is JsonValue)
                {
                    Log.Error($"Preferences key \"{key}\" holds neither a whole number nor a text; left out");
                    dirty = true; // the next save writes the file without it
                }
                else throw new JsonException($"key \"{key}\" holds neither a number nor a text");
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            var aside = Storage.SetAside(path, ".corrupt");
            Log.Error($"Preferences file {path} is damaged ({e.Message}); moved to {aside ?? "nowhere"} and starting empty");
            return new Dictionary<string, object>();
        }
    }
}
