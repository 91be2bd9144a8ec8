/*
 * Checks line breaking and measuring at 20 pixels with a Latin and CJK font chain. Lines turns the
 * ranges from TextLayout.Wrap back into strings, and W measures sample text so that widths follow
 * the fonts instead of fixed pixel numbers. Hand-picked cases cover the breaking rules, and a
 * random test checks what must hold for any mix of them.
 */
using CsCheck;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class TextLayoutTests
{
    private static readonly FontChain Fonts = new([TestFonts.Load(TestFonts.Latin), TestFonts.Load(TestFonts.Cjk)]);

    /// <summary>
    /// Wrap returns start and length pairs into the source text, so a space dropped at a break
    /// shows up as a gap between two ranges. A width of 0 turns wrapping off.
    /// </summary>
    private static string[] Lines(string text, float width) =>
        TextLayout.Wrap(Fonts, text, 20f, width).Select(l => text.Substring(l.Start, l.Length)).ToArray();

    private static float W(string s) => TextLayout.Measure(Fonts, s, 20f);

    [Fact]
    public void Chinese_breaks_between_any_two_characters_but_never_puts_closing_punctuation_first()
    {
        var text = "好像没有找到，再走走看看吧";
        // Half a pixel more than five characters leaves room for rounding but not for a sixth.
        Assert.Equal(["好像没有找", "到，再走走", "看看吧"], Lines(text, W("好像没有找") + 0.5f));
        // Six fit, but "，" may not open a line: "到" goes down with it.
        var lines = Lines(text, W("好像没有找到") + 0.5f);
        Assert.Equal(["好像没有找", "到，再走走看", "看吧"], lines);
        // Chinese breaks have no space to drop, so the joined lines must equal the input exactly.
        Assert.Equal(text, string.Concat(lines));
    }

    [Fact]
    public void Latin_breaks_at_spaces_and_a_word_longer_than_the_line_breaks_where_it_must()
    {
        Assert.Equal(["hello world", "again"], Lines("hello world again", W("hello world") + 0.5f));
        Assert.Equal(["abcdef", "gh"], Lines("abcdefgh", W("abcdef") + 0.5f));
        // One pixel too narrow for "keep", so the whole word moves down and the space before it
        // disappears.
        Assert.Equal(["体力值 -10", "keep going"], Lines("体力值 -10 keep going", W("体力值 -10 keep") - 1f));
        // "fu" would fit, but a word is split only when it is too long for a line of its own, so
        // "full" moves down whole.
        Assert.Equal(["背包", "full"], Lines("背包full", W("背包fu")));
    }

    [Fact]
    public void Line_breaks_in_the_text_are_kept_and_without_wrapping_lines_stay_whole()
    {
        // The two breaks in a row must yield an empty line, not be merged into one.
        Assert.Equal(["DAY 1", "", "6:05"], Lines("DAY 1\n\n6:05", 0f));
        Assert.Equal(["a long line that would wrap"], Lines("a long line that would wrap", 0f));
        // Text of several lines is as wide as its widest line.
        Assert.Equal(Math.Max(W("DAY 1"), W("6:05")), TextLayout.Measure(Fonts, "DAY 1\n6:05", 20f), 3);
    }

    [Fact]
    public void Wrapped_lines_fit_the_width_and_lose_only_the_spaces_they_break_at()
    {
        var chars = Gen.OneOfConst('背', '包', '好', '满', '，', '。', 'a', 'b', 'W', ' ', '1', '-');
        // CsCheck tries 300 random texts of up to 60 characters, including empty ones, and shrinks
        // a failing case to a smaller one.
        Gen.Select(Gen.String[chars, 0, 60], Gen.Float[30f, 400f]).Sample((text, width) =>
        {
            var lines = TextLayout.Wrap(Fonts, text, 20f, width);
            foreach (var l in lines)
            {
                var s = text.Substring(l.Start, l.Length);
                // A line with at most one visible character is exempt, since it cannot be broken
                // any further to fit.
                if (s.Trim().Length > 1) Assert.True(l.Width <= width + 0.01f, $"'{s}' is {l.Width} wide in {width}");
                // The reported width leaves out trailing spaces, so the expected text is trimmed
                // before it is measured.
                Assert.Equal(W(s.TrimEnd(' ')), l.Width, 2);
            }
            // Spaces are removed on both sides because breaks may drop them; everything else must
            // survive in order.
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines.Select(l => text.Substring(l.Start, l.Length))).Replace(" ", ""));
        }, iter: 300);
    }
}
