/*
 * Drives the game through a simulated gamepad and checks the camera, the automatic targeting and
 * the screens that react to it. Camera and action tests run in a CharacterWorld with the clock
 * held at zero hours per second, and the pause and cancel test uses a ScreensWorld. Input is set
 * on the host and takes effect on the next step, so the tests step after pressing and again after
 * releasing. Pad and keyboard share the same controls, which is why a shoulder can be played off
 * against a key.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class GamepadControlsTests
{
    /// <summary>
    /// The unzoomed camera offset that the zoom results are scaled from.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 8, -8);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void HoldPadFor(CharacterWorld world, GamepadButton button, float seconds)
    {
        world.Host.Input.HoldPad(button);
        world.Host.StepSeconds(seconds);
        world.Host.Input.ReleasePad(button);
        world.Host.Step();
    }

    [Theory]
    [InlineData(GamepadButton.RightShoulder, -8f)]
    [InlineData(GamepadButton.LeftShoulder, 8f)]
    public void A_shoulder_held_for_a_second_turns_the_camera_a_quarter_turn_as_the_turn_keys_do(GamepadButton shoulder, float x)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var cam = TheCamera.Get()!;
        world.Host.Input.HoldPad(shoulder);
        world.Host.StepSeconds(1f);
        // Read while the shoulder is still down, since the turn value drops back once it is
        // released.
        Assert.Equal(shoulder == GamepadButton.RightShoulder ? 1f : -1f, PlayerControls.Get()!.GetRotateCam());
        world.Host.Input.ReleasePad(shoulder);
        world.Host.Step();
        // A quarter turn swings the offset (0, 8, -8) onto the x axis: to -8 for the right
        // shoulder and 8 for the left, with the height unchanged.
        Near(new Vector3(x, 8, 0), cam.rotated_offset, 1e-3f);

        // A shoulder against the opposite key cancels out, as Q and E together do.
        world.Host.Input.HoldPad(GamepadButton.RightShoulder);
        world.Host.Input.Hold(Key.Q);
        world.Host.Step(10);
        Assert.Equal(0f, PlayerControls.Get()!.GetRotateCam());
        Near(new Vector3(x, 8, 0), cam.rotated_offset, 1e-3f);
    }

    /// <summary>
    /// Zoom changes by pull times seconds: half a pull for 0.4 s gives 0.2, the same as a full pull
    /// for 0.2 s. Three seconds would give 3 but stops at 0.5 going in and at -1 going out.
    /// </summary>
    [Theory]
    // trigger pulls (left, right), seconds, zoom reached
    [InlineData(0f, 1f, 0.2f, 0.2f)]
    [InlineData(0f, 0.5f, 0.4f, 0.2f)]
    [InlineData(1f, 0f, 0.4f, -0.4f)]
    [InlineData(0f, 1f, 3f, 0.5f)]  // held to the zoom's limits
    [InlineData(1f, 0f, 3f, -1f)]
    [InlineData(1f, 1f, 1f, 0f)]    // both pulled: no change
    [InlineData(0f, 0f, 1f, 0f)]    // a pull inside the dead zone arrives as none
    public void The_right_trigger_zooms_in_and_the_left_out_by_how_far_they_are_pulled(float left, float right, float seconds, float zoom)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var cam = TheCamera.Get()!;
        world.Host.Step();
        Assert.Equal(0f, cam.current_zoom);
        world.Host.Input.LeftTrigger = left;
        world.Host.Input.RightTrigger = right;
        world.Host.StepSeconds(seconds);
        world.Host.Input.LeftTrigger = world.Host.Input.RightTrigger = 0f;
        world.Host.Step();
        Assert.Equal(zoom, cam.current_zoom, 2);
        // The offset shrinks as zoom grows: 0.5 gives (0, 4, -4) and -1 gives (0, 16, -16).
        Near(Offset * (1 - cam.current_zoom), cam.current_offset, 0.05f);
    }

    [Fact]
    public void The_action_button_takes_the_nearest_item_and_the_attack_button_goes_for_the_nearest_tree()
    {
        Destructible tree = null!;
        using var world = CharacterWorld.Start(hoursPerSecond: 0f, build: scene =>
            tree = scene.Spawn(((FileContentStore)ContentStore.Current!).FindTemplate("Tree")!, new Vector3(0.5f, 0, 2.5f), Quaternion.Identity).GetComponent<Destructible>()!);
        // The stone lies 1.5 from the origin and the tree about 2.5, on different sides, so each
        // button has its own target to find.
        var stone = world.Place("Stone", new Vector3(-1.5f, 0, 0));
        world.Data.EquipItem(0, "axe", 60f);

        world.Host.Input.TapPad(GamepadButton.FaceDown);
        world.Host.Step();
        Assert.Same(stone.GetSelectable(), world.Player.auto_move_select);
        // One step only picks the target; walking there and taking the stone needs more frames,
        // and it must finish before the attack is tried.
        world.Host.WaitUntil(() => world.Data.CountItemType("stone") == 1, 200, "the stone to be taken");

        world.Host.Input.TapPad(GamepadButton.FaceLeft);
        world.Host.Step();
        Assert.Same(tree, world.Player.auto_move_attack);
        world.Host.WaitUntil(() => tree.hp < 40, 200, "the first chop");
    }

    [Fact]
    public void Start_pauses_and_resumes_and_cancel_drops_a_build_the_selection_and_the_crafting_screen()
    {
        using var world = ScreensWorld.Start();
        world.Host.Input.TapPad(GamepadButton.Start);
        world.Host.Step();
        Assert.True(world.Game.IsPaused());
        world.Host.Input.TapPad(GamepadButton.Start);
        world.Host.Step();
        Assert.False(world.Game.IsPaused());

        world.Host.Input.TapPad(GamepadButton.Back);
        world.Host.Step();
        Assert.True(CraftBar.Get()!.IsVisible());
        world.Host.Input.TapPad(GamepadButton.FaceRight); // the focus went into the crafting screen: cancel takes it off
        world.Host.Step();
        // The first cancel is used up by the focus, so the crafting screen stays open for the
        // second one to close.
        Assert.False(PadFocus.Get()!.IsFocusing());
        Assert.True(CraftBar.Get()!.IsVisible());

        world.Data.AddItemAt("stone", 0, 2, 0f);
        world.Host.Step(6);
        InventoryBar.Get()!.OnClickSlot(0, CharacterWorld.Item("stone"));
        world.Data.AddItemAt("wood", 1, 5, 0f);
        world.Player.CraftCraftable(ConstructionData.Get("campfire")!);
        Assert.True(world.Player.IsBuildMode());
        // Build mode, the selected slot and the crafting screen are now active together, so the
        // next single press has to drop them all.
        Assert.Equal(0, InventoryBar.Get()!.selected_slot);

        world.Host.Input.TapPad(GamepadButton.FaceRight);
        world.Host.Step();
        Assert.False(world.Player.IsBuildMode());
        Assert.False(CraftBar.Get()!.IsVisible());
        Assert.Equal(-1, InventoryBar.Get()!.selected_slot);
    }
}
