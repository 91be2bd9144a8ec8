/*
 * Measures NavPathfinder against a plain Dijkstra search on random but repeatable fields. Field
 * builds the grid from a seed, Shortest gives the lowest cost from a start to every cell, and the
 * test compares both for 40 random pairs. Both sides take their steps from NavGrid.Neighbour and
 * their prices from StepCost; if those differed, the cost limits would mean nothing.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Navigation;

public class PathfinderTests
{
    private const float Diagonal = 1.41421356f;

    // A 60 x 60 field with random blocks and a few long walls that force detours.
    private static NavGrid Field(int seed)
    {
        var random = new Random(seed);
        var grid = new NavGrid(System.Numerics.Vector2.Zero, 60, 60, 0.5f, 0.3f);
        for (int i = 0; i < grid.CellCount; i++) grid.Areas[i] = random.NextDouble() < 0.2 ? NavGrid.Blocked : (byte)0;
        for (int wall = 0; wall < 4; wall++)
        {
            // Walls stand at x 10, 22, 34 and 46, covering z 0..47 and 12..59 by turns, so the
            // open ends alternate and a crossing has to zigzag.
            int x = 10 + wall * 12, from = wall % 2 == 0 ? 0 : 12;
            for (int z = from; z < from + 48; z++) grid.Areas[grid.Index(x, z)] = NavGrid.Blocked;
        }
        // Comes after the last write to Areas, since the regions are built from them.
        grid.BuildRegions();
        return grid;
    }

    /// <summary>
    /// A cell's index is z * Width + x, so a step is diagonal when column and row both change: at
    /// width 60, from 0 to 61.
    /// </summary>
    private static float StepCost(NavGrid grid, int a, int b) =>
        a % grid.Width != b % grid.Width && a / grid.Width != b / grid.Width ? Diagonal : 1f;

    // Shortest costs from the start by Dijkstra over the same neighbour rule.
    private static float[] Shortest(NavGrid grid, int start)
    {
        var dist = Enumerable.Repeat(float.PositiveInfinity, grid.CellCount).ToArray();
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int c, out float d))
        {
            // The queue cannot lower a priority, so a cell may wait in it several times; dearer,
            // outdated entries are dropped here.
            if (d > dist[c]) continue;
            for (int k = 0; k < 8; k++)
            {
                // A negative result means no step that way; the mask -1 has all bits set and so
                // admits every area.
                int n = grid.Neighbour(c % grid.Width, c / grid.Width, k, -1);
                if (n < 0 || d + StepCost(grid, c, n) >= dist[n]) continue;
                dist[n] = d + StepCost(grid, c, n);
                queue.Enqueue(n, dist[n]);
            }
        }
        return dist;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_are_walkable_steps_and_at_most_a_little_longer_than_the_shortest(int seed)
    {
        var grid = Field(seed);
        var finder = new NavPathfinder(grid);
        var random = new Random(seed);
        var walkable = Enumerable.Range(0, grid.CellCount).Where(i => grid.Areas[i] == 0).ToList();
        var cells = new List<int>();
        int found = 0;
        for (int q = 0; q < 40; q++)
        {
            int start = walkable[random.Next(walkable.Count)], goal = walkable[random.Next(walkable.Count)];
            var best = Shortest(grid, start);
            bool reached = finder.Search(start, goal, -1, cells);
            // A cost left at infinity marks a goal that cannot be reached, and the finder must
            // agree.
            Assert.Equal(float.IsFinite(best[goal]), reached);
            if (!reached) continue;
            found++;
            Assert.Equal(start, cells[0]);
            Assert.Equal(goal, cells[^1]);
            float cost = 0f;
            for (int i = 1; i < cells.Count; i++)
            {
                int a = cells[i - 1], b = cells[i];
                Assert.Contains(b, Enumerable.Range(0, 8).Select(k => grid.Neighbour(a % grid.Width, a / grid.Width, k, -1)));
                cost += StepCost(grid, a, b);
            }
            // A heuristic weighted by w may lengthen a path up to w times the shortest. The 1e-3
            // absorbs float rounding, also when start and goal coincide and both costs are 0.
            Assert.InRange(cost, best[goal] - 1e-3f, best[goal] * NavPathfinder.HeuristicWeight + 1e-3f);
        }
        // Unreachable pairs skip the path checks, so more than half of the 40 must have been found
        // for the test to count.
        Assert.True(found > 20);
    }
}
