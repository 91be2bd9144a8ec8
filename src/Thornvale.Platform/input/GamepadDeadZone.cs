using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// Sticks and triggers never rest at exactly zero. Inside the dead zone they read as zero; beyond it the rest of
/// the travel is stretched back over 0..1, so the value starts from zero at the zone's edge instead of jumping.
/// </summary>
public static class GamepadDeadZone
{
    public const float Stick = 0.15f;
    public const float Trigger = 0.1f;

    /// <summary>A stick, by its distance from the middle (round, so diagonals are not cut more than the axes).</summary>
    public static Vector2 Apply(Vector2 raw, float zone)
    {
        float length = raw.Length();
        if (!float.IsFinite(length) || length <= zone) return Vector2.Zero;
        return raw / length * Scaled(length, zone);
    }

    /// <summary>A trigger's pull, 0 at rest to 1 fully pulled.</summary>
    public static float Apply(float raw, float zone) => !float.IsFinite(raw) || raw <= zone ? 0f : Scaled(raw, zone);

    private static float Scaled(float value, float zone) => Math.Min(1f, (value - zone) / Math.Max(1e-6f, 1f - zone));
}
