namespace Thornvale.Platform;

/// <summary>A text in the font chain, laid out inside its rectangle.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";

    /// <summary>Drawn first, slightly offset, under the text: for captions over the world.</summary>
    public Color? Shadow;

    /// <summary>Size in canvas units; drawn at the matching pixel size so it stays crisp.</summary>
    public float FontSize = 24f;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines to the rectangle's width; off keeps each line whole.</summary>
    public bool Wrap = true;

    // The last layout, kept while text, size and width stay the same.
    private string? cachedText;
    private float cachedSize, cachedWidth;
    private bool cachedWrap;
    private FontChain? cachedFonts;
    private List<TextLine>? cachedLines;
    private string[] cachedStrings = [];

    public UiText() => RaycastTarget = false;

    internal List<TextLine> Lines(FontChain fonts, float pixelSize, float width)
    {
        if (cachedLines == null || !ReferenceEquals(cachedText, Text) || cachedSize != pixelSize || cachedWidth != width
            || cachedWrap != Wrap || !ReferenceEquals(cachedFonts, fonts))
        {
            var text = Text ?? "";
            cachedLines = TextLayout.Wrap(fonts, text, pixelSize, Wrap ? width : 0f);
            cachedStrings = cachedLines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
            cachedText = Text;
            cachedSize = pixelSize;
            cachedWidth = width;
            cachedWrap = Wrap;
            cachedFonts = fonts;
        }
        return cachedLines;
    }

    /// <summary>The text of a line of the last layout.</summary>
    internal string LineText(int index) => cachedStrings[index];
}
