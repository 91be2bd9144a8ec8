using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// A* (its estimate weighted a little) over a grid's cells with reused buffers (stamped, never cleared),
/// then string pulling by line of sight.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    /// <summary>
    /// The distance estimate is leaned on a little: a path may come out up to this factor longer than the
    /// shortest (and straightening takes most of that back), and the search opens a few times fewer cells
    /// on long detours.
    /// </summary>
    public const float HeuristicWeight = 1.05f;

    // What the search knows of a cell, kept together so a visit reads one cache line.
    private struct CellState
    {
        public float Cost;
        public int Parent;
        public int Seen;    // generation in which the cost was set
        public int Closed;  // generation in which the cell was expanded
    }

    private readonly NavGrid grid;
    private readonly CellState[] state;
    private int generation;
    private struct Entry
    {
        public ulong Key;  // f then h: both are non-negative, so their bits order like the numbers
        public int Cell;
    }

    private Entry[] heap = new Entry[1024];
    private int heapCount;
    private readonly List<int> cells = new();

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        state = new CellState[grid.CellCount];
    }

    /// <summary>Cells from start to goal, both included; false when the goal is not reached.</summary>
    public bool Search(int start, int goal, int areaMask, List<int> result)
    {
        result.Clear();
        if (++generation == int.MaxValue)
        {
            Array.Clear(state);
            generation = 1;
        }
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        bool fastLinks = grid.OnlyAreaZero && (areaMask & 1) != 0 && grid.Links.Length == grid.CellCount;
        heapCount = 0;
        var cells = state;
        var links = grid.Links;
        ref var first = ref cells[start];
        first.Cost = 0f;
        first.Parent = -1;
        first.Seen = generation;
        Push(Heuristic(start % w, start / w, gx, gz), start);
        while (heapCount > 0)
        {
            int current = Pop();
            ref var here = ref cells[current];
            if (here.Closed == generation) continue;
            here.Closed = generation;
            if (current == goal)
            {
                for (int c = goal; c >= 0; c = cells[c].Parent) result.Add(c);
                result.Reverse();
                return true;
            }
            int x = current % w, z = current / w;
            float g = here.Cost;
            int open = fastLinks ? links[current] : 0xFF;
            for (int d = 0; d < 8; d++)
            {
                if ((open & (1 << d)) == 0) continue;
                int n = fastLinks ? current + NavGrid.Dx[d] + NavGrid.Dz[d] * w : grid.Neighbour(x, z, d, areaMask);
                if (n < 0) continue;
                ref var next = ref cells[n];
                if (next.Closed == generation) continue;
                float ng = g + (d < 4 ? 1f : Diagonal);
                if (next.Seen == generation && next.Cost <= ng) continue;
                next.Seen = generation;
                next.Cost = ng;
                next.Parent = current;
                float h = Heuristic(x + NavGrid.Dx[d], z + NavGrid.Dz[d], gx, gz);
                Push(ng + h, n, h);
            }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return HeuristicWeight * (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz));
    }

    // A four-way heap ordered by f, ties to the smaller h so the search runs deep instead of wide. Four
    // children per node halve the depth a pop walks down, which is most of what a search costs.
    private void Push(float f, int cell, float h = 0f)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var item = new Entry { Key = ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | BitConverter.SingleToUInt32Bits(h), Cell = cell };
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 2;
            if (item.Key >= heap[p].Key) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = item;
    }

    private int Pop()
    {
        int top = heap[0].Cell;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int first = 4 * i + 1;
            if (first >= heapCount) break;
            int m = first;
            int end = Math.Min(first + 4, heapCount);
            for (int c = first + 1; c < end; c++)
                if (heap[c].Key < heap[m].Key) m = c;
            if (heap[m].Key >= last.Key) break;
            heap[i] = heap[m];
            i = m;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    /// <summary>Straightens a cell path: keeps a corner only where the straight line to the next one is blocked.</summary>
    public void StringPull(List<int> path, Vector3 start, Vector3 end, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        int anchor = 0;
        for (int i = 2; i < path.Count; i++)
        {
            if (LineWalkable(path[anchor], path[i], areaMask)) continue;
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
