/*
 * Checks how an Animator changes state, poses child objects and fires clip events, on a headless
 * host with frames of 0.05 s. Setup puts the three-state machine from Controller on a Body with a
 * child Arm, and a Listener on the same Body records the event calls. Tests set parameters, step
 * the host and read back the state, the arm's angle and the calls. Time moves only through Step,
 * so the step counts are chosen against clip lengths and event times. The last test builds its own
 * controller and adds a Leg.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class AnimatorTests
{
    /// <summary>
    /// Clip events find these methods by the strings "Step" and "Say" in Controller, so renaming a
    /// method means changing its event as well. An event's Text arrives as the argument of Say.
    /// </summary>
    public sealed class Listener : Component
    {
        public readonly List<string> Calls = new();
        public void Step() => Calls.Add("step");
        public void Say(string text) => Calls.Add(text);
    }

    /// <summary>
    /// "Any" lets Attack interrupt whichever state is current, and Swing, whose clip does not loop,
    /// goes back to Idle by exit time without a condition. The condition for Idle to Walk gives no
    /// Value and relies on the default of true, while the way back asks for false. The "hit" event
    /// sits at 0.4 s, on the clip's last key, so it also covers an event at the very end of a clip.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        Bools = ["Move"],
        Triggers = ["Attack"],
        DefaultState = "Idle",
        Clips =
        [
            new AnimationClip { Name = "idle", Tracks = [Track("Arm", 0f, 0f)] },
            new AnimationClip
            {
                Name = "walk",
                Tracks = [Track("Arm", 0f, 40f, 0.5f)],
                Events = [new AnimationEvent { Time = 0.25f, Function = "Step" }],
            },
            new AnimationClip
            {
                Name = "swing", Loop = false,
                Tracks = [Track("Arm", 0f, 90f, 0.4f)],
                Events = [new AnimationEvent { Time = 0.4f, Function = "Say", Text = "hit" }],
            },
        ],
        States =
        [
            new AnimatorState { Name = "Idle", Clip = "idle" },
            new AnimatorState { Name = "Walk", Clip = "walk" },
            new AnimatorState { Name = "Swing", Clip = "swing" },
        ],
        Transitions =
        [
            new AnimatorTransition { From = "Any", To = "Swing", Trigger = "Attack", Duration = 0f },
            new AnimatorTransition { From = "Swing", To = "Idle", HasExitTime = true, Duration = 0f },
            new AnimatorTransition { From = "Idle", To = "Walk", Conditions = [new AnimatorCondition { Parameter = "Move" }], Duration = 0.1f },
            new AnimatorTransition { From = "Walk", To = "Idle", Conditions = [new AnimatorCondition { Parameter = "Move", Value = false }], Duration = 0f },
        ],
    };

    /// <summary>
    /// Two keys turn the part about X from start to end over length seconds; equal start and end
    /// values hold it still.
    /// </summary>
    private static AnimationTrack Track(string path, float start, float end, float length = 1f) => new()
    {
        Path = path,
        Property = AnimationProperty.Rotation,
        Keys = [new AnimationKey { Time = 0f, Value = new Vector3(start, 0, 0) }, new AnimationKey { Time = length, Value = new Vector3(end, 0, 0) }],
    };

    /// <summary>
    /// The locals are filled inside the scene callback, so they are usable only because WithScene
    /// has run it by the time it returns. The arm starts at 10 degrees while the idle clip holds it
    /// at 0, which lets a test tell the first pose from an animated one.
    /// </summary>
    private static (HeadlessHost host, Animator animator, Listener listener, Transform arm) Setup()
    {
        Animator animator = null!;
        Listener listener = null!;
        Transform arm = null!;
        var host = TestHosts.WithScene(scene =>
        {
            var body = new SceneObject("Body");
            arm = new SceneObject("Arm").Transform;
            arm.Object.SetParent(body);
            arm.LocalEulerAngles = new Vector3(10, 0, 0);
            animator = body.AddComponent(new Animator { Controller = Controller() });
            listener = body.AddComponent<Listener>();
            scene.Add(body);
        }, frameTime: 0.05f);
        return (host, animator, listener, arm);
    }

    [Fact]
    public void Parameters_and_triggers_choose_states_and_clips_pose_the_named_parts()
    {
        var (host, animator, listener, arm) = Setup();
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetBool("Move", true);
        host.Step(4); // into Walk with a short cross-fade, then 0.15 s into the clip
        Assert.Equal("Walk", animator.CurrentState);
        // At 0.15 s of a 0.5 s turn to 40 degrees the arm is near 12; the range leaves room for
        // the cross-fade and for a frame more or less.
        Assert.InRange(arm.LocalEulerAngles.X, 5f, 20f);

        animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Swing", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Attack")); // used up by the transition
        host.Step(8); // the one-shot clip ends, its event fires once, and the exit time leads back
        Assert.Equal(["hit"], listener.Calls.Where(c => c == "hit"));
        Assert.Equal("Idle", animator.CurrentState);
        // Unlike the trigger, a bool is not used up by a transition. Move has stayed true through
        // the swing, so the next frame leads from Idle into Walk again.
        Assert.True(animator.GetBool("Move"));
        host.Step();
        Assert.Equal("Walk", animator.CurrentState);
    }

    [Fact]
    public void Looping_events_fire_once_per_pass_and_stop_while_switched_off()
    {
        var (host, animator, listener, _) = Setup();
        animator.SetBool("Move", true);
        host.Step(21); // about two passes of the half-second walk
        // Within 21 frames, or 1.05 s, the event at 0.25 s comes up at about 0.25 and 0.75 s; a
        // third would need about 1.25 s.
        Assert.Equal(2, listener.Calls.Count(c => c == "step"));
        animator.Enabled = false;
        // Another second would bring two more events if the animator were still running.
        host.Step(20);
        Assert.Equal(2, listener.Calls.Count(c => c == "step"));
    }

    [Fact]
    public void Reset_restores_the_first_pose_and_clears_parameters()
    {
        var (host, animator, _, arm) = Setup();
        animator.SetBool("Move", true);
        animator.SetTrigger("Attack");
        host.Step(3);
        // The three frames before have moved the arm off its 10 degrees. No step follows Reset, so
        // pose, parameters and state must be back as soon as it returns.
        animator.Reset();
        Assert.Equal(10f, arm.LocalEulerAngles.X, 2);
        Assert.False(animator.GetBool("Move"));
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.Equal("Idle", animator.CurrentState);
    }

    /// <summary>
    /// Brings an angle read back between 0 and 360 into the range around zero: 320 becomes -40,
    /// while 10 and 180 stay as they are.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(true, 10f)]   // back to the first pose
    [InlineData(false, -40f)] // left where the last state put it
    public void A_state_that_writes_defaults_fades_parts_it_does_not_animate_back_the_short_way(bool writeDefaults, float armAfter)
    {
        // Raise holds the arm at -40 and Kneel has a track for the leg only, so after the
        // transition nothing but the WriteDefaults setting decides where the arm goes.
        var controller = new AnimatorController
        {
            Triggers = ["Kneel"],
            DefaultState = "Raise",
            Clips =
            [
                new AnimationClip { Name = "raise", Tracks = [Track("Arm", -40f, -40f)] },
                new AnimationClip { Name = "kneel", Tracks = [Track("Leg", 0f, 20f)] },
            ],
            States =
            [
                new AnimatorState { Name = "Raise", Clip = "raise" },
                new AnimatorState { Name = "Kneel", Clip = "kneel", WriteDefaults = writeDefaults },
            ],
            Transitions = [new AnimatorTransition { From = "Raise", To = "Kneel", Trigger = "Kneel", Duration = 0.3f }],
        };
        Animator animator = null!;
        Transform arm = null!, leg = null!;
        var host = TestHosts.WithScene(scene =>
        {
            var body = new SceneObject("Body");
            arm = new SceneObject("Arm").Transform;
            leg = new SceneObject("Leg").Transform;
            arm.Object.SetParent(body);
            leg.Object.SetParent(body);
            arm.LocalEulerAngles = new Vector3(10, 0, 0);
            animator = body.AddComponent(new Animator { Controller = controller });
            scene.Add(body);
        }, frameTime: 0.05f);
        host.Step(3);
        // Confirms the fade starts from -40; without this the later range check could pass with an
        // arm that had not been raised.
        Assert.Equal(-40f, Signed(arm.LocalEulerAngles.X), 1);

        animator.SetTrigger("Kneel");
        var seen = new List<float>();
        // Ten frames cover 0.5 s, more than the 0.3 s fade, so the last value seen is the settled
        // one.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            seen.Add(Signed(arm.LocalEulerAngles.X));
            // A blend of -40 read back as 320 with 10 would swing the arm over the top.
            Assert.Equal(0f, arm.LocalEulerAngles.Y, 1);
        }
        // From -40 to 10 is 50 degrees the short way and 310 the long way; a turn the long way
        // would leave this range. The extra half degree allows for rounding.
        Assert.All(seen, x => Assert.InRange(x, -40.5f, 10.5f));
        Assert.Equal(armAfter, seen[^1], 1);
        Assert.Equal("Kneel", animator.CurrentState);
    }
}
