/*
 * Answers box and ray queries over a fixed set of pieces from a binary tree stored in one array.
 * Build copies the pieces' boxes, splits them recursively through BuildNode, then reorders the
 * items so that each leaf covers a contiguous run. Query and QueryRay collect candidates by box
 * alone, while RayNearest runs a tester on them and narrows its limit with each hit. A piece that
 * moves after Build is still found at its old box until the next Build. The traversal stack is
 * shared by the queries, so two of them must not run at once on one instance, nor may a tester
 * query the same tree.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// A compact bounding volume tree over the colliders that never moved, rebuilt when that set changes.
/// Static scenery is most of a scene and is queried far more often than it changes, so it gets a tree
/// built in one go (better grouped and smaller than one grown by insertions); moving pieces live in the
/// dynamic tree.
/// </summary>
internal sealed class StaticBvh
{
    /// <summary>
    /// Count tells the two kinds apart, so a leaf must never be stored with a count of 0.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public int Start;   // leaf: first item; inner: index of the right child (the left child follows)
        public Vector3 Max;
        public int Count;   // leaf: item count; inner: 0
    }

    private const int LeafSize = 4;

    private Node[] nodes = new Node[1];
    private int nodeCount;
    private ShapeProxy[] items = Array.Empty<ShapeProxy>();
    private Vector3[] itemMin = Array.Empty<Vector3>(), itemMax = Array.Empty<Vector3>(), centers = Array.Empty<Vector3>();
    private int[] order = Array.Empty<int>();
    /// <summary>
    /// Reused between queries to avoid allocating; it grows on demand and keeps its size.
    /// </summary>
    private int[] stack = new int[64];

    public void Build(List<ShapeProxy> source)
    {
        int n = source.Count;
        items = new ShapeProxy[n];
        itemMin = new Vector3[n];
        itemMax = new Vector3[n];
        centers = new Vector3[n];
        order = new int[n];
        for (int i = 0; i < n; i++)
        {
            var box = source[i].WorldBoundingBox;
            itemMin[i] = box.Min.ToV();
            itemMax[i] = box.Max.ToV();
            centers[i] = (itemMin[i] + itemMax[i]) * 0.5f;
            order[i] = i;
        }
        // Splits never leave a side empty, so n pieces need at most 2n - 1 nodes and BuildNode can
        // write without growing the array.
        nodes = new Node[Math.Max(1, 2 * n)];
        nodeCount = 0;
        if (n > 0) BuildNode(0, n);
        var sorted = new ShapeProxy[n];
        var sMin = new Vector3[n];
        var sMax = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // BuildNode sorted only the index list. Applying it to items and boxes now lets leaves
            // index them directly; doing so earlier would break its lookups, which use source
            // positions.
            sorted[i] = source[order[i]];
            sMin[i] = itemMin[order[i]];
            sMax[i] = itemMax[order[i]];
        }
        items = sorted;
        itemMin = sMin;
        itemMax = sMax;
    }

    /// <summary>
    /// Nodes are numbered depth first, so a left child always sits at its parent's index + 1 and
    /// only the right one is stored. Ten pieces give root 0 with children 1 and 4; node 1 holds
    /// leaves 2 and 3, node 4 holds leaves 5 and 6.
    /// </summary>
    private int BuildNode(int start, int count)
    {
        int index = nodeCount++;
        // Starting inverted makes the first piece set both corners.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue), cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            int k = order[i];
            min = Vector3.Min(min, itemMin[k]);
            max = Vector3.Max(max, itemMax[k]);
            cmin = Vector3.Min(cmin, centers[k]);
            cmax = Vector3.Max(cmax, centers[k]);
        }
        nodes[index].Min = min;
        nodes[index].Max = max;
        if (count <= LeafSize)
        {
            nodes[index].Start = start;
            nodes[index].Count = count;
            return index;
        }
        var extent = cmax - cmin;
        // Ties go to X, then Y.
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        // Median split along the widest spread of centres.
        int mid = start + count / 2;
        var span = order.AsSpan(start, count);
        var keys = new float[count];
        for (int i = 0; i < count; i++) keys[i] = centers[span[i]][axis];
        // Sorts the keys and carries the piece indices along, changing only this node's part of
        // order. Halving by count ends the recursion even when all centres coincide.
        keys.AsSpan().Sort(span);
        BuildNode(start, mid - start);
        int right = BuildNode(mid, start + count - mid);
        nodes[index].Start = right;
        nodes[index].Count = 0;
        return index;
    }

    /// <summary>
    /// Inclusive on each side, so boxes that only touch overlap.
    /// </summary>
    private static bool Overlaps(in Node node, Vector3 lo, Vector3 hi) =>
        node.Min.X <= hi.X && node.Max.X >= lo.X && node.Min.Y <= hi.Y && node.Max.Y >= lo.Y && node.Min.Z <= hi.Z && node.Max.Z >= lo.Z;

    /// <summary>
    /// Appends to result without clearing it, and tests boxes only, so the caller still has to
    /// check the exact shapes.
    /// </summary>
    public void Query(Vector3 lo, Vector3 hi, List<ShapeProxy> result)
    {
        if (nodeCount == 0) return;
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int i = stack[--sp];
            ref readonly var node = ref nodes[i];
            if (!Overlaps(node, lo, hi)) continue;
            if (node.Count > 0)
            {
                for (int k = node.Start; k < node.Start + node.Count; k++)
                {
                    // The leaf's box is the union of its pieces, so each one needs its own check.
                    var a = itemMin[k];
                    var b = itemMax[k];
                    if (a.X <= hi.X && b.X >= lo.X && a.Y <= hi.Y && b.Y >= lo.Y && a.Z <= hi.Z && b.Z >= lo.Z) result.Add(items[k]);
                }
                continue;
            }
            // The right child goes on first, so the left one is opened next.
            Push(ref sp, node.Start);
            Push(ref sp, i + 1);
        }
    }

    /// <summary>Entry distance of the ray into a box, or infinity when it misses.</summary>
    internal static float Enter(Vector3 min, Vector3 max, Vector3 o, Vector3 inv)
    {
        // Times at which the ray crosses each pair of faces, in units of the direction. For a box
        // from 2 to 4 on X, origin 0 and direction 2, inv is 0.5 and the times are 1 and 2. The
        // entry is clamped to 0, so a start inside gives 0, and a box behind has a negative exit
        // and misses.
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float exit = MathF.Min(tmax.X, MathF.Min(tmax.Y, tmax.Z));
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    /// <summary>
    /// An infinite inverse makes a slab the ray runs parallel to impose no limit when the origin
    /// lies strictly between its faces, and reject the box when it lies outside.
    /// </summary>
    internal static Vector3 Inverse(Vector3 d) => new(
        d.X != 0f ? 1f / d.X : float.PositiveInfinity,
        d.Y != 0f ? 1f / d.Y : float.PositiveInfinity,
        d.Z != 0f ? 1f / d.Z : float.PositiveInfinity);

    /// <summary>Every piece whose box the ray enters before the given distance.</summary>
    public void QueryRay(Vector3 o, Vector3 d, float maxLambda, List<ShapeProxy> result)
    {
        // The limit is inclusive here, whereas RayNearest takes only hits strictly below its
        // lambda.
        if (nodeCount == 0) return;
        var inv = Inverse(d);
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int i = stack[--sp];
            ref readonly var node = ref nodes[i];
            if (Enter(node.Min, node.Max, o, inv) > maxLambda) continue;
            if (node.Count > 0)
            {
                for (int k = node.Start; k < node.Start + node.Count; k++)
                    if (Enter(itemMin[k], itemMax[k], o, inv) <= maxLambda) result.Add(items[k]);
                continue;
            }
            Push(ref sp, node.Start);
            Push(ref sp, i + 1);
        }
    }

    /// <summary>The nearest accepted hit, nearer child first, skipping boxes that start beyond the best hit.</summary>
    public ShapeProxy? RayNearest<T>(Vector3 o, Vector3 d, ref float lambda, ref Vector3 normal, ref T tester) where T : struct, IRayTester
    {
        if (nodeCount == 0) return null;
        var inv = Inverse(d);
        ShapeProxy? best = null;
        float rootEnter = Enter(nodes[0].Min, nodes[0].Max, o, inv);
        // On entry lambda is the caller's maximum distance. A missed box returns infinity, which
        // fails this test for any limit; lambda and normal then stay as passed in.
        if (rootEnter >= lambda) return null;
        int sp = 0;
        PushRay(ref sp, 0, rootEnter);
        while (sp > 0)
        {
            sp--;
            if (rayEnters[sp] >= lambda) continue; // a nearer hit was found since this was pushed
            int i = stack[sp];
            ref readonly var node = ref nodes[i];
            if (node.Count > 0)
            {
                for (int k = node.Start; k < node.Start + node.Count; k++)
                {
                    if (Enter(itemMin[k], itemMax[k], o, inv) >= lambda) continue;
                    // The tester receives the best distance so far and may give up early; the
                    // second comparison keeps lambda shrinking whatever it returns.
                    if (tester.Test(items[k], lambda, out float l, out var n) && l < lambda)
                    {
                        lambda = l;
                        normal = n;
                        best = items[k];
                    }
                }
                continue;
            }
            int left = i + 1, right = node.Start;
            float el = Enter(nodes[left].Min, nodes[left].Max, o, inv);
            float er = Enter(nodes[right].Min, nodes[right].Max, o, inv);
            // Push the farther child first so the nearer one is opened first.
            if (el <= er)
            {
                if (er < lambda) PushRay(ref sp, right, er);
                if (el < lambda) PushRay(ref sp, left, el);
            }
            else
            {
                if (el < lambda) PushRay(ref sp, left, el);
                if (er < lambda) PushRay(ref sp, right, er);
            }
        }
        return best;
    }

    /// <summary>
    /// Runs parallel to stack: slot sp holds the entry distance of the node in stack[sp], so
    /// RayNearest can drop it without testing the box again.
    /// </summary>
    private float[] rayEnters = new float[64];

    private void PushRay(ref int sp, int node, float enter)
    {
        if (sp == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            Array.Resize(ref rayEnters, stack.Length);
        }
        // Push grows stack alone, so after a deep Query stack may have 128 slots while this array
        // still has 64; it catches up here.
        if (rayEnters.Length < stack.Length) Array.Resize(ref rayEnters, stack.Length);
        stack[sp] = node;
        rayEnters[sp] = enter;
        sp++;
    }

    private void Push(ref int sp, int value)
    {
        if (sp == stack.Length) Array.Resize(ref stack, stack.Length * 2);
        stack[sp++] = value;
    }
}
