namespace Thornvale.Platform;

/// <summary>The pointer moved onto the widget or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}
