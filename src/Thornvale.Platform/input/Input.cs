using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The state of keys, mouse, touches and screen for the current frame, with the edges of this frame.</summary>
public sealed class Input
{
    private InputFrame current = new();
    private InputFrame previous = new();
    private readonly List<Touch> touches = new();
    private bool locked;
    private bool cursorVisible = true;

    public Input(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    /// <summary>Reads the source; the runtime calls this first thing in a frame.</summary>
    public void BeginFrame()
    {
        (previous, current) = (current, previous);
        current.HeldKeys.Clear();
        current.PressedKeys.Clear();
        current.ExtraFingers.Clear();
        current.HeldButtons = current.PressedButtons = 0;
        current.Wheel = 0;
        current.LeftStick = Vector2.Zero;
        current.HeldPadButtons = current.PressedPadButtons = 0;
        current.LeftTrigger = current.RightTrigger = 0f;
        Source.Read(current);
        BuildTouches();
    }

    /// <summary>Mouse buttons read as the keys Mouse0 to Mouse4.</summary>
    public const int MouseButtons = 5;

    public bool GetKey(Key key) => IsMouseKey(key) ? GetMouseButton(key - Key.Mouse0) : current.HeldKeys.Contains(key);

    /// <summary>True in the one frame the key went down.</summary>
    public bool GetKeyDown(Key key) =>
        IsMouseKey(key) ? GetMouseButtonDown(key - Key.Mouse0)
            : current.PressedKeys.Contains(key) || (current.HeldKeys.Contains(key) && !previous.HeldKeys.Contains(key));

    public bool GetKeyUp(Key key) =>
        IsMouseKey(key) ? GetMouseButtonUp(key - Key.Mouse0) : !current.HeldKeys.Contains(key) && previous.HeldKeys.Contains(key);

    public static bool IsMouseKey(Key key) => key >= Key.Mouse0 && key <= Key.Mouse4;

    /// <summary>A key or mouse button that went down this frame (the lowest, if several did), else None.</summary>
    public Key FirstKeyDown()
    {
        var first = Key.None;
        foreach (var k in current.PressedKeys) if (first == Key.None || k < first) first = k;
        foreach (var k in current.HeldKeys)
            if (!previous.HeldKeys.Contains(k) && (first == Key.None || k < first)) first = k;
        if (first != Key.None) return first;
        for (int b = 0; b < MouseButtons; b++)
            if (GetMouseButtonDown(b)) return Key.Mouse0 + b;
        return Key.None;
    }

    public bool AnyKey => current.HeldKeys.Count > 0 || current.PressedKeys.Count > 0 || current.HeldButtons != 0;

    public bool GetMouseButton(int button) => (current.HeldButtons & (1 << button)) != 0;

    public bool GetMouseButtonDown(int button) =>
        (current.PressedButtons & (1 << button)) != 0 ||
        ((current.HeldButtons & (1 << button)) != 0 && (previous.HeldButtons & (1 << button)) == 0);

    public bool GetMouseButtonUp(int button) =>
        (current.HeldButtons & (1 << button)) == 0 &&
        ((previous.HeldButtons & (1 << button)) != 0 || (current.PressedButtons & (1 << button)) != 0);

    /// <summary>Pointer in screen pixels, origin top left, y down.</summary>
    public Vector2 MousePosition => current.Pointer;

    public Vector2 MouseDelta => current.Pointer - previous.Pointer;

    public float MouseWheel => current.Wheel;

    /// <summary>"Mouse X" and "Mouse Y": pointer movement this frame (y up), in tenths of pixels as engines do.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => -MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => current.Wheel * 0.1f,
        "Horizontal" => Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left) + current.LeftStick.X,
        "Vertical" => Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down) + current.LeftStick.Y,
        _ => 0f,
    };

    private float Axis(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    /// <summary>The gamepad's left stick, x right and y up, each in -1..1.</summary>
    public Vector2 LeftStick => current.LeftStick;

    public bool GetPadButton(GamepadButton button) => (current.HeldPadButtons & PadBit(button)) != 0;

    /// <summary>True in the one frame the gamepad button went down.</summary>
    public bool GetPadButtonDown(GamepadButton button) =>
        (current.PressedPadButtons & PadBit(button)) != 0 ||
        ((current.HeldPadButtons & PadBit(button)) != 0 && (previous.HeldPadButtons & PadBit(button)) == 0);

    public bool GetPadButtonUp(GamepadButton button) =>
        (current.HeldPadButtons & PadBit(button)) == 0 &&
        ((previous.HeldPadButtons & PadBit(button)) != 0 || (current.PressedPadButtons & PadBit(button)) != 0);

    /// <summary>Any gamepad button is held or went down, or a trigger is pulled, this frame.</summary>
    public bool AnyPadInput =>
        current.HeldPadButtons != 0 || current.PressedPadButtons != 0 || current.LeftTrigger > 0f || current.RightTrigger > 0f;

    /// <summary>The gamepad's left trigger, 0 at rest to 1 fully pulled.</summary>
    public float LeftTrigger => current.LeftTrigger;

    public float RightTrigger => current.RightTrigger;

    private static int PadBit(GamepadButton button) => 1 << (int)button;

    public int ScreenWidth => current.ScreenWidth;

    public int ScreenHeight => current.ScreenHeight;

    public bool HasFocus => current.HasFocus;

    /// <summary>The mouse acts as the first finger while its left button is held; extra fingers follow it.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public bool PointerLocked
    {
        get => locked;
        set { if (locked != value) { locked = value; Source.SetPointerLock(value); } }
    }

    public bool CursorVisible
    {
        get => cursorVisible;
        set { if (cursorVisible != value) { cursorVisible = value; Source.SetCursorVisible(value); } }
    }

    private void BuildTouches()
    {
        touches.Clear();
        bool down = GetMouseButtonDown(0), held = GetMouseButton(0), up = GetMouseButtonUp(0);
        if (held || down || up)
        {
            var delta = down ? Vector2.Zero : MouseDelta;
            var phase = down ? TouchPhase.Began : !held ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(0, current.Pointer, delta, phase));
        }
        int n = Math.Max(current.ExtraFingers.Count, previous.ExtraFingers.Count);
        for (int i = 0; i < n; i++)
        {
            bool now = i < current.ExtraFingers.Count, before = i < previous.ExtraFingers.Count;
            if (now && !before) touches.Add(new Touch(i + 1, current.ExtraFingers[i], Vector2.Zero, TouchPhase.Began));
            else if (now)
            {
                var d = current.ExtraFingers[i] - previous.ExtraFingers[i];
                touches.Add(new Touch(i + 1, current.ExtraFingers[i], d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else touches.Add(new Touch(i + 1, previous.ExtraFingers[i], Vector2.Zero, TouchPhase.Ended));
        }
    }
}
