using System.Globalization;
using System.Text.Json;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The texts of the menus in the player's language, from one table per language under assets/Texts.
/// A key the table lacks shows as itself, logged once.
/// </summary>
public static class PlayerTexts
{
    public const string DefaultLanguage = "zh-Hans";
    public const string Folder = "Texts";

    private static string language = DefaultLanguage;
    private static Dictionary<string, string>? table;
    private static readonly HashSet<string> reported = new();

    /// <summary>The language whose table is read; changing it reads the other table on the next lookup.</summary>
    public static string Language
    {
        get => language;
        set
        {
            if (value == language) return;
            language = value;
            table = null;
            reported.Clear();
        }
    }

    public static string Get(string key)
    {
        var texts = table ??= Read(language);
        if (texts.TryGetValue(key, out var text)) return text;
        if (reported.Add(key)) Log.Error($"No text \"{key}\" in the {language} table");
        return key;
    }

    public static bool Has(string key) => (table ??= Read(language)).ContainsKey(key);

    /// <summary>The text with its {0}, {1} ... filled in.</summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    // Straight from the table's file (a definition the content store also reads), so the menus' texts neither wait
    // on the rest of the content nor depend on which store a tool or test made current.
    private static Dictionary<string, string> Read(string lang)
    {
        var path = Path.Combine(AssetPaths.Root, Folder, lang + ".json");
        try
        {
            var table = JsonSerializer.Deserialize<TextTable>(File.ReadAllBytes(path), JsonOptions);
            if (table != null && table.language == lang) return table.texts ?? new();
            Log.Error($"Text table {path} is not the table of {lang}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Text table {path} cannot be read: {e.Message}");
        }
        return new Dictionary<string, string>();
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
}
