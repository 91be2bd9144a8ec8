using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The three steps of the renderer's global shader detail level the game offers. Low draws no shadows, fog,
/// outlines or rain drops; Middle small shadows, fog, outlines and half the drops; High everything.
/// </summary>
public static class RenderQuality
{
    public const int Low = 200;
    public const int Middle = 300;
    public const int High = 600;

    public static readonly int[] Levels = [Low, Middle, High];

    /// <summary>Sets the level at once; the next frame draws with it.</summary>
    public static void Apply(int level) => GraphicsQuality.ShaderDetail = level;

    /// <summary>The share of rain drops drawn at the current level.</summary>
    public static float RainDropShare() =>
        GraphicsQuality.ShaderDetail >= High ? 1f : GraphicsQuality.ShaderDetail >= Middle ? 0.5f : 0f;
}
