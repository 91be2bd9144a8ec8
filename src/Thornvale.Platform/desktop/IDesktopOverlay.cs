namespace Thornvale.Platform;

/// <summary>Something the window draws after the 3D world each frame: the interface, the debug view.</summary>
public interface IDesktopOverlay
{
    /// <summary>Lower draws first.</summary>
    int Order { get; }

    /// <summary>Called between the world pass and the end of the frame, in screen space.</summary>
    void Draw(Scene scene, int screenWidth, int screenHeight);
}
