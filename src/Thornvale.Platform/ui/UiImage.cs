namespace Thornvale.Platform;

/// <summary>A sprite or a plain coloured rectangle, optionally partly filled.</summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>Null draws a solid rectangle of the colour.</summary>
    public Sprite? Sprite;

    public ImageFillMethod FillMethod;

    /// <summary>0 shows nothing, 1 the whole image; only used with a fill method.</summary>
    public float FillAmount = 1f;

    /// <summary>Direction of the radial sweep, seen on the screen.</summary>
    public bool FillClockwise = true;
}
