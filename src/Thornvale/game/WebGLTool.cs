namespace Thornvale;

/// <summary>Platform questions of the on-screen joystick.</summary>
public static class WebGLTool
{
    /// <summary>The game always runs as a touch device, so the joystick always runs.</summary>
    public static bool isMobile() => TheGame.IsMobile();
}
