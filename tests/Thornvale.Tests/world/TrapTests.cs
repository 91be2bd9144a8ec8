/*
 * Checks what springs a Trap, what that costs the victim and when the trap works again. Each test
 * builds a snare in a character world, lets time pass on the host, then moves a walker through the
 * trigger with Cross or sends the player over it. Cross steps frames itself, so its time also
 * counts towards the delay after setting. Results are read from the trap's state, its two models
 * and the walker's hit points.
 */
using System.Numerics;
using Thornvale.Platform;
using static Thornvale.Tests.ActionProps;

namespace Thornvale.Tests;

/// <summary>A snare on a character field and walkers that cross it: animals spring it, others pass.</summary>
public class TrapTests
{
    private static readonly Vector3 TrapAt = new(4, 0, 0);

    /// <summary>
    /// The trigger box is raised by half its height, so it spans from the ground to 0.6 and reaches
    /// 0.5 to each side of TrapAt.
    /// </summary>
    private static Trap Snare(CharacterWorld world)
    {
        var obj = world.Scene.CreateObject("Snare");
        obj.Transform.Position = TrapAt;
        obj.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.6f, 1f), Center = new Vector3(0, 0.3f, 0), IsTrigger = true });
        obj.AddComponent(new Selectable { actions = [Action<ActionSetTrap>()] });
        var armed = world.Scene.CreateObject("Armed", obj);
        var sprung = world.Scene.CreateObject("Sprung", obj);
        return obj.AddComponent(new Trap { active_model = armed, triggered_model = sprung });
    }

    /// <summary>Something that walks, with hit points when asked, tagged as an animal when asked.</summary>
    private static SceneObject Walker(CharacterWorld world, string name, bool animal, bool destructible = true)
    {
        var obj = world.Scene.CreateObject(name);
        if (animal) obj.Tag = Trap.VictimTag;
        obj.Transform.Position = TrapAt + new Vector3(0, 0, -3);
        obj.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 0.5f, Center = new Vector3(0, 0.25f, 0) });
        if (destructible) obj.AddComponent(new Destructible { hp = 100, shake_on_hit = false });
        return obj;
    }

    /// <summary>Walks the object through the trap and out the other side, a step per frame.</summary>
    private static void Cross(CharacterWorld world, SceneObject walker)
    {
        // From -3 to 3 in steps of 0.25 makes 25 frames. With a half depth of 0.5 for the box and
        // a radius of 0.2 for the walker, the five positions from -0.5 to 0.5 overlap, so the
        // walker cannot jump over the trigger.
        for (float z = -3f; z <= 3f; z += 0.25f)
        {
            walker.Transform.Position = TrapAt + new Vector3(0, 0, z);
            world.Host.Step();
        }
    }

    [Theory]
    // an animal, seconds since the trap was made, sprung, hit points of the walker afterwards
    [InlineData(true, 2.5f, true, 50)]
    [InlineData(true, 1f, false, 100)]
    [InlineData(false, 2.5f, false, 100)]
    public void Only_an_animal_walking_in_more_than_two_seconds_after_the_trap_was_set_springs_it(bool animal, float wait, bool sprung, int hp)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var trap = Snare(world);
        var walker = Walker(world, "Walker", animal);
        // The walker first touches the trigger on its eleventh step, while only 6.25 frame times
        // are taken off, so it enters a few frames after the given wait.
        world.Host.StepSeconds(wait - 0.25f * 25 * world.Host.FrameTime); // the crossing takes its own frames
        Cross(world, walker);

        Assert.Equal(!sprung, trap.IsActive());
        Assert.Equal((!sprung, sprung), (trap.active_model!.ActiveSelf, trap.triggered_model!.ActiveSelf));
        Assert.Equal(hp, walker.GetComponent<Destructible>()!.hp);
    }

    [Fact]
    public void The_player_walking_over_an_armed_trap_does_not_spring_it()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var trap = Snare(world);
        world.Host.StepSeconds(2.5f);
        world.Player.MoveTo(TrapAt + new Vector3(3, 0, 0));
        // The wait ends 1 past the trap's centre, beyond the box edge at 0.5, so the player has
        // left the trigger behind by then.
        world.Host.WaitUntil(() => world.Player.Transform.Position.X > TrapAt.X + 1f, 400, "the walk across the trap");
        Assert.True(trap.IsActive());
    }

    [Fact]
    public void A_sprung_trap_ignores_the_next_animal_until_it_is_set_again_and_two_seconds_have_passed()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var trap = Snare(world);
        var select = trap.GetComponent<Selectable>()!;
        var set = Action<ActionSetTrap>();
        var first = Walker(world, "Rabbit", animal: true);
        var second = Walker(world, "Hare", animal: true);
        world.Host.StepSeconds(2.5f);
        // An armed trap refuses the set action; the same check succeeds below once it is sprung.
        Assert.False(set.CanDoAction(world.Player, select));

        Cross(world, first);
        Cross(world, second);
        // The first animal loses 50 only once though it stays in the trigger for several frames,
        // and the second loses nothing to the sprung trap.
        Assert.Equal((50, 100), (first.GetComponent<Destructible>()!.hp, second.GetComponent<Destructible>()!.hp));

        Assert.True(set.CanDoAction(world.Player, select));
        set.DoAction(world.Player, select);
        Assert.True(trap.IsActive());
        Assert.Equal((true, false), (trap.active_model!.ActiveSelf, trap.triggered_model!.ActiveSelf));
        Cross(world, second); // set again a moment ago: too soon
        Assert.Equal(100, second.GetComponent<Destructible>()!.hp);

        world.Host.StepSeconds(2.1f);
        Cross(world, second);
        Assert.Equal(50, second.GetComponent<Destructible>()!.hp);
    }

    [Fact]
    public void A_trap_springing_on_an_animal_without_hit_points_only_shows_it_is_sprung()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var trap = Snare(world);
        var bird = Walker(world, "Bird", animal: true, destructible: false);
        world.Host.StepSeconds(2.5f);
        Cross(world, bird);
        Assert.False(trap.IsActive());
        // The trap's state alone would not reveal an error caused by the missing Destructible, so
        // none may have been recorded.
        Assert.Empty(Errors(world));
    }
}
