using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>The mark left where the ground was tapped: a flat ring that widens and fades, then goes away.</summary>
public class ClickRipple : Component
{
    public float duration = 0.45f;
    public float start_size = 0.35f;
    public float end_size = 1.1f;

    private MeshRenderer? ring;
    private float timer;

    protected internal override void OnCreated()
    {
        ring = GetComponentInChildren<MeshRenderer>();
        // Each ripple fades on its own, so it gets its own copy of the material.
        if (ring?.Material != null) ring.Material = ring.Material.Copy();
        Apply(0f);
    }

    protected internal override void OnUpdate()
    {
        timer += Time.DeltaTime;
        float t = Math.Clamp(timer / MathF.Max(duration, 0.01f), 0f, 1f);
        Apply(t);
        if (t >= 1f) Scene?.Destroy(Object);
    }

    private void Apply(float t)
    {
        float size = start_size + (end_size - start_size) * t;
        Transform.LocalScale = new Vector3(size, 1f, size);
        if (ring?.Material != null) ring.Material.Color = ring.Material.Color.WithAlpha(0.85f * (1f - t));
    }
}
