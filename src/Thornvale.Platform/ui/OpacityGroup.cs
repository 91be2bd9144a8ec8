namespace Thornvale.Platform;

/// <summary>Fades a widget and its children together; at opacity 0 nothing below it takes the pointer.</summary>
public sealed class OpacityGroup : Component
{
    public float Alpha = 1f;

    /// <summary>Off lets the pointer pass through the whole subtree.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Off makes every button below it inert.</summary>
    public bool Interactable = true;
}
