#pragma warning disable RS0030 // the window layer talks to Raylib
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>Full screen as a borderless window over the whole monitor, which changes no video mode.</summary>
internal sealed class RaylibDisplay : IDisplayBackend
{
    public void SetFullscreen(bool fullscreen)
    {
        if (!Raylib.IsWindowReady()) return;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != fullscreen) Raylib.ToggleBorderlessWindowed();
    }
}
