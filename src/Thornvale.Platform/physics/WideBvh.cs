using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Thornvale.Platform;

/// <summary>
/// A bounding volume tree with eight children per node, whose eight boxes are tested at once with vector
/// instructions. A ray or box query opens a small share of the nodes a binary tree would and takes far
/// fewer branches, which is what a query costs. Built in one go from a list of pieces; a piece that moves
/// is refitted in place (its box and its ancestors' boxes grow or shrink) until the next build.
/// </summary>
internal sealed class WideBvh
{
    // One node is four cache lines: the eight boxes (min x, y, z then max x, y, z, a lane each), the eight
    // children (>= 0 a node, < 0 the piece ~child), which lanes are used, the parent and the lane the
    // node sits in there.
    internal struct Node
    {
        public Vector256<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public Vector256<int> Children;
        public int Lanes, Parent, ParentLane;
    }

    private Node[] nodes = new Node[1];
    private int nodeCount;

    private ShapePiece[] items = Array.Empty<ShapePiece>();
    private int itemCount;
    private int[] itemNode = Array.Empty<int>(), itemLane = Array.Empty<int>();

    // Build scratch, kept between builds so a rebuild every step allocates nothing.
    private Vector3[] centers = Array.Empty<Vector3>();
    private int[] order = Array.Empty<int>();
    private float[] keys = Array.Empty<float>();

    private int[] stack = new int[64];
    private const int Width = 8;
    private readonly int[] openCode = new int[Width];
    private readonly float[] openEnter = new float[Width];
    private float[] stackEnter = new float[64];

    /// <summary>Builds the tree over the pieces; each piece's <see cref="ShapePiece.TreeItem"/> names its slot.</summary>
    public void Build(List<ShapePiece> source)
    {
        int n = source.Count;
        if (items.Length < n)
        {
            int size = Math.Max(n, items.Length * 2);
            items = new ShapePiece[size];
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
        if (nodes.Length >= count) return;
        Array.Resize(ref nodes, Math.Max(count, nodes.Length * 2));
    }

    private int NewNode(int up, int lane)
    {
        EnsureNodes(nodeCount + 1);
        int index = nodeCount++;
        var high = Vector256.Create(float.MaxValue);
        var low = Vector256.Create(float.MinValue);
        nodes[index] = new Node
        {
            MinX = high, MinY = high, MinZ = high, MaxX = low, MaxY = low, MaxZ = low,
            Parent = up, ParentLane = lane,
        };
        return index;
    }

    /// <summary>Splits the range in eight (three rounds of median splits) and makes a child of each part.</summary>
    private int BuildNode(int start, int count, int up, int upLane)
    {
        int node = NewNode(up, upLane);
        Span<int> from = stackalloc int[Width + 1];
        if (count <= Width)
        {
            for (int i = 0; i < count; i++) SetItemChild(node, i, order[start + i]);
            return node;
        }
        from[0] = start;
        from[Width] = start + count;
        for (int step = Width; step > 1; step /= 2)
            for (int k = 0; k < Width; k += step)
                from[k + step / 2] = Split(from[k], from[k + step] - from[k]);
        int lane = 0;
        for (int k = 0; k < Width; k++)
        {
            int s = from[k], c = from[k + 1] - s;
            if (c == 0) continue;
            if (c == 1) SetItemChild(node, lane, order[s]);
            else
            {
                int child = BuildNode(s, c, node, lane);
                SetChild(node, lane, child);
                NodeBox(child, out var min, out var max);
                SetLaneBox(node, lane, min, max);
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

    private void SetChild(int node, int lane, int child)
    {
        ref var n = ref nodes[node];
        n.Children = n.Children.WithElement(lane, child);
        n.Lanes |= 1 << lane;
    }

    private void SetItemChild(int node, int lane, int item)
    {
        SetChild(node, lane, ~item);
        itemNode[item] = node;
        itemLane[item] = lane;
        var box = items[item].WorldBoundingBox;
        SetLaneBox(node, lane, box.Min.ToV(), box.Max.ToV());
    }

    private void SetLaneBox(int node, int lane, Vector3 min, Vector3 max)
    {
        ref var n = ref nodes[node];
        n.MinX = n.MinX.WithElement(lane, min.X); n.MinY = n.MinY.WithElement(lane, min.Y); n.MinZ = n.MinZ.WithElement(lane, min.Z);
        n.MaxX = n.MaxX.WithElement(lane, max.X); n.MaxY = n.MaxY.WithElement(lane, max.Y); n.MaxZ = n.MaxZ.WithElement(lane, max.Z);
    }

    /// <summary>The box around the used lanes of a node: its own box in its parent.</summary>
    private void NodeBox(int node, out Vector3 min, out Vector3 max)
    {
        ref readonly var n = ref nodes[node];
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int lane = 0; lane < Width; lane++)
        {
            if ((n.Lanes & (1 << lane)) == 0) continue;
            min = Vector3.Min(min, new Vector3(n.MinX[lane], n.MinY[lane], n.MinZ[lane]));
            max = Vector3.Max(max, new Vector3(n.MaxX[lane], n.MaxY[lane], n.MaxZ[lane]));
        }
    }

    /// <summary>Takes the piece's current box into its slot and every box above it.</summary>
    public void Refit(ShapePiece p)
    {
        int item = p.TreeItem;
        if ((uint)item >= (uint)itemCount || items[item] != p) return;
        var box = p.WorldBoundingBox;
        int node = itemNode[item];
        SetLaneBox(node, itemLane[item], box.Min.ToV(), box.Max.ToV());
        while (nodes[node].Parent >= 0)
        {
            NodeBox(node, out var min, out var max);
            SetLaneBox(nodes[node].Parent, nodes[node].ParentLane, min, max);
            node = nodes[node].Parent;
        }
    }

    /// <summary>Takes the piece out of every query until the next build.</summary>
    public void Remove(ShapePiece p)
    {
        int item = p.TreeItem;
        if ((uint)item >= (uint)itemCount || items[item] != p) return;
        nodes[itemNode[item]].Lanes &= ~(1 << itemLane[item]);
        p.TreeItem = -1;
    }

    // ---- queries ----

    /// <summary>Every piece whose box touches the box [lo, hi], appended to the list.</summary>
    public void Query(Vector3 lo, Vector3 hi, List<ShapePiece> result)
    {
        if (itemCount == 0) return;
        var loX = Vector256.Create(lo.X); var loY = Vector256.Create(lo.Y); var loZ = Vector256.Create(lo.Z);
        var hiX = Vector256.Create(hi.X); var hiY = Vector256.Create(hi.Y); var hiZ = Vector256.Create(hi.Z);
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var n = ref nodes[stack[--sp]];
            var hit = Vector256.LessThanOrEqual(n.MinX, hiX) & Vector256.LessThanOrEqual(n.MinY, hiY)
                      & Vector256.LessThanOrEqual(n.MinZ, hiZ) & Vector256.GreaterThanOrEqual(n.MaxX, loX)
                      & Vector256.GreaterThanOrEqual(n.MaxY, loY) & Vector256.GreaterThanOrEqual(n.MaxZ, loZ);
            uint mask = hit.ExtractMostSignificantBits() & (uint)n.Lanes;
            Take(n, mask, ref sp, result);
        }
    }

    /// <summary>Lists the pieces of the hit lanes and queues their nodes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Take(in Node n, uint mask, ref int sp, List<ShapePiece> result)
    {
        if (mask == 0) return;
        if (sp + Width > stack.Length) GrowStack();
        var open = stack;
        while (mask != 0)
        {
            int lane = BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            int child = n.Children.GetElement(lane);
            if (child < 0) result.Add(items[~child]);
            else open[sp++] = child; // these walks never prune, so no entry distance
        }
    }

    /// <summary>Every piece whose box the ray (a unit direction) enters within the distance, appended to the list.</summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float maxLambda, List<ShapePiece> result)
    {
        if (itemCount == 0) return;
        var ray = new RayLanes(origin, direction);
        var limit = Vector256.Create(maxLambda);
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var n = ref nodes[stack[--sp]];
            uint mask = ray.Hits(n, limit, out _) & (uint)n.Lanes;
            Take(n, mask, ref sp, result);
        }
    }

    /// <summary>
    /// The nearest piece the tester accepts along the ray: children are opened nearest first and anything
    /// that starts beyond the best hit so far is skipped.
    /// </summary>
    public ShapePiece? RayNearest<T>(Vector3 origin, Vector3 direction, ref float lambda, ref Vector3 normal, ref T tester)
        where T : struct, IRayTester =>
        RayNearest(new RayLanes(origin, direction), ref lambda, ref normal, ref tester);

    /// <summary>As above, for a ray already spread over lanes (one ray walks both of the world's trees).</summary>
    public ShapePiece? RayNearest<T>(in RayLanes ray, ref float lambda, ref Vector3 normal, ref T tester)
        where T : struct, IRayTester
    {
        if (itemCount == 0) return null;
        ShapePiece? best = null;
        int sp = 0;
        Push(ref sp, 0, 0f);
        var code = openCode;
        var enter = openEnter;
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
            ref readonly var nd = ref nodes[node];
            uint mask = ray.Hits(nd, Vector256.Create(lambda), out var near) & (uint)nd.Lanes;
            if (mask == 0) continue;
            // Push the farthest first so the nearest is opened next.
            int found = 0;
            while (mask != 0)
            {
                int lane = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                float t = near.GetElement(lane);
                int c = nd.Children.GetElement(lane);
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

    private void GrowStack()
    {
        Array.Resize(ref stack, stack.Length * 2);
        Array.Resize(ref stackEnter, stack.Length);
    }

    private void Push(ref int sp, int value, float enterAt)
    {
        if (sp == stack.Length) GrowStack();
        stack[sp] = value;
        stackEnter[sp] = enterAt;
        sp++;
    }

    /// <summary>A ray spread over the lanes, for the slab test against all of a node's boxes at once.</summary>
    internal readonly struct RayLanes
    {
        private readonly Vector256<float> invX, invY, invZ, ox, oy, oz;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public RayLanes(Vector3 o, Vector3 d)
        {
            // A zero component becomes tiny instead: no infinities, so no 0 * infinity in the slabs.
            float ix = 1f / NonZero(d.X), iy = 1f / NonZero(d.Y), iz = 1f / NonZero(d.Z);
            invX = Vector256.Create(ix); invY = Vector256.Create(iy); invZ = Vector256.Create(iz);
            ox = Vector256.Create(o.X); oy = Vector256.Create(o.Y); oz = Vector256.Create(o.Z);
        }

        private static float NonZero(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v;

        /// <summary>Lanes whose box the ray enters at a distance in [0, limit]; near holds the entry distances.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal uint Hits(in Node n, Vector256<float> limit, out Vector256<float> near)
        {
            // Subtract first: exact near the faces, where scaling first would cancel.
            var x1 = (n.MinX - ox) * invX;
            var x2 = (n.MaxX - ox) * invX;
            var y1 = (n.MinY - oy) * invY;
            var y2 = (n.MaxY - oy) * invY;
            var z1 = (n.MinZ - oz) * invZ;
            var z2 = (n.MaxZ - oz) * invZ;
            // The native forms are one instruction each; no lane here is ever NaN.
            near = Vector256.MaxNative(Vector256.MaxNative(Vector256.MinNative(x1, x2), Vector256.MinNative(y1, y2)),
                Vector256.MaxNative(Vector256.MinNative(z1, z2), Vector256<float>.Zero));
            var far = Vector256.MinNative(Vector256.MinNative(Vector256.MaxNative(x1, x2), Vector256.MaxNative(y1, y2)),
                Vector256.MinNative(Vector256.MaxNative(z1, z2), limit));
            return Vector256.LessThanOrEqual(near, far).ExtractMostSignificantBits();
        }
    }
}
