namespace Thornvale.Platform;

/// <summary>The window the game is shown in, as far as the player's display choices reach it.</summary>
public interface IDisplayBackend
{
    /// <summary>Fills the screen with the window, or gives it back its own size.</summary>
    void SetFullscreen(bool fullscreen);
}
