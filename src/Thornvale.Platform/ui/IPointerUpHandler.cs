namespace Thornvale.Platform;

/// <summary>A button pressed on the widget was released, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
