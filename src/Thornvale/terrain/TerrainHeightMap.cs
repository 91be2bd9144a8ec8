using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Island height maps from layered Perlin noise with a falloff to the edges.</summary>
public static class TerrainHeightMap
{
    /// <summary>One height per grid point in grid order; the same seed and settings give the same map.</summary>
    public static float[] Create(Vector2i resolution, int seed, float scale, int octaves, float persistance, float lacunarity,
        float falloffStrength, float falloffRamp, float falloffRange, Vector2 offset, float heightMultiplier, Curve heightCurve)
    {
        int rx = resolution.x, ry = resolution.y;
        // Its own generator: making a map leaves the game's shared sequence where it was.
        var random = new SeededRandom(seed);
        var offsets = new Vector2[Math.Max(0, octaves)];
        for (int o = 0; o < offsets.Length; o++)
        {
            float ox = random.Range(-100f, 100f);
            float oy = random.Range(-100f, 100f);
            offsets[o] = new Vector2(ox, oy);
        }

        var raw = new float[rx * ry];
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int y = 0; y < ry; y++)
            for (int x = 0; x < rx; x++)
            {
                float amplitude = 1f, frequency = 1f, h = 0f;
                for (int o = 0; o < offsets.Length; o++)
                {
                    float sx = offsets[o].X + frequency * scale * ((offset.X + x - rx / 2f) / rx);
                    float sy = offsets[o].Y + frequency * scale * ((offset.Y + y - ry / 2f) / ry);
                    h += (2f * PerlinNoise.Noise(sx, sy) - 1f) * amplitude;
                    amplitude *= persistance;
                    frequency *= lacunarity;
                }
                raw[x + y * rx] = h;
                lowest = MathF.Min(lowest, h);
                highest = MathF.Max(highest, h);
            }

        var heights = new float[raw.Length];
        for (int y = 0; y < ry; y++)
            for (int x = 0; x < rx; x++)
            {
                int i = x + y * rx;
                float n = Normalise(raw[i], lowest, highest, 0f, 1f);
                float v = MathF.Max(MathF.Abs(2f * x / rx - 1f), MathF.Abs(2f * y / ry - 1f));
                float a = MathF.Pow(v, falloffRamp);
                float b = MathF.Pow(falloffRange - falloffRange * v, falloffRamp);
                float falloff = a + b == 0f ? 0f : a * falloffStrength / (a + b);
                heights[i] = heightCurve.Evaluate((1f - falloff) * n) * heightMultiplier;
            }
        return heights;
    }

    /// <summary>Maps a value from one range onto another; an empty source range maps to 0.</summary>
    public static float Normalise(float value, float valueMin, float valueMax, float resultMin, float resultMax)
    {
        if (valueMax == valueMin) return 0f;
        return resultMin + (value - valueMin) / (valueMax - valueMin) * (resultMax - resultMin);
    }
}
