using System.Runtime.InteropServices;

namespace Thornvale.Platform;

/// <summary>
/// Whether the X display the window would open on answers. The window library brings the whole process down when
/// it cannot reach its display, so the host asks first. The connection that answered stays open for the life of
/// the process: an X server resets when its last client leaves and refuses connections while it does, so closing
/// it here would make the window library's own connection, a moment later, race that reset.
/// </summary>
internal static partial class X11Display
{
    private const string X11 = "libX11.so.6";
    private const int Attempts = 20;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);
    private static IntPtr held;

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);

    /// <summary>False only on Linux with no display named or an X display that does not answer.</summary>
    public static bool Reachable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")); // the library's to judge
        if (held != IntPtr.Zero) return true;
        try
        {
            // A server in the middle of a reset refuses for a moment; one that is gone refuses every time.
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                held = XOpenDisplay(IntPtr.Zero);
                if (held != IntPtr.Zero) return true;
                Thread.Sleep(Pause);
            }
            return false;
        }
        catch (DllNotFoundException)
        {
            return true; // no Xlib to ask: leave it to the window library
        }
    }
}
