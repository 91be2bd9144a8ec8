using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// One placed widget of the last layout, with the opacity and switches its groups hand down, and the tint of
/// disabled buttons above it.
/// </summary>
internal readonly record struct UiNode(SceneObject Object, UiRect Rect, Vector2 Scale, float Alpha, bool BlocksRaycasts,
    bool Interactable, Color Tint, UiImage? Image, UiText? Text, UiButton? Button);
