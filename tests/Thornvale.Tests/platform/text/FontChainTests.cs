/*
 * Checks how fonts are read and how a FontChain picks one for each character. Most tests load the
 * two fonts from TestFonts, chain them in a chosen order and ask which face answers; others feed
 * TrueTypeFace a collection, a cut-off file or a missing path. The system lookup runs through a
 * delegate that stands for the shell, so no test depends on what fontconfig reports on the
 * machine.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class FontChainTests
{
    /// <summary>
    /// The second number is the index in the chain's order: 0 for the Latin font, 1 for the CJK
    /// font, -1 when neither has the character. CanDraw must agree with it.
    /// </summary>
    [Theory]
    [InlineData('A', 0)]
    [InlineData('7', 0)]
    [InlineData('é', 0)]
    [InlineData('背', 1)]
    [InlineData('，', 1)]
    [InlineData(0xE123, -1)] // private use: in no font
    public void Each_character_comes_from_the_first_font_that_has_it(int codepoint, int face)
    {
        var chain = new FontChain([TestFonts.Load(TestFonts.Latin), TestFonts.Load(TestFonts.Cjk)]);
        Assert.Equal(face, chain.FaceFor(codepoint));
        Assert.Equal(face >= 0, chain.CanDraw(codepoint));
    }

    [Fact]
    public void Order_decides_when_both_fonts_have_a_character()
    {
        var cjkFirst = new FontChain([TestFonts.Load(TestFonts.Cjk), TestFonts.Load(TestFonts.Latin)]);
        // A precondition: unless both fonts have the space, an answer of 0 below would say nothing
        // about order.
        Assert.True(cjkFirst.Faces[0].HasGlyph(' ') && cjkFirst.Faces[1].HasGlyph(' '));
        Assert.Equal(0, cjkFirst.FaceFor(' '));
        Assert.Equal(1, cjkFirst.FaceFor('A')); // the CJK font has no Latin letters, so the next font draws them
        // Advances come from the font that draws the character.
        Assert.Equal(cjkFirst.Faces[1].Advance('A') * 20f / cjkFirst.Faces[1].SizeUnits, cjkFirst.Advance('A', 20f), 3);
    }

    [Fact]
    public void A_font_inside_a_collection_is_read_at_its_own_offset_and_can_be_rebuilt_as_a_plain_file()
    {
        var ttc = TestFonts.Collection(TestFonts.Latin, TestFonts.Cjk);
        var latin = TrueTypeFace.FromBytes(ttc, "test.ttc", 0);
        var cjk = TrueTypeFace.FromBytes(ttc, "test.ttc", 1);
        Assert.False(latin.HasGlyph('背'));
        Assert.True(cjk.HasGlyph('背'));
        // The same count as the font loaded from its own file shows that the tables were found
        // through the second directory, not the first.
        Assert.Equal(TestFonts.Load(TestFonts.Cjk).GlyphCount, cjk.GlyphCount);

        // The rebuilt bytes hold a single font, so it is read at index 0 although it was number 1
        // in the collection.
        var plain = TrueTypeFace.FromBytes(cjk.ToStandaloneFile(), "rebuilt.ttf", 0);
        Assert.Equal(cjk.GlyphCount, plain.GlyphCount);
        Assert.Equal(cjk.Advance('背'), plain.Advance('背'));
        // The collection holds fonts 0 and 1, so index 2 is just past the end.
        Assert.Throws<InvalidDataException>(() => TrueTypeFace.FromBytes(ttc, "test.ttc", 2));
    }

    [Fact]
    public void A_damaged_font_file_is_skipped_with_its_reason()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("fonts-").FullName, "broken.ttf");
        // The first 600 bytes keep the start of the file but lose nearly all the table data it
        // points to.
        File.WriteAllBytes(path, File.ReadAllBytes(TestFonts.Latin)[..600]);
        Assert.Null(TrueTypeFace.TryLoad(path, 0, out var why));
        Assert.NotNull(why);
        Assert.Null(TrueTypeFace.TryLoad(path + ".missing", 0, out _));
    }

    [Fact]
    public void Fontconfig_is_asked_for_Chinese_fonts_and_without_one_the_chain_logs_one_line_and_still_measures_Latin()
    {
        var asked = new List<string>();
        var lines = new List<string>();
        // Log.Sink is static, so the old one is kept and put back in the finally block even when a
        // check fails.
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            // The fake reply has one line per font: path, index in the file, family name. The
            // second path does not exist, and the checks below expect it to be dropped without a
            // log line.
            var found = FontChain.LoadSystem(cmd => { asked.Add(cmd); return $"{TestFonts.Cjk}|0|Droid Sans Fallback\n/nowhere/x.ttc|2|Noto Sans CJK SC\n"; },
                [TestFonts.Latin], []);
            Assert.Contains(asked, a => a.StartsWith("fc-list", StringComparison.Ordinal) && a.Contains(":lang=zh"));
            Assert.Equal([TestFonts.Latin, TestFonts.Cjk], found.Faces.Select(f => f.Path));
            Assert.Empty(lines);

            // A null reply means the command gave nothing. The chain must still work with the
            // Latin font alone.
            var bare = FontChain.LoadSystem(_ => null, [TestFonts.Latin], []);
            Assert.Single(lines);
            Assert.Contains("Chinese font", lines[0]);
            Assert.False(bare.CanDraw('背'));
            // The text mixes in characters this chain cannot draw; measuring must cope with them
            // and not throw.
            Assert.True(TextLayout.Measure(bare, "DAY 1 背包", 20f) > 0f);
        }
        finally { Log.Sink = sink; }
    }
}
