namespace Thornvale.Platform;

/// <summary>
/// The player's display choices: full screen or a window, and the interface scale every canvas multiplies its
/// own scale by. Like the sound output, one per game.
/// </summary>
public static class Display
{
    public const float MinInterfaceScale = 0.5f;
    public const float MaxInterfaceScale = 2f;

    private static IDisplayBackend backend = new HeadlessDisplay();
    private static bool fullscreen;
    private static float interfaceScale = 1f;

    /// <summary>Taking a backend hands it the current choice.</summary>
    public static IDisplayBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? new HeadlessDisplay();
            if (fullscreen) backend.SetFullscreen(true);
        }
    }

    public static bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (fullscreen == value) return;
            fullscreen = value;
            backend.SetFullscreen(value);
        }
    }

    /// <summary>1 lays canvases out at their own scale; smaller draws the interface smaller.</summary>
    public static float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsFinite(value) ? Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale) : 1f;
    }

    /// <summary>A window at the interface's own scale, with no backend (tests start here).</summary>
    public static void Reset()
    {
        backend = new HeadlessDisplay();
        fullscreen = false;
        interfaceScale = 1f;
    }
}
