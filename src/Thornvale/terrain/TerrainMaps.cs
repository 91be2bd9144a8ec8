using Thornvale.Platform;

namespace Thornvale;

/// <summary>The authored height and colour maps of a terrain grid.</summary>
public sealed record TerrainMaps(Vector2i Resolution, float[] HeightMap, Color[] ColorMap);
