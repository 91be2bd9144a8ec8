/*
 * Forwards each pointer callback the component receives to the matching public list, passing the
 * same event to the listeners in the order they were added.
 */
namespace Thornvale.Platform;

/// <summary>The pointer events of a widget as callback lists, for code that listens rather than derives.</summary>
public sealed class UiPointerEvents : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<Action<PointerEvent>> onPointerDown = new();
    public readonly List<Action<PointerEvent>> onPointerUp = new();
    public readonly List<Action<PointerEvent>> onClick = new();
    public readonly List<Action<PointerEvent>> onPointerEnter = new();
    public readonly List<Action<PointerEvent>> onPointerExit = new();

    public void OnPointerDown(PointerEvent e) => Raise(onPointerDown, e);
    public void OnPointerUp(PointerEvent e) => Raise(onPointerUp, e);
    public void OnPointerClick(PointerEvent e) => Raise(onClick, e);
    public void OnPointerEnter(PointerEvent e) => Raise(onPointerEnter, e);
    public void OnPointerExit(PointerEvent e) => Raise(onPointerExit, e);

    private static void Raise(List<Action<PointerEvent>> list, PointerEvent e)
    {
        // Iterates over a copy, so a listener may add or remove entries while being called; such
        // changes count from the next event. An exception from one listener keeps the later ones
        // from running.
        foreach (var call in list.ToArray()) call(e);
    }
}
