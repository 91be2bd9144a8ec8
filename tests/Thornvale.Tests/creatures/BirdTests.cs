/*
 * Checks the cycle of a bird from sitting to flight, descent and landing, and its death in the
 * air. A bird has one model for sitting and one for flying, and the tests read from them what the
 * player would see: neither shown means that it is out of sight while its Fly state goes on.
 * Durations are shortened on the bird where a test needs a quick take-off, and state, position and
 * goal are set directly where the cycle would take too long. Every test runs in its own
 * CreatureField.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Birds perching, taking off, flying out of sight, landing near home, and dying.</summary>
public class BirdTests
{
    /// <summary>
    /// A missing model counts as not shown, and so does one whose parent is switched off.
    /// </summary>
    private static bool Shown(Animator? model) => model != null && model.Object.ActiveInHierarchy;

    /// <summary>
    /// Walks through the whole cycle in order, each wait starting from the state that the one
    /// before ended in.
    /// </summary>
    [Fact]
    public void A_perched_bird_takes_off_when_the_player_comes_close_flies_out_of_sight_and_lands_near_home()
    {
        using var field = CreatureField.Start();
        var home = new Vector3(4f, 0f, 10f);
        var bird = field.Bird(home);
        field.Seconds(1f);
        Assert.Equal(BirdState.Sit, bird.state);
        Assert.True(Shown(bird.sit_model) && !Shown(bird.fly_model));

        field.PlayerAt(home + new Vector3(1f, 0f, -3f));
        field.Within(0.2f, () => bird.state == BirdState.Alerted, "the bird to notice the player");
        field.Within(bird.alerted_duration + 0.1f, () => bird.state == BirdState.Fly, "the bird to take off");
        Assert.True(!Shown(bird.sit_model) && Shown(bird.fly_model));
        // With the player gone again, the rest of the climb must go on without anyone near.
        field.PlayerAt(Vector3.Zero);

        // Up it goes, the player no matter, until it is out of sight.
        field.Within(4f, () => !Shown(bird.fly_model), "the bird to fly out of sight");
        // Hidden does not mean landed: the state stays Fly until the flight time is over.
        Assert.Equal(BirdState.Fly, bird.state);
        Assert.True(bird.Transform.Position.Y > home.Y + 19f, $"only at {bird.Transform.Position}");
        Assert.False(Shown(bird.sit_model));

        field.Within(bird.fly_duration + 1f, () => bird.state == BirdState.FlyDown, "the bird to come down");
        Assert.True(Shown(bird.fly_model));
        field.Within(6f, () => bird.state == BirdState.Sit, "the bird to land");
        var p = bird.Transform.Position;
        // The landing spot is checked on each axis by itself, so a corner of the square around
        // home is accepted too.
        Assert.InRange(p.X, home.X - bird.wander_radius, home.X + bird.wander_radius);
        Assert.InRange(p.Z, home.Z - bird.wander_radius, home.Z + bird.wander_radius);
        Assert.Equal(0f, p.Y, 0.01f);
        Assert.True(Shown(bird.sit_model) && !Shown(bird.fly_model));
        // The bird must sit level, without keeping the downward tilt of its descent.
        Assert.Equal(0f, bird.GetFacing().Y);
    }

    [Fact]
    public void A_bird_left_alone_takes_off_after_it_has_sat_its_time()
    {
        using var field = CreatureField.Start();
        var bird = field.Bird(new Vector3(-6f, 0f, 12f));
        bird.sit_duration = 3f;
        // With the single step made by field.Bird this comes to 2.92 seconds, just short of the
        // three it is to sit.
        field.Seconds(2.9f);
        Assert.Equal(BirdState.Sit, bird.state);
        field.Within(0.3f, () => bird.state == BirdState.Fly, "the bird to take off by itself");
    }

    [Fact]
    public void A_bird_that_finds_only_water_below_stays_up_out_of_sight_and_tries_again_each_flight()
    {
        using var field = CreatureField.Start(build: scene =>
        {
            // The water lies half a unit above the field and reaches 100 units each way from the
            // origin, so there is no dry spot near home to land on.
            var sea = scene.CreateObject("Sea");
            sea.Transform.Position = new Vector3(0f, 0.5f, 0f);
            sea.AddComponent(new WaterSurface { width = 200f, length = 200f, wave_height = 0f });
        });
        var bird = field.Bird(new Vector3(0f, 0f, 10f));
        bird.fly_duration = 2f;
        bird.sit_duration = 0.5f;
        field.Within(1.5f, () => bird.state == BirdState.Fly, "the bird to take off");
        // At two seconds a flight, this is long enough for about three tries at landing.
        field.Seconds(7f);
        Assert.Equal(BirdState.Fly, bird.state);
        // A timer that ran on would be far past the flight time by now, so staying within it shows
        // that each failed try starts a new flight.
        Assert.InRange(bird.state_timer, 0f, bird.fly_duration);
        Assert.False(Shown(bird.fly_model) || Shown(bird.sit_model));
    }

    [Fact]
    public void While_the_game_is_paused_a_bird_neither_moves_nor_turns()
    {
        using var field = CreatureField.Start();
        var bird = field.Bird(new Vector3(0f, 0f, 10f));
        bird.sit_duration = 0.2f;
        field.Within(1.5f, () => bird.state == BirdState.Fly, "the bird to take off");
        field.Seconds(0.3f);
        var (pos, rot) = (bird.Transform.Position, bird.Transform.Rotation);
        TheGame.Get()!.Pause();
        // The host keeps stepping during the pause, so it is the bird that has to hold still;
        // position and rotation are compared exactly.
        field.Seconds(1f);
        Assert.Equal((pos, rot), (bird.Transform.Position, bird.Transform.Rotation));
        TheGame.Get()!.Unpause();
        field.Seconds(0.1f);
        // Moving again right after the pause proves that the bird was in mid-flight and not at
        // rest anyway.
        Assert.NotEqual(pos, bird.Transform.Position);
    }

    [Fact]
    public void A_bird_shot_on_its_way_down_drops_dead_on_the_ground_below_with_its_feathers_there()
    {
        using var field = CreatureField.Start();
        var bird = field.Bird(new Vector3(0f, 0f, 10f));
        bird.Transform.Position = new Vector3(2f, 6f, 9f);
        bird.state = BirdState.FlyDown;
        // The landing goal is about 2.2 units to the side of the bird, so falling straight down
        // can be told from finishing the glide.
        bird.target_pos = new Vector3(0f, 0f, 10f);
        field.Seconds(0.1f);
        var above = bird.Transform.Position;
        Assert.True(above.Y > 4f);

        bird.destruct!.TakeDamage(bird.destruct.hp);
        Assert.Equal(BirdState.Dead, bird.state);
        // No step has been taken since the hit, so the drop to the ground happens within the
        // damage call. The feathers below must already lie at ground height as well.
        Assert.True(Vector3.Distance(new Vector3(above.X, 0f, above.Z), bird.Transform.Position) < 0.01f, $"{bird.Transform.Position}");
        Assert.True(Shown(bird.sit_model) && !Shown(bird.fly_model));
        var feathers = field.World.Lying("feather").ToList();
        Assert.Equal(2, feathers.Count);
        Assert.All(feathers, f => Assert.Equal(0f, f.Transform.Position.Y, 0.01f));
        field.Seconds(1f);
        Assert.Equal("Death", bird.sit_model!.CurrentState);
        // A second later the body must still be at that spot, neither gliding on to its old goal
        // nor sinking.
        Assert.True(Vector3.Distance(new Vector3(above.X, 0f, above.Z), bird.Transform.Position) < 0.01f, $"{bird.Transform.Position}");
    }
}
