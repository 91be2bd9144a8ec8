namespace Thornvale.Platform;

/// <summary>
/// One thing to draw: an image as triangles (see <see cref="UiDrawList.Vertices"/>) or one line of text whose top
/// left is the rectangle's corner, at a pixel font size.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    UiRect Rect,
    Color Color,
    Sprite? Sprite,
    int FirstVertex,
    int VertexCount,
    string? Text,
    float FontPixels,
    Component Source);
