using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class MouseButtonEventsTests
{
    private readonly ScriptedInput script = new();
    private readonly Input input;

    public MouseButtonEventsTests() => input = new Input(script);

    // D went down (and is held), H held, U went up, . nothing; anything else is a frame that makes no sense.
    private string Seen(int button)
    {
        bool down = input.GetMouseButtonDown(button), held = input.GetMouseButton(button), up = input.GetMouseButtonUp(button);
        return (down, held, up) switch
        {
            (true, true, false) => "D",
            (false, true, false) => "H",
            (false, false, true) => "U",
            (false, false, false) => ".",
            _ => "?",
        };
    }

    [Theory]
    [InlineData("+-", "DU..")]         // a touchpad tap: press and release before the next frame
    [InlineData("+|-", "DU..")]        // the same click spread over frames reads the same
    [InlineData("+-+-", "DUDU.")]      // a double tap inside one frame is two clicks
    [InlineData("+|-+", "DUDH")]       // released and pressed again before the next frame: up, then down again
    [InlineData("++|+", "DHH")]        // pressing a held button changes nothing
    [InlineData("+-|+", "DUDH")]       // a tap, then a press on the next frame
    public void Each_press_and_release_between_frames_shows_on_a_frame_of_its_own(string events, string frames)
    {
        foreach (int button in new[] { 0, 1, 2 })
        {
            var seen = "";
            foreach (char e in events)
            {
                if (e == '+') script.HoldButton(button);
                else if (e == '-') script.ReleaseButton(button);
                else { input.BeginFrame(); seen += Seen(button); }
            }
            while (seen.Length < frames.Length) { input.BeginFrame(); seen += Seen(button); }
            Assert.Equal(frames, seen);
            script.ReleaseButton(button);
            input.BeginFrame();
            input.BeginFrame();
        }
    }

    [Fact]
    public void A_tap_inside_one_frame_is_a_touch_that_begins_then_ends_where_it_was()
    {
        script.Pointer = new Vector2(300, 200);
        script.HoldButton(0);
        script.ReleaseButton(0);
        var phases = new List<TouchPhase>();
        for (int f = 0; f < 3; f++)
        {
            input.BeginFrame();
            phases.AddRange(input.Touches.Select(t => t.Phase));
            Assert.All(input.Touches, t => Assert.Equal(new Vector2(300, 200), t.Position));
        }
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], phases);
    }

    [Fact]
    public void A_tap_inside_one_frame_clicks_the_button_once()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.Button("Ok", 0, 0, 100, 100, log);
        ui.MoveTo(10, 10);
        ui.Host.Input.HoldButton(0);
        ui.Host.Input.ReleaseButton(0);
        ui.Step();
        Assert.Empty(log); // pressed, not yet let go
        ui.Step();
        ui.Step();
        Assert.Equal(["click Ok"], log);
    }

    [Fact]
    public void A_button_with_no_change_waiting_follows_the_device()
    {
        // The right button held with no event seen (the events came late): the device's state counts, as does its
        // release, while the left button's tap in between is kept.
        var events = new MouseButtonEvents();
        Assert.Equal(0b010, events.NextFrame(0b010));
        events.Add(0, true);
        events.Add(0, false);
        Assert.Equal(0b011, events.NextFrame(0b010));
        Assert.Equal(0b000, events.NextFrame(0b000));
        events.Add(7, true); // no such button
        Assert.Equal(0b000, events.NextFrame(0b000));
    }
}
