namespace Thornvale.Platform;

/// <summary>A widget under a screen point: its graphic and the canvas it belongs to.</summary>
public readonly record struct UiHit(UiGraphic Graphic, Canvas Canvas)
{
    public SceneObject Object => Graphic.Object;
}
