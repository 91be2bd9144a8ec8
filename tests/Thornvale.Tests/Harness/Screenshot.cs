/*
 * Gives tests a way to read and compare the pixels of a captured window. Pixel is the one clamped
 * lookup that MeanOf and ChangedFraction go through, and Mean turns a centre and radius into a
 * rectangle for MeanOf. DistinctColours scans the raw bytes instead, and Distance compares two
 * colours such as the means.
 */
namespace Thornvale.Tests;

/// <summary>The pixels of a captured window, 8-bit RGB rows from the top.</summary>
public sealed record Screenshot(int Width, int Height, byte[] Rgb, string PngPath)
{
    public (int r, int g, int b) Pixel(int x, int y)
    {
        // A point outside the image reads the nearest edge pixel instead of throwing. In a shot
        // 100 wide, (5, 2) starts at byte (2 * 100 + 5) * 3 = 615.
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    /// <summary>The mean colour of a square around a point.</summary>
    public (double r, double g, double b) Mean(int x, int y, int radius = 2) => MeanOf(x - radius, y - radius, 2 * radius + 1, 2 * radius + 1);

    /// <summary>
    /// Needs a positive w and h, since an empty rectangle divides 0 by 0 and gives NaN. Where the
    /// rectangle hangs over the border, edge pixels are counted again for each point outside.
    /// </summary>
    public (double r, double g, double b) MeanOf(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = Pixel(x, y);
                r += p.r; g += p.g; b += p.b; n++;
            }
        return (r / n, g / n, b / n);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three channels into one int so that equal colours collapse in the set.
        for (int i = 0; i + 2 < Rgb.Length; i += 3) set.Add(Rgb[i] << 16 | Rgb[i + 1] << 8 | Rgb[i + 2]);
        return set.Count;
    }

    public static double Distance((double r, double g, double b) a, (double r, double g, double b) b) =>
        Math.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    /// <summary>Fraction of pixels in a rectangle that differ between two shots by more than a threshold.</summary>
    public double ChangedFraction(Screenshot other, int x0, int y0, int w, int h, int threshold = 24)
    {
        int changed = 0, n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var a = Pixel(x, y);
                var b = other.Pixel(x, y);
                // The threshold applies to the sum of the channel differences: 8 in each makes 24,
                // which does not count at the default, while 25 does.
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > threshold) changed++;
                n++;
            }
        return n == 0 ? 0 : changed / (double)n;
    }
}
