/*
 * Fills an InputFrame from the Raylib window. Read polls the mapped keys, drains the key queue,
 * combines mouse button state with the events gathered in a shared MouseButtonEvents, then adds
 * pointer, touch, window and gamepad values. The number pad can stand in for a gamepad; that step
 * runs last because it works from the keys already put in the frame. Read adds keys, fingers and
 * press bits without clearing old ones, so it expects a frame in which these start empty.
 */
#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Numerics;
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>Keyboard, mouse, wheel, gamepad and window size read from the window each frame.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Must stay above byRaylib: static fields are initialised in the order they are written, and
    /// byRaylib is built from this one.
    /// </summary>
    private static readonly (Key key, KeyboardKey raylib)[] map = BuildMap();
    /// <summary>
    /// The way back, for keys taken from the window's queue. ToDictionary throws on a repeated key,
    /// so a Raylib key may appear just once in BuildMap.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> byRaylib = map.ToDictionary(m => m.raylib, m => m.key);

    // Presses and releases in the order they came, so a tap quicker than a frame is still a press, then a release.
    private readonly MouseButtonEvents buttons = new();

    public RaylibInputSource()
    {
        if (!GlfwMouseButtons.Listen(buttons))
            Log.Info("Mouse buttons are read once a frame here; a tap quicker than a frame may be missed");
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These loops rely on both enums numbering the run without gaps: i = 2 pairs C with C. A
        // key inserted into the middle of either run would shift the pairs after it.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Quote, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.BackQuote, KeyboardKey.Grave),
            (Key.KeypadPeriod, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadEnter, KeyboardKey.KpEnter),
        ]);
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        return list.ToArray();
    }

    public void Read(InputFrame frame)
    {
        foreach (var (key, raylib) in map)
        {
            if (Raylib.IsKeyDown(raylib)) frame.HeldKeys.Add(key);
            // A key pressed in this frame can be added here and again from the queue below.
            if (Raylib.IsKeyPressed(raylib)) frame.PressedKeys.Add(key);
        }
        // A key pressed and released between two frames reads as never down; the window's queue still has it.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (byRaylib.TryGetValue(k, out var key)) frame.PressedKeys.Add(key);
        // Bit b stands for button b, so buttons 0 and 1 held together give 3. Below, the mask
        // clears the low ButtonCount bits (with three buttons, 7) so that for those the event
        // record decides, and for the rest this polled state.
        int held = 0;
        for (int b = 0; b < Input.MouseButtons; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b)) held |= 1 << b;
        // The main three buttons come in order from the window's events; the side buttons by their state and edge.
        frame.HeldButtons = buttons.NextFrame(held) | (held & ~((1 << MouseButtonEvents.ButtonCount) - 1));
        // Starts at ButtonCount: the press bits set here are those of the side buttons alone.
        for (int b = MouseButtonEvents.ButtonCount; b < Input.MouseButtons; b++)
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) frame.PressedButtons |= 1 << b;
        frame.Pointer = Raylib.GetMousePosition();
        frame.Wheel = Raylib.GetMouseWheelMove();
        // A touch screen's first finger arrives as the mouse; later fingers are the extra ones (pinch).
        int fingers = Raylib.GetTouchPointCount();
        // Starts at 1 because finger 0 is already the pointer; with one finger or none the loop
        // does nothing.
        for (int i = 1; i < fingers; i++) frame.ExtraFingers.Add(Raylib.GetTouchPosition(i));
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();
        frame.HasFocus = Raylib.IsWindowFocused();
        ReadGamepad(frame);
        // Comes after the keys, which it looks up, and after ReadGamepad, whose trigger values it
        // may replace.
        if (padKeys) ReadPadKeys(frame);
    }

    // In the order of GamepadButton.
    private static readonly Raylib_cs.GamepadButton[] padButtons =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.LeftFaceUp,
        Raylib_cs.GamepadButton.LeftFaceDown, Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
        Raylib_cs.GamepadButton.LeftThumb, Raylib_cs.GamepadButton.RightThumb,
    ];

    private static void ReadGamepad(InputFrame frame)
    {
        // Without a first gamepad the stick, triggers and pad buttons of the frame are left as
        // they came.
        if (!Raylib.IsGamepadAvailable(0)) return;
        // Raylib reports a stick pushed up as negative Y; the sign is turned so that up is
        // positive.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // The dead zone is measured on the stick's length, not per axis, and a stick outside it
        // passes unchanged.
        frame.LeftStick = stick.Length() < GamepadDeadZone.Stick ? Vector2.Zero : stick;
        for (int b = 0; b < padButtons.Length; b++)
        {
            // The bit is the index in padButtons, while ReadPadKeys shifts by the GamepadButton
            // value. Both write the same mask, so the array has to keep the enum's order.
            if (Raylib.IsGamepadButtonDown(0, padButtons[b])) frame.HeldPadButtons |= 1 << b;
            if (Raylib.IsGamepadButtonPressed(0, padButtons[b])) frame.PressedPadButtons |= 1 << b;
        }
        // The window reports a trigger from -1 at rest to 1 fully pulled.
        frame.LeftTrigger = GamepadDeadZone.Apply((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, GamepadDeadZone.Trigger);
        // Adding 1 and halving maps -1 to 0, 0 to 0.5 and 1 to 1 before the dead zone is applied.
        frame.RightTrigger = GamepadDeadZone.Apply((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, GamepadDeadZone.Trigger);
    }

    // THORNVALE_PAD_KEYS=1 lets the number pad stand in for a gamepad, to try the pad's controls without one.
    private static readonly bool padKeys = Environment.GetEnvironmentVariable("THORNVALE_PAD_KEYS") == "1";

    private static readonly (Key key, GamepadButton button)[] padKeyMap =
    [
        (Key.KeypadEnter, GamepadButton.FaceDown), (Key.Keypad0, GamepadButton.FaceRight),
        (Key.Keypad1, GamepadButton.FaceLeft), (Key.Keypad3, GamepadButton.FaceUp),
        (Key.Keypad7, GamepadButton.LeftShoulder), (Key.Keypad9, GamepadButton.RightShoulder),
        (Key.KeypadDivide, GamepadButton.Back), (Key.KeypadMultiply, GamepadButton.Start),
        (Key.Keypad8, GamepadButton.DPadUp), (Key.Keypad2, GamepadButton.DPadDown),
        (Key.Keypad4, GamepadButton.DPadLeft), (Key.Keypad6, GamepadButton.DPadRight),
    ];

    // From the keys already read, queued presses included, so a tap shorter than a frame still counts.
    private static void ReadPadKeys(InputFrame frame)
    {
        // Bits are added with OR, so a real gamepad keeps working beside the number pad.
        foreach (var (key, button) in padKeyMap)
        {
            if (frame.HeldKeys.Contains(key)) frame.HeldPadButtons |= 1 << (int)button;
            if (frame.PressedKeys.Contains(key)) frame.PressedPadButtons |= 1 << (int)button;
        }
        // A key has no travel, so a held one counts as a full pull, over whatever the gamepad
        // reported; a key not held leaves that value alone.
        if (frame.HeldKeys.Contains(Key.KeypadMinus)) frame.LeftTrigger = 1f;
        if (frame.HeldKeys.Contains(Key.KeypadPlus)) frame.RightTrigger = 1f;
    }

    public void SetPointerLock(bool locked)
    {
        // DisableCursor hides the cursor as well as locking it, and EnableCursor shows it again,
        // so a cursor meant to stay hidden after unlocking has to be hidden afterwards.
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    public void SetCursorVisible(bool visible)
    {
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }
}
