using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The sun: light along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public float Intensity = 1f;
    public Color Color = new(1f, 0.96f, 0.88f);

    /// <summary>0 for no shadows, 1 for black shadows.</summary>
    public float ShadowStrength = 0.9f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() { if (Scene != null) RenderWorld.Of(Scene).Add(this); }

    protected internal override void OnDisabled() { if (Scene != null) RenderWorld.Of(Scene).Remove(this); }
}
