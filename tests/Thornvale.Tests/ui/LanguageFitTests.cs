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

    // Chinese written in the code on purpose, by file and text. Everything else the player reads comes from the table.
    private static readonly (string file, string text)[] Allowed =
    [
        // A line of the log, which the player never sees.
        ("ads/RewardedAdsScript.cs", "没有初始化"),
    ];

    private static bool IsChinese(char c) => c >= 0x3000 && c <= 0x9FFF || c >= 0xFF00 && c <= 0xFFEF;

    /// <summary>
    /// The source line by line with its comments taken out and the escapes in its literals read (so "\u6750" counts
    /// as what it stands for): what is left is code and the texts it holds.
    /// </summary>
    private static List<string> CodeLines(string source)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        char state = 'c'; // code, line comment, block comment, string, verbatim string, raw string, char literal
        int rawQuotes = 0;
        int Quotes(int at) { int q = 0; while (at + q < source.Length && source[at + q] == '"') q++; return q; }
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i], next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '\n')
            {
                lines.Add(line.ToString());
                line.Clear();
                if (state is 'l' or 's' or '\'') state = 'c';
                continue;
            }
            switch (state)
            {
                case 'l':
                    continue;
                case 'b':
                    if (c == '*' && next == '/') { state = 'c'; i++; }
                    continue;
                case 'c':
                    if (c == '/' && next == '/') { state = 'l'; i++; continue; }
                    if (c == '/' && next == '*') { state = 'b'; i++; continue; }
                    bool verbatim = i > 0 && (source[i - 1] == '@' || source[i - 1] == '$' && i > 1 && source[i - 2] == '@');
                    if (c == '"' && !verbatim && Quotes(i) >= 3) { rawQuotes = Quotes(i); state = 'r'; i += rawQuotes - 1; continue; }
                    if (c == '"') state = verbatim ? 'v' : 's';
                    else if (c == '\'') state = '\'';
                    break;
                case 's' or '\'':
                    if (c == '\\' && next == 'u' && i + 5 < source.Length && int.TryParse(source.AsSpan(i + 2, 4), System.Globalization.NumberStyles.HexNumber, null, out int code))
                    {
                        line.Append((char)code);
                        i += 5;
                        continue;
                    }
                    if (c == '\\') { line.Append(c).Append(next); i++; continue; }
                    if (c == (state == 's' ? '"' : '\'')) state = 'c';
                    break;
                case 'v':
                    if (c == '"' && next == '"') { line.Append(c); i++; }
                    else if (c == '"') state = 'c';
                    break;
                case 'r':
                    if (c == '"' && Quotes(i) >= rawQuotes) { state = 'c'; i += rawQuotes - 1; continue; }
                    break;
            }
            line.Append(c);
        }
        lines.Add(line.ToString());
        return lines;
    }

    [Theory]
    [InlineData("var t = \"材料不足\";", true)]
    [InlineData("var t = \"a // 材料\";", true)]              // a comment mark inside a text
    [InlineData("char c = '材';", true)]
    [InlineData("var t = \"\\u6750\\u6599\";", true)]        // written as escapes
    [InlineData("var t = \"\"\"\n  材料\n  \"\"\";", true)]   // a raw text over lines
    [InlineData("var t = $\"{a}材\";", true)]
    [InlineData("Do(); // 材料 are counted", false)]
    [InlineData("/* 材料\n 不足 */ Do();", false)]
    [InlineData("/// <summary>\"材料不足\"</summary>", false)]
    [InlineData("var t = \"//\"; Do(); // 材料", false)]
    [InlineData("var t = @\"C:\\dir\\\"; Do(); // 材料", false)]   // a verbatim text ends at its quote
    [InlineData("var t = @\"\"\"\"; Do(); // 材料", false)]        // a doubled quote inside one, not a raw text
    public void The_code_check_finds_chinese_in_any_literal_and_none_in_comments(string source, bool found)
    {
        Assert.Equal(found, CodeLines(source).Any(l => l.Any(IsChinese)));
    }

    [Fact]
    public void No_chinese_text_is_written_in_the_game_code_outside_the_table()
    {
        var src = Path.Combine(RepoRoot(), "src", "Thornvale");
        var found = new List<string>();
        var used = new HashSet<(string, string)>();
        int files = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            files++;
            var lines = CodeLines(File.ReadAllText(file));
            for (int i = 0; i < lines.Count; i++)
            {
                if (!lines[i].Any(IsChinese)) continue;
                var allowed = Allowed.FirstOrDefault(a => a.file == rel && lines[i].Contains(a.text, StringComparison.Ordinal));
                if (allowed.file != null) used.Add(allowed);
                else found.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(files > 100, $"only {files} files under {src}");
        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.Equal(Allowed.Length, used.Count); // an allowance whose text has gone is dropped, not kept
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
