/*
 * Checks how Input turns the state of a scripted device into per-frame answers: edges, held
 * states, movement and touches. ScriptedInput holds the device's state, and BeginFrame is the step
 * that takes it in and drops the edges of the frame before. Tests therefore alternate between
 * changing the script and beginning a frame, and a missing or extra BeginFrame changes what is
 * read. Pointer lock and cursor visibility go the other way, from Input to the script.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class InputTests
{
    private readonly ScriptedInput script = new();
    private readonly Input input;

    public InputTests() => input = new Input(script);

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Return)]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightShift)]
    [InlineData(Key.Escape)]
    [InlineData(Key.Q)]
    [InlineData(Key.Alpha0)]
    [InlineData(Key.Up)]
    public void A_held_key_reads_as_gone_down_in_one_frame_only_and_as_up_when_released(Key key)
    {
        script.Hold(key);
        var down = new List<bool>();
        // GetKeyDown must be true in the first of the four frames alone, while GetKey stays true
        // in all of them.
        for (int f = 0; f < 4; f++) { input.BeginFrame(); down.Add(input.GetKeyDown(key)); Assert.True(input.GetKey(key)); }
        Assert.Equal([true, false, false, false], down);
        script.Release(key);
        input.BeginFrame();
        Assert.True(input.GetKeyUp(key));
        Assert.False(input.GetKey(key));
        // One more frame clears the up edge, which like the down edge lasts a single frame.
        input.BeginFrame();
        Assert.False(input.GetKeyUp(key));
    }

    [Fact]
    public void A_tap_between_frames_still_goes_down_once()
    {
        // The key is up again before the frame begins, so comparing held states from frame to
        // frame would miss it; the down edge has to be remembered.
        script.Tap(Key.E);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.E));
        Assert.False(input.GetKey(Key.E));
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.E));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Mouse_buttons_have_edges_and_a_click_within_one_frame_is_down_and_up(int button)
    {
        script.HoldButton(button);
        input.BeginFrame();
        Assert.True(input.GetMouseButtonDown(button) && input.GetMouseButton(button));
        input.BeginFrame();
        Assert.False(input.GetMouseButtonDown(button));
        script.ReleaseButton(button);
        input.BeginFrame();
        Assert.True(input.GetMouseButtonUp(button));

        // Press and release both fall before the next frame, so both edges show together and the
        // button does not read as held.
        script.TapButton(button);
        input.BeginFrame();
        Assert.True(input.GetMouseButtonDown(button) && input.GetMouseButtonUp(button) && !input.GetMouseButton(button));
    }

    [Fact]
    public void Pointer_axes_wheel_stick_and_screen_size_come_through()
    {
        // This first frame fixes the position the next delta is measured from: 130 - 100 = 30 and
        // 80 - 100 = -20.
        script.Pointer = new Vector2(100, 100);
        input.BeginFrame();
        script.Pointer = new Vector2(130, 80);
        script.Scroll(1f);
        script.LeftStick = new Vector2(0.5f, -1f);
        script.ScreenWidth = 960;
        script.ScreenHeight = 540;
        input.BeginFrame();
        Assert.Equal(new Vector2(30, -20), input.MouseDelta);
        // MouseDelta keeps the screen's direction, y growing downwards, while the axis turns it
        // round: a delta of -20 gives a positive "Mouse Y".
        Assert.True(input.GetAxis("Mouse X") > 0 && input.GetAxis("Mouse Y") > 0); // y up
        Assert.Equal(1f, input.MouseWheel);
        Assert.Equal(new Vector2(0.5f, -1f), input.LeftStick);
        Assert.Equal((960, 540), (input.ScreenWidth, input.ScreenHeight));
        // The wheel holds the turn of one frame only, so with no new scroll it falls back to 0.
        input.BeginFrame();
        Assert.Equal(0f, input.MouseWheel);
    }

    [Fact]
    public void The_mouse_is_the_first_finger_and_a_second_finger_can_be_added_for_a_pinch()
    {
        script.Pointer = new Vector2(300, 300);
        script.HoldButton(0);
        input.BeginFrame();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        // Fingers added here come after the mouse, so this one is touch 1 and begins a frame later
        // than touch 0.
        script.ExtraFingers.Add(new Vector2(600, 300));
        input.BeginFrame();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        script.ExtraFingers[0] = new Vector2(630, 300);
        // The pointer is set to where it already was, so touch 0 is Stationary while touch 1 moves
        // 30 to the right, leaving them 630 - 300 = 330 apart.
        script.Pointer = new Vector2(300, 300);
        input.BeginFrame();
        Assert.Equal(330f, Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position));
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(1).Phase);
        script.ReleaseButton(0);
        script.ExtraFingers.Clear();
        input.BeginFrame();
        // Lifted fingers stay in the list for one frame as Ended, and the frame after that empties
        // it.
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Pointer_lock_and_hiding_reach_the_source_once_per_change()
    {
        input.PointerLocked = true;
        input.CursorVisible = false;
        // The setters pass the value on at once, with no BeginFrame in between.
        Assert.True(script.PointerLocked);
        Assert.False(script.CursorVisible);
        input.PointerLocked = false;
        Assert.False(script.PointerLocked);
    }
}
