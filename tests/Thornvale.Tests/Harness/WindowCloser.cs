/*
 * Asks a window to close by building an X client message byte by byte and sending it through
 * libX11. RequestClose opens a display connection of its own, fills in the event, sends and
 * flushes it, and closes the connection even if a step in between throws. The message is a
 * request, so the window's owner still decides how to react and the caller has to wait for the
 * result itself.
 */
using System.Runtime.InteropServices;

namespace Thornvale.Tests;

/// <summary>Presses a window's close button as a window manager would: a WM_DELETE_WINDOW message to the window.</summary>
public static partial class WindowCloser
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr mask, byte[] ev);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);

    public static void RequestClose(string windowId)
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            // The id must be decimal text; a hexadecimal one such as 0x1a throws here, and the
            // finally block still closes the display.
            var window = (IntPtr)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            // An XClientMessageEvent laid out for 64-bit X: type, serial, send_event, display, window, message_type, format, data.
            var ev = new byte[192];
            // Fields not written below stay zero. The 4-byte ints at 0, 16 and 48 are each
            // followed by 4 bytes of padding, because the next field is 8-byte aligned.
            BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1);
            BitConverter.TryWriteBytes(ev.AsSpan(24), (long)display);
            BitConverter.TryWriteBytes(ev.AsSpan(32), (long)window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), (long)XInternAtom(display, "WM_PROTOCOLS", 0));
            // Format 32 marks the data as longs, which take 8 bytes each in a 64-bit client, so
            // the first one starts at 56.
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
            BitConverter.TryWriteBytes(ev.AsSpan(56), (long)XInternAtom(display, "WM_DELETE_WINDOW", 0));
            XSendEvent(display, window, 0, IntPtr.Zero, ev);
            // XSendEvent leaves the request in Xlib's buffer; the flush writes it to the server.
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
