using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// Places a widget inside its parent's rectangle. Coordinates are canvas units (reference pixels), x right and
/// y down; anchors and pivot run from (0, 0) at the top left to (1, 1) at the bottom right.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the anchors' span: the whole size when the anchors meet.</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>Offset of the pivot from its anchor point.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Scales the widget and its children about the pivot (pops and slides use it).</summary>
    public Vector2 Scale = Vector2.One;

    /// <summary>Where the widget was placed at the last layout, in screen pixels.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit at the last layout, including parent scales.</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    /// <summary>The pivot's screen position at the last layout.</summary>
    public Vector2 ScreenPivot => new(ScreenRect.X + ScreenRect.Width * Pivot.X, ScreenRect.Y + ScreenRect.Height * Pivot.Y);

    private UiRect parentRect;
    private Vector2 parentScale = Vector2.One;

    /// <summary>
    /// Sets the offset so the pivot lands on a screen point, measured against the parent's last layout (menus
    /// opened at a slot, the joystick under the finger).
    /// </summary>
    public void MoveToScreenPoint(Vector2 screen)
    {
        float ax = parentRect.X + parentRect.Width * (AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X);
        float ay = parentRect.Y + parentRect.Height * (AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y);
        AnchoredPosition = new Vector2((screen.X - ax) / Math.Max(parentScale.X, 1e-6f), (screen.Y - ay) / Math.Max(parentScale.Y, 1e-6f));
    }

    /// <summary>The rectangle inside a parent rectangle, with pixelsPerUnit the parent's scale.</summary>
    public UiRect Place(UiRect parent, Vector2 pixelsPerUnit, out Vector2 childScale)
    {
        parentRect = parent;
        parentScale = pixelsPerUnit;
        childScale = pixelsPerUnit * Scale;
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = (ax1 - ax0) + Size.X * pixelsPerUnit.X;
        float h = (ay1 - ay0) + Size.Y * pixelsPerUnit.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * pixelsPerUnit.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * pixelsPerUnit.Y;
        return AroundPivot(px, py, w * Scale.X, h * Scale.Y);
    }

    /// <summary>A rectangle of this widget's size with its pivot at a screen point (world panels use it).</summary>
    public UiRect PlaceAt(Vector2 screen, UiRect parent, Vector2 pixelsPerUnit, out Vector2 childScale)
    {
        var r = Place(parent, pixelsPerUnit, out childScale);
        return AroundPivot(screen.X + AnchoredPosition.X * pixelsPerUnit.X, screen.Y + AnchoredPosition.Y * pixelsPerUnit.Y, r.Width, r.Height);
    }

    private UiRect AroundPivot(float px, float py, float w, float h) => new(px - w * Pivot.X, py - h * Pivot.Y, w, h);
}
