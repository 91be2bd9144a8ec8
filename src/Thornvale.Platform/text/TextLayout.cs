namespace Thornvale.Platform;

/// <summary>
/// Measures and wraps texts with a font chain. Chinese breaks between any two characters (but a line never starts
/// with closing punctuation); Latin breaks at spaces, and a word wider than the line breaks where it must.
/// </summary>
public static class TextLayout
{
    private const string NoLineStart = "，。！？；：、）》」』】〉…,.!?;:)]}%";
    private const string NoLineEnd = "（《「『【〈([{";

    public static float Measure(FontChain fonts, string text, float size)
    {
        float best = 0, width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, i, out int len);
            i += len - 1;
            if (cp == '\n') { best = Math.Max(best, width); width = 0; continue; }
            width += fonts.Advance(cp, size);
        }
        return Math.Max(best, width);
    }

    /// <summary>The lines of the text; without a positive width only hard line breaks split it.</summary>
    public static List<TextLine> Wrap(FontChain fonts, string text, float size, float maxWidth)
    {
        var lines = new List<TextLine>();
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            WrapParagraph(fonts, text, start, end, size, maxWidth, lines);
            start = end + 1;
        }
        return lines;
    }

    private static void WrapParagraph(FontChain fonts, string text, int start, int end, float size, float maxWidth, List<TextLine> lines)
    {
        int lineStart = start, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int len);
            float adv = fonts.Advance(cp, size);
            if (cp == ' ')
            {
                lastBreak = i; // break replaces the space
                widthAtBreak = width;
            }
            else if (i > lineStart && CanBreakBefore(text, i, cp))
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            if (maxWidth > 0 && width + adv > maxWidth && i > lineStart && cp != ' ')
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                float cutWidth = lastBreak > lineStart ? widthAtBreak : width;
                cutWidth = VisibleWidth(fonts, text, lineStart, cut, cutWidth, size);
                int cutEnd = cut;
                while (cutEnd > lineStart && text[cutEnd - 1] == ' ') cutEnd--;
                lines.Add(new TextLine(lineStart, cutEnd - lineStart, cutWidth));
                int next = cut;
                while (next < end && text[next] == ' ') next++;
                lineStart = next;
                lastBreak = -1;
                width = Measure(fonts, text.Substring(lineStart, i - lineStart), size);
                continue; // re-place this character on the new line
            }
            width += adv;
            i += len;
        }
        lines.Add(new TextLine(lineStart, end - lineStart, VisibleWidth(fonts, text, lineStart, end, width, size)));
    }

    /// <summary>The width without the spaces at the end, which a break swallows.</summary>
    private static float VisibleWidth(FontChain fonts, string text, int start, int end, float width, float size)
    {
        for (int i = end - 1; i >= start && text[i] == ' '; i--) width -= fonts.Advance(' ', size);
        return width;
    }

    private static bool CanBreakBefore(string text, int i, int cp)
    {
        int prev = text[i - 1];
        if (char.IsLowSurrogate((char)prev) && i >= 2) prev = char.ConvertToUtf32(text[i - 2], text[i - 1]);
        if (NoLineStart.Contains((char)Math.Min(cp, 0xFFFF))) return false;
        if (NoLineEnd.Contains((char)Math.Min(prev, 0xFFFF))) return false;
        return IsWide(cp) || IsWide(prev);
    }

    /// <summary>Characters of scripts written without spaces: CJK ideographs, kana, Hangul and their punctuation.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x3FFFF;

    public static int CodepointAt(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }
}
