using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Reads the gamepad each frame. The left stick steers through the floating joystick (PlayerControlsMouse); here
/// are the action, attack and cancel buttons, Start (as Escape: closes the top panel, else pauses), the shoulders
/// that turn the camera, the triggers that zoom, the back button that opens the crafting screen, and the d-pad that
/// walks the screen's cells and buttons (PadFocus). While the focus is on the screen the action, second and cancel
/// buttons act on it instead of the world.
/// </summary>
public class GamepadControls : Component
{
    public GamepadButton action_button = GamepadButton.FaceDown;
    public GamepadButton attack_button = GamepadButton.FaceLeft;
    public GamepadButton cancel_button = GamepadButton.FaceRight;

    /// <summary>On a focused cell: the cell's item menu, as a right press would.</summary>
    public GamepadButton second_button = GamepadButton.FaceUp;

    public GamepadButton pause_button = GamepadButton.Start;
    public GamepadButton craft_button = GamepadButton.Back;
    public GamepadButton cam_rotate_left = GamepadButton.LeftShoulder;
    public GamepadButton cam_rotate_right = GamepadButton.RightShoulder;

    /// <summary>Change of the camera's zoom per second with one trigger fully pulled (right in, left out).</summary>
    public float zoom_speed = 1f;

    /// <summary>How far the left stick must lean to count as the pad being used.</summary>
    public float stick_dead_zone = 0.15f;

    public float rotate_cam;
    public float zoom;
    public bool press_action;
    public bool press_attack;

    /// <summary>The pad was used more lately than the mouse or the touch screen.</summary>
    public bool using_pad;

    private static GamepadControls? instance;

    public static GamepadControls? Get() => instance;

    // Before PlayerControls, which adds this frame's pad to the keys.
    public override int ExecutionOrder => -101;

    protected internal override void OnCreated() => instance = this;

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnUpdate()
    {
        var input = Scene!.Runtime.Input;
        rotate_cam = 0f;
        press_action = press_attack = false;
        TrackDevice(input);

        if (input.GetPadButton(cam_rotate_left)) rotate_cam -= 1f;
        if (input.GetPadButton(cam_rotate_right)) rotate_cam += 1f;
        zoom = (input.RightTrigger - input.LeftTrigger) * zoom_speed;

        if (input.GetPadButtonDown(pause_button)) Pause();
        var focus = Ours(PadFocus.Get());
        if (input.GetPadButtonDown(craft_button)) ToggleCraft(focus);

        var step = DPad(input);
        if (step != Vector2.Zero) focus?.Move(step);

        press_attack = input.GetPadButtonDown(attack_button);
        if (focus != null && focus.IsFocusing())
        {
            if (input.GetPadButtonDown(action_button)) focus.Press();
            if (input.GetPadButtonDown(second_button)) focus.PressSecond();
            if (input.GetPadButtonDown(cancel_button)) focus.Back();
        }
        else
        {
            press_action = input.GetPadButtonDown(action_button);
            if (input.GetPadButtonDown(cancel_button)) Cancel();
        }
        if (press_action || press_attack) UiLinks.Current?.CancelCraftSubSelection();
    }

    /// <summary>Screen directions (y down) of the d-pad arrows that went down this frame.</summary>
    private static Vector2 DPad(Input input)
    {
        var step = Vector2.Zero;
        if (input.GetPadButtonDown(GamepadButton.DPadUp)) step.Y -= 1f;
        if (input.GetPadButtonDown(GamepadButton.DPadDown)) step.Y += 1f;
        if (input.GetPadButtonDown(GamepadButton.DPadLeft)) step.X -= 1f;
        if (input.GetPadButtonDown(GamepadButton.DPadRight)) step.X += 1f;
        return step;
    }

    private void TrackDevice(Input input)
    {
        if (input.AnyPadInput || input.LeftStick.Length() > stick_dead_zone) using_pad = true;
        else if (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) using_pad = false;
    }

    // As Escape: the topmost open panel closes first, else the game pauses or resumes.
    private void Pause()
    {
        var escape = Scene!.FindComponent<EscapeKey>();
        if (escape != null) escape.Press();
        else Ours(TheUI.Get())?.OnClickPause();
    }

    /// <summary>Drops what is under way on the screen: selections, menus, a build, the crafting screen.</summary>
    private void Cancel()
    {
        UiLinks.Current?.CancelSelection();
        var craft = Ours(CraftBar.Get());
        if (craft != null && craft.IsVisible()) craft.SetVisible(false);
    }

    // The crafting screen, as its button opens it; opened from the pad, the focus goes to its first category.
    private void ToggleCraft(PadFocus? focus)
    {
        var ui = Ours(TheUI.Get());
        var craft = Ours(CraftBar.Get());
        if (ui == null || craft == null) return;
        ui.OnClickCraft();
        if (craft.IsVisible() && focus != null && craft.slots.Length > 0) focus.Focus(craft.slots[0]);
    }

    private T? Ours<T>(T? service) where T : Component => service != null && service.Scene == Scene ? service : null;

    /// <summary>Adds this frame's pad to the keyboard's controls, so the character, the camera and build placement read both.</summary>
    public void AddTo(PlayerControls controls)
    {
        if (controls.Scene != Scene) return;
        controls.rotate_cam = Math.Clamp(controls.rotate_cam + rotate_cam, -1f, 1f);
        controls.press_action |= press_action;
        controls.press_attack |= press_attack;
    }

    public float GetRotateCam() => rotate_cam;

    /// <summary>Zoom change per second asked by the triggers: positive zooms in.</summary>
    public float GetZoom() => zoom;

    public bool IsUsingPad() => using_pad;
}
