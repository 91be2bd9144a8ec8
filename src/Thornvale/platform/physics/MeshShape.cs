/*
 * Holds a mesh's triangles in world space and answers box and ray queries on them. Build
 * transforms and filters the triangles, sizes a grid over x and z and lists in each cell the
 * triangles whose bounds reach it; AnyInBox and RayCast then read the cells under the query. Build
 * replaces all earlier content and has to run again when the mesh or its matrix changes; until it
 * has run, queries find nothing. Queries write to the shared stamps, so they must not overlap on
 * one instance, and a visitor must not query the same shape.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// The world-space triangles of a mesh collider binned in a grid over x and z. A terrain chunk is a height
/// field, so a column of cells holds few triangles and a query touches only the cells under it. One entry in
/// the dynamic tree per mesh keeps the tree small enough to stay in cache.
/// </summary>
internal sealed class MeshShape
{
    private Vector3[] a = Array.Empty<Vector3>(), b = Array.Empty<Vector3>(), c = Array.Empty<Vector3>();
    /// <summary>
    /// The triangles of cell ci are cellTris[cellStart[ci]] up to, but not including,
    /// cellTris[cellStart[ci + 1]], which is why there is one more entry than cells.
    /// </summary>
    private int[] cellStart = [0];
    private int[] cellTris = Array.Empty<int>();
    /// <summary>
    /// Number of the last query that looked at each triangle; it keeps a triangle listed in several
    /// cells from being tested twice.
    /// </summary>
    private int[] stamps = Array.Empty<int>();
    /// <summary>
    /// Lowest and highest y of the triangles listed in a cell, taken over each whole triangle and
    /// not just the part inside the cell.
    /// </summary>
    private float[] cellLow = Array.Empty<float>(), cellHigh = Array.Empty<float>();
    private int stamp;
    private int nx = 1, nz = 1;
    private float cell = 1f;
    private Vector3 min, max;

    public int TriangleCount { get; private set; }

    public Vector3 Min => min;
    public Vector3 Max => max;

    public void Build(Vector3[] verts, int[] tris, Matrix4x4 m)
    {
        int count = 0;
        var ta = new List<Vector3>(tris.Length / 3);
        var tb = new List<Vector3>(tris.Length / 3);
        var tc = new List<Vector3>(tris.Length / 3);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            // The cast turns a negative index into a huge one, so one comparison covers both ends.
            // A bad index drops its triangle and leaves the rest of the mesh.
            if ((uint)ia >= verts.Length || (uint)ib >= verts.Length || (uint)ic >= verts.Length) continue;
            var pa = Vector3.Transform(verts[ia], m);
            var pb = Vector3.Transform(verts[ib], m);
            var pc = Vector3.Transform(verts[ic], m);
            // The length of the cross product is twice the area. RayTriangle normalises this same
            // product, which for a sliver would give no usable normal.
            if (Vector3.Cross(pb - pa, pc - pa).LengthSquared() < 1e-14f) continue; // degenerate
            ta.Add(pa); tb.Add(pb); tc.Add(pc);
            min = Vector3.Min(min, Vector3.Min(pa, Vector3.Min(pb, pc)));
            max = Vector3.Max(max, Vector3.Max(pa, Vector3.Max(pb, pc)));
            count++;
        }
        a = ta.ToArray(); b = tb.ToArray(); c = tc.ToArray();
        TriangleCount = count;
        stamps = new int[count];
        // Queries check TriangleCount before they read a cell, so the height arrays need no reset
        // here.
        if (count == 0)
        {
            min = max = Vector3.Zero;
            nx = nz = 1;
            cellStart = [0, 0];
            cellTris = Array.Empty<int>();
            return;
        }
        // About two triangles per cell for a regular grid.
        float area = MathF.Max((max.X - min.X) * (max.Z - min.Z), 1e-6f);
        // For 200 triangles over 10 by 10 units this gives sqrt(100 * 2 / 200) = 1, so 10 by 10
        // cells. The lower limits keep a mesh with no extent in x or z, such as a wall, from a
        // zero cell size.
        cell = MathF.Max(MathF.Sqrt(area * 2f / count), 1e-3f);
        nx = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / cell), 1, 1024);
        nz = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / cell), 1, 1024);
        // Rounding and the cap of 1024 changed the cell counts, so the size is derived again. The
        // larger quotient keeps cells square and still covers both axes: 10 by 4 units in 8 by 4
        // cells gives 1.25.
        cell = MathF.Max((max.X - min.X) / nx, (max.Z - min.Z) / nz);
        cell = MathF.Max(cell, 1e-3f);
        // Each cell's count goes one slot further on, so the running sum below turns counts into
        // start offsets: counts 2, 0, 3 are stored as 0, 2, 0, 3 and become 0, 2, 2, 5.
        var counts = new int[nx * nz + 1];
        for (int t = 0; t < count; t++)
        {
            Range(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) counts[z * nx + x + 1]++;
        }
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        cellStart = counts;
        cellTris = new int[counts[^1]];
        // A copy serves as write positions, because they advance while cellStart must keep the
        // starts. Both passes have to get the same cells from Range, or the lists would run into
        // each other.
        var fill = (int[])counts.Clone();
        cellLow = new float[nx * nz];
        cellHigh = new float[nx * nz];
        Array.Fill(cellLow, float.MaxValue);
        Array.Fill(cellHigh, float.MinValue);
        for (int t = 0; t < count; t++)
        {
            Range(t, out int x0, out int z0, out int x1, out int z1);
            float lo = MathF.Min(a[t].Y, MathF.Min(b[t].Y, c[t].Y)), hi = MathF.Max(a[t].Y, MathF.Max(b[t].Y, c[t].Y));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int ci = z * nx + x;
                    cellTris[fill[ci]++] = t;
                    cellLow[ci] = MathF.Min(cellLow[ci], lo);
                    cellHigh[ci] = MathF.Max(cellHigh[ci], hi);
                }
        }
    }

    private void Range(int t, out int x0, out int z0, out int x1, out int z1)
    {
        var lo = Vector3.Min(a[t], Vector3.Min(b[t], c[t]));
        var hi = Vector3.Max(a[t], Vector3.Max(b[t], c[t]));
        // A triangle that ends exactly on a cell border does not belong to the next cell (a grid's
        // triangles would otherwise sit in four cells each).
        var inset = new Vector3(cell * 1e-4f, 0f, cell * 1e-4f);
        // With cell size 1, a triangle from 2 to 3 shrinks to 2.0001 to 2.9999 and lands in cell 2
        // alone. The outer Max stops a triangle thinner than the two insets from ending before it
        // begins.
        CellRange(lo + inset, Vector3.Max(hi - inset, lo + inset), out x0, out z0, out x1, out z1);
    }

    private bool CellRange(Vector3 lo, Vector3 hi, out int x0, out int z0, out int x1, out int z1)
    {
        // Clamping gives valid indices even for a box outside the grid, so the return value, which
        // also compares heights, is what tells whether the box meets the mesh bounds.
        x0 = Math.Clamp((int)MathF.Floor((lo.X - min.X) / cell), 0, nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((lo.Z - min.Z) / cell), 0, nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - min.X) / cell), 0, nx - 1);
        z1 = Math.Clamp((int)MathF.Floor((hi.Z - min.Z) / cell), 0, nz - 1);
        return hi.X >= min.X && lo.X <= max.X && hi.Z >= min.Z && lo.Z <= max.Z && hi.Y >= min.Y && lo.Y <= max.Y;
    }

    public void Corners(int t, out Vector3 pa, out Vector3 pb, out Vector3 pc)
    {
        // t counts the triangles that Build kept, from 0 to TriangleCount - 1, and can differ from
        // the triangle's place in the mesh.
        pa = a[t]; pb = b[t]; pc = c[t];
    }

    private int NextStamp()
    {
        // Stamps begin at 0 and the first query gets 1. On wrapping, the old stamps are cleared so
        // none can equal a reused number.
        if (++stamp == int.MaxValue) { Array.Clear(stamps); stamp = 1; }
        return stamp;
    }

    /// <summary>Calls the visitor for each triangle whose cells meet the box, each once; stops when it returns true.</summary>
    public bool AnyInBox<TVisitor>(Vector3 lo, Vector3 hi, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        if (TriangleCount == 0 || !CellRange(lo, hi, out int x0, out int z0, out int x1, out int z1)) return false;
        int s = NextStamp();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int ci = z * nx + x;
                for (int k = cellStart[ci]; k < cellStart[ci + 1]; k++)
                {
                    int t = cellTris[k];
                    if (stamps[t] == s) continue;
                    // Stamped before the bounds test, so a triangle rejected here is not examined
                    // again in the next cell.
                    stamps[t] = s;
                    Vector3 ta = a[t], tb = b[t], tc = c[t];
                    // Box against box first: a cell also holds triangles that only pass by the query.
                    var tl = Vector3.Min(ta, Vector3.Min(tb, tc));
                    var th = Vector3.Max(ta, Vector3.Max(tb, tc));
                    if (tl.X > hi.X || th.X < lo.X || tl.Y > hi.Y || th.Y < lo.Y || tl.Z > hi.Z || th.Z < lo.Z) continue;
                    if (visitor.Visit(ta, tb, tc)) return true;
                }
            }
        return false;
    }

    /// <summary>Nearest hit along the ray (both faces), walking the cells under the ray in order.</summary>
    public bool RayCast(Vector3 o, Vector3 d, float maxLambda, out Vector3 normal, out float lambda)
    {
        // On a miss the caller gets a zero normal and maxLambda back. lambda counts in lengths of
        // d, which need not be a unit vector, and a hit has to lie below maxLambda.
        normal = Vector3.Zero;
        lambda = maxLambda;
        if (TriangleCount == 0) return false;
        // Clip the ray to the mesh's box (x and z) so the walk starts inside the grid.
        float t0 = 0f, t1 = float.IsPositiveInfinity(maxLambda) ? 1e7f : maxLambda;
        // Each axis narrows t0 to t1, and an empty range means a miss. The y range is widened a
        // little because a flat mesh has no thickness.
        if (!Clip(o.X, d.X, min.X, max.X, ref t0, ref t1) || !Clip(o.Y, d.Y, min.Y - 1e-4f, max.Y + 1e-4f, ref t0, ref t1) ||
            !Clip(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1))
            return false;
        var p = o + d * t0;
        int x = Math.Clamp((int)MathF.Floor((p.X - min.X) / cell), 0, nx - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - min.Z) / cell), 0, nz - 1);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        // Ray parameter at the next x border: the far side of the cell when moving up, the near
        // side when moving down. From o.X 0.25 with d.X 0.5, min.X 0 and cell 1 it is 0.75 / 0.5 =
        // 1.5, and each further border comes deltaX = 2 later.
        float nextX = stepX == 0 ? float.PositiveInfinity : (min.X + (x + (stepX > 0 ? 1 : 0)) * cell - o.X) / d.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : (min.Z + (z + (stepZ > 0 ? 1 : 0)) * cell - o.Z) / d.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cell / MathF.Abs(d.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cell / MathF.Abs(d.Z);
        bool found = false;
        int s = NextStamp();
        float cellEnter = t0;
        while (true)
        {
            int ci = z * nx + x;
            float cellExit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            // Skip the cell when the ray passes wholly above or below its triangles.
            float y0 = o.Y + d.Y * cellEnter, y1 = o.Y + d.Y * cellExit;
            // An empty cell has its low above its high and is skipped too. Triangles of a skipped
            // cell are not stamped, so another cell can still test them.
            bool skip = MathF.Min(y0, y1) > cellHigh[ci] + 1e-4f || MathF.Max(y0, y1) < cellLow[ci] - 1e-4f;
            for (int k = skip ? cellStart[ci + 1] : cellStart[ci]; k < cellStart[ci + 1]; k++)
            {
                int t = cellTris[k];
                if (stamps[t] == s) continue;
                stamps[t] = s;
                // The test is against the whole ray, so a hit beyond this cell counts as well; it
                // stays in lambda while the walk goes on, since a later cell may hold a nearer
                // one.
                if (RayTriangle(o, d, a[t], b[t], c[t], out var n, out float l) && l < lambda)
                {
                    lambda = l;
                    normal = n;
                    found = true;
                }
            }
            // A hit before this cell's far side cannot be beaten by later cells.
            if ((found && lambda <= cellExit) || cellExit >= t1) break;
            cellEnter = cellExit;
            // Crosses whichever border comes first, z on a tie, and ends the walk on leaving the
            // grid. A vertical ray has no next border and has already stopped at t1.
            if (nextX < nextZ) { x += stepX; nextX += deltaX; if ((uint)x >= (uint)nx) break; }
            else { z += stepZ; nextZ += deltaZ; if ((uint)z >= (uint)nz) break; }
        }
        return found;
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the slab is either inside it for its whole length or misses, and
        // dividing by d would blow up.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float a0 = (lo - o) * inv, a1 = (hi - o) * inv;
        if (a0 > a1) (a0, a1) = (a1, a0);
        t0 = MathF.Max(t0, a0);
        t1 = MathF.Min(t1, a1);
        return t0 <= t1;
    }

    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = 0f;
        var e1 = b - a;
        var e2 = c - a;
        // Solves o + t * d = a + u * e1 + v * e2. A ray from (0.25, 1, 0.25) straight down onto
        // the corners (0,0,0), (1,0,0), (0,0,1) gives det -1, u 0.25, v 0.25 and t 1.
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Just the size of det is tested, not its sign, so both faces can be hit; near zero the
        // ray runs along the plane.
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * invDet;
        // A surface at or behind the origin is no hit.
        if (t <= 0f) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        // Turned against the ray, so the normal does not depend on the triangle's winding.
        if (Vector3.Dot(n, d) > 0f) n = -n;
        normal = n;
        lambda = t;
        return true;
    }
}
