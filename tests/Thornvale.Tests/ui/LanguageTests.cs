/*
 * Checks that the Chinese and English text tables agree with each other and with the shipped
 * content, and that choosing a language takes effect. The table tests read the tables as
 * dictionaries, collect disagreements in a list and assert once at the end, so a single run names
 * them all. The other tests drive PlayerTexts, GameSettings and a started UI world.
 * PlayerTexts.Language, AssetPaths.Root, Log.Sink and ContentStore.Current are static, so a test
 * that changes one puts it back in a finally block.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class LanguageTests
{
    private const string Card = "SettingsPanel/Card/";

    /// <summary>
    /// A table that cannot be read throws with the reader's own problem text, so a test stops there
    /// and does not go on to compare nothing.
    /// </summary>
    private static Dictionary<string, string> Table(string lang) =>
        PlayerTexts.Read(lang, out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// The closing dot is part of each prefix: "item.axe.title" matches "item.", while a key such
    /// as "items.count" does not.
    /// </summary>
    private static readonly string[] ContentKinds = ["item.", "construction.", "plant.", "group.", "action.", "attribute."];

    private static bool IsContentKey(string key) => ContentKinds.Any(key.StartsWith);

    /// <summary>
    /// Sorting lets a translation reorder its placeholders: "{1} of {0}" and "{0}: {1}" both give
    /// "{0},{1}". Repeats are kept, so "{0} {0}" differs from "{0}".
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>Every definition's translatable text with its key, from the shipped content.</summary>
    private static List<(string key, string chinese)> ContentTexts()
    {
        // The loaded store is made the current one while definitions are read and keys are built,
        // and the finally block puts the earlier store back even if a load throws.
        var store = ShippedContent.Load();
        var old = ContentStore.Current;
        ContentStore.Current = store;
        try
        {
            var found = new List<(string, string)>();
            void Add(object d, string field, string chinese)
            {
                // An empty text needs no translation and is skipped. A definition without a key
                // gets a marker in its place, which no table holds, so the caller reports it as
                // lacking English. The class name is qualified because this method has the same
                // name.
                if (chinese.Length > 0) found.Add((Thornvale.ContentTexts.Key(d, field) ?? $"<no key for {d}>", chinese));
            }
            foreach (var folder in new[] { "Items", "Constructions", "Plants" })
                foreach (var d in store.LoadAll<CraftData>(folder)) { Add(d, "title", d.title); Add(d, "desc", d.desc); }
            foreach (var g in store.LoadAll<GroupData>("Groups")) Add(g, "title", g.title);
            foreach (var a in store.LoadAll<SAction>("Actions")) Add(a, "title", a.title);
            foreach (var a in store.LoadAll<AttributeData>("Settings")) Add(a, "title", a.title);
            return found;
        }
        finally { ContentStore.Current = old; }
    }

    [Fact]
    public void Both_tables_have_the_same_keys_and_placeholders_and_every_content_text_has_its_english()
    {
        var zh = Table("zh-Hans");
        var en = Table("en");
        var problems = new List<string>();
        foreach (var (key, text) in zh)
        {
            // The else keeps a missing key to one message, since there is no English text whose
            // placeholders could be compared.
            if (!en.TryGetValue(key, out var english)) problems.Add($"{key}: no English");
            else if (Placeholders(text) != Placeholders(english)) problems.Add($"{key}: placeholders differ");
            if (string.IsNullOrWhiteSpace(text)) problems.Add($"{key}: empty Chinese");
        }
        // These three known keys prove that items, groups and actions were really loaded; with an
        // empty list the loop below would pass without checking anything.
        var content = ContentTexts();
        Assert.Contains(content, c => c.key == "item.axe.title");
        Assert.Contains(content, c => c.key == "group.food.title");
        Assert.Contains(content, c => c.key == "action.eat.title");
        foreach (var (key, chinese) in content)
        {
            if (!en.TryGetValue(key, out var english)) problems.Add($"{key}: no English for \"{chinese}\"");
            else if (Placeholders(chinese) != Placeholders(english)) problems.Add($"{key}: placeholders differ");
        }
        var contentKeys = content.Select(c => c.key).ToHashSet();
        foreach (var (key, text) in en)
        {
            // Content keys may stand in the English table alone, but the prefix is not enough: a
            // shipped definition must yield the same key. An "item." entry left behind by a
            // removed item is therefore reported.
            if (!zh.ContainsKey(key) && !(IsContentKey(key) && contentKeys.Contains(key))) problems.Add($"{key}: English only, for nothing");
            if (string.IsNullOrWhiteSpace(text)) problems.Add($"{key}: empty English");
            // The range holds the common Chinese characters. Keys under "settings.language." are
            // exempt and may contain them in the English table.
            if (text.Any(c => c >= 0x4E00 && c <= 0x9FFF) && !key.StartsWith("settings.language.", StringComparison.Ordinal))
                problems.Add($"{key}: Chinese in the English table");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_missing_or_damaged_table_shows_the_chinese_texts_with_one_log_line()
    {
        var folder = Directory.CreateTempSubdirectory("thornvale-texts-").FullName;
        var oldRoot = AssetPaths.Root;
        var oldSink = Log.Sink;
        var logged = new List<string>();
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, PlayerTexts.Folder));
            // The temporary root gets the Chinese table alone, copied while the real root is still
            // known, so the fallback has something to show.
            File.Copy(Path.Combine(oldRoot, PlayerTexts.Folder, "zh-Hans.json"), Path.Combine(folder, PlayerTexts.Folder, "zh-Hans.json"));
            AssetPaths.Root = folder;
            Log.Sink = logged.Add;
            var en = Path.Combine(folder, PlayerTexts.Folder, "en.json");
            // Three rounds: no English file, JSON cut off in the middle, and whole JSON that names
            // another language. The null must come first, because later rounds leave an en.json in
            // the folder.
            foreach (var content in new[] { null, "{\"$type\": \"TextTable\", \"language\": \"en\", \"texts\": {\"settings.title\": ", "{\"language\": \"zh-Hans\", \"texts\": {}}" })
            {
                if (content != null) File.WriteAllText(en, content);
                logged.Clear();
                // The reload follows the writing of the file, so the choice of English below meets
                // this round's table.
                PlayerTexts.Reload();
                PlayerTexts.Language = "en";
                Assert.Equal("设置", PlayerTexts.Get("settings.title"));
                Assert.Equal("返回", PlayerTexts.Get("slots.close"));
                // Two texts were looked up by now, yet one line may name the file: the failure is
                // logged once per load and not per lookup.
                Assert.Single(logged, l => l.Contains("en.json"));
                PlayerTexts.Language = PlayerTexts.DefaultLanguage;
            }
            PlayerTexts.Language = "fr";
            Assert.Equal(PlayerTexts.DefaultLanguage, PlayerTexts.Language);
        }
        finally
        {
            Log.Sink = oldSink;
            AssetPaths.Root = oldRoot;
            // The root is already restored here, so the reload reads the real tables again for the
            // tests that follow.
            PlayerTexts.Language = PlayerTexts.DefaultLanguage;
            PlayerTexts.Reload();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Choosing_english_in_the_settings_re_sets_every_text_at_once_and_is_stored()
    {
        var world = UiWorld.Start(build: scene => scene.CreateObject("Controls").AddComponent<PlayerControls>());
        try
        {
            world.Click("Gameplay/Pause");
            world.Click("PausePanel/Card/Settings");
            // Both widgets are fetched before the switch and read again after it, which proves
            // that the same objects are re-set and not replaced by new ones.
            var quality = world.Get<UiText>(Card + "QualityNote");
            var hiddenConfirm = world.Get<UiText>("MenuConfirmPanel/Card/Title");
            Assert.Equal("设置", world.Get<UiText>(Card + "Title").Text);

            world.Click(Card + "LanguageEn");
            world.Host.Step();
            Assert.Equal("en", PlayerTexts.Language);
            Assert.Equal("Settings", world.Get<UiText>(Card + "Title").Text);
            Assert.Equal("Settings", world.Get<UiText>("PausePanel/Card/Settings/Label").Text);
            // The note's key depends on the current quality level, so the expected text is looked
            // up. Because a lookup can fall back to Chinese, the next line also rules out Chinese
            // characters.
            Assert.Equal(PlayerTexts.Get("settings.quality.note." + GameSettings.Quality.Value), quality.Text);
            Assert.DoesNotContain(quality.Text, c => c >= 0x4E00 && c <= 0x9FFF);
            // A panel not on screen is re-set too, so it opens in the new language.
            Assert.Equal("Back to the main menu?", hiddenConfirm.Text);
            // Reads the preferences file itself, so a choice kept in memory alone would fail.
            Assert.Contains("\"settings.language\": \"en\"", File.ReadAllText(Path.Combine(Storage.DataFolder, Preferences.FileName)));
            Assert.Equal("en", GameSettings.Language);

            world.Click(Card + "LanguageZhHans");
            world.Host.Step();
            Assert.Equal(("设置", "返回主菜单？"), (world.Get<UiText>(Card + "Title").Text, hiddenConfirm.Text));
            Assert.Equal(PlayerTexts.DefaultLanguage, GameSettings.Language);
        }
        finally
        {
            PlayerTexts.Language = PlayerTexts.DefaultLanguage;
            world.Dispose();
        }
    }

    [Fact]
    public void A_stored_language_the_game_does_not_ship_is_dropped_for_chinese()
    {
        var world = UiWorld.Start(withGame: false);
        using var _w = world;
        // The code is written straight into the preferences, as an edited file would have it, and
        // Validate must then remove the key, log one line naming it and leave the default
        // language.
        Preferences.SetString(GameSettings.LanguageKey, "tlh");
        GameSettings.Validate();
        Assert.False(Preferences.HasKey(GameSettings.LanguageKey));
        Assert.Single(world.Logged, l => l.Contains(GameSettings.LanguageKey));
        Assert.Equal(PlayerTexts.DefaultLanguage, GameSettings.Language);
    }
}
