using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Input set by a test or a tool: hold and release keys, move the pointer, press buttons.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly MouseButtonEvents buttonEvents = new();
    private int heldButtons, pressedButtons;
    private int heldPad, pressedPad;
    private float wheel;

    public Vector2 Pointer { get; set; }
    public List<Vector2> ExtraFingers { get; } = new();
    public Vector2 LeftStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool PointerLocked { get; private set; }
    public bool CursorVisible { get; private set; } = true;

    public void Hold(Key key) { if (held.Add(key)) pressed.Add(key); }
    public void Release(Key key) => held.Remove(key);

    /// <summary>Down and up within one frame: the key reads as gone down once.</summary>
    public void Tap(Key key) => pressed.Add(key);

    /// <summary>The button goes down on the device; a release before the next frame still leaves it a frame down.</summary>
    public void HoldButton(int button)
    {
        heldButtons |= 1 << button;
        buttonEvents.Add(button, true);
    }

    public void ReleaseButton(int button)
    {
        heldButtons &= ~(1 << button);
        buttonEvents.Add(button, false);
    }

    /// <summary>A source that reports only that the button went down since the last frame: a whole click in one frame.</summary>
    public void TapButton(int button) => pressedButtons |= 1 << button;
    public void Scroll(float amount) => wheel += amount;

    public void HoldPad(GamepadButton button) { heldPad |= 1 << (int)button; pressedPad |= 1 << (int)button; }
    public void ReleasePad(GamepadButton button) => heldPad &= ~(1 << (int)button);

    /// <summary>A gamepad button down and up within one frame.</summary>
    public void TapPad(GamepadButton button) => pressedPad |= 1 << (int)button;

    public void Read(InputFrame frame)
    {
        frame.HeldKeys.UnionWith(held);
        frame.PressedKeys.UnionWith(pressed);
        frame.HeldButtons = buttonEvents.NextFrame(heldButtons);
        frame.PressedButtons = pressedButtons;
        frame.Pointer = Pointer;
        frame.Wheel = wheel;
        frame.ExtraFingers.AddRange(ExtraFingers);
        frame.LeftStick = LeftStick;
        frame.HeldPadButtons = heldPad;
        frame.PressedPadButtons = pressedPad;
        frame.LeftTrigger = LeftTrigger;
        frame.RightTrigger = RightTrigger;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        pressed.Clear();
        pressedButtons = 0;
        pressedPad = 0;
        wheel = 0;
    }

    public void SetPointerLock(bool locked) => PointerLocked = locked;
    public void SetCursorVisible(bool visible) => CursorVisible = visible;
}
