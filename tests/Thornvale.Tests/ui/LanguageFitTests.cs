using System.Text.RegularExpressions;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class LanguageFitTests
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Thornvale.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Thornvale.sln not found above the test folder");
    }

    // Files whose Chinese texts are still constants of their own: their tests name the texts as attribute values,
    // or another change is moving them. Every other player text must come from the table.
    private static readonly string[] NotYetInTheTable =
    [
        "ui/ForecastTexts.cs", "world/Destructible.cs", "character/PlayerCharacter.Craft.cs",
        // A log line, not a player text.
        "ads/RewardedAdsScript.cs",
    ];

    private static readonly Regex Literal = new("@?\"(?:[^\"\\\\\\n]|\\\\.)*\"", RegexOptions.Compiled);

    [Fact]
    public void No_chinese_text_is_written_in_the_game_code_outside_the_table()
    {
        var src = Path.Combine(RepoRoot(), "src", "Thornvale");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (NotYetInTheTable.Contains(rel)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i].TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in Literal.Matches(lines[i]))
                    if (m.Value.Any(c => c >= 0x3000 && c <= 0x9FFF || c >= 0xFF00 && c <= 0xFFEF))
                        found.Add($"{rel}:{i + 1}: {m.Value}");
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>Every keyed text of a screen, in English, fits its widget: one line within its width, or wrapped lines within its height.</summary>
    private static void AssertTextsFit(Scene scene, int width, int height)
    {
        var ui = scene.GetSystem<UiSystem>()!;
        ui.Layout(width, height);
        var fonts = FontChain.System;
        var problems = new List<string>();
        int checkedTexts = 0;
        foreach (var key in scene.FindComponents<TableText>(includeInactive: true))
        {
            var text = key.GetComponent<UiText>();
            var rt = key.GetComponent<RectTransform>();
            // An object that is switched off is not laid out; its panel is checked where it opens.
            if (text == null || rt == null || string.IsNullOrEmpty(text.Text) || !key.Object.ActiveInHierarchy) continue;
            checkedTexts++;
            var r = rt.ScreenRect;
            float px = MathF.Max(1f, MathF.Round(text.FontSize * rt.PixelScale.Y));
            if (!text.Wrap)
            {
                float w = TextLayout.Measure(fonts, text.Text, px);
                if (w > r.Width + 1f) problems.Add($"{key.key}: \"{text.Text}\" is {w:0} wide in {r.Width:0}");
            }
            else
            {
                var lines = TextLayout.Wrap(fonts, text.Text, px, r.Width);
                float h = lines.Count * MathF.Round(px * fonts.LineHeightEm);
                if (h > r.Height + 1f) problems.Add($"{key.key}: \"{text.Text}\" needs {h:0} high in {r.Height:0}");
            }
        }
        Assert.True(checkedTexts > 5, $"only {checkedTexts} texts checked");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_english_text_of_the_gameplay_screen_and_the_settings_fits_its_widget_at_1280x720()
    {
        using var world = UiWorld.Start(build: scene => scene.CreateObject("Controls").AddComponent<PlayerControls>());
        try
        {
            LanguageSwitch.Apply("en", world.Scene);
            Assert.Equal("Pause", world.Get<UiText>("Gameplay/Pause/Label").Text);
            AssertTextsFit(world.Scene, 1280, 720);
        }
        finally { PlayerTexts.Language = PlayerTexts.DefaultLanguage; }
    }

    [Fact]
    public void Every_english_text_of_the_start_screen_fits_its_widget_at_1280x720()
    {
        using var start = new StartScreen();
        try
        {
            LanguageSwitch.Apply("en", start.Scene);
            Assert.Equal("Start game", start.Get<UiText>("Menu/Start/Label").Text);
            AssertTextsFit(start.Scene, 1280, 720);
        }
        finally { PlayerTexts.Language = PlayerTexts.DefaultLanguage; }
    }
}
