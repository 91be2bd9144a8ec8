using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The one shared uniform generator of the game; tests seed it.</summary>
public static class GameRandom
{
    private static readonly SeededRandom shared = new(Environment.TickCount);

    public static void Seed(int seed) => shared.Seed(seed);

    public static uint NextUInt() => shared.NextUInt();

    /// <summary>Uniform in [0, 1).</summary>
    public static double NextDouble() => shared.NextDouble();

    /// <summary>Integer in [min, max): the upper bound is excluded; an empty range gives min.</summary>
    public static int Range(int min, int max) => shared.Range(min, max);

    /// <summary>Real in [min, max].</summary>
    public static float Range(float min, float max) => shared.Range(min, max);

    /// <summary>Real in [0, 1].</summary>
    public static float Value => shared.Value;

    /// <summary>Uniform point in the unit disk.</summary>
    public static Vector2 InsideUnitCircle() => shared.InsideUnitCircle();
}
