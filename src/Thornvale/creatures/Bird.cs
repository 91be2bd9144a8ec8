using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A small bird: it perches near its home, takes off when the player comes close or after a while, flies up out of
/// sight and later glides back down to a dry spot of ground near home. It moves by its position alone. Shot or
/// trapped it drops dead where it is, on the ground beneath it when it was hit in the air.
/// </summary>
public class Bird : Component
{
    public const string DeathTrigger = "Death";

    /// <summary>How high above a point a bird flies, and from where it looks for a landing spot.</summary>
    public const float FlyHeight = 20f;

    public const float GroundProbeLength = 50f;
    public const float TurnSpeed = 200f;
    public const float ReachedDistance = 0.2f;

    public float fly_speed = 10f;
    public float wander_radius = 10f;
    public float fly_duration = 20f;
    public float sit_duration = 20f;
    public int ground_layer = Layers.AllMask;
    public float detect_range = 5f;
    public float detect_angle = 360f;
    public float detect_360_range = 1f;
    public float alerted_duration = 0.5f;
    public Animator? sit_model;
    public Animator? fly_model;
    public Destructible? destruct;
    public BirdState state = BirdState.Sit;
    public float state_timer;
    public Vector3 start_pos;
    public Vector3 target_pos;
    public Vector3 move;
    public Vector3 facing;

    protected internal override void OnStart()
    {
        destruct = GetComponent<Destructible>();
        start_pos = target_pos = Transform.Position;
        facing = Transform.Forward;
        if (destruct != null)
        {
            destruct.onDamaged += OnDamaged;
            destruct.onDeath += OnDeath;
        }
        Show(sit: true, fly: false);
    }

    protected internal override void OnDestroyed()
    {
        if (destruct == null) return;
        destruct.onDamaged -= OnDamaged;
        destruct.onDeath -= OnDeath;
    }

    // ---- queries and orders ----

    /// <summary>A point high above somewhere within the radius of the given point.</summary>
    public bool FindFlyPosition(Vector3 pos, float radius, out Vector3 fly_pos)
    {
        fly_pos = pos + new Vector3(GameRandom.Range(-radius, radius), FlyHeight, GameRandom.Range(-radius, radius));
        return true;
    }

    /// <summary>A spot of dry ground within the radius of the point, found by a ray straight down from high above.</summary>
    public bool FindGroundPosition(Vector3 pos, float radius, out Vector3 ground_pos)
    {
        var from = pos + new Vector3(GameRandom.Range(-radius, radius), FlyHeight, GameRandom.Range(-radius, radius));
        ground_pos = from;
        var physics = Scene?.GetSystem<PhysicsWorld>();
        if (physics == null) return false;
        if (!physics.Raycast(from, -Vector3.UnitY, out var hit, GroundProbeLength, Layers.AllMask, QueryTriggers.Ignore)) return false;
        ground_pos = hit.Point;
        // A bird does not perch on the sea floor or the bottom of a pond.
        return Layers.InMask(hit.Collider.Layer, ground_layer) && !CreatureSenses.Of(Scene!).IsUnderWater(hit.Point);
    }

    public bool HasReachedTarget() => Vector3.Distance(Transform.Position, target_pos) < ReachedDistance;

    public void StopMoving()
    {
        target_pos = Transform.Position;
        state_timer = 0f;
    }

    public void FaceTorward(Vector3 pos)
    {
        var dir = pos - Transform.Position;
        dir.Y = 0f;
        if (dir.Length() > 0.01f) facing = Vector3.Normalize(dir);
    }

    public Vector3 GetMove() => move;

    public Vector3 GetFacing() => facing;

    public bool IsDead() => state == BirdState.Dead;

    // ---- every frame ----

    protected internal override void OnUpdate()
    {
        if (TheGame.Get()?.IsPaused() ?? false) return;
        float dt = Time.DeltaTime;
        state_timer += dt;

        if (state == BirdState.Sit)
        {
            DetectThreat();
            if (state_timer > sit_duration) TakeOff();
        }

        if (state == BirdState.Alerted && state_timer > alerted_duration) TakeOff();

        if (state == BirdState.Fly)
        {
            if (state_timer > fly_duration)
            {
                state_timer = 0f;
                if (FindGroundPosition(start_pos, wander_radius, out var ground))
                {
                    target_pos = ground;
                    state = BirdState.FlyDown;
                    Show(sit: false, fly: true);
                }
            }
            // Up out of sight: unseen until it comes down again.
            if (state == BirdState.Fly && fly_model != null && fly_model.Object.ActiveSelf && HasReachedTarget()) Show(sit: false, fly: false);
        }

        if (state == BirdState.FlyDown && HasReachedTarget())
        {
            // Down on the spot itself, not a hair above it.
            Transform.Position = target_pos;
            state = BirdState.Sit;
            state_timer = GameRandom.Range(-1f, 1f);
            Show(sit: true, fly: false);
            facing = Flat(facing);
        }

        if (state is BirdState.Fly or BirdState.FlyDown) Move(dt);

        Turn(dt);
    }

    private void DetectThreat()
    {
        var player = PlayerCharacter.Get();
        if (player == null || player.IsDestroyed || player.Scene != Scene) return;
        var d = player.Transform.Position - Transform.Position;
        float dist = d.Length();
        if (!(dist < detect_range)) return;
        if (!(AngleDegrees(Transform.Forward, d) < detect_angle * 0.5f) && !(dist < detect_360_range)) return;
        state = BirdState.Alerted;
        state_timer = 0f;
        StopMoving();
    }

    private void TakeOff()
    {
        state_timer = 0f;
        FindFlyPosition(Transform.Position, wander_radius, out target_pos);
        state = BirdState.Fly;
        Show(sit: false, fly: true);
    }

    private void Move(float dt)
    {
        var d = target_pos - Transform.Position;
        float dist = d.Length();
        if (dist < 1e-6f)
        {
            move = Vector3.Zero;
            return;
        }
        var dir = d / dist;
        Transform.Position += dir * MathF.Min(fly_speed * dt, dist);
        move = dir * MathF.Min(dist, 1f);
        if (move.Length() > 0.1f) facing = Vector3.Normalize(move);
        if (state != BirdState.Fly && state != BirdState.FlyDown) facing.Y = 0f;
    }

    private void Turn(float dt)
    {
        if (facing.LengthSquared() < 1e-8f) return;
        var goal = MathUtil.LookRotation(facing, Vector3.UnitY);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, goal, TurnSpeed * dt);
    }

    private void Show(bool sit, bool fly)
    {
        sit_model?.Object.SetActive(sit);
        fly_model?.Object.SetActive(fly);
    }

    // ---- hits and death ----

    /// <summary>
    /// The killing hit comes before the destructible drops its loot: a bird hit in the air falls to the ground
    /// first, so its feathers land where the player can pick them up.
    /// </summary>
    private void OnDamaged()
    {
        if (IsDead() || destruct == null || destruct.hp >= 1) return;
        var physics = Scene?.GetSystem<PhysicsWorld>();
        if (physics == null) return;
        var pos = Transform.Position;
        if (physics.Raycast(pos + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, FlyHeight * 2f + 0.5f, ground_layer, QueryTriggers.Ignore))
            Transform.Position = hit.Point;
    }

    public void OnDeath()
    {
        if (IsDead()) return;
        StopMoving();
        state = BirdState.Dead;
        state_timer = 0f;
        facing = Flat(facing);
        Show(sit: true, fly: false);
        sit_model?.SetTrigger(DeathTrigger);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
    }
}
