namespace Thornvale.Platform;

/// <summary>Plain interface shapes made in code, so panels can have dials and round buttons without image files.</summary>
public static class UiSprites
{
    public const string Circle = "ui_circle";
    public const string Ring = "ui_ring";
    public const string Rounded = "ui_rounded";

    public static void Register()
    {
        Assets.Sprites[Circle] = Make(Circle, 128, (x, y) => Disc(x, y, 64f, 64f));
        Assets.Sprites[Ring] = Make(Ring, 128, (x, y) => Math.Min(Disc(x, y, 64f, 64f), 1f - Disc(x, y, 64f, 50f)));
        Assets.Sprites[Rounded] = Make(Rounded, 64, (x, y) => RoundedBox(x, y, 64f, 12f));
    }

    private static Sprite Make(string name, int size, Func<float, float, float> coverage)
    {
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = Color.White.WithAlpha(Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f));
        return new Sprite(name, new Texture(name, size, size, pixels));
    }

    // Coverage falls off over one pixel at the edge, so shapes stay smooth when scaled.
    private static float Disc(float x, float y, float center, float radius)
    {
        float d = MathF.Sqrt((x - center) * (x - center) + (y - center) * (y - center));
        return Math.Clamp(radius - d + 0.5f, 0f, 1f);
    }

    private static float RoundedBox(float x, float y, float size, float radius)
    {
        float half = size / 2f;
        float qx = MathF.Max(MathF.Abs(x - half) - (half - radius), 0f), qy = MathF.Max(MathF.Abs(y - half) - (half - radius), 0f);
        return Math.Clamp(radius - MathF.Sqrt(qx * qx + qy * qy) + 0.5f, 0f, 1f);
    }
}
