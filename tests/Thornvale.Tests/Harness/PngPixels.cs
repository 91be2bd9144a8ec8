using System.Diagnostics;

namespace Thornvale.Tests;

/// <summary>A picture file read as 8-bit RGBA rows, scaled to a size by ImageMagick.</summary>
public static class PngPixels
{
    public static byte[] ReadRgba(string png, int width, int height)
    {
        var raw = Path.Combine(Path.GetTempPath(), $"thornvale-{Guid.NewGuid():N}.rgba");
        var p = Process.Start(new ProcessStartInfo("convert", $"\"{png}\" -resize {width}x{height}! -depth 8 rgba:\"{raw}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        p.WaitForExit(20000);
        try { return File.ReadAllBytes(raw); }
        finally { File.Delete(raw); }
    }
}
