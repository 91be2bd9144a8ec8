/*
 * Tests the shared random source behind GameRandom's static methods: repeatable seeds, range
 * limits and even spread. Each test seeds first, so its statistical limits are checked against a
 * fixed sequence and not a new one on each run.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class GameRandomTests
{
    [Fact]
    public void Seeded_sequences_repeat_and_ranges_keep_their_bounds()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.Seed(42);
        // The sequence is lazy, so its numbers are drawn during the comparison, after the second
        // Seed.
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)));

        var ints = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(3, 6)).ToArray();
        Assert.Equal([3, 4, 5], ints.Distinct().Order()); // the upper bound never comes
        // An even spread gives about 1667 of each value; a bias towards either end would leave
        // this band.
        Assert.All(ints.GroupBy(i => i), g => Assert.InRange(g.Count(), 1500, 1850));
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(7, GameRandom.Range(7, 7));
        Assert.Equal(int.MinValue, GameRandom.Range(int.MinValue, int.MinValue + 1));

        var reals = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(-2f, 2f)).ToArray();
        Assert.All(reals, r => Assert.InRange(r, -2f, 2f));
        Assert.InRange(reals.Average(), -0.1, 0.1);
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.InRange(GameRandom.Value, 0f, 1f));
    }

    [Fact]
    public void Points_in_the_unit_disk_fill_it_evenly()
    {
        GameRandom.Seed(9);
        var points = Enumerable.Range(0, 8000).Select(_ => GameRandom.InsideUnitCircle()).ToArray();
        Assert.All(points, p => Assert.True(p.LengthSquared() <= 1f));
        // Even by area: a quarter of the points lie within radius one half.
        double inner = points.Count(p => p.Length() < 0.5f) / (double)points.Length;
        // Area grows with the square of the radius, so half the radius holds 0.25 of the points.
        // Picking the radius evenly would give about 0.5 and fail.
        Assert.InRange(inner, 0.22, 0.28);
        Assert.InRange(points.Count(p => p.X > 0) / (double)points.Length, 0.47, 0.53);
    }
}
