using Thornvale.Platform;

namespace Thornvale;

/// <summary>The height bands of a terrain: finding a band, moving its bounds and colouring a height map by them.</summary>
public static class TerrainBiomes
{
    /// <summary>The first band holding the normalised height, or -1.</summary>
    public static int GetIndex(Biome[] biomes, float height)
    {
        for (int i = 0; i < biomes.Length; i++)
            if (biomes[i].StartHeight <= height && height <= biomes[i].EndHeight) return i;
        return -1;
    }

    /// <summary>Moves a band's start, never below the previous band's; the previous band ends where it starts.</summary>
    public static void SetStartHeight(Biome[] biomes, int index, float value)
    {
        if (index < 0 || index >= biomes.Length) return;
        if (index == 0) { biomes[0].StartHeight = 0f; return; }
        biomes[index].StartHeight = MathF.Max(biomes[index - 1].StartHeight, value);
        biomes[index - 1].EndHeight = biomes[index].StartHeight;
    }

    /// <summary>Moves a band's end, never above the next band's; the next band starts where it ends.</summary>
    public static void SetEndHeight(Biome[] biomes, int index, float value)
    {
        if (index < 0 || index >= biomes.Length) return;
        if (index == biomes.Length - 1) { biomes[index].EndHeight = 1f; return; }
        biomes[index].EndHeight = MathF.Min(biomes[index + 1].EndHeight, value);
        biomes[index + 1].StartHeight = biomes[index].EndHeight;
    }

    public static void SetColor(Biome[] biomes, int index, Color color)
    {
        if (index >= 0 && index < biomes.Length) biomes[index].Color = color;
    }

    /// <summary>
    /// A colour per height: its band's colour, blended towards the neighbouring bands near the band's edges;
    /// white where no band holds it.
    /// </summary>
    public static Color[] CreateColorMap(float[] heightMap, Biome[] biomes, float interpolation, float heightMultiplier)
    {
        var colors = new Color[heightMap.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            float h = heightMultiplier == 0f ? 0f : heightMap[i] / heightMultiplier;
            int b = GetIndex(biomes, h);
            if (b < 0) { colors[i] = Color.White; continue; }
            var biome = biomes[b];
            var previous = biomes[Math.Max(0, b - 1)].Color;
            var next = biomes[Math.Min(biomes.Length - 1, b + 1)].Color;
            float s = biome.StartHeight, e = biome.EndHeight;
            // A band of no width has no inside to blend across.
            float fromStart = e > s ? (h - s) / (e - s) : 1f, fromEnd = e > s ? (e - h) / (e - s) : 1f;
            var c1 = Color.Lerp(biome.Color, previous, interpolation * (1f - fromStart));
            var c2 = Color.Lerp(biome.Color, next, interpolation * (1f - fromEnd));
            colors[i] = Color.Lerp(c1, c2, 0.5f);
        }
        return colors;
    }
}
