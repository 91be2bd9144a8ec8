namespace Thornvale.Platform;

/// <summary>A text in the font chain, laid out inside its rectangle.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";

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

    public UiText() => RaycastTarget = false;

    internal List<TextLine> Lines(FontChain fonts, float pixelSize, float width)
    {
        if (cachedLines == null || !ReferenceEquals(cachedText, Text) || cachedSize != pixelSize || cachedWidth != width
            || cachedWrap != Wrap || !ReferenceEquals(cachedFonts, fonts))
        {
            cachedLines = TextLayout.Wrap(fonts, Text ?? "", pixelSize, Wrap ? width : 0f);
            cachedText = Text;
            cachedSize = pixelSize;
            cachedWidth = width;
            cachedWrap = Wrap;
            cachedFonts = fonts;
        }
        return cachedLines;
    }
}
