namespace Thornvale.Platform;

/// <summary>
/// A clickable widget: a left click raises onClick while it is interactable. Its image on the same object is
/// tinted for hover, press and the disabled state.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.5f);

    public readonly List<Action> onClick = new();

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and under no group that switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var o = Object; o != null; o = o.Parent)
        {
            var g = o.GetComponent<OpacityGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    public Color CurrentTint() =>
        !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    public void OnPointerDown(PointerEvent e) { if (e.Button == PointerButton.Left && IsInteractable()) IsPressed = true; }
    public void OnPointerUp(PointerEvent e) { if (e.Button == PointerButton.Left) IsPressed = false; }
    public void OnPointerEnter(PointerEvent e) => IsHovered = true;
    public void OnPointerExit(PointerEvent e) => IsHovered = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        foreach (var call in onClick.ToArray()) call();
    }

    /// <summary>Raises the click as if the player had clicked (keyboard shortcuts, tests).</summary>
    public void Click() => OnPointerClick(new PointerEvent(default, PointerButton.Left, Object));

    protected internal override void OnDisabled() => IsHovered = IsPressed = false;
}
