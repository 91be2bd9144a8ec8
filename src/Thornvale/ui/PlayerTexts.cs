using System.Globalization;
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

    private static Dictionary<string, string> Read(string lang)
    {
        // The shipped tables, whatever store a tool or test made current.
        var store = ContentStore.Current is FileContentStore f && f.Root == AssetPaths.Root ? f : new FileContentStore(AssetPaths.Root);
        var found = store.LoadAll<TextTable>(Folder).FirstOrDefault(t => t.language == lang);
        if (found != null) return found.texts;
        Log.Error($"No text table for the language {lang} in {Folder}");
        return new Dictionary<string, string>();
    }
}
