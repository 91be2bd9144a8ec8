using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A corner of an image's triangles: screen pixels and texture coordinates (0..1, origin top left).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
