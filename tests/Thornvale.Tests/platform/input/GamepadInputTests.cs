/*
 * Drives Input through a ScriptedInput standing in for the gamepad, and checks the dead zone
 * arithmetic directly. A change made on the script shows in Input only after the next BeginFrame,
 * so the button and trigger tests go in turns: set the script, begin a frame, read. The dead zone
 * tests need no frames, as GamepadDeadZone.Apply works from its arguments alone.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class GamepadInputTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no held button carries over from one to the
    /// next.
    /// </summary>
    private readonly ScriptedInput script = new();
    private readonly Input input;

    public GamepadInputTests() => input = new Input(script);

    [Theory]
    [InlineData(GamepadButton.FaceDown)]
    [InlineData(GamepadButton.Start)]
    [InlineData(GamepadButton.DPadRight)]
    [InlineData(GamepadButton.RightStickPress)]
    public void A_pad_button_goes_down_in_one_frame_only_and_a_quick_tap_still_counts_once(GamepadButton button)
    {
        script.HoldPad(button);
        var down = new List<bool>();
        // The script keeps holding over the three frames, so only the down edge may fade while the
        // held state stays true.
        for (int f = 0; f < 3; f++) { input.BeginFrame(); down.Add(input.GetPadButtonDown(button)); Assert.True(input.GetPadButton(button)); }
        Assert.Equal([true, false, false], down);
        Assert.True(input.AnyPadInput);
        script.ReleasePad(button);
        input.BeginFrame();
        Assert.True(input.GetPadButtonUp(button));
        // In the frame of the release the up edge is reported, yet it does not count as pad input.
        Assert.False(input.GetPadButton(button) || input.AnyPadInput);

        script.TapPad(button);
        input.BeginFrame();
        // Both edges land in the same frame with nothing held, because the button is already up
        // when the frame begins.
        Assert.True(input.GetPadButtonDown(button) && input.GetPadButtonUp(button) && !input.GetPadButton(button));
        input.BeginFrame();
        Assert.False(input.GetPadButtonDown(button));
        // Other buttons stay up.
        Assert.False(input.GetPadButton(button == GamepadButton.FaceDown ? GamepadButton.FaceRight : GamepadButton.FaceDown));
    }

    [Fact]
    public void Triggers_come_through_each_frame_and_count_as_pad_input()
    {
        script.LeftTrigger = 0.25f;
        script.RightTrigger = 1f;
        input.BeginFrame();
        Assert.Equal((0.25f, 1f), (input.LeftTrigger, input.RightTrigger));
        Assert.True(input.AnyPadInput);
        script.LeftTrigger = script.RightTrigger = 0f;
        input.BeginFrame();
        Assert.Equal((0f, 0f), (input.LeftTrigger, input.RightTrigger));
        Assert.False(input.AnyPadInput);
    }

    [Theory]
    // raw x, raw y, expected length; the zone is 0.15
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.1f, 0.1f, 0f)]      // 0.141 from the middle: still inside on the diagonal
    [InlineData(0.15f, 0f, 0f)]       // the edge itself reads as rest
    [InlineData(0.575f, 0f, 0.5f)]    // half way through the rest of the travel
    [InlineData(0f, -1f, 1f)]
    [InlineData(1f, 1f, 1f)]          // a corner of a square gate is no more than full
    [InlineData(float.NaN, 0f, 0f)]
    public void A_stick_inside_its_dead_zone_rests_and_beyond_it_rises_from_zero_to_full(float x, float y, float length)
    {
        // Travel past the zone is stretched over the whole range: (0.575 - 0.15) / (1 - 0.15) =
        // 0.5. The corner (1, 1) has length 1.414 and is cut to 1.
        var v = GamepadDeadZone.Apply(new Vector2(x, y), GamepadDeadZone.Stick);
        Assert.Equal(length, v.Length(), 3);
        // A resting stick has no direction, and normalising a zero vector gives NaN, so those rows
        // skip this. The bound allows a turn of about 0.8 degrees.
        if (length > 0f) Assert.True(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(x, y))) > 0.9999f, "the direction is kept");
    }

    [Theory]
    // raw pull, expected; the zone is 0.1
    [InlineData(0f, 0f)]
    [InlineData(0.08f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.55f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_trigger_inside_its_dead_zone_rests_and_beyond_it_rises_from_zero_to_full(float raw, float pull)
    {
        // By the same stretch (0.55 - 0.1) / 0.9 = 0.5. A pull of 1.2 is capped at 1, but infinity
        // reads as rest rather than as a full pull.
        Assert.Equal(pull, GamepadDeadZone.Apply(raw, GamepadDeadZone.Trigger), 4);
    }
}
