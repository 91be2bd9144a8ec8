using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Makes a fire's flames lick and its light waver: each flame child stretches and sways on its own beat and the
/// point light's strength follows. It runs only while the flames are shown.
/// </summary>
public class FireFlicker : Component
{
    public float stretch = 0.18f;
    public float sway = 6f;
    public float light_wave = 0.25f;
    public float speed = 1f;

    private readonly List<(Transform flame, Vector3 scale, Quaternion rotation, float phase)> flames = new();
    private PointLight? glow;
    private float base_intensity;
    private float time;

    protected internal override void OnCreated()
    {
        int k = 0;
        foreach (var child in Object.Children)
        {
            if (child.GetComponent<MeshRenderer>() == null) continue;
            flames.Add((child.Transform, child.Transform.LocalScale, child.Transform.LocalRotation, 1.7f * k++));
        }
        glow = GetComponentInChildren<PointLight>(includeInactive: true);
        base_intensity = glow?.Intensity ?? 0f;
    }

    protected internal override void OnUpdate()
    {
        time += Time.DeltaTime * speed;
        foreach (var (flame, scale, rotation, phase) in flames)
        {
            float t = time + phase;
            float up = 1f + stretch * (0.6f * MathF.Sin(t * 9.1f) + 0.4f * MathF.Sin(t * 15.3f + 1.1f));
            float side = 1f - 0.35f * (up - 1f);
            flame.LocalScale = new Vector3(scale.X * side, scale.Y * up, scale.Z * side);
            var lean = MathUtil.FromEuler(sway * MathF.Sin(t * 5.3f), 0f, sway * MathF.Sin(t * 6.7f + 0.5f));
            flame.LocalRotation = rotation * lean;
        }
        if (glow != null)
            glow.Intensity = base_intensity * (1f + light_wave * (0.5f * MathF.Sin(time * 11.7f) + 0.3f * MathF.Sin(time * 23.1f + 2f) + 0.2f * MathF.Sin(time * 4.3f)));
    }
}
