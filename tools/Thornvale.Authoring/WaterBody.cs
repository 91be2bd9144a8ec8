using System.Numerics;

namespace Thornvale.Authoring;

/// <summary>A standing water of the island: where it is, the height of its surface and the disk that covers it.</summary>
public sealed record WaterBody(string Name, Vector2 Centre, float Level, float Radius);
