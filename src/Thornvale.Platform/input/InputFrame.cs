using System.Numerics;

namespace Thornvale.Platform;

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> HeldKeys = new();

    /// <summary>Keys that went down since the last frame, even if already released again.</summary>
    public readonly HashSet<Key> PressedKeys = new();

    /// <summary>Bit i set while mouse button i (0 left, 1 right, 2 middle, 3 and 4 the side buttons) is held.</summary>
    public int HeldButtons;

    /// <summary>Buttons that went down since the last frame.</summary>
    public int PressedButtons;

    /// <summary>Pointer in screen pixels, origin top left, y down.</summary>
    public Vector2 Pointer;

    public float Wheel;

    /// <summary>Fingers beyond the mouse (the mouse itself acts as the first finger).</summary>
    public readonly List<Vector2> ExtraFingers = new();

    public Vector2 LeftStick;

    /// <summary>Bit b set while gamepad button b (<see cref="GamepadButton"/>) is held.</summary>
    public int HeldPadButtons;

    /// <summary>Gamepad buttons that went down since the last frame.</summary>
    public int PressedPadButtons;

    /// <summary>The gamepad's triggers, 0 at rest to 1 fully pulled.</summary>
    public float LeftTrigger;

    public float RightTrigger;

    public int ScreenWidth = 1280;

    public int ScreenHeight = 720;

    public bool HasFocus = true;
}
