namespace Thornvale.Platform;

public enum ImageFillMethod
{
    /// <summary>The whole image.</summary>
    None = 0,

    /// <summary>From the left edge to the right.</summary>
    Horizontal = 1,

    /// <summary>From the bottom edge up.</summary>
    Vertical = 2,

    /// <summary>A sector swept from the top, clockwise or counter-clockwise.</summary>
    Radial360 = 3,
}
