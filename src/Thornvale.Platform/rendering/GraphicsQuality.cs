namespace Thornvale.Platform;

/// <summary>
/// The renderer's global shader detail level and what it switches: each feature of the lit shader needs a level,
/// and a lower level draws without it. The level is a plain number so content can name its own steps.
/// </summary>
public static class GraphicsQuality
{
    /// <summary>From this level up: shadows from the small map, fog and the outlines.</summary>
    public const int BasicFeaturesLevel = 300;

    /// <summary>From this level up: shadows from the large map.</summary>
    public const int FullFeaturesLevel = 600;

    public const int LowShadowMapSize = 1024;
    public const int HighShadowMapSize = 2048;

    /// <summary>Everything on until the game says otherwise.</summary>
    public static int ShaderDetail { get; set; } = FullFeaturesLevel;

    public static ShadowQuality Shadows =>
        ShaderDetail >= FullFeaturesLevel ? ShadowQuality.High : ShaderDetail >= BasicFeaturesLevel ? ShadowQuality.Low : ShadowQuality.Off;

    public static bool Fog => ShaderDetail >= BasicFeaturesLevel;

    public static bool Outlines => ShaderDetail >= BasicFeaturesLevel;

    /// <summary>Everything on again (tests start here).</summary>
    public static void Reset() => ShaderDetail = FullFeaturesLevel;

    public static int ShadowMapSize => Shadows switch
    {
        ShadowQuality.High => HighShadowMapSize,
        ShadowQuality.Low => LowShadowMapSize,
        _ => 0,
    };
}
