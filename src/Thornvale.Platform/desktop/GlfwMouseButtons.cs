#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>
/// Hears each press and release of a mouse button as the window's event layer (GLFW) receives it, ahead of the
/// window library, which keeps only where each button is at the end of a frame. That layer is linked into the
/// window library without exports, so its functions are found by name in the library's symbol table (Linux only);
/// elsewhere nothing is heard and the end-of-frame state alone counts, as before.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    // The event layer calls a plain C function, so what it feeds lives here: one window per process.
    private static MouseButtonEvents? target;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> libraryCallback;

    private const int Release = 0, Press = 1; // GLFW_RELEASE, GLFW_PRESS

    /// <summary>Feeds the window's presses and releases to the events from now on; false when that cannot be done here.</summary>
    public static bool Listen(MouseButtonEvents events)
    {
        if (target != null)
        {
            target = events;
            return true;
        }
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ||
            !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow) ||
            !TryLocate(initWindow, out var path, out var loadedAt))
            return false;
        Dictionary<string, ulong> offsets;
        try { offsets = ElfSymbols.FindFunctions(path, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        // The exported function where the table says it is proves the table belongs to the loaded library.
        if (offsets.Count != 3 || loadedAt + (nint)offsets["InitWindow"] != initWindow) return false;
        var currentWindow = (delegate* unmanaged[Cdecl]<IntPtr>)(loadedAt + (nint)offsets["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)
            (loadedAt + (nint)offsets["glfwSetMouseButtonCallback"]);
        var window = currentWindow();
        if (window == IntPtr.Zero) return false;
        target = events;
        libraryCallback = setCallback(window, &OnButton);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == Press || action == Release) target?.Add(button, action == Press);
        if (libraryCallback != null) libraryCallback(window, button, action, mods);
    }

    /// <summary>The file and load address of the shared object holding an address.</summary>
    private static bool TryLocate(IntPtr address, out string path, out nint loadedAt)
    {
        path = "";
        loadedAt = 0;
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(name, out var handle) || !NativeLibrary.TryGetExport(handle, "dladdr", out var dladdr)) continue;
            SharedObjectInfo info;
            if (((delegate* unmanaged[Cdecl]<IntPtr, SharedObjectInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == IntPtr.Zero) return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            loadedAt = info.FileBase;
            return path.Length > 0 && File.Exists(path);
        }
        return false;
    }

    /// <summary>Dl_info, as dladdr fills it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct SharedObjectInfo
    {
        public IntPtr FileName;
        public nint FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }
}
