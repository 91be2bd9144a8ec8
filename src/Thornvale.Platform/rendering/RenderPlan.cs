namespace Thornvale.Platform;

/// <summary>
/// What the renderer draws this frame, decided from the scene's atmosphere, its sun and the detail level: the
/// shadow map's size (0 for none), the fog distances (0 for none) and whether outlined objects get their outline.
/// </summary>
public readonly record struct RenderPlan(int ShadowMapSize, float FogStart, float FogEnd, bool Outlines)
{
    public bool Shadows => ShadowMapSize > 0;

    public bool Fog => FogEnd > 0f;

    public static RenderPlan For(Scene scene) => For(scene.Render, RenderWorld.Of(scene).Sun);

    public static RenderPlan For(RenderSettings settings, DirectionalLight? sun)
    {
        bool sunCasts = sun != null && sun.ShadowStrength > 0.01f && sun.Intensity > 0.01f;
        bool fog = settings.Fog && GraphicsQuality.Fog;
        return new RenderPlan(sunCasts ? GraphicsQuality.ShadowMapSize : 0, fog ? settings.FogStart : 0f, fog ? settings.FogEnd : 0f,
            GraphicsQuality.Outlines);
    }
}
