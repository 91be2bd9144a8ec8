/*
 * Turns move_target, which the state logic or an order sets, into the body's motion. Each physics
 * step picks the next point to head for, turns toward the facing of the step before, probes for
 * ground and obstacles, and only then blends and applies the velocity. The probes also swing
 * avoid_angle, which OnUpdate feeds back into move_target through FindAvoidMoveTarget, so an
 * obstacle bends the course over several frames. OnUpdate in turn depends on is_active, which is
 * set here.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>The animal's body, every physics step: paths, turning, speed, the ground and the probes that steer it.</summary>
public partial class Animal
{
    // ---- navigation ----

    public void CalculateNavmesh()
    {
        // One request runs at a time: calculating_path blocks further ones until
        // FinishCalculateNavmesh clears it.
        if (!use_navmesh || calculating_path || Scene == null) return;
        path_index = 0;
        calculating_path = true;
        path_destination = move_target;
        NavMeshTool.CalculatePath(Scene, Transform.Position, move_target, Navigation.WalkableMask, FinishCalculateNavmesh);
    }

    public void FinishCalculateNavmesh(NavMeshToolPath path)
    {
        // After a failed search follow_path is false and the body heads straight for move_target.
        follow_path = path.success;
        nav_paths = path.path ?? [];
        path_index = 0;
        calculating_path = false;
    }

    // ---- moving ----

    protected internal override void OnFixedUpdate()
    {
        if (IsDead()) return;
        if (Paused || ai_disabled)
        {
            StopBody();
            return;
        }
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        if (state == AnimalState.Wander)
        {
            var player = Player();
            // A wanderer moves only near the player: within 20 units at a detect_range of 5,
            // within 30 at 15.
            is_active = player != null && Vector3.Distance(player.Transform.Position, pos) < MathF.Max(2f * detect_range, 20f);
        }
        else is_active = true;
        if (!is_active)
        {
            StopBody();
            return;
        }
        if (Scene == null) return;

        if (HasReachedTarget()) move_target = pos;
        move_target_next = move_target;
        if (use_navmesh) FollowPath(pos);

        var turned = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(facing, Vector3.UnitY), rotate_speed * dt);
        if (rigid != null) rigid.MoveRotation(turned);
        else Transform.Rotation = turned;

        var to_next = move_target_next - pos;
        // The direction comes from the next path point, the size from the distance to the final
        // target, so the animal slows only over the last unit: 0.5 away gives half speed.
        var a = to_next.LengthSquared() > 1e-12f
            ? Vector3.Normalize(to_next) * MathF.Min(Vector3.Distance(move_target, pos), 1f)
            : Vector3.Zero;
        a = Flat(a);
        var v = a * (is_running ? run_speed : wander_speed);
        if (a.Length() > 0.1f) facing = Vector3.Normalize(Flat(v));

        var physics = PhysicsWorld.Of(Scene);
        var bounds = collide != null && !collide.IsDestroyed ? collide.Bounds : new Bounds(pos + Vector3.UnitY * 0.25f, new Vector3(0.5f));
        DetectGrounded(physics, bounds);
        DetectFronted(physics);
        if (Flat(v).LengthSquared() > 1e-6f && !HasGroundAhead(physics, bounds, Flat(v)))
        {
            // Animals do not swim and do not step off the edge of the world: stop and steer along it.
            v.X = v.Z = 0f;
            // Must follow DetectFronted, which clears the flag; set here, it makes avoid_angle
            // swing as for an obstacle.
            is_fronted = true;
        }

        if (is_grounded)
        {
            grounded_dist_average = MathUtil.MoveTowards(grounded_dist_average, grounded_dist, 5f * dt);
            v.Y = 0f;
            if (grounded_dist_average > 0.01f)
                Transform.Position = MathUtil.MoveTowards(Transform.Position, Transform.Position + Vector3.UnitY * grounded_dist, dt);
        }
        else
        {
            v += -Vector3.UnitY * fall_speed;
            RecoverFromBelow(physics, bounds);
        }

        // Eases toward the wanted velocity: a step of 0.02 s closes a fifth of the gap, one of 0.1
        // s or more all of it.
        moving = Vector3.Lerp(moving, v, Math.Clamp(10f * dt, 0f, 1f));
        if (rigid != null) rigid.Velocity = moving;
        else Transform.Position += moving * dt;

        // With both sides or neither blocked, the last side is kept, so the animal does not waver
        // between two ways round.
        float goal = avoid_side * 90f;
        if (is_fronted_left && !is_fronted_right)
        {
            avoid_side = 1f;
            goal = 90f;
        }
        else if (is_fronted_right && !is_fronted_left)
        {
            avoid_side = -1f;
            goal = -90f;
        }
        // At 45° per second a full 90° swing takes two seconds, and so does the way back once
        // nothing is in front.
        avoid_angle = MathUtil.MoveTowards(avoid_angle, is_fronted ? goal : 0f, 45f * dt);
    }

    private void FollowPath(Vector3 pos)
    {
        if (follow_path && path_index < nav_paths.Length)
        {
            move_target_next = nav_paths[path_index];
            if (Flat(move_target_next - pos).Length() < 0.2f) path_index++;
        }
        // A standing animal needs no path; one whose target swung away asks for a new one.
        if (Vector3.Distance(move_target, pos) < 0.2f) return;
        var to_destination = path_destination - pos;
        var to_target = move_target - pos;
        // A dot product under 0.7 means the two directions differ by more than about 45°. A path
        // that ends where the animal stands gives 0 and so also asks for a new one.
        float dot = to_destination.LengthSquared() > 1e-12f
            ? Vector3.Dot(Vector3.Normalize(to_destination), Vector3.Normalize(to_target))
            : 0f;
        if (dot < 0.7f) CalculateNavmesh();
    }

    /// <summary>Five rays down from mid-body: the centre of the collider's box and a step to each side of it.</summary>
    private void DetectGrounded(PhysicsWorld physics, Bounds bounds)
    {
        var pos = Transform.Position;
        var half = bounds.Extents;
        float r = (half.X + half.Z) * 0.5f;
        var centre = new Vector3(bounds.Center.X, pos.Y + half.Y, bounds.Center.Z);
        float length = half.Y + ground_detect_dist;
        is_grounded = false;
        // The position counts as a sixth sample and stands in for each ray that misses, which
        // damps the result: five hits 0.12 above the position give 0.6 / 6 = 0.1.
        var sum = pos;
        for (int i = 0; i < 5; i++)
        {
            var origin = centre + i switch
            {
                1 => -Vector3.UnitX * r,
                2 => Vector3.UnitX * r,
                3 => Vector3.UnitZ * r,
                4 => -Vector3.UnitZ * r,
                _ => Vector3.Zero,
            };
            if (CastPastSelf(physics, origin, -Vector3.UnitY, length, ground_layer, out var hit))
            {
                is_grounded = true;
                sum += hit.Point;
            }
            else sum += pos;
        }
        if (is_grounded) grounded_dist = sum.Y / 6f - pos.Y;
    }

    /// <summary>Three rays ahead from the centre, straight and 45° to each side; the target itself does not block.</summary>
    private void DetectFronted(PhysicsWorld physics)
    {
        var pos = Transform.Position;
        var to_next = move_target_next - pos;
        is_fronted = is_fronted_left = is_fronted_right = false;
        if (to_next.LengthSquared() < 1e-8f) return;
        var dir = Vector3.Normalize(to_next);
        var origin = destruct != null ? destruct.GetCenter() : pos + Vector3.UnitY * 0.1f;
        float length = 2f * (destruct?.hit_range ?? 1f);
        bool ahead = Blocked(physics, origin, dir, length);
        is_fronted_left = Blocked(physics, origin, Yaw(dir, -45f), length);
        is_fronted_right = Blocked(physics, origin, Yaw(dir, 45f), length);
        is_fronted = ahead || is_fronted_left || is_fronted_right;
    }

    /// <summary>
    /// Only the nearest hit counts: a wall before the target blocks, the target's own colliders do
    /// not, and with no target everything hit blocks.
    /// </summary>
    private bool Blocked(PhysicsWorld physics, Vector3 origin, Vector3 dir, float length)
    {
        if (!physics.Raycast(origin, dir, out var hit, length, Layers.AllMask, QueryTriggers.Ignore)) return false;
        var target_object = target != null && !target.IsDestroyed ? target.Object : null;
        return target_object == null || !IsPartOf(hit.Collider.Object, target_object);
    }

    /// <summary>The first hit along the ray that is not a part of this animal (its own box may lie across a probe).</summary>
    private bool CastPastSelf(PhysicsWorld physics, Vector3 origin, Vector3 dir, float length, int mask, out RaycastHit hit)
    {
        for (int tries = 0; tries < 3; tries++)
        {
            if (!physics.Raycast(origin, dir, out hit, length, mask, QueryTriggers.Ignore)) return false;
            if (!IsPartOf(hit.Collider.Object, Object)) return true;
            // The next cast starts just behind the animal's own surface with its reach cut to
            // match: a hit at 0.3 on a ray of 1 leaves 0.69 from 0.31. The returned Distance thus
            // counts from the last start; the callers here use only Point.
            const float Past = 0.01f;
            origin = hit.Point + dir * Past;
            length -= hit.Distance + Past;
            if (length <= 0f) return false;
        }
        hit = default;
        return false;
    }

    private static bool IsPartOf(SceneObject? obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    /// <summary>Whether the ground a step ahead is there and dry.</summary>
    private bool HasGroundAhead(PhysicsWorld physics, Bounds bounds, Vector3 flat_velocity)
    {
        var pos = Transform.Position;
        // Looks further ahead at speed: a half extent of 0.5 at 5 units per second gives 0.5 + 0.3
        // + 0.5 = 1.3.
        float reach = MathF.Max(bounds.Extents.X, bounds.Extents.Z) + 0.3f + Flat(moving).Length() * 0.1f;
        var ahead = pos + Vector3.Normalize(flat_velocity) * reach;
        // Ground more than 3 below the animal counts as missing, so it will not walk down such a
        // drop.
        const float Climb = 2f, Drop = 3f;
        var from = new Vector3(ahead.X, pos.Y + Climb, ahead.Z);
        if (!CastPastSelf(physics, from, -Vector3.UnitY, Climb + Drop, ground_layer, out var hit)) return false;
        return !CreatureSenses.Of(Scene!).IsUnderWater(hit.Point);
    }

    /// <summary>
    /// An animal pushed under the ground finds nothing below it and would fall for ever: put it back on top of the
    /// ground above it, and back home if it has fallen out of the world.
    /// </summary>
    private void RecoverFromBelow(PhysicsWorld physics, Bounds bounds)
    {
        var pos = Transform.Position;
        float above = bounds.Extents.Y * 2f + 2f;
        // The ray starts above the body and ends at its position, so a hit means ground overhead;
        // the 0.05 margin leaves alone a body that is level with the ground.
        if (CastPastSelf(physics, pos + Vector3.UnitY * above, -Vector3.UnitY, above, ground_layer, out var hit) && hit.Point.Y > pos.Y + 0.05f)
        {
            Transform.Position = hit.Point;
            moving = Flat(moving);
            return;
        }
        if (pos.Y < start_pos.Y - LostDepth)
        {
            Transform.Position = start_pos;
            moving = Vector3.Zero;
        }
    }
}
