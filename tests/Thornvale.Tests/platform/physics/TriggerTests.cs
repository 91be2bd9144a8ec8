/*
 * Checks which trigger calls listeners get as objects move, using small scenes built inside
 * TestHosts.WithScene. Each test places colliders, attaches a TriggerLog to the objects it
 * watches, moves something and steps the host, then compares the logged lines. Movement comes
 * either from setting Transform.Position between steps or from a body's velocity. Because a log
 * keeps its calls in order, an exact list also rules out repeated or stray calls.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

/// <summary>Writes the trigger calls it receives.</summary>
public sealed class TriggerLog : Component, ITriggerListener
{
    /// <summary>
    /// Grows for the life of the component and is not cleared here, so a test sees calls from the
    /// first step on.
    /// </summary>
    public List<string> Calls = new();

    public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Object.Name);

    public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Object.Name);
}

public class TriggerTests
{
    [Fact]
    public void An_object_moved_by_its_position_raises_entry_once_per_entry_on_both_sides()
    {
        TriggerLog trap = null!, bird = null!;
        SceneObject birdObject = null!;
        var host = TestHosts.WithScene(scene =>
        {
            var t = PhysicsScene.Box(scene, "Trap", Vector3.Zero, Vector3.One, trigger: true);
            trap = t.Object.AddComponent<TriggerLog>();
            var b = PhysicsScene.Sphere(scene, "Bird", new Vector3(0, 0, -3), 0.25f);
            birdObject = b.Object;
            bird = birdObject.AddComponent<TriggerLog>();
        });
        // The bird is clear of the trap at -3 and -2, inside from -0.5 to 0.4, out at 3 and inside
        // again at 0. The repeated 0 shows that staying inside adds no second entry.
        var path = new[] { -3f, -2f, -0.5f, 0f, 0.4f, 3f, 0f, 0f };
        foreach (var z in path)
        {
            birdObject.Transform.Position = new Vector3(0, 0, z);
            host.Step();
        }
        Assert.Equal(["enter Bird", "exit Bird", "enter Bird"], trap.Calls);
        Assert.Equal(["enter Trap", "exit Trap", "enter Trap"], bird.Calls);
    }

    [Fact]
    public void A_fast_projectile_trigger_hits_a_thin_target_it_passes_between_two_steps()
    {
        TriggerLog arrow = null!;
        SceneObject arrowObject = null!;
        var host = TestHosts.WithScene(scene =>
        {
            PhysicsScene.Box(scene, "Deer", new Vector3(0, 0, 5), new Vector3(1, 1, 0.2f));
            var a = PhysicsScene.Sphere(scene, "Arrow", Vector3.Zero, 0.05f, trigger: true);
            arrowObject = a.Object;
            arrow = arrowObject.AddComponent<TriggerLog>();
        });
        // The arrow stops at 2, 4, 6, 8 and 10, while the thin deer stands at 5. No stop overlaps
        // it, so the entry can come only from checking the path between 4 and 6.
        for (int i = 1; i <= 5; i++)
        {
            arrowObject.Transform.Position = new Vector3(0, 0, i * 2f);
            host.Step();
        }
        Assert.Equal("enter Deer", arrow.Calls[0]);
        Assert.Single(arrow.Calls, c => c.StartsWith("enter"));
    }

    [Fact]
    public void A_body_walking_into_a_trigger_is_reported_once_and_a_disabled_one_not_at_all()
    {
        TriggerLog trap = null!;
        Rigidbody body = null!;
        var host = TestHosts.WithScene(scene =>
        {
            var t = PhysicsScene.Box(scene, "Trap", new Vector3(0, 0.5f, 3), Vector3.One, trigger: true);
            trap = t.Object.AddComponent<TriggerLog>();
            var off = PhysicsScene.Box(scene, "Off", new Vector3(0, 0.5f, 1.5f), Vector3.One, trigger: true);
            off.Object.AddComponent<TriggerLog>();
            // Switches off what Box returned but leaves its TriggerLog on, so an empty log means
            // no call was made, not that the listener was asleep.
            off.Enabled = false;
            body = PhysicsScene.Walker(scene, Vector3.Zero);
        });
        for (int i = 0; i < 150; i++)
        {
            // Set again before each step so that contact or damping cannot slow the walk. At 0.02
            // s a step, 150 steps cover about 6 units, well past the trap at 3.
            body.Velocity = new Vector3(0, 0, 2);
            host.Step();
        }
        Assert.Equal(["enter Walker", "exit Walker"], trap.Calls);
        Assert.Empty(host.Scene.Find("Off")!.GetComponent<TriggerLog>()!.Calls);
    }

    [Fact]
    public void A_pair_of_triggers_is_reported_once()
    {
        TriggerLog a = null!, b = null!;
        var host = TestHosts.WithScene(scene =>
        {
            a = PhysicsScene.Sphere(scene, "A", Vector3.Zero, 1f, trigger: true).Object.AddComponent<TriggerLog>();
            b = PhysicsScene.Sphere(scene, "B", new Vector3(0.5f, 0, 0), 1f, trigger: true).Object.AddComponent<TriggerLog>();
        });
        // The spheres overlap from the start and do not move, so three steps must still give one
        // entry per side and no exit.
        host.Step(3);
        Assert.Equal(["enter B"], a.Calls);
        Assert.Equal(["enter A"], b.Calls);
    }
}
