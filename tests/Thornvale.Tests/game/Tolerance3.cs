/*
 * Equates float triples whose components each differ by less than 0.001.
 */
namespace Thornvale.Tests;

/// <summary>Compares three light values to three decimals.</summary>
internal sealed class Tolerance3 : IEqualityComparer<(float, float, float)>
{
    public bool Equals((float, float, float) a, (float, float, float) b) =>
        Math.Abs(a.Item1 - b.Item1) < 1e-3f && Math.Abs(a.Item2 - b.Item2) < 1e-3f && Math.Abs(a.Item3 - b.Item3) < 1e-3f;

    /// <summary>
    /// Triples judged equal must share a hash, and rounding could split close neighbours, so the
    /// hash is constant.
    /// </summary>
    public int GetHashCode((float, float, float) value) => 0;
}
