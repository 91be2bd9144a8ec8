/*
 * Checks how the player walks, reaches targets and performs timed actions in a small WalkScene
 * with a floor, a wall and a usable post. Input comes as held keys, screen taps or direct calls,
 * and the host's steps then carry it out. A walk to a target is running while auto_move is set,
 * and auto_move_select holds the object it is heading for, so most tests wait on these fields.
 * Navigation is off unless a test asks for it, so a walk otherwise goes straight and can be
 * stopped by the wall.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class PlayerCharacterTests
{
    [Fact]
    public void Walking_by_keys_for_a_second_covers_the_distance_of_the_speed_and_blend_rule()
    {
        var walk = new WalkScene();
        walk.Host.Input.Hold(Key.D);
        walk.Host.Step(); // the controls read keys in the frame update, the body moves from the next fixed step
        var start = walk.Position;
        walk.Host.Step(50); // one second of fixed steps
        walk.Host.Input.Release(Key.D);

        // Each step the velocity moves towards 4 by the factor 8 x 0.02; the body moves by it for 0.02 s.
        double expected = 0, v = 0;
        for (int i = 0; i < 50; i++)
        {
            // The velocity changes before it is used: the first step gives 0.64 and moves 0.0128.
            // Over 50 steps the sum is about 3.58 rather than 4, because the start is slow.
            v += (4 - v) * 0.16;
            expected += v * 0.02;
        }
        var travelled = walk.Position - start;
        Assert.InRange(travelled.Length(), expected * 0.98, expected * 1.02);
        // A share of 0.99 along X allows a deviation of about 8 degrees.
        Assert.True(travelled.X > 0.99f * travelled.Length(), $"D walks along the camera's right, went {travelled}");
        Assert.InRange(walk.Position.Y, -0.01f, 0.05f); // stays on the ground
    }

    [Fact]
    public void A_floor_tap_walks_to_the_point_and_stops_within_the_arrival_distance()
    {
        var walk = new WalkScene();
        var target = new Vector3(4, 0, 3);
        walk.Host.Tap(walk.ScreenOf(target));
        Assert.True(walk.Player.auto_move);
        walk.Host.WaitUntil(() => !walk.Player.auto_move, 400, "the walk to end");
        // Height is set to zero, as the body may stand slightly above or below the floor while the
        // target lies at 0.
        Assert.True(Vector3.Distance(walk.Position with { Y = 0 }, target) < 0.35f, $"stopped at {walk.Position}");
    }

    [Fact]
    public void A_walk_into_a_wall_stops_by_the_stuck_rule()
    {
        var walk = new WalkScene();
        walk.Player.MoveTo(new Vector3(0, 0, 20)); // behind the wall
        walk.Host.WaitUntil(() => !walk.Player.auto_move, 400, "the stuck rule");
        Assert.InRange(walk.Position.Z, 8.5f, 9.6f); // pressed against the wall's near face at z = 9.5
        // The timer keeps its value after the walk has ended, so it can still be read here.
        Assert.True(walk.Player.auto_move_timer > 1f);
    }

    [Fact]
    public void A_tap_on_an_object_walks_to_it_and_uses_it_once_in_range()
    {
        var walk = new WalkScene();
        walk.Host.Tap(walk.ScreenOf(walk.Post.GetPosition()));
        Assert.Same(walk.Post, walk.Player.auto_move_select);
        walk.Host.WaitUntil(() => walk.PostUses > 0, 400, "the post to be used");
        Assert.True(Vector3.Distance(walk.Position, walk.Post.GetPosition()) < walk.Post.use_range);
        // The extra steps would reveal a second use while the character goes on standing in range.
        walk.Host.Step(30);
        Assert.Equal(1, walk.PostUses);
        Assert.Null(walk.Player.auto_move_select);
    }

    [Fact]
    public void Key_input_cancels_a_walk_and_its_target_at_once()
    {
        var walk = new WalkScene();
        walk.Player.InteractWith(walk.Post);
        // Lets the walk get under way, so that the key interrupts a real movement.
        walk.Host.Step(5);
        walk.Host.Input.Hold(Key.W);
        walk.Host.Step(2);
        Assert.False(walk.Player.auto_move);
        Assert.Null(walk.Player.auto_move_select);
    }

    [Fact]
    public void A_timed_action_is_busy_for_its_duration_and_drops_requests_made_meanwhile()
    {
        var walk = new WalkScene();
        var calls = new List<string>();
        // Animations and completion callbacks go into one list, so the final comparison checks
        // their order and also that the second request left no trace of either kind.
        walk.Player.onTriggerAnim += (anim, _) => calls.Add(anim);
        walk.Player.TriggerAction("Take", walk.Post.GetPosition(), 0.5f, () => calls.Add("done"));
        walk.Player.TriggerAction("Other", Vector3.Zero, 0.1f, () => calls.Add("other"));
        Assert.True(walk.Player.is_action);
        Assert.Equal(Vector3.Normalize(new Vector3(-1, 0, 0)), walk.Player.GetFacing());
        // 24 steps make 0.48 s, just short of the 0.5 s duration; two more make 0.52 s, just past
        // it.
        walk.Host.Step(24);
        Assert.True(walk.Player.is_action);
        walk.Host.Step(2);
        Assert.False(walk.Player.is_action);
        Assert.Equal(["Take", "done"], calls);
    }

    [Fact]
    public void A_target_high_above_never_counts_as_reached()
    {
        var walk = new WalkScene();
        // Only 1 away on the ground but 6 up, so a check that ignored height would count the post
        // as reached.
        walk.Post.Transform.Position = new Vector3(1, 6, 0);
        walk.Player.InteractWith(walk.Post);
        walk.Host.Step(150);
        Assert.Equal(0, walk.PostUses);
    }

    [Fact]
    public void With_the_navigation_grid_the_walk_goes_round_the_wall()
    {
        var walk = new WalkScene(navmesh: true);
        walk.Player.MoveTo(new Vector3(0, 0, 14));
        Assert.True(walk.Player.path_found);
        // A straight path needs only its two ends, so a third point means a corner on the way
        // round.
        Assert.True(walk.Player.nav_paths.Length > 2);
        walk.Host.WaitUntil(() => !walk.Player.auto_move, 1500, "the walk round the wall");
        Assert.True(Vector3.Distance(walk.Position with { Y = 0 }, new Vector3(0, 0, 14)) < 0.35f, $"stopped at {walk.Position}");
    }
    [Theory]
    [InlineData("keys", false)]
    [InlineData("point", false)]
    [InlineData("point", true)]   // along a path round the wall
    [InlineData("object", false)] // following the post and using it on arrival
    public void A_few_hundred_fixed_steps_of_walking_allocate_nothing(string how, bool navmesh)
    {
        var walk = new WalkScene(navmesh);
        var meter = FixedStepMeter.Attach(walk.Host.Scene);
        walk.Host.Step(50); // first calls of everything on the way
        // The open point is about 28 away. At a speed of 4 the 300 steps cover at most 24, so the
        // walk does not end during the measurement.
        if (how == "keys") walk.Host.Input.Hold(Key.D);
        else if (how == "point") walk.Player.MoveTo(navmesh ? new Vector3(0, 0, 14) : new Vector3(-20, 0, -20));
        else walk.Player.InteractWith(walk.Post);
        // Keeps the cost of starting the walk out of the measurement.
        walk.Host.Step(3);
        var start = walk.Position;
        meter.Reset();
        walk.Host.Step(300);
        // The step count shows that the meter really ran, as zero bytes would otherwise prove
        // nothing. The distance below does the same for the walk.
        Assert.Equal((300, 0L), (meter.Steps, meter.Bytes));
        Assert.True(Vector3.Distance(start, walk.Position) > 4f, $"walked from {start} to {walk.Position}");
    }
}
