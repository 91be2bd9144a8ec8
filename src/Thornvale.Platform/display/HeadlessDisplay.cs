namespace Thornvale.Platform;

/// <summary>No window: remembers what it was asked, for tests and the headless host.</summary>
public sealed class HeadlessDisplay : IDisplayBackend
{
    public bool Fullscreen { get; private set; }

    public int Changes { get; private set; }

    public void SetFullscreen(bool fullscreen)
    {
        Fullscreen = fullscreen;
        Changes++;
    }
}
