namespace Thornvale.Platform;

/// <summary>Pressed and released on the same widget.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
