namespace Thornvale.Platform;

/// <summary>The pointer left the widget and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}
