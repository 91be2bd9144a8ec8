#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Numerics;
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>Keyboard, mouse, wheel, gamepad and window size read from the window each frame.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key key, KeyboardKey raylib)[] map = BuildMap();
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
            if (Raylib.IsKeyPressed(raylib)) frame.PressedKeys.Add(key);
        }
        // A key pressed and released between two frames reads as never down; the window's queue still has it.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (byRaylib.TryGetValue(k, out var key)) frame.PressedKeys.Add(key);
        int held = 0;
        for (int b = 0; b < Input.MouseButtons; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b)) held |= 1 << b;
        // The main three buttons come in order from the window's events; the side buttons by their state and edge.
        frame.HeldButtons = buttons.NextFrame(held) | (held & ~((1 << MouseButtonEvents.ButtonCount) - 1));
        for (int b = MouseButtonEvents.ButtonCount; b < Input.MouseButtons; b++)
            if (Raylib.IsMouseButtonPressed((MouseButton)b)) frame.PressedButtons |= 1 << b;
        frame.Pointer = Raylib.GetMousePosition();
        frame.Wheel = Raylib.GetMouseWheelMove();
        // A touch screen's first finger arrives as the mouse; later fingers are the extra ones (pinch).
        int fingers = Raylib.GetTouchPointCount();
        for (int i = 1; i < fingers; i++) frame.ExtraFingers.Add(Raylib.GetTouchPosition(i));
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();
        frame.HasFocus = Raylib.IsWindowFocused();
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            frame.LeftStick = stick.Length() < 0.15f ? Vector2.Zero : stick;
        }
    }

    public void SetPointerLock(bool locked)
    {
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    public void SetCursorVisible(bool visible)
    {
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }
}
