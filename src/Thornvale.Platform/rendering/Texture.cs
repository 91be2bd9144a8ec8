namespace Thornvale.Platform;

public enum TextureFilter { Point, Bilinear }

/// <summary>An image made from pixels in code or read from a file; the desktop host uploads it when first drawn.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, Color[] pixels, TextureFilter filter = TextureFilter.Bilinear)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException("Pixel count must match the size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Filter = filter;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major from the top-left; changing them needs <see cref="MarkChanged"/>.</summary>
    public Color[] Pixels { get; }

    public TextureFilter Filter { get; set; }

    /// <summary>Bumped when the pixels change, so the host uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
