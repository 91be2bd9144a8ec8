using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Thornvale.Platform;

/// <summary>
/// A bounding volume tree with four children per node, whose four boxes are tested at once with vector
/// instructions. A ray or box query opens about a third of the nodes a binary tree would and takes far
/// fewer branches, which is what a query costs. Built in one go from a list of pieces; a piece that moves
/// is refitted in place (its box and its ancestors' boxes grow or shrink) until the next build.
/// </summary>
internal sealed class WideBvh
{
    // Per node: 24 floats (min x, y, z then max x, y, z, four lanes each), four children, the parent and
    // the lane the node sits in there, and which lanes are used. A child >= 0 is a node, < 0 the piece ~child.
    private float[] boxes = new float[24];
    private int[] children = new int[4];
    private int[] parent = new int[1];
    private int[] parentLane = new int[1];
    private int[] lanes = new int[1];
    private int nodeCount;

    private ShapeProxy[] items = Array.Empty<ShapeProxy>();
    private int itemCount;
    private int[] itemNode = Array.Empty<int>(), itemLane = Array.Empty<int>();

    // Build scratch, kept between builds so a rebuild every step allocates nothing.
    private Vector3[] centers = Array.Empty<Vector3>();
    private int[] order = Array.Empty<int>();
    private float[] keys = Array.Empty<float>();

    private int[] stack = new int[64];
    private float[] stackEnter = new float[64];

    public int Count => itemCount;

    public ShapeProxy GetItem(int index) => items[index];

    /// <summary>Builds the tree over the pieces; each piece's <see cref="ShapeProxy.TreeItem"/> names its slot.</summary>
    public void Build(List<ShapeProxy> source)
    {
        int n = source.Count;
        if (items.Length < n)
        {
            int size = Math.Max(n, items.Length * 2);
            items = new ShapeProxy[size];
            itemNode = new int[size];
            itemLane = new int[size];
            centers = new Vector3[size];
            order = new int[size];
            keys = new float[size];
        }
        Array.Clear(items, n, itemCount > n ? itemCount - n : 0);
        itemCount = n;
        for (int i = 0; i < n; i++)
        {
            var p = source[i];
            items[i] = p;
            p.TreeItem = i;
            var box = p.WorldBoundingBox;
            centers[i] = (box.Min.ToV() + box.Max.ToV()) * 0.5f;
            order[i] = i;
        }
        nodeCount = 0;
        EnsureNodes(Math.Max(1, n / 2 + 1));
        if (n == 0)
        {
            NewNode(-1, 0);
            return;
        }
        BuildNode(0, n, -1, 0);
    }

    private void EnsureNodes(int count)
    {
        if (parent.Length >= count) return;
        int size = Math.Max(count, parent.Length * 2);
        Array.Resize(ref boxes, size * 24);
        Array.Resize(ref children, size * 4);
        Array.Resize(ref parent, size);
        Array.Resize(ref parentLane, size);
        Array.Resize(ref lanes, size);
    }

    private int NewNode(int up, int lane)
    {
        EnsureNodes(nodeCount + 1);
        int index = nodeCount++;
        parent[index] = up;
        parentLane[index] = lane;
        lanes[index] = 0;
        var b = boxes.AsSpan(index * 24, 24);
        b[..12].Fill(float.MaxValue);
        b[12..].Fill(float.MinValue);
        return index;
    }

    /// <summary>Splits the range in four (two median splits) and makes a child of each quarter.</summary>
    private int BuildNode(int start, int count, int up, int upLane)
    {
        int node = NewNode(up, upLane);
        Span<int> from = stackalloc int[5];
        if (count <= 4)
        {
            for (int i = 0; i < count; i++) SetItemChild(node, i, order[start + i]);
            return node;
        }
        int half = Split(start, count);
        int q1 = Split(start, half - start);
        int q3 = Split(half, start + count - half);
        from[0] = start; from[1] = q1; from[2] = half; from[3] = q3; from[4] = start + count;
        int lane = 0;
        for (int k = 0; k < 4; k++)
        {
            int s = from[k], c = from[k + 1] - s;
            if (c == 0) continue;
            if (c == 1) SetItemChild(node, lane, order[s]);
            else
            {
                int child = BuildNode(s, c, node, lane);
                children[node * 4 + lane] = child;
                lanes[node] |= 1 << lane;
                SetLaneBox(node, lane, NodeMin(child), NodeMax(child));
            }
            lane++;
        }
        return node;
    }

    /// <summary>Orders the range by centre along its widest spread and returns the middle.</summary>
    private int Split(int start, int count)
    {
        if (count < 2) return start + count;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            lo = Vector3.Min(lo, centers[order[i]]);
            hi = Vector3.Max(hi, centers[order[i]]);
        }
        var extent = hi - lo;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        for (int i = start; i < start + count; i++) keys[i] = centers[order[i]][axis];
        keys.AsSpan(start, count).Sort(order.AsSpan(start, count));
        return start + count / 2;
    }

    private void SetItemChild(int node, int lane, int item)
    {
        children[node * 4 + lane] = ~item;
        lanes[node] |= 1 << lane;
        itemNode[item] = node;
        itemLane[item] = lane;
        var box = items[item].WorldBoundingBox;
        SetLaneBox(node, lane, box.Min.ToV(), box.Max.ToV());
    }

    private void SetLaneBox(int node, int lane, Vector3 min, Vector3 max)
    {
        int b = node * 24 + lane;
        boxes[b] = min.X; boxes[b + 4] = min.Y; boxes[b + 8] = min.Z;
        boxes[b + 12] = max.X; boxes[b + 16] = max.Y; boxes[b + 20] = max.Z;
    }

    private Vector3 NodeMin(int node)
    {
        var v = new Vector3(float.MaxValue);
        int b = node * 24;
        for (int lane = 0; lane < 4; lane++)
            if ((lanes[node] & (1 << lane)) != 0) v = Vector3.Min(v, new Vector3(boxes[b + lane], boxes[b + 4 + lane], boxes[b + 8 + lane]));
        return v;
    }

    private Vector3 NodeMax(int node)
    {
        var v = new Vector3(float.MinValue);
        int b = node * 24 + 12;
        for (int lane = 0; lane < 4; lane++)
            if ((lanes[node] & (1 << lane)) != 0) v = Vector3.Max(v, new Vector3(boxes[b + lane], boxes[b + 4 + lane], boxes[b + 8 + lane]));
        return v;
    }

    /// <summary>Takes the piece's current box into its slot and every box above it.</summary>
    public void Refit(ShapeProxy p)
    {
        int item = p.TreeItem;
        if ((uint)item >= (uint)itemCount || items[item] != p) return;
        var box = p.WorldBoundingBox;
        int node = itemNode[item];
        SetLaneBox(node, itemLane[item], box.Min.ToV(), box.Max.ToV());
        while (parent[node] >= 0)
        {
            SetLaneBox(parent[node], parentLane[node], NodeMin(node), NodeMax(node));
            node = parent[node];
        }
    }

    /// <summary>Takes the piece out of every query until the next build.</summary>
    public void Remove(ShapeProxy p)
    {
        int item = p.TreeItem;
        if ((uint)item >= (uint)itemCount || items[item] != p) return;
        int node = itemNode[item];
        lanes[node] &= ~(1 << itemLane[item]);
        p.TreeItem = -1;
    }

    // ---- queries ----

    /// <summary>Every piece whose box touches the box [lo, hi], appended to the list.</summary>
    public void Query(Vector3 lo, Vector3 hi, List<ShapeProxy> result)
    {
        if (itemCount == 0) return;
        var loX = Vector128.Create(lo.X); var loY = Vector128.Create(lo.Y); var loZ = Vector128.Create(lo.Z);
        var hiX = Vector128.Create(hi.X); var hiY = Vector128.Create(hi.Y); var hiZ = Vector128.Create(hi.Z);
        ref float box0 = ref boxes[0];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            ref float b = ref Unsafe.Add(ref box0, node * 24);
            var hit = Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref b), hiX)
                      & Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref b, 4), hiY)
                      & Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref b, 8), hiZ)
                      & Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref b, 12), loX)
                      & Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref b, 16), loY)
                      & Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref b, 20), loZ);
            uint mask = hit.ExtractMostSignificantBits() & (uint)lanes[node];
            while (mask != 0)
            {
                int lane = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                int child = children[node * 4 + lane];
                if (child < 0) result.Add(items[~child]);
                else Push(ref sp, child, 0f);
            }
        }
    }

    /// <summary>Every piece whose box the ray (a unit direction) enters within the distance, appended to the list.</summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float maxLambda, List<ShapeProxy> result)
    {
        if (itemCount == 0) return;
        var ray = new RayLanes(origin, direction);
        var limit = Vector128.Create(maxLambda);
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            uint mask = ray.Hits(ref boxes[node * 24], limit, out _) & (uint)lanes[node];
            while (mask != 0)
            {
                int lane = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                int child = children[node * 4 + lane];
                if (child < 0) result.Add(items[~child]);
                else Push(ref sp, child, 0f);
            }
        }
    }

    /// <summary>
    /// The nearest piece the tester accepts along the ray: children are opened nearest first and anything
    /// that starts beyond the best hit so far is skipped.
    /// </summary>
    public ShapeProxy? RayNearest<T>(Vector3 origin, Vector3 direction, ref float lambda, ref Vector3 normal, ref T tester)
        where T : struct, IRayTester
    {
        if (itemCount == 0) return null;
        var ray = new RayLanes(origin, direction);
        ShapeProxy? best = null;
        int sp = 0;
        Push(ref sp, 0, 0f);
        Span<int> code = stackalloc int[4];
        Span<float> enter = stackalloc float[4];
        while (sp > 0)
        {
            sp--;
            if (stackEnter[sp] >= lambda) continue; // a nearer hit was found since this was pushed
            int node = stack[sp];
            if (node < 0)
            {
                var item = items[~node];
                if (tester.Test(item, lambda, out float l, out var n) && l < lambda)
                {
                    lambda = l;
                    normal = n;
                    best = item;
                }
                continue;
            }
            uint mask = ray.Hits(ref boxes[node * 24], Vector128.Create(lambda), out var near) & (uint)lanes[node];
            if (mask == 0) continue;
            // Push the farthest first so the nearest is opened next.
            int found = 0;
            while (mask != 0)
            {
                int lane = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                float t = near.GetElement(lane);
                int c = children[node * 4 + lane];
                int k = found++;
                while (k > 0 && enter[k - 1] < t)
                {
                    enter[k] = enter[k - 1];
                    code[k] = code[k - 1];
                    k--;
                }
                enter[k] = t;
                code[k] = c;
            }
            for (int k = 0; k < found; k++) Push(ref sp, code[k], enter[k]);
        }
        return best;
    }

    private void Push(ref int sp, int value, float enterAt)
    {
        if (sp == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            Array.Resize(ref stackEnter, stack.Length);
        }
        stack[sp] = value;
        stackEnter[sp] = enterAt;
        sp++;
    }

    /// <summary>A ray spread over four lanes, for the slab test against a node's four boxes.</summary>
    private readonly struct RayLanes
    {
        private readonly Vector128<float> invX, invY, invZ, ox, oy, oz;

        public RayLanes(Vector3 o, Vector3 d)
        {
            // A zero component becomes tiny instead: no infinities, so no 0 * infinity in the slabs.
            float ix = 1f / NonZero(d.X), iy = 1f / NonZero(d.Y), iz = 1f / NonZero(d.Z);
            invX = Vector128.Create(ix); invY = Vector128.Create(iy); invZ = Vector128.Create(iz);
            ox = Vector128.Create(o.X); oy = Vector128.Create(o.Y); oz = Vector128.Create(o.Z);
        }

        private static float NonZero(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v;

        /// <summary>Lanes whose box the ray enters at a distance in [0, limit]; near holds the entry distances.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Hits(ref float b, Vector128<float> limit, out Vector128<float> near)
        {
            // Subtract first: exact near the faces, where scaling first would cancel.
            var x1 = (Vector128.LoadUnsafe(ref b) - ox) * invX;
            var x2 = (Vector128.LoadUnsafe(ref b, 12) - ox) * invX;
            var y1 = (Vector128.LoadUnsafe(ref b, 4) - oy) * invY;
            var y2 = (Vector128.LoadUnsafe(ref b, 16) - oy) * invY;
            var z1 = (Vector128.LoadUnsafe(ref b, 8) - oz) * invZ;
            var z2 = (Vector128.LoadUnsafe(ref b, 20) - oz) * invZ;
            near = Vector128.Max(Vector128.Max(Vector128.Min(x1, x2), Vector128.Min(y1, y2)),
                Vector128.Max(Vector128.Min(z1, z2), Vector128<float>.Zero));
            var far = Vector128.Min(Vector128.Min(Vector128.Max(x1, x2), Vector128.Max(y1, y2)),
                Vector128.Min(Vector128.Max(z1, z2), limit));
            return Vector128.LessThanOrEqual(near, far).ExtractMostSignificantBits();
        }
    }

    /// <summary>Entry distance of the ray into a box, or infinity when it misses (for the few pieces kept outside a tree).</summary>
    internal static float Enter(Vector3 min, Vector3 max, Vector3 o, Vector3 inv)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        float enterAt = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float exit = MathF.Min(tmax.X, MathF.Min(tmax.Y, tmax.Z));
        return enterAt <= exit ? enterAt : float.PositiveInfinity;
    }

    internal static Vector3 Inverse(Vector3 d) => new(
        d.X != 0f ? 1f / d.X : float.PositiveInfinity,
        d.Y != 0f ? 1f / d.Y : float.PositiveInfinity,
        d.Z != 0f ? 1f / d.Z : float.PositiveInfinity);
}
