using System.Runtime.InteropServices;

namespace Thornvale.Platform;

/// <summary>
/// Whether the X display the window would open on answers. The window library brings the whole process down when
/// it cannot reach its display, so the host asks first.
/// </summary>
internal static partial class X11Display
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);

    /// <summary>False only on Linux with no display named or an X display that does not answer.</summary>
    public static bool Reachable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")); // the library's to judge
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return true; // no Xlib to ask: leave it to the window library
        }
    }
}
