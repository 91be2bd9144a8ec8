/*
 * Gathers player-facing text from two places, the list in PlayerTexts.txt and the JSON files under
 * assets, and checks it against the fonts of the machine running the tests. Both tests find their
 * input through RepoRoot and end in AssertDrawable, which walks each text by code point and
 * reports all the gaps in one failure. Because FontChain.System is used, the result depends on the
 * installed fonts.
 */
using System.Text.Json;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

/// <summary>Every text the player can see must be drawable with the fonts CI installs: no empty boxes.</summary>
public class PlayerTextCoverageTests
{
    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file. Parent is null at
    /// the drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Thornvale.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Thornvale.sln not found above the test folder");
    }

    private static void AssertDrawable(IEnumerable<(string where, string text)> texts)
    {
        var fonts = FontChain.System;
        var missing = new List<string>();
        foreach (var (where, text) in texts)
            for (int i = 0; i < text.Length; i++)
            {
                int cp = TextLayout.CodepointAt(text, i, out int len);
                // Together with the loop's own i++ this moves on by len, so a surrogate pair (len
                // 2) is read once and its second half is not checked as a character.
                i += len - 1;
                // Gaps are collected instead of stopping at the first, so one run lists everything
                // that needs a font.
                if (!fonts.CanDraw(cp)) missing.Add($"{where}: U+{cp:X4} in \"{text}\"");
            }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_designed_message_and_caption_is_drawable()
    {
        var file = Path.Combine(RepoRoot(), "tests", "Thornvale.Tests", "platform", "text", "PlayerTexts.txt");
        var texts = File.ReadAllLines(file).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        // Two known messages guard against a file that was emptied or misread, which would
        // otherwise pass with nothing to check.
        Assert.Contains("背包好像满了", texts);
        Assert.Contains("视频加载失败，请检查网络再试", texts);
        AssertDrawable(texts.Select(t => ("messages", t)));
    }

    /// <summary>
    /// Matched as parts of a property name, ignoring case: "title" also catches "subTitle".
    /// </summary>
    private static readonly string[] PlayerKeys = ["title", "desc", "text", "tip", "note", "caption", "label", "message"];

    [Fact]
    public void Every_player_visible_string_in_the_assets_is_drawable()
    {
        var found = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "assets"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Collect keeps strings, not JsonElements, so the results stay valid after the
            // document is disposed.
            Collect(doc.RootElement, Path.GetFileName(file), null, found);
        }
        Assert.Contains(found, f => f.Item2 == "背包好像满了"); // the demo panel at least
        AssertDrawable(found);
    }

    /// <summary>
    /// Walks the tree depth first. Array items inherit the key of the array, so both entries of
    /// "tips": ["a", "b"] are judged under "tips". Numbers, booleans and nulls are passed over.
    /// </summary>
    private static void Collect(JsonElement e, string where, string? key, List<(string, string)> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Collect(p.Value, where, p.Name, found);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Collect(item, where, key, found);
                break;
            case JsonValueKind.String:
                var s = e.GetString()!;
                bool playerKey = key != null && PlayerKeys.Any(k => key.Contains(k, StringComparison.OrdinalIgnoreCase));
                // A string counts if its key looks player-facing or if it has a character above
                // U+2E80, where the CJK blocks lie. So "id": "背包" is checked although "id" is not
                // a listed key. A root-level string has no key and can qualify only by its
                // characters.
                if (playerKey || s.Any(c => c > 0x2E80)) found.Add(($"{where}.{key}", s));
                break;
        }
    }
}
