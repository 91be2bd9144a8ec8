namespace Thornvale.Platform;

/// <summary>A button went down over the widget.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
