/*
 * Drives the game without a window and checks that scripted input, stepping and touches behave as
 * they would for a player. Tests set state on host.Input or call helpers such as Press and Tap,
 * then read results from Runtime.Input or from a component that polls it in OnUpdate. Input
 * changes show up in a frame, so they must be set before the Step that should see them.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class HeadlessHostTests
{
    private sealed class KeyWatcher : Component
    {
        public int Downs, HeldFrames, Clicks;
        public Vector2 LastPointer;

        protected internal override void OnUpdate()
        {
            var input = Scene!.Runtime.Input;
            if (input.GetKeyDown(Key.Space)) Downs++;
            if (input.GetKey(Key.Space)) HeldFrames++;
            // The pointer is stored in the frame of the click, so the test proves that position
            // and press arrive together.
            if (input.GetMouseButtonDown(0)) { Clicks++; LastPointer = input.MousePosition; }
        }
    }

    [Fact]
    public void Scripted_input_reaches_hooks_with_edges_once_and_the_screen_is_virtual()
    {
        KeyWatcher watcher = null!;
        var host = TestHosts.WithScene(scene => watcher = scene.CreateObject("W").AddComponent<KeyWatcher>());
        // Press runs the five frames itself: the down edge shows in one of them, the held state in
        // all five.
        host.Press(Key.Space, frames: 5);
        Assert.Equal(1, watcher.Downs);
        Assert.Equal(5, watcher.HeldFrames);

        host.Input.Tap(Key.Space); // down and up inside one frame still reads as one press
        host.Step();
        Assert.Equal(2, watcher.Downs);

        host.Tap(new Vector2(640, 360));
        Assert.Equal(1, watcher.Clicks);
        Assert.Equal(new Vector2(640, 360), watcher.LastPointer);
        Assert.Equal((1280, 720), (host.Runtime.Input.ScreenWidth, host.Runtime.Input.ScreenHeight));
    }

    [Fact]
    public void Step_until_stops_at_the_condition_or_the_frame_limit()
    {
        var host = TestHosts.WithScene(frameTime: 0.1f);
        // The small margin absorbs rounding in the summed frame times, which could otherwise cost
        // a sixth frame.
        Assert.True(host.StepUntil(() => host.Runtime.Clock.Time >= 0.5 - 1e-6, 100));
        Assert.Equal(5, host.Frames);
        Assert.False(host.StepUntil(() => false, 3));
        // A condition that stays false uses up its limit of 3 frames, giving 5 + 3 = 8 frames and
        // 0.8 s.
        Assert.Equal(8, host.Frames);
        Assert.Equal(0.8, host.Runtime.Clock.RealTimeSinceStartup, 4);
    }

    [Fact]
    public void The_mouse_is_the_first_finger_and_extra_fingers_follow_it()
    {
        var host = TestHosts.WithScene();
        host.Input.Pointer = new Vector2(100, 100);
        host.Input.HoldButton(0);
        host.Input.ExtraFingers.Add(new Vector2(300, 300));
        host.Step();
        var input = host.Runtime.Input;
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], input.Touches.Select(t => t.Phase));
        host.Input.Pointer = new Vector2(110, 100);
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(1).Phase);
        host.Input.ReleaseButton(0);
        host.Input.ExtraFingers.Clear();
        host.Step();
        // Lifted fingers stay listed for one frame as Ended, and are gone in the next.
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        host.Step();
        Assert.Empty(input.Touches);
    }
}
