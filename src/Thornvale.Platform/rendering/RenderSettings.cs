/*
 * Holds a scene's ambient light, sky and fog values, from which RenderPlan.For takes the fog
 * switch and distances.
 */
namespace Thornvale.Platform;

/// <summary>Scene-wide lighting and atmosphere.</summary>
public sealed class RenderSettings
{
    public float AmbientIntensity = 0.5f;
    public Color AmbientColor = new(0.75f, 0.8f, 0.9f);
    public Color SkyColor = new(0.55f, 0.75f, 0.95f);
    public bool Fog = true;
    public Color FogColor = new(0.7f, 0.8f, 0.9f);
    public float FogStart = 60f;
    /// <summary>
    /// Zero or less makes RenderPlan report no fog, even when Fog is true.
    /// </summary>
    public float FogEnd = 220f;
}
