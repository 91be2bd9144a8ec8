using System.Globalization;
using System.Text.Json;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The player's texts in the chosen language, from one table per language under assets/Texts. Simplified Chinese
/// is the default and the fallback: a table that cannot be read is replaced by the Chinese one (one log line), a
/// key it lacks shows in Chinese, and a key no table has shows as itself, each logged once.
/// </summary>
public static class PlayerTexts
{
    public const string DefaultLanguage = "zh-Hans";
    public const string Folder = "Texts";

    /// <summary>Every language the game ships, the default first; the settings offer them in this order.</summary>
    public static readonly string[] Languages = [DefaultLanguage, "en"];

    private static string language = DefaultLanguage;
    private static Dictionary<string, string>? table;
    private static Dictionary<string, string>? chinese;
    private static readonly HashSet<string> reported = new();

    /// <summary>The language whose table is read; a language the game does not ship is refused with one log line.</summary>
    public static string Language
    {
        get => language;
        set
        {
            if (value == language) return;
            if (Array.IndexOf(Languages, value) < 0)
            {
                Log.Error($"No texts in the language \"{value}\"; keeping {language}");
                return;
            }
            language = value;
            table = null;
            reported.Clear();
        }
    }

    public static bool IsDefault => language == DefaultLanguage;

    public static string Get(string key) => Lookup(key, null);

    /// <summary>The key's text, or the given fallback (logged once) when the language's table lacks it.</summary>
    public static string Lookup(string key, string? fallback)
    {
        if (Table().TryGetValue(key, out var text)) return text;
        if (fallback == null && !IsDefault && Chinese().TryGetValue(key, out text)) fallback = text;
        if (reported.Add(key)) Log.Error($"No text \"{key}\" in the {language} table");
        return fallback ?? key;
    }

    public static bool Has(string key) => Table().ContainsKey(key);

    /// <summary>The text with its {0}, {1} ... filled in.</summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>Forgets the tables read, so the next lookup reads the files again.</summary>
    public static void Reload()
    {
        table = null;
        chinese = null;
        reported.Clear();
    }

    private static Dictionary<string, string> Table()
    {
        if (table != null) return table;
        if (IsDefault) return table = Chinese();
        if (Read(language, out var problem) is { } read) return table = read;
        Log.Error($"{problem}; showing the {DefaultLanguage} texts instead");
        return table = Chinese();
    }

    private static Dictionary<string, string> Chinese()
    {
        if (chinese != null) return chinese;
        var read = Read(DefaultLanguage, out var problem);
        if (read == null) Log.Error(problem);
        return chinese = read ?? new Dictionary<string, string>();
    }

    /// <summary>The table's texts, or null and why when its file is missing, damaged or of another language.</summary>
    // Straight from the table's file (a definition the content store also reads), so the menus' texts neither wait
    // on the rest of the content nor depend on which store a tool or test made current.
    public static Dictionary<string, string>? Read(string lang, out string problem)
    {
        var path = Path.Combine(AssetPaths.Root, Folder, lang + ".json");
        try
        {
            var read = JsonSerializer.Deserialize<TextTable>(File.ReadAllBytes(path), JsonOptions);
            problem = $"Text table {path} is not the table of {lang}";
            if (read != null && read.language == lang && read.texts != null) return read.texts;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            problem = $"Text table {path} cannot be read: {e.Message}";
        }
        return null;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
}
