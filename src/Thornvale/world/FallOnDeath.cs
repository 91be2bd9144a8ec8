using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Fells the object when its destructible dies: it tips over about its base, away from the character, faster and
/// faster like a falling trunk, then sinks into the ground until the destructible's delay removes it.
/// </summary>
public class FallOnDeath : Component
{
    public float fall_time = 1.3f;
    public float fall_angle = 88f;
    public float sink_depth = 1.2f;
    public float sink_time = 1.2f;

    private Destructible? destruct;
    private bool falling;
    private float timer;
    private Quaternion start_rotation;
    private Vector3 start_position;
    private Vector3 axis = Vector3.UnitX;

    protected internal override void OnCreated()
    {
        destruct = GetComponent<Destructible>();
        if (destruct != null) destruct.onDeath += StartFall;
    }

    protected internal override void OnDestroyed()
    {
        if (destruct != null) destruct.onDeath -= StartFall;
    }

    private void StartFall()
    {
        falling = true;
        timer = 0f;
        start_rotation = Transform.Rotation;
        start_position = Transform.Position;
        var away = Transform.Position - (PlayerCharacter.Get()?.Transform.Position ?? Transform.Position - Vector3.UnitZ);
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f) away = Vector3.UnitZ;
        // Tipping toward "away" turns the trunk about the horizontal axis across it.
        axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(away)));
    }

    protected internal override void OnUpdate()
    {
        if (!falling) return;
        timer += Time.DeltaTime;
        float t = Math.Clamp(timer / fall_time, 0f, 1f);
        float angle = fall_angle * t * t * MathF.PI / 180f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, angle) * start_rotation;
        float sink = Math.Clamp((timer - fall_time) / sink_time, 0f, 1f);
        Transform.Position = start_position - Vector3.UnitY * (sink_depth * sink);
    }
}
