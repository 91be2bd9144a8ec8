namespace Thornvale.Platform;

/// <summary>Something drawn on a canvas: a colour and whether it takes the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;

    /// <summary>Off lets the pointer pass through to what lies below.</summary>
    public bool RaycastTarget = true;
}
