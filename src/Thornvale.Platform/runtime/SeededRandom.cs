using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// A uniform generator of its own, for work that must repeat for a seed without disturbing the shared
/// <see cref="GameRandom"/>, which draws from one of these.
/// </summary>
public sealed class SeededRandom
{
    // xoshiro128** keeps the sequence identical across runtimes, unlike System.Random's unseeded algorithm choice.
    private uint s0, s1, s2, s3;

    public SeededRandom(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref z); s1 = (uint)SplitMix(ref z); s2 = (uint)SplitMix(ref z); s3 = (uint)SplitMix(ref z);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong z)
    {
        ulong r = z += 0x9E3779B97F4A7C15UL;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt() >> 8) * (1.0 / (1u << 24)) + (NextUInt() >> 8) * (1.0 / (1UL << 48));

    /// <summary>Integer in [min, max): the upper bound is excluded; an empty range gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextDouble() * span));
    }

    /// <summary>Real in [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        return Math.Min(max, min + (float)(NextDouble() * (max - min)));
    }

    /// <summary>Real in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>Uniform point in the unit disk.</summary>
    public Vector2 InsideUnitCircle()
    {
        double r = Math.Sqrt(NextDouble());
        double a = NextDouble() * Math.PI * 2.0;
        return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
    }
}
