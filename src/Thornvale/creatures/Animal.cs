using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A ground creature: it wanders around the point where it was made, notices the player by sight or closeness and
/// then flees, chases and bites, or ignores the player, as its temperament says. It moves as a physics body that
/// it steers every physics step: turning to its facing, heading for its target (along a navigation path when asked),
/// falling where it has no ground, lifting itself onto the ground when sunk, and steering round what its forward
/// probes meet. It never walks into water or off the edge of the ground. A hit makes it react as if it had seen the
/// player; its destructible's death stops it for good.
/// </summary>
public partial class Animal : Component
{
    public const string SoundChannel = "animal";

    /// <summary>Beyond this distance from the player an animal does not think at all.</summary>
    public const float ThinkRange = 30f;

    /// <summary>An aggressive animal this close to its target and to a fire turns to flee.</summary>
    public const float FireFearRange = 6f;

    public const float ReachedDistance = 0.11f;

    // An animal that fell this far below its home is put back there.
    private const float LostDepth = 30f;

    public float wander_speed = 2f;
    public float run_speed = 5f;
    public float rotate_speed = 250f;
    public float wander_range = 10f;
    public float wander_interval = 10f;
    public float fall_speed = 20f;
    public float ground_detect_dist = 0.1f;
    public int ground_layer = Layers.AllMask;
    public bool use_navmesh;
    public float detect_range = 5f;
    public float detect_angle = 360f;
    public float detect_360_range = 1f;
    public float detect_duration;
    public float alerted_duration = 0.5f;
    public float attack_range = 1f;
    public float attack_cooldown = 3f;
    public float attack_windup = 0.5f;
    public float attack_duration = 1f;
    public int attack_damage = 10;
    public AudioClip? attack_audio;
    public AnimalBehavior behavior = AnimalBehavior.None;

    public Action? onAttack;
    public Action? onDamaged;
    public Action? onDeath;

    public AnimalState state = AnimalState.Wander;
    public Rigidbody? rigid;
    public Collider? collide;
    public List<Collider> colliders = new();
    public UniqueID? unique_id;
    public Destructible? destruct;
    public Vector3 start_pos;
    public Vector3 moving;
    public Vector3 facing;
    public PlayerCharacter? target;
    public Vector3 wander_target;
    public Vector3 move_target;
    public Vector3 move_target_next;
    public bool is_running;
    public float state_timer;
    public bool attack_hit;
    public bool follow_reached;
    public bool is_grounded;
    public bool is_fronted;
    public bool is_fronted_left;
    public bool is_fronted_right;
    public bool is_active;
    public bool ai_disabled;
    public float grounded_dist;
    public float grounded_dist_average;
    public float avoid_angle;
    public float avoid_side = 1f;
    public float lure_interest = 8f;
    public Vector3[] nav_paths = [];
    public Vector3 path_destination;
    public int path_index;
    public bool follow_path;
    public bool calculating_path;
    public bool force_action;
    public Transform? m_Player;
    public Animator? animator;

    private static bool Paused => TheGame.Get()?.IsPaused() ?? false;

    protected internal override void OnCreated()
    {
        rigid = GetComponent<Rigidbody>();
        colliders = GetComponentsInChildren<Collider>(includeInactive: true);
        collide = colliders.Count > 0 ? colliders[0] : null;
        unique_id = GetComponent<UniqueID>();
        destruct = GetComponent<Destructible>();
        // The animal adds its own fall speed when it has no ground under it.
        if (rigid != null) rigid.UseGravity = false;
        start_pos = move_target = move_target_next = wander_target = path_destination = Transform.Position;
        facing = Flat(Transform.Forward);
        facing = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        avoid_side = GameRandom.Range(0, 2) == 0 ? -1f : 1f;
        animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected internal override void OnStart()
    {
        if (destruct != null)
        {
            destruct.onDamaged += OnTakeDamage;
            destruct.onDeath += OnKill;
        }
        FindWanderTarget();
        m_Player = PlayerCharacter.Get()?.Transform;
    }

    protected internal override void OnDestroyed()
    {
        if (destruct == null) return;
        destruct.onDamaged -= OnTakeDamage;
        destruct.onDeath -= OnKill;
    }

    // Switched off by distance, the body must not keep gliding on its last velocity.
    protected internal override void OnDisabled() => StopBody();

    private void StopBody()
    {
        moving = Vector3.Zero;
        if (rigid != null && !rigid.IsDestroyed) rigid.Velocity = Vector3.Zero;
    }

    /// <summary>The player character, found again when the one seen before is gone.</summary>
    private PlayerCharacter? Player()
    {
        var player = PlayerCharacter.Get();
        if (player == null || player.IsDestroyed || player.Scene != Scene) return null;
        if (m_Player != player.Transform) m_Player = player.Transform;
        return player;
    }

    // ---- orders ----

    public void ChangeState(AnimalState next)
    {
        state_timer = 0f;
        state = next;
        follow_reached = false;
        lure_interest = 8f;
    }

    public void AttackTarget(PlayerCharacter? target)
    {
        if (target == null || IsDead()) return;
        ChangeState(AnimalState.Follow);
        this.target = target;
        force_action = true;
        move_target = target.Transform.Position;
        CalculateNavmesh();
    }

    public void EscapeTarget(PlayerCharacter? target)
    {
        if (target == null || IsDead()) return;
        ChangeState(AnimalState.Escape);
        this.target = target;
        force_action = true;
        var pos = Transform.Position;
        move_target = pos - (target.Transform.Position - pos);
        CalculateNavmesh();
    }

    public void MoveToCustomTarget(Vector3 pos, bool run)
    {
        // A goal that is no point at all would leave the body with nowhere to head for.
        if (IsDead() || !float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z)) return;
        move_target = pos;
        is_running = run;
        ChangeState(AnimalState.CustomMove);
        CalculateNavmesh();
    }

    public void StopCustomMove()
    {
        if (!IsDead()) ChangeState(AnimalState.Wander);
    }

    public void ResumeNormalBehavior()
    {
        if (IsDead()) return;
        ChangeState(AnimalState.Wander);
        force_action = false;
        target = null;
    }

    public void EnableAI() => ai_disabled = false;

    public void DisableAI() => ai_disabled = true;

    public void StopMoving()
    {
        move_target = Transform.Position;
        is_running = false;
        state_timer = 0f;
        if (state == AnimalState.CustomMove) state = AnimalState.Wander;
    }

    public void FaceTorward(Vector3 pos)
    {
        var dir = Flat(pos - Transform.Position);
        if (dir.Length() > 0.01f) facing = Vector3.Normalize(dir);
    }

    // ---- queries ----

    public bool HasReachedTarget() => Vector3.Distance(Transform.Position, move_target) < ReachedDistance;

    public bool IsDead() => state == AnimalState.Dead;

    public bool IsActive() => is_active;

    public bool IsMoving() => Flat(moving).Length() > 0.2f;

    public bool IsRunning() => IsMoving() && is_running;

    public Vector3 GetMove() => moving;

    public Vector3 GetFacing() => facing;

    public string? GetUID() => unique_id != null && !unique_id.IsDestroyed ? unique_id.unique_id : null;

    private bool Notices => behavior is AnimalBehavior.Aggressive or AnimalBehavior.Escape;

    private bool Fights => behavior is AnimalBehavior.Aggressive or AnimalBehavior.PassiveDefense;

    private bool Flees => behavior is AnimalBehavior.Escape or AnimalBehavior.PassiveEscape;

    // ---- hits and death ----

    public void OnTakeDamage()
    {
        if (IsDead()) return;
        ReactToThreat();
        onDamaged?.Invoke();
    }

    public void OnKill()
    {
        if (IsDead()) return;
        StopBody();
        ChangeState(AnimalState.Dead);
        if (rigid != null) rigid.IsKinematic = true;
        foreach (var c in colliders)
            if (c != null && !c.IsDestroyed) c.Enabled = false;
        onDeath?.Invoke();
    }

    // ---- helpers ----

    private static bool Present(PlayerCharacter? c) => c != null && !c.IsDestroyed;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The vector turned about the world's vertical by the angle (positive turns toward +x from +z).</summary>
    public static Vector3 Yaw(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
    }
}
