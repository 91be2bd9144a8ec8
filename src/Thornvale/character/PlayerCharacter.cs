/*
 * Carries out the player's orders, from the tap or key to the deed at the end of the walk. Pointer
 * handlers and order methods write a shared set of auto_move fields. OnFixedUpdate turns those, or
 * keys and joystick when no walk is on, into velocity and facing, while OnUpdate runs the survival
 * upkeep and then uses, builds or drops once the distance left is short enough. OnCreated finds
 * the components and OnStart hooks the mouse events that OnDestroyed unhooks. While is_action is
 * set, both walking and arrival wait.
 */
using System.Collections;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The one character the player steers: direct steering by keys or joystick, automatic walks to tapped points and
/// objects (along navigation paths when asked), ground and front probes, the stuck rule and timed actions.
/// Other parts of the game react to it through the events below.
/// </summary>
public partial class PlayerCharacter : Component, IGameCharacter, IUICharacter
{
    public float move_speed = 4f;
    /// <summary>
    /// Share of the gap between current and wanted velocity closed per second, not a plain
    /// acceleration; see the blend in OnFixedUpdate.
    /// </summary>
    public float move_accel = 8f;
    public float rotate_speed = 180f;
    /// <summary>
    /// The downward speed aimed at while off the ground. It is reached through the same blend as
    /// walking, so a fall starts gently.
    /// </summary>
    public float fall_speed = 20f;
    public float ground_detect_dist = 0.1f;
    public int ground_layer = Layers.AllMask;
    /// <summary>
    /// When off, or until a path is found, walks go straight at the target.
    /// </summary>
    public bool use_navmesh;
    public int hand_damage = 5;
    public int base_armor;
    public float attack_speed = 150f;
    public float attack_windup = 0.7f;
    public float attack_windout = 0.7f;
    public float attack_range = 1.2f;
    /// <summary>
    /// Entries may be null, so loops over this array test each one.
    /// </summary>
    public AttributeData[] attributes = [];
    public AudioClip? hit_sound;

    public Action<string, float>? onTriggerAnim;
    public Action? onDamaged;
    public Action? onDeath;

    /// <summary>The walk reached an ad-reward object: the reward offer should show (every frame while it stands there).</summary>
    public Action<Selectable>? onRewardOffer;

    /// <summary>The selection of the bars is cancelled (right click).</summary>
    public Action? onCancelSelection;

    /// <summary>
    /// May be null: rotation is then set on the transform, and no velocity is applied.
    /// </summary>
    public Rigidbody? rigid;
    public CapsuleCollider? collide;
    /// <summary>
    /// The smoothed velocity, including any fall. IsMoving judges its flat part, so it lags a
    /// little behind the input.
    /// </summary>
    public Vector3 move;
    /// <summary>
    /// A flat unit vector. It must not become zero, as the turning and the front probes use it as a
    /// direction.
    /// </summary>
    public Vector3 facing;
    public Vector3 move_average;
    public Vector3 prev_pos;
    public bool auto_move;
    /// <summary>
    /// The final goal, used to judge arrival; auto_move_target_next is the point steered at now,
    /// which is a path corner while a path is followed.
    /// </summary>
    public Vector3 auto_move_target;
    public Vector3 auto_move_target_next;
    public Selectable? auto_move_select;
    public Selectable? auto_move_select_curr;
    /// <summary>
    /// Inventory cell to empty on arrival, and below it the equipment cell; -1 stands for none.
    /// </summary>
    public int auto_move_drop = -1;
    public int auto_move_drop_equip = -1;
    /// <summary>
    /// Seconds since the last order that reset it. It also runs on without a walk and serves both
    /// the start delay and the stuck rule.
    /// </summary>
    public float auto_move_timer;
    /// <summary>
    /// Worked out afresh by the survival upkeep from the speed bonus and empty attributes, so a
    /// value set from elsewhere lasts only until the next upkeep.
    /// </summary>
    public float move_speed_mult = 1f;
    public bool controls_enabled = true;
    public bool is_grounded;
    public bool is_fronted;
    public bool is_action;
    public bool is_sleep;
    public bool is_rest;
    public bool is_dead;
    public bool is_fishing;
    public float attack_timer;
    public bool clicked_build;
    public Vector3[] nav_paths = [];
    public int path_index;
    public bool calculating_path;
    public bool path_found;
    /// <summary>
    /// Where the character lay down to sleep; StopSleep puts it back here.
    /// </summary>
    public Vector3 ch_pos;

    private static PlayerCharacter? instance;

    public static PlayerCharacter? Get() => instance;

    bool IGameCharacter.IsDead => is_dead;

    Vector3 IGameCharacter.Position => Transform.Position;

    /// <summary>Puts the character at a point at once (the game loop restoring a save).</summary>
    void IGameCharacter.MoveTo(Vector3 position) => Teleport(position);

    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        // Moved along with the position, or the jump would count as walking in move_average.
        prev_pos = position;
        move = Vector3.Zero;
        auto_move = false;
    }

    protected internal override void OnCreated()
    {
        instance = this;
        rigid = GetComponent<Rigidbody>();
        collide = GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        facing = Flat(Transform.Forward);
        // A forward that points straight up or down flattens to almost nothing, and normalizing a
        // zero vector gives NaN, so a fixed direction stands in.
        if (facing.LengthSquared() < 1e-6f) facing = Vector3.UnitZ;
        else facing = Vector3.Normalize(facing);
        prev_pos = Transform.Position;
        if (rigid != null) rigid.UseGravity = false; // the character adds its own fall speed
        FindEquipment();
    }

    protected internal override void OnStart()
    {
        var mouse = PlayerControlsMouse.Get();
        if (mouse != null)
        {
            mouse.onClick += OnClick;
            mouse.onRightClick += OnRightClick;
            mouse.onHold += OnMouseHold;
            mouse.onClickFloor += OnClickFloor;
            mouse.onClickObject += OnClickObject;
        }
        var game = TheGame.Get();
        if (game != null) game.Character = this;
        // The scene's catalog is loaded now: cells a save could not have made are dropped before anything reads them.
        PlayerData.Get()?.DropBadCells();
        FillMissingAttributes();
    }

    /// <summary>Attributes the record has no value for start at their start value; loaded values stay.</summary>
    private void FillMissingAttributes()
    {
        var data = PlayerData.Get();
        if (data == null) return;
        // Testing for presence rather than for zero keeps a loaded value of 0 from being refilled.
        foreach (var attribute in attributes)
            if (attribute != null && !data.HasAttribute(attribute.type)) data.SetAttributeValue(attribute.type, attribute.start_value);
    }

    public AttributeData? GetAttribute(AttributeType type) => Array.Find(attributes, a => a != null && a.type == type);

    public float GetAttributeValue(AttributeType type) => PlayerData.Get()?.GetAttributeValue(type) ?? 0f;

    /// <summary>
    /// 0 for an attribute the character lacks; AddAttribute passes this on as the upper limit.
    /// </summary>
    public float GetAttributeMax(AttributeType type) => GetAttribute(type)?.max_value ?? 0f;

    Action? IUICharacter.onDamaged
    {
        get => onDamaged;
        set => onDamaged = value;
    }

    protected internal override void OnDestroyed()
    {
        var mouse = PlayerControlsMouse.Get();
        if (mouse != null)
        {
            mouse.onClick -= OnClick;
            mouse.onRightClick -= OnRightClick;
            mouse.onHold -= OnMouseHold;
            mouse.onClickFloor -= OnClickFloor;
            mouse.onClickObject -= OnClickObject;
        }
        var game = TheGame.Get();
        // Cleared only if it still points here, so a character that has already taken over stays
        // registered. The same goes for instance below.
        if (game != null && game.Character == this) game.Character = null;
        if (instance == this) instance = null;
    }

    // ---- movement and targets ----

    public void MoveTo(Vector3 pos)
    {
        // Goes first: CalculateNavmesh returns at once unless auto_move is set and
        // calculating_path is clear, and this call sees to both.
        UpdateMoveTo(pos);
        auto_move_timer = 0f;
        CalculateNavmesh();
    }

    public void UpdateMoveTo(Vector3 pos)
    {
        HeadFor(pos);
        auto_move_select = null;
    }

    public void InteractWith(Selectable selectable)
    {
        // StartWalk leaves this field alone, so the target survives the order and OnUpdate can use
        // it on arrival.
        auto_move_select = selectable;
        StartWalk(selectable.GetPosition());
    }

    public void InteractWith(Selectable selectable, Vector3 pos)
    {
        InteractWith(selectable);
        // On a surface the tapped point matters, not the object's own position. OnFixedUpdate does
        // not follow surfaces, so this point stays the goal and is handed to Use.
        if (selectable.surface)
        {
            auto_move_target = pos;
            auto_move_target_next = pos;
        }
    }

    /// <summary>Walks to an object without a selectable (the search command), keeping the current use target.</summary>
    public void InteractWithobj(SceneObject target) => StartWalk(target.Transform.Position);

    /// <summary>A fresh walk to an object: the timer restarts, a pending build spot is dropped, a path is asked for.</summary>
    private void StartWalk(Vector3 target)
    {
        HeadFor(target);
        clicked_build = false;
        auto_move_timer = 0f;
        CalculateNavmesh();
    }

    /// <summary>What every walk order sets: the point, no path yet, no cells to drop.</summary>
    private void HeadFor(Vector3 target)
    {
        // Lets the new order pass the guard in CalculateNavmesh even when a query was under way.
        calculating_path = false;
        path_found = false;
        auto_move = true;
        auto_move_target = target;
        auto_move_target_next = target;
        // Reset with every order, so a caller that wants a drop must set the cells after ordering
        // the walk, as OnClickFloor does.
        auto_move_drop = -1;
        auto_move_drop_equip = -1;
        auto_move_attack = null;
    }

    public void InteractWithNearest()
    {
        var nearest = Selectable.GetNearestInteractable(Transform.Position, 4f);
        if (nearest != null) InteractWith(nearest);
    }

    /// <summary>
    /// Keeps the use and attack targets, unlike StopAction, which forgets them too.
    /// </summary>
    public void StopMove() => auto_move = false;

    public void StopAction()
    {
        auto_move_select = null;
        auto_move = false;
        auto_move_attack = null;
    }

    public void EnableControls() => controls_enabled = true;

    /// <summary>
    /// Ends what is under way and shuts out the pointer handlers. A walk ordered later by code,
    /// such as through MoveTo, is still carried out.
    /// </summary>
    public void DisableControls()
    {
        auto_move = false;
        controls_enabled = false;
        auto_move_select = null;
        auto_move_attack = null;
    }

    /// <summary>
    /// Completes the use that OnUpdate holds back for an ad-reward object, where it only raises the
    /// offer.
    /// </summary>
    public void RewardOnuse()
    {
        if (auto_move_select != null) auto_move_select.Use(this, auto_move_target);
        auto_move_select = null;
    }

    public void FaceTorward(Vector3 pos)
    {
        var dir = Flat(pos - Transform.Position);
        // A point right underfoot gives no usable direction, so the old facing stays.
        if (dir.Length() > 0.01f) facing = Vector3.Normalize(dir);
    }

    // ---- pointer handlers ----

    public void OnClick(Vector3 pos) { }

    public void OnRightClick(Vector3 pos)
    {
        if (!controls_enabled) return;
        // Clears the screen's selection and calls off a build preview, which was not paid for yet.
        UiLinks.Current?.CancelSelection();
        CancelBuilding();
        onCancelSelection?.Invoke();
    }

    public void OnMouseHold(Vector3 pos)
    {
        // A chosen use or attack target blocks this, because UpdateMoveTo would wipe it while the
        // button from the same click is still down.
        if (!controls_enabled || TheGame.IsMobile() || IsBuildMode() || auto_move_select != null || auto_move_attack != null) return;
        // No path query and no timer reset: holding the button steers the walk continuously.
        UpdateMoveTo(pos);
    }

    public void OnClickFloor(Vector3 pos)
    {
        if (!controls_enabled) return;
        // A tap while walking to a build spot drops that build; a tap with a preview out places the preview, and
        // the character walks only when the spot is valid.
        if (clicked_build) CancelBuilding();
        else if (GetCurrentBuildable() != null)
        {
            TryBuildAt(pos);
            return;
        }
        MoveTo(pos);
        var mouse = PlayerControlsMouse.Get();
        // Set after MoveTo, which resets both to -1. With nothing selected they stay -1 and the
        // walk ends without a drop.
        auto_move_drop = mouse?.GetInventorySelectedSlotIndex() ?? -1;
        auto_move_drop_equip = mouse?.GetEquippedSelectedSlotIndex() ?? -1;
    }

    public void OnClickObject(Selectable selectable, Vector3 pos)
    {
        if (!controls_enabled) return;
        selectable.Select();
        var destruct = selectable.GetDestructible();
        // When the object cannot be attacked, the walk ends in a plain use instead, and OnUpdate
        // then shows the missing tool.
        if (destruct != null && destruct.attack_by_default && CanAttack(destruct)) Attack(destruct);
        else InteractWith(selectable, pos);
    }

    // ---- timed actions ----

    public void TriggerAnim(string anim, float duration) => onTriggerAnim?.Invoke(anim, duration);

    /// <summary>Faces the point, plays the animation and is busy for the duration; dropped while another action runs.</summary>
    public void TriggerAction(string anim, Vector3 face_at, float duration, Action? callback = null)
    {
        // The callback is dropped along with the action, so a caller must not count on it being
        // run.
        if (is_action) return;
        FaceTorward(face_at);
        TriggerAnim(anim, duration);
        StartRoutine(RunAction(duration, callback));
    }

    private IEnumerator RunAction(float duration, Action? callback)
    {
        is_action = true;
        yield return Wait.Seconds(duration);
        // Cleared before the callback, so that the callback can itself start another action.
        is_action = false;
        callback?.Invoke();
    }

    // ---- path queries ----

    public void CalculateNavmesh()
    {
        if (!auto_move || !use_navmesh || calculating_path || Scene == null) return;
        // Set before the query is made, so that the answer, however soon it comes, has the last
        // word on these fields.
        calculating_path = true;
        path_found = false;
        path_index = 0;
        auto_move_target_next = auto_move_target;
        NavMeshTool.CalculatePath(Scene, Transform.Position, auto_move_target, Navigation.WalkableMask, FinishCalculateNavmesh);
    }

    public void FinishCalculateNavmesh(NavMeshToolPath path)
    {
        calculating_path = false;
        // On failure the steering target stays at the final goal and the walk goes on in a
        // straight line.
        path_found = path.success;
        nav_paths = path.path;
        path_index = 0;
    }

    // ---- queries ----

    public bool IsMoving() => Flat(move).Length() > move_speed * move_speed_mult * 0.25f;
    /// <summary>
    /// With move_speed 4, a multiplier of 0.7 gives 2.8 and counts as walking, while 1 gives 4 and
    /// does not.
    /// </summary>
    public bool IsWalk() => move_speed * move_speed_mult < 3.2f;
    public bool IsDead() => is_dead;
    public bool IsSleeping() => is_sleep;
    public bool IsResting() => is_rest;
    public bool IsFishing() => is_fishing;
    public bool IsFronted() => is_fronted;
    public bool IsControlsEnabled() => controls_enabled;
    public Vector3 GetMove() => move;
    public Vector3 GetFacing() => facing;
    public float GetTargetInteractRange(Selectable target) => target.use_range;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Without a game loop the character counts as running, not paused.
    /// </summary>
    private static bool Paused => TheGame.Get()?.IsPaused() ?? false;

    // ---- physics step ----

    protected internal override void OnFixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (Paused)
        {
            // Only the body is halted; move keeps its value, so motion picks up where it was after
            // the pause.
            if (rigid != null) rigid.Velocity = Vector3.Zero;
            return;
        }
        if (is_dead) return;

        var controls = PlayerControls.Get();
        var mouse = PlayerControlsMouse.Get();
        var keys = controls?.GetMove() ?? Vector3.Zero;
        bool joystick = mouse?.IsJoystickActive() ?? false;
        var wanted = Vector3.Zero;

        var follow = auto_move_select != null && !auto_move_select.IsDestroyed && !auto_move_select.surface ? auto_move_select.GetTransform() : null;
        // An attack target takes precedence over a use target; once destroyed it gives null, and
        // the walk keeps its last known goal.
        if (auto_move_attack != null) follow = auto_move_attack.IsDestroyed ? null : auto_move_attack.Transform;
        if (auto_move)
        {
            // Re-aims only after the target has strayed more than 1 unit from the goal, which
            // spares a path query on every step.
            if (follow != null && Vector3.Distance(follow.Position, auto_move_target) > 1f)
            {
                auto_move_target = follow.Position;
                auto_move_target_next = auto_move_target;
                CalculateNavmesh();
            }
            if (use_navmesh && path_found && path_index < nav_paths.Length)
            {
                auto_move_target_next = nav_paths[path_index];
                // Height is left out, so a corner above or below the character's pivot still
                // counts as reached. After the last corner the steering point stays there.
                if (Flat(auto_move_target_next - Transform.Position).Length() < 0.2f) path_index++;
            }
        }

        auto_move_timer += dt;

        if (auto_move && auto_move_timer > 0.02f)
        {
            var toTarget = auto_move_target - Transform.Position;
            var toNext = auto_move_target_next - Transform.Position;
            // Direction comes from the next corner but length from the final goal, capped at 1, so
            // the character slows near the end and not at each corner.
            var d = toNext.LengthSquared() > 1e-12f ? Vector3.Normalize(toNext) * MathF.Min(toTarget.Length(), 1f) : Vector3.Zero;
            d = Flat(d);
            // At speed 4 the slowing starts 0.4 units out: with 0.3 left the limit is 0.3 * 10 =
            // 3, with 0.1 left it is 1. This keeps it from overshooting.
            float speed = MathF.Min(move_speed * move_speed_mult, d.Length() * 10f);
            wanted = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) * speed : Vector3.Zero;
        }
        else if (controls_enabled)
        {
            var yaw = TheCamera.Get()?.GetFacingRotation() ?? Quaternion.Identity;
            wanted = Vector3.Transform(keys, yaw);
            if (joystick)
            {
                var dir = mouse!.GetJoystickDir();
                // The stick replaces the keys rather than adding to them. Its vertical axis
                // becomes forward, turned by the camera's yaw.
                wanted = Vector3.Transform(new Vector3(dir.X, 0f, dir.Y), yaw);
            }
            wanted *= move_speed * move_speed_mult;
        }

        // Comes before the fall is added, so a busy character stands still but still drops to the
        // ground.
        if (is_action) wanted = Vector3.Zero;

        DetectGrounded();
        if (!is_grounded) wanted += -Vector3.UnitY * fall_speed;

        // With move_accel 8 and a step of 0.02 s, 16% of the gap closes: from rest towards 4 the
        // first step gives 0.64. The clamp stops a long step from going past the wanted velocity.
        move = Vector3.Lerp(move, wanted, Math.Clamp(move_accel * dt, 0f, 1f));
        if (rigid != null) rigid.Velocity = move;

        // The speed test also ensures the flat part is not zero, so normalizing it is valid; below
        // that speed the last facing holds.
        if (!is_action && IsMoving()) facing = Vector3.Normalize(Flat(move));

        var targetRotation = MathUtil.LookRotation(facing, Vector3.UnitY);
        var turned = MathUtil.RotateTowards(Transform.Rotation, targetRotation, rotate_speed * dt);
        if (rigid != null) rigid.MoveRotation(turned);
        else Transform.Rotation = turned;

        DetectFronted();

        move_average = MathUtil.MoveTowards(move_average, Transform.Position - prev_pos, dt);
        prev_pos = Transform.Position;

        // The stuck rule. At speed 4 and a 0.02 s step a free walk covers 0.08 per step; an
        // average under 0.02 means blocked. The first second is exempt, as the average has to
        // build up from rest.
        if (move_average.Length() < 0.02f && auto_move_timer > 1f) auto_move = false;

        // Runs at the end of the step, so manual steering takes over from the next one.
        if (keys.Length() > 0.1f || joystick)
        {
            auto_move_select = null;
            auto_move = false;
            auto_move_attack = null;
        }
    }

    /// <summary>
    /// The capsule in world terms for both probes. Without a collider it assumes radius 0.5 and
    /// height 2, centred 1 above the pivot.
    /// </summary>
    private (Vector3 center, Vector3 scale, float radius, float height) ProbeShape()
    {
        var scale = Transform.LossyScale;
        var colliderCenter = collide?.Center ?? new Vector3(0f, 1f, 0f);
        var basePos = collide != null ? collide.Transform.Position : Transform.Position;
        var c = basePos + colliderCenter * scale;
        return (c, scale, collide?.Radius ?? 0.5f, collide?.Height ?? 2f);
    }

    // The centre, then the rim at four sides; held once, as the fixed step must not allocate.
    private static readonly Vector3[] GroundProbeSides = [Vector3.Zero, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    private void DetectGrounded()
    {
        var physics = Scene == null ? null : PhysicsWorld.Of(Scene);
        if (physics == null) { is_grounded = false; return; }
        var (c, scale, radius, height) = ProbeShape();
        float r = radius * (scale.X + scale.Y) * 0.5f;
        // Rays start at the capsule's centre, so half the height is needed just to reach the feet:
        // for height 2 at scale 1 the length is 0.1 + 1 = 1.1.
        float len = ground_detect_dist + height * scale.Y * 0.5f;
        is_grounded = false;
        foreach (var side in GroundProbeSides)
        {
            // One hit is enough, so a character with its centre over an edge is still held by its
            // rim. Triggers do not count as ground.
            if (physics.Raycast(c + side * r, -Vector3.UnitY, out _, len, ground_layer, QueryTriggers.Ignore))
            {
                is_grounded = true;
                return;
            }
        }
    }

    private void DetectFronted()
    {
        var physics = Scene == null ? null : PhysicsWorld.Of(Scene);
        if (physics == null) { is_fronted = false; return; }
        var (c, scale, radius, height) = ProbeShape();
        // Just inside the capsule's top and bottom, so the low ray does not run along the floor.
        float h = height * scale.Y * 0.5f - 0.02f;
        // Reaches 0.5 past the rim: with radius 0.5 at scale 1 the length is 0.5 + 0.5 = 1.
        float len = 0.5f + (scale.X + scale.Y) * radius * 0.5f;
        is_fronted = physics.Raycast(c, facing, out _, len)
                     || physics.Raycast(c + Vector3.UnitY * h, facing, out _, len)
                     || physics.Raycast(c - Vector3.UnitY * h, facing, out _, len);
    }

    // ---- frame update ----

    protected internal override void OnUpdate()
    {
        if (Paused || is_dead) return;
        // Goes before the distance is measured, since waking up in here can move the character
        // back to where it lay down.
        UpdateSurvival();

        float dist = (auto_move_target - Transform.Position).Length();
        if (auto_move)
        {
            if (!is_action && auto_move_select != null && !auto_move_select.IsDestroyed && dist < auto_move_select.use_range)
            {
                if (auto_move_select.is_adreward)
                {
                    auto_move_select_curr = auto_move_select;
                    onRewardOffer?.Invoke(auto_move_select);
                    // auto_move stays set, so the offer is raised again next frame; attack timing
                    // and keys are skipped meanwhile.
                    return;
                }
                // Cleared before Use, so the arrival checks below are passed over unless Use
                // itself orders another walk.
                auto_move = false;
                auto_move_select.Use(this, auto_move_target);
                // A target that needs a tool not worn was used instead of attacked: show which tool.
                var tool = auto_move_select.GetDestructible()?.required_item;
                if (tool != null && !HasEquippedItemInGroup(tool)) TheUI.Get()?.ShowImageTip(tool.icon);
                auto_move_select = null;
            }
            if (auto_move && !is_action && clicked_build && dist < BuildArriveRange)
            {
                auto_move = false;
                CompleteBuilding(auto_move_target);
            }
            // auto_move is tested again because either branch above may have ended the walk. A
            // plain walk gets here with both cells at -1, and the two drops do nothing.
            if (auto_move && !is_action && dist < 0.35f)
            {
                auto_move = false;
                DropItem(auto_move_drop);
                DropEquippedItem(auto_move_drop_equip);
            }
        }

        // Placed before the controls check, so it runs even with controls off or an action under
        // way.
        UpdateAttackTiming();

        if (!controls_enabled || is_action) return;
        var controls = PlayerControls.Get();
        if (controls != null && controls.IsPressAction())
        {
            // Asleep or resting, the key gets the character up rather than reaching for the bed it lies on.
            if (is_sleep || is_rest) WakeUp();
            else if (GetCurrentBuildable() is { } preview) CompleteBuilding(preview.Transform.Position);
            else InteractWithNearest();
        }
        if (controls != null && controls.IsPressAttack()) AttackNearest();
    }
}
