using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The slow flight of the interlude: a rising arc around a point of the island, starting on the side the game's
/// camera looked from and always looking down at the point.
/// </summary>
public readonly struct InterludeFlight
{
    public const float StartRadius = 14f;
    public const float EndRadius = 26f;
    public const float StartHeight = 8f;
    public const float EndHeight = 18f;
    public const float TurnDegrees = 110f;

    /// <summary>Height above the point the camera looks at.</summary>
    public const float LookHeight = 1.5f;

    private readonly Vector3 centre;
    private readonly float startYaw;

    public InterludeFlight(Vector3 centre, Vector3 from)
    {
        this.centre = centre;
        var away = from - centre;
        startYaw = away.X * away.X + away.Z * away.Z > 1e-6f ? MathF.Atan2(away.X, away.Z) : 0f;
    }

    public Vector3 Centre => centre;

    /// <summary>The camera's place at a share of the flight (0 to 1, eased at both ends).</summary>
    public Vector3 PositionAt(float t)
    {
        float e = Ease(MathUtil.Clamp01(t));
        float yaw = startYaw + TurnDegrees * MathUtil.Deg2Rad * e;
        float radius = StartRadius + (EndRadius - StartRadius) * e;
        float height = StartHeight + (EndHeight - StartHeight) * e;
        return centre + new Vector3(MathF.Sin(yaw) * radius, height, MathF.Cos(yaw) * radius);
    }

    public Quaternion RotationFrom(Vector3 position) => MathUtil.LookRotation(centre + Vector3.UnitY * LookHeight - position, Vector3.UnitY);

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
