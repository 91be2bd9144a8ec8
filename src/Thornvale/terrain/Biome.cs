using Thornvale.Platform;

namespace Thornvale;

/// <summary>A band of normalised heights (0 lowest, 1 highest) drawn in one colour.</summary>
public sealed class Biome
{
    public Color Color = Color.Black;
    public float StartHeight;
    public float EndHeight = 1f;
}
