/*
 * Checks what happens over time: delayed calls by name, routines that wait, and the count of fixed
 * steps per frame. Most tests use a Probe in a scene with frames of 0.1 s, so delays turn into
 * whole frames that can be counted by hand. Delayed calls and routines differ when an object is
 * switched off: the calls still run, while the routines end for good.
 */
using System.Collections;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class TimingTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        public int Count;

        public void Tick() => Count++;
    }

    private static (HeadlessHost host, Probe probe) Setup()
    {
        Probe probe = null!;
        var host = TestHosts.WithScene(scene => probe = scene.CreateObject("Probe").AddComponent<Probe>(), frameTime: 0.1f);
        return (host, probe);
    }

    [Fact]
    public void Named_calls_run_after_their_delay_all_of_one_name_run_and_cancel_drops_them_all()
    {
        var (host, probe) = Setup();
        probe.Invoke("Hide", 0.3f, () => probe.Seen.Add("first"));
        host.Step();
        probe.Invoke("Hide", 0.3f, () => probe.Seen.Add("second"));
        // With no action given, the name picks the method to run, here Probe.Tick. Due at 0.15, it
        // runs in the frame that reaches 0.2.
        probe.Invoke("Tick", 0.05f);
        host.Step(2); // t = 0.3
        // The first call was due at 0.3; the second, asked for at 0.1, is due at 0.4 and keeps the
        // name pending.
        Assert.Equal(["first"], probe.Seen);
        Assert.Equal(1, probe.Count);
        Assert.True(probe.IsInvoking("Hide"));
        host.Step();
        Assert.Equal(["first", "second"], probe.Seen);

        probe.Invoke("Hide", 0.2f, () => probe.Seen.Add("third"));
        probe.Invoke("Hide", 0.3f, () => probe.Seen.Add("fourth"));
        probe.CancelInvoke("Hide");
        // Half a second passes both delays, so silence means that cancelling dropped both calls.
        host.Step(5);
        Assert.Equal(["first", "second"], probe.Seen);
    }

    [Fact]
    public void Named_calls_run_while_switched_off_and_are_dropped_with_their_object()
    {
        var (host, probe) = Setup();
        probe.Invoke("Tick", 0.1f);
        probe.Enabled = false;
        probe.Object.SetActive(false);
        host.Step(2);
        // Neither the disabled component nor the inactive object holds back a call that is already
        // waiting.
        Assert.Equal(1, probe.Count);

        probe.Object.SetActive(true);
        probe.Invoke("Tick", 0.3f);
        host.Scene.Destroy(probe.Object);
        host.Step(5);
        Assert.Equal(1, probe.Count);
    }

    [Fact]
    public void Routines_wait_seconds_against_the_frame_clock_nest_and_resume_at_end_of_frame()
    {
        var (host, probe) = Setup();
        IEnumerator Inner()
        {
            probe.Seen.Add("inner");
            yield return Wait.Seconds(0.2f);
            probe.Seen.Add("inner done");
        }
        IEnumerator Outer()
        {
            probe.Seen.Add($"start {host.Runtime.Clock.Time:0.0}");
            yield return Wait.Seconds(0.3f);
            probe.Seen.Add($"waited {host.Runtime.Clock.Time:0.0}");
            yield return Inner();
            probe.Seen.Add($"after inner {host.Runtime.Clock.Time:0.0}");
            yield return Wait.Until(() => probe.Count > 0);
            probe.Seen.Add("until");
            yield return Wait.EndOfFrame;
            probe.Seen.Add("end of frame");
        }
        probe.StartRoutine(Outer());
        Assert.Equal(["start 0.0"], probe.Seen); // runs at once up to its first wait
        host.Step(2);
        Assert.Equal(["start 0.0"], probe.Seen);
        host.Step();
        // One step carries the routine across several stages: the wait ends at 0.3 and the inner
        // routine starts in the same frame, without losing one.
        Assert.Equal(["start 0.0", "waited 0.3", "inner"], probe.Seen);
        host.Step(2);
        // The inner wait ends at 0.5 and the outer routine goes on in that same frame.
        Assert.Equal("after inner 0.5", probe.Seen[^1]);
        host.Step(3);
        Assert.Equal("after inner 0.5", probe.Seen[^1]);
        probe.Count = 1;
        host.Step();
        // Until is checked again each frame; once it holds, the routine runs on to the end of the
        // same frame, so a single step gives both lines.
        Assert.Equal(["until", "end of frame"], probe.Seen.TakeLast(2));
    }

    [Fact]
    public void Routines_stop_when_their_object_is_switched_off_or_destroyed()
    {
        var (host, probe) = Setup();
        IEnumerator Forever()
        {
            while (true)
            {
                probe.Count++;
                yield return null;
            }
        }
        var routine = probe.StartRoutine(Forever());
        host.Step(3);
        // One count comes from StartRoutine, which runs up to the first yield, and three from the
        // steps.
        Assert.Equal(4, probe.Count);
        probe.Object.SetActive(false);
        host.Step(3);
        Assert.True(routine.IsDone);
        probe.Object.SetActive(true);
        host.Step(3);
        // Switching the object on again does not revive the routine; it has to be started anew.
        Assert.Equal(4, probe.Count);

        probe.StartRoutine(Forever());
        host.Scene.Destroy(probe.Object);
        host.Step(); // the destroy lands at the end of this frame
        // Read after the step, because the routine may still run in the frame that destroys its
        // object.
        int atDestroy = probe.Count;
        host.Step(3);
        Assert.Equal(atDestroy, probe.Count);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulator_and_are_capped_after_a_long_frame()
    {
        var clock = new FrameClock();
        // BeginFrame adds the frame's time to the store and TakeFixedSteps then spends it, so the
        // two must be called in this order, once per frame.
        int Steps(float dt) { clock.BeginFrame(dt); return clock.TakeFixedSteps(); }
        // Fixed steps last 0.02 s: the first 0.01 is too short and is carried over, and the second
        // completes one step.
        Assert.Equal(0, Steps(0.01f));
        Assert.Equal(1, Steps(0.01f));
        Assert.Equal(2, Steps(0.05f)); // 0.05 -> 2 steps, 0.01 carried
        Assert.Equal(1, Steps(0.01f));
        Assert.Equal(clock.MaxFixedStepsPerFrame, Steps(10f)); // clamped, backlog dropped
        // If time beyond the cap were kept, this tiny frame would still return steps from the
        // ten-second one.
        Assert.Equal(0, Steps(0.001f));
    }
}
