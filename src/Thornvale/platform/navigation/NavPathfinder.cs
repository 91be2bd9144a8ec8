/*
 * Finds a route over a NavGrid in two stages that the caller runs in order. Search does A* on cell
 * indices and fills a list of cells from start to goal; StringPull then takes that list and, with
 * LineWalkable, reduces it to a few world-space corners. The per-cell arrays and the heap are kept
 * between searches, and an entry counts as current when its stamp equals the running generation
 * number. Because of that shared state, one instance can run one search at a time.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// A* over a grid's cells with reused buffers (stamped, never cleared), then string pulling by line of sight.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    /// <summary>
    /// cost and parent hold leftovers from earlier searches, so they may be read for a cell just
    /// when seen[cell] equals generation. closed is stamped the same way once a cell has been
    /// expanded.
    /// </summary>
    private readonly int[] seen;
    private readonly int[] closed;
    private int generation;
    private (float f, float h, int cell)[] heap = new (float, float, int)[1024];
    private int heapCount;
    private readonly List<int> cells = new();

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        cost = new float[grid.CellCount];
        parent = new int[grid.CellCount];
        seen = new int[grid.CellCount];
        closed = new int[grid.CellCount];
    }

    /// <summary>Cells from start to goal, both included; false when the goal is not reached.</summary>
    public bool Search(int start, int goal, int areaMask, List<int> result)
    {
        result.Clear();
        // The arrays start at 0 and the first search uses 1, so nothing looks visited. At the top
        // of the int range both arrays are wiped, since restarting at 1 would otherwise match old
        // stamps.
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        // The grid's link bits can stand in for Neighbour when the whole grid is area 0, the mask
        // admits area 0 and there is one entry per cell. In other cases each neighbour is checked
        // against the mask.
        bool fastLinks = grid.OnlyAreaZero && (areaMask & 1) != 0 && grid.Links.Length == grid.CellCount;
        heapCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = generation;
        Push(Heuristic(start % w, start / w, gx, gz), start);
        while (heapCount > 0)
        {
            int current = Pop();
            // A cell is pushed again when a cheaper way to it turns up, and the old heap entry
            // stays. This drops the stale entry when it surfaces after the cell was expanded.
            if (closed[current] == generation) continue;
            closed[current] = generation;
            if (current == goal)
            {
                // The start cell's parent is -1, which ends the walk back; if start equals goal
                // the result is that single cell.
                for (int c = goal; c >= 0; c = parent[c]) result.Add(c);
                result.Reverse();
                return true;
            }
            int x = current % w, z = current / w;
            float g = cost[current];
            int links = fastLinks ? grid.Links[current] : 0xFF;
            for (int d = 0; d < 8; d++)
            {
                if ((links & (1 << d)) == 0) continue;
                int n = fastLinks ? current + NavGrid.Dx[d] + NavGrid.Dz[d] * w : grid.Neighbour(x, z, d, areaMask);
                if (n < 0 || closed[n] == generation) continue;
                // The first four directions cost 1 and the other four Diagonal, so the grid's
                // direction tables must keep that order.
                float ng = g + (d < 4 ? 1f : Diagonal);
                if (seen[n] == generation && cost[n] <= ng) continue;
                seen[n] = generation;
                cost[n] = ng;
                parent[n] = current;
                float h = Heuristic(n % w, n / w, gx, gz);
                Push(ng + h, n, h);
            }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        // Cheapest cost on an empty grid: for dx 5 and dz 2 it is 5 + 0.414 * 2 = 5.83, two
        // diagonal and three straight steps. It does not exceed the real cost, which A* needs for
        // a shortest path.
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    // Binary heap ordered by f, ties to the smaller h so the search runs deep instead of wide.
    private void Push(float f, int cell, float h = 0f)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        var item = (f, h, cell);
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(item, heap[p])) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = item;
    }

    private int Pop()
    {
        int top = heap[0].cell;
        // The heap must not be empty. The last entry is lifted out and the smaller child moves up
        // until that entry fits; if it was the sole entry, nothing is written back.
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && Less(heap[r], heap[l]) ? r : l;
            if (!Less(heap[m], last)) break;
            heap[i] = heap[m];
            i = m;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    private static bool Less((float f, float h, int cell) a, (float f, float h, int cell) b) =>
        a.f < b.f || (a.f == b.f && a.h < b.h);

    /// <summary>Straightens a cell path: keeps a corner only where the straight line to the next one is blocked.</summary>
    public void StringPull(List<int> path, Vector3 start, Vector3 end, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        int anchor = 0;
        // Neighbouring path cells need no line test, so checking starts two cells on; a path of
        // two cells or fewer gives just start and end.
        for (int i = 2; i < path.Count; i++)
        {
            if (LineWalkable(path[anchor], path[i], areaMask)) continue;
            // The cell before the blocked one is the last known to be in line with the anchor. If
            // cell 0 sees cell 2 but not cell 3, cell 2 becomes a corner and the next test is from
            // 2 to 4.
            anchor = i - 1;
            corners.Add(grid.CellCenter(path[anchor]));
        }
        corners.Add(end);
    }

    /// <summary>Every cell the segment between two cell centres crosses is walkable and steps evenly.</summary>
    public bool LineWalkable(int from, int to, int areaMask)
    {
        int w = grid.Width;
        int x0 = from % w, z0 = from / w, x1 = to % w, z1 = to / w;
        int dx = Math.Abs(x1 - x0), dz = Math.Abs(z1 - z0);
        int sx = Math.Sign(x1 - x0), sz = Math.Sign(z1 - z0);
        int x = x0, z = z0, prev = from;
        // Supercover walk: a step through a corner checks both cells beside it.
        long err = dx - dz;
        // One step per column or row to cross; a diagonal move uses up two, hence the extra k++
        // below. From (0,0) to (2,1) the walk enters (1,0), then tests (2,0) and (1,1) before it
        // enters (2,1).
        int steps = dx + dz;
        for (int k = 0; k < steps; k++)
        {
            long e2 = 2 * err;
            if (e2 > -dz && e2 < dx)
            {
                // Exactly through a corner: both side cells must be open.
                int a = grid.Index(x + sx, z), b = grid.Index(x, z + sz);
                if (!Open(prev, a, areaMask) || !Open(prev, b, areaMask)) return false;
                x += sx; z += sz; err += dx - dz; k++;
            }
            else if (e2 > -dz) { x += sx; err -= dz; }
            else { z += sz; err += dx; }
            int c = grid.Index(x, z);
            if (!Open(prev, c, areaMask)) return false;
            prev = c;
        }
        return true;
    }

    private bool Open(int from, int to, int areaMask) => grid.IsWalkable(to, areaMask) && grid.CanStep(from, to);
}
