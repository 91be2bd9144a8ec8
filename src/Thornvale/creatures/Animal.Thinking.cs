/*
 * Decides where the animal wants to go and leaves the going to the physics step, through
 * move_target, is_running and facing. OnUpdate runs its state blocks in a row, not as exclusive
 * cases, so a change made early in a frame can be acted on further down in the same frame.
 * ChangeState restarts state_timer, so the delays of the alert, the chase and the bite count from
 * entry into the state. Hits come in through ReactToThreat.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>The animal's state logic, every frame: wandering, noticing, fleeing, chasing and biting.</summary>
public partial class Animal
{
    // ---- thinking ----

    /// <summary>A new point to wander to around home, or, with a lure in reach, ever closer around the lure.</summary>
    public void FindWanderTarget()
    {
        float distance = GameRandom.Range(0f, wander_range);
        float angle = GameRandom.Range(0f, MathF.Tau);
        var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        wander_target = start_pos + dir * distance;
        var lure = Lure.GetNearestInRange(Transform.Position);
        if (lure == null) return;
        var pos = Transform.Position;
        // Interest runs 8, 4, 2, 1, 0.5, 0.25 and then starts again at 8. The first two picks
        // circle a point halfway to the lure, the rest the lure itself, at a radius never under 1.
        // The inner Max keeps Math.Clamp from throwing when wander_range is below 1.
        var centre = lure_interest < 4f ? lure.Transform.Position : pos + Flat(lure.Transform.Position - pos) * 0.5f;
        wander_target = centre + dir * Math.Clamp(lure_interest, 1f, MathF.Max(1f, wander_range));
        lure_interest *= 0.5f;
        if (lure_interest <= 0.2f) lure_interest = 8f;
    }

    private void DetectThreat(PlayerCharacter player)
    {
        var d = player.Transform.Position - Transform.Position;
        float dist = d.Length();
        if (!(dist < detect_range)) return;
        // Seen within half of detect_angle to either side of the forward direction (90 means 45°
        // each way), or from any direction inside detect_360_range.
        if (!(AngleDegrees(Transform.Forward, d) < detect_angle * 0.5f) && !(dist < detect_360_range)) return;
        ChangeState(AnimalState.Alerted);
        target = player;
        move_target = Transform.Position;
        StopMoving();
    }

    /// <summary>Flee or fight, by temperament; only a wandering or alerted animal reacts.</summary>
    public void ReactToThreat()
    {
        if (state != AnimalState.Wander && state != AnimalState.Alerted) return;
        if (!Fights && !Flees)
        {
            // An animal of no temperament is not even drawn toward the player: it stays where it is.
            ChangeState(AnimalState.Wander);
            return;
        }
        var player = Player();
        target = player;
        if (player != null) move_target = player.Transform.Position;
        ChangeState(Fights ? AnimalState.Follow : AnimalState.Escape);
        CalculateNavmesh();
    }

    /// <summary>The point turned about the vertical by the current steering offset, around the animal.</summary>
    public Vector3 FindAvoidMoveTarget(Vector3 t)
    {
        var pos = Transform.Position;
        return pos + Yaw(t - pos, avoid_angle);
    }

    protected internal override void OnUpdate()
    {
        var player = Player();
        if (player == null || Vector3.Distance(player.Transform.Position, Transform.Position) > ThinkRange) return;
        if (animator != null && !animator.IsDestroyed) animator.Enabled = true;
        if (Paused || IsDead() || !is_active || ai_disabled || behavior == AnimalBehavior.None) return;

        state_timer += Time.DeltaTime;
        if (state != AnimalState.CustomMove) is_running = state is AnimalState.Escape or AnimalState.Follow;
        var pos = Transform.Position;

        if (state == AnimalState.Wander)
        {
            // A path left from a chase would otherwise go on leading the wanderer.
            follow_path = false;
            if (state_timer > wander_interval)
            {
                // The random start spreads the waits: an interval of 10 gives about 9 to 11
                // seconds.
                state_timer = GameRandom.Range(-1f, 1f);
                FindWanderTarget();
            }
            // Worked out afresh from the unturned wander_target, so the steering offset does not
            // add up from frame to frame.
            move_target = FindAvoidMoveTarget(wander_target);
            if (Notices) DetectThreat(player);
        }

        // Repeats each frame while fire and target are near, holding state_timer at zero, so the
        // flight does not time out there.
        if (behavior == AnimalBehavior.Aggressive && Present(target)
            && Vector3.Distance(target!.Transform.Position, pos) < FireFearRange
            && Scene != null && CreatureSenses.Of(Scene).IsFireNear(pos, FireFearRange))
            ChangeState(AnimalState.Escape);

        if (state == AnimalState.Alerted)
        {
            if (state_timer <= alerted_duration) return;
            ReactToThreat();
        }

        if (state == AnimalState.Escape)
        {
            if (!Present(target))
            {
                ChangeState(AnimalState.Wander);
                return;
            }
            var d = Flat(target!.Transform.Position - pos);
            // Despite its name this points toward the target, and the goal lies 4 units the other
            // way. On the same spot -facing is used, so the animal runs straight on.
            var away = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : -facing;
            move_target = FindAvoidMoveTarget(pos - away * 4f);
            if (!force_action && d.Length() > detect_range && state_timer > detect_duration) ChangeState(AnimalState.Wander);
        }

        if (state == AnimalState.Follow)
        {
            if (!Present(target))
            {
                ChangeState(AnimalState.Wander);
                return;
            }
            var target_pos = target!.Transform.Position;
            var chase = FindAvoidMoveTarget(target_pos);
            float d = Vector3.Distance(target_pos, pos);
            float h = Vector3.Distance(start_pos, pos);
            // Once close enough it stands until the cooldown has passed, even if the target moves
            // off.
            if (!follow_reached) move_target = chase;
            // The chase ends when the player gets away or the animal is drawn too far from home.
            if (!force_action && (d > detect_range || h > detect_range) && state_timer > detect_duration)
            {
                ChangeState(AnimalState.Wander);
                move_target = pos;
                return;
            }
            if (d < attack_range * 0.8f)
            {
                move_target = pos;
                follow_reached = true;
            }
            // The timer has run since Follow began, so the first bite waits for the cooldown too.
            // With 3 seconds of cooldown and 1 of attack, bites come about 4 seconds apart at the
            // closest.
            if (state_timer > attack_cooldown)
            {
                if (d < attack_range)
                {
                    ChangeState(AnimalState.Attack);
                    attack_hit = false;
                    onAttack?.Invoke();
                }
                else follow_reached = false;
            }
        }

        if (state == AnimalState.Attack)
        {
            if (!Present(target))
            {
                ChangeState(AnimalState.Wander);
                return;
            }
            move_target = pos;
            FaceTorward(target!.Transform.Position);
            // The attack_hit flag allows one bite per attack. It falls after attack_windup, which
            // needs to stay below attack_duration, or the state usually ends first.
            if (state_timer > attack_windup && !attack_hit)
            {
                // Stepped out of reach during the wind-up: the bite misses but is still heard.
                if (Vector3.Distance(target.Transform.Position, pos) < attack_range) target.TakeDamage(attack_damage);
                attack_hit = true;
                if (attack_audio != null) TheAudio.Get()?.PlaySFX(SoundChannel, attack_audio, TheAudio.DefaultSfxVolume, true);
            }
            if (state_timer > attack_duration)
            {
                ChangeState(AnimalState.Follow);
                return;
            }
        }

        // OnFixedUpdate sets move_target to the position on arrival, so an arrival between two
        // frames is still seen here. Clearing force_action and target leaves nothing of the order
        // to bind later states.
        if (state == AnimalState.CustomMove && HasReachedTarget())
        {
            ChangeState(AnimalState.Wander);
            force_action = false;
            target = null;
        }
    }
}
