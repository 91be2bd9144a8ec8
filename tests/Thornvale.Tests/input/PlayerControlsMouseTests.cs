/*
 * Feeds presses, drags, sticks and fingers to the mouse controls and checks which events and
 * joystick values come out, and in which frame. Most tests build a ControlsFixture, change
 * Host.Input, step, and compare its event log. Screen heights of 1000 are chosen so that distances
 * given as a share of the height read off directly in pixels. The ground test also swaps in a stub
 * for the static UiLinks.Current, which has to be cleared again afterwards.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class PlayerControlsMouseTests
{
    /// <summary>
    /// A stub interface that counts the two calls a ground click should make and does nothing for
    /// the other actions.
    /// </summary>
    private sealed class Links : IUiLinks
    {
        public int GroundClears, CraftCancels;
        public ItemData? GetUseItem() => null;
        public void DoMergeAction(MAction action, PlayerCharacter character, Selectable select) { }
        public void CancelSelection() { }
        public void ShowActionMenu(PlayerCharacter character, Selectable select, Vector3 pos) { }
        public void ClearForGroundClick() => GroundClears++;
        public void CancelCraftSubSelection() => CraftCancels++;
        /// <summary>
        /// An arbitrary slot number, so the test can tell that the controls pass on this answer and
        /// not a default.
        /// </summary>
        public int GetInventorySelectedSlotIndex() => 3;
        public int GetEquippedSelectedSlotIndex() => -1;
        public bool IsBlockingPanelOpened() => false;
    }

    [Fact]
    public void A_press_held_still_gives_one_click_then_one_long_click_at_half_a_second_and_holds_later()
    {
        var f = new ControlsFixture();
        f.Host.Input.Pointer = f.Centre;
        f.Host.Input.HoldButton(0);
        f.Host.StepSeconds(0.6f);
        // 0.6 s lies between the long click at 0.5 s and the first hold at about 0.7 s, so no hold
        // may be in the log yet.
        Assert.Equal(["click", "floor", "long"], f.Events);
        long pressed = f.Frames[0];
        // The press frame itself counts as held time, hence the added one; the two frames of slack
        // below absorb frame rounding.
        float longAt = (f.Frames[2] - pressed + 1) * f.Host.FrameTime;
        Assert.InRange(longAt, 0.5f, 0.5f + 2 * f.Host.FrameTime);

        // Held on: holds start 0.2 s after the long click and come every frame.
        f.Host.StepSeconds(0.4f);
        f.Host.Input.ReleaseButton(0);
        f.Host.StepSeconds(0.2f);
        var holds = f.Frames.Where((_, i) => f.Events[i] == "hold").ToList();
        Assert.InRange((holds[0] - f.Frames[2]) * f.Host.FrameTime, 0.2f, 0.2f + 2 * f.Host.FrameTime);
        // As many holds as frames from first to last means no gap and no double: holds in frames
        // 42 to 44 give 44 - 42 + 1 = 3.
        Assert.Equal(holds.Count, (int)(holds[^1] - holds[0] + 1));
        Assert.Equal(1, f.Count("click"));
        Assert.Equal(1, f.Count("long"));
    }

    [Fact]
    public void A_press_dragged_ten_pixels_gives_the_click_and_then_a_hold_every_frame_from_a_fifth_of_a_second()
    {
        var f = new ControlsFixture();
        f.Host.Input.Pointer = f.Centre;
        f.Host.Input.HoldButton(0);
        f.Host.Step();
        // Ten pixels are enough to rule out a long click, yet at about 1.4 percent of a 720 high
        // screen they stay below the joystick's two percent.
        f.Host.Input.Pointer = f.Centre + new Vector2(10, 0);
        f.Host.StepSeconds(0.6f);

        Assert.Equal(1, f.Count("click"));
        Assert.Equal(0, f.Count("long"));
        var holds = f.Frames.Where((_, i) => f.Events[i] == "hold").ToList();
        // Without a long click to wait for, the 0.2 s run from the press and not from the half
        // second mark.
        Assert.InRange((holds[0] - f.Frames[0] + 1) * f.Host.FrameTime, 0.2f, 0.2f + 2 * f.Host.FrameTime);
        Assert.Equal(holds.Count, (int)(holds[^1] - holds[0] + 1));
    }

    [Fact]
    public void A_ground_tap_clears_selections_and_spawns_the_effect_where_the_ray_meets_the_ground_but_a_widget_tap_does_neither()
    {
        var links = new Links();
        // The links are static, so the finally block clears them even when an assertion fails;
        // otherwise later tests would call this stub.
        UiLinks.Current = links;
        try
        {
            var effect = new Template("ClickFX", new SceneObject("ClickFX"));
            var f = new ControlsFixture(scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent(new Canvas());
                var button = scene.CreateObject("Button", canvas);
                // Anchors and pivot at zero put the widget in the corner at the screen's origin,
                // where the tap at (100, 100) hits it and the tap at the centre does not.
                button.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(200, 200) });
                button.AddComponent(new UiImage());
            });
            f.Mouse.click_effect = effect;
            var grounds = new List<Vector3>();
            f.Mouse.onClickFloor += grounds.Add;

            f.Host.Tap(new Vector2(100, 100));
            Assert.Empty(f.Events);
            Assert.Equal(0, links.GroundClears);
            Assert.True(f.Mouse.IsMouseOverUI());

            f.Host.Tap(f.Centre);
            Assert.Equal(["click", "floor"], f.Events);
            Assert.Equal(1, links.GroundClears);
            Assert.Equal(1, links.CraftCancels);
            // The camera looks at the origin through the screen centre.
            Assert.True(grounds[0].Length() < 1e-3f, grounds[0].ToString());
            // The click event, the stored pointing position and the spawned effect must agree
            // exactly, so they have to come from one ray hit.
            Assert.Equal(grounds[0], f.Mouse.GetPointingPos());
            var spawned = f.Host.Scene.Find("ClickFX")!;
            Assert.Equal(grounds[0], spawned.Transform.Position);
            Assert.Equal(3, f.Mouse.GetInventorySelectedSlotIndex());
        }
        finally { UiLinks.Current = null; }
    }

    [Fact]
    public void A_tap_on_an_object_names_it_and_marks_it_hovered()
    {
        Selectable rock = null!;
        var f = new ControlsFixture(scene =>
        {
            var obj = scene.CreateObject("rock");
            obj.Transform.Position = new Vector3(0, 1, 0);
            obj.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
            var part = scene.CreateObject("part", obj);
            // Puts a child collider in front of the rock, close to the line of sight. A hit on
            // either collider must lead to the one Selectable on the parent, and raycast_list may
            // hold it only once.
            part.Transform.LocalPosition = new Vector3(0, 0, -1.5f);
            part.AddComponent(new BoxCollider());
            rock = obj.AddComponent(new Selectable());
        });
        Selectable? clicked = null;
        var clickAt = new List<Vector3>();
        f.Mouse.onClickObject += (s, _) => clicked = s;
        f.Mouse.onClick += clickAt.Add;

        f.Host.Tap(f.Centre);

        Assert.Equal(["click", "object"], f.Events);
        Assert.Same(rock, clicked);
        // A click on an object reports the object's position, not the point where the ray struck
        // its surface.
        Assert.Equal(rock.GetPosition(), clickAt[0]);
        Assert.True(f.Mouse.IsInRaycast(rock.Object));
        Assert.Single(f.Mouse.raycast_list);
        Assert.True(rock.IsHovered());

        // Switched off by distance, it is no longer a tap target.
        rock.SetActive(false, false);
        f.Host.Tap(f.Centre);
        // The log keeps growing over both taps: the second one passes through the switched off
        // rock and ends as a floor click.
        Assert.Equal(["click", "object", "click", "floor"], f.Events);
    }

    /// <summary>
    /// With a height of 1000, engaging takes 20 pixels and full deflection 80. So 10 does nothing,
    /// 40 gives 0.5, and (-60, 80), 100 pixels long, is cut to unit length. Vertical movement
    /// changes sign: a smaller screen y pushes the stick forward.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, false, 0f, 0f)]
    [InlineData(40f, 0f, true, 0.5f, 0f)]
    [InlineData(0f, -40f, true, 0f, 0.5f)]
    [InlineData(100f, 0f, true, 1f, 0f)]
    [InlineData(-60f, 80f, true, -0.6f, -0.8f)]
    public void The_floating_joystick_engages_at_two_percent_and_is_full_at_eight(float dx, float dy, bool active, float x, float y)
    {
        var f = new ControlsFixture(screenHeight: 1000);
        var start = new Vector2(400, 500);
        f.Host.Input.Pointer = start;
        f.Host.Input.HoldButton(0);
        f.Host.Step();
        // The press frame only fixes the stick's origin; deflection needs a later move.
        Assert.False(f.Mouse.IsJoystickActive());
        f.Host.Input.Pointer = start + new Vector2(dx, dy);
        f.Host.Step();

        Assert.Equal(active, f.Mouse.IsJoystickActive());
        Assert.Equal(x, f.Mouse.GetJoystickDir().X, 4);
        Assert.Equal(y, f.Mouse.GetJoystickDir().Y, 4);
        // The origin stays where the finger went down and does not follow the drag.
        Assert.Equal(start, f.Mouse.GetJoystickPos());

        f.Host.Input.ReleaseButton(0);
        f.Host.Step();
        Assert.False(f.Mouse.IsJoystickActive());
        Assert.Equal(Vector2.Zero, f.Mouse.GetJoystickDir());
    }

    [Fact]
    public void The_gamepad_stick_steers_the_joystick_beyond_its_dead_zone()
    {
        var f = new ControlsFixture();
        // This deflection is only about 0.11 long and must be ignored, while the next one has
        // length 1 and passes through unscaled, with no change of sign.
        f.Host.Input.LeftStick = new Vector2(0.1f, 0.05f);
        f.Host.Step();
        Assert.False(f.Mouse.IsJoystickActive());
        f.Host.Input.LeftStick = new Vector2(0.6f, 0.8f);
        f.Host.Step();
        Assert.True(f.Mouse.IsJoystickActive());
        Assert.Equal(new Vector2(0.6f, 0.8f), f.Mouse.GetJoystickDir());
    }

    [Fact]
    public void Spreading_two_fingers_zooms_by_their_change_in_screen_heights_from_the_second_frame()
    {
        var f = new ControlsFixture(screenHeight: 1000);
        f.Host.Input.Pointer = new Vector2(500, 500);
        f.Host.Input.HoldButton(0);
        f.Host.Step();
        // A drag of 60 pixels is 6 percent of the height, so the joystick is active before the
        // second finger lands and has to give way to the pinch.
        f.Host.Input.Pointer = new Vector2(500, 560);
        f.Host.Step();
        Assert.True(f.Mouse.IsJoystickActive());

        f.Host.Input.ExtraFingers.Add(new Vector2(800, 560));
        f.Host.Step();
        // The fingers are 300 apart, but there is no earlier distance to compare with, so the
        // first frame gives no zoom.
        Assert.Equal(0f, f.Mouse.GetTouchZoom());
        Assert.False(f.Mouse.IsJoystickActive());
        f.Host.Input.ExtraFingers[0] = new Vector2(830, 560);
        f.Host.Step();
        // The distance grew from 300 to 330, and 30 of 1000 pixels is 0.03. The next frame without
        // movement gives zero, as the value is a change per frame and not a total.
        Assert.Equal(0.03f, f.Mouse.GetTouchZoom(), 5);
        f.Host.Step();
        Assert.Equal(0f, f.Mouse.GetTouchZoom());

        f.Host.Input.ExtraFingers.Clear();
        f.Host.Step();
        // The new distance is 400. Had the old 330 been kept across the lifted finger, this frame
        // would jump by 0.07.
        f.Host.Input.ExtraFingers.Add(new Vector2(900, 560));
        f.Host.Step();
        Assert.Equal(0f, f.Mouse.GetTouchZoom());
    }

    [Fact]
    public void The_on_screen_joystick_fades_in_over_a_quarter_second_at_the_press_with_its_knob_deflected()
    {
        JoystickMobile stick = null!;
        RectTransform pin = null!;
        var f = new ControlsFixture(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            var joy = scene.CreateObject("Joystick", canvas);
            joy.AddComponent(new RectTransform());
            joy.AddComponent(new OpacityGroup { BlocksRaycasts = false });
            var knob = scene.CreateObject("Pin", joy);
            pin = knob.AddComponent(new RectTransform());
            stick = joy.AddComponent(new JoystickMobile { pin = pin });
        });
        f.Host.Input.ScreenWidth = 2560;
        f.Host.Input.ScreenHeight = 1440;
        Assert.Equal(0f, stick.canvas!.Alpha);

        f.Host.Input.Pointer = new Vector2(400, 1000);
        f.Host.Input.HoldButton(0);
        f.Host.Step();
        // Four percent of the height is half deflection, which the knob shows as 25 canvas units.
        f.Host.Input.Pointer = new Vector2(400 + 0.04f * 1440, 1000);
        f.Host.Step();
        // Alpha rises by 4 per second, so one active frame adds four frame times and a quarter
        // second reaches 1.
        Assert.Equal(4f * f.Host.FrameTime, stick.canvas.Alpha, 4);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(1f, stick.canvas.Alpha);
        // Canvas units are half the pixels at twice the reference size.
        Assert.Equal(new Vector2(200, 500), stick.rect!.AnchoredPosition);
        Assert.True(Vector2.Distance(new Vector2(25, 0), pin.AnchoredPosition) < 1e-4f, pin.AnchoredPosition.ToString());

        f.Host.Input.ReleaseButton(0);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(0f, stick.canvas.Alpha);
    }
}
