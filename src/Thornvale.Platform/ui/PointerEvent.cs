using System.Numerics;

namespace Thornvale.Platform;

/// <summary>What a widget learns about a pointer event: where, which button, and the widget hit.</summary>
public sealed record PointerEvent(Vector2 Position, PointerButton Button, SceneObject? Hit);
