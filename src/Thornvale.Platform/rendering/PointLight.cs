namespace Thornvale.Platform;

/// <summary>A light that falls off with distance: fires, the rain's flash, lightning.</summary>
public sealed class PointLight : Component
{
    public float Intensity = 1f;
    public float Range = 10f;
    public Color Color = Color.White;

    protected internal override void OnEnabled() { if (Scene != null) RenderWorld.Of(Scene).Add(this); }

    protected internal override void OnDisabled() { if (Scene != null) RenderWorld.Of(Scene).Remove(this); }
}
