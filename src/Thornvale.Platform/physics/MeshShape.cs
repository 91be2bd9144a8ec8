using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// The world-space triangles of a mesh collider binned in a grid over x and z. A terrain chunk is a height
/// field, so a column of cells holds few triangles and a query touches only the cells under it. Each cell
/// keeps a copy of its triangles next to each other and its height range beside its bounds, so a query
/// reads a line or two of memory per cell instead of chasing indices across the whole mesh.
/// </summary>
internal sealed class MeshShape
{
    private struct Cell
    {
        public int Start, Count;
        public float Low, High;
    }

    private struct Tri
    {
        public Vector3 A, B, C;
    }

    private Cell[] cells = [default];
    private Tri[] cellTris = Array.Empty<Tri>();
    private int nx = 1, nz = 1;
    private float cell = 1f, invCell = 1f;
    private Vector3 min, max;

    public int TriangleCount { get; private set; }

    public Vector3 Min => min;
    public Vector3 Max => max;

    public void Build(Vector3[] verts, int[] tris, Matrix4x4 m)
    {
        var all = new List<Tri>(tris.Length / 3);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            if ((uint)ia >= verts.Length || (uint)ib >= verts.Length || (uint)ic >= verts.Length) continue;
            var pa = Vector3.Transform(verts[ia], m);
            var pb = Vector3.Transform(verts[ib], m);
            var pc = Vector3.Transform(verts[ic], m);
            if (Vector3.Cross(pb - pa, pc - pa).LengthSquared() < 1e-14f) continue; // degenerate
            all.Add(new Tri { A = pa, B = pb, C = pc });
            min = Vector3.Min(min, Vector3.Min(pa, Vector3.Min(pb, pc)));
            max = Vector3.Max(max, Vector3.Max(pa, Vector3.Max(pb, pc)));
        }
        int count = all.Count;
        TriangleCount = count;
        if (count == 0)
        {
            min = max = Vector3.Zero;
            nx = nz = 1;
            cells = [default];
            cellTris = Array.Empty<Tri>();
            return;
        }
        // About two triangles per cell for a regular grid.
        float area = MathF.Max((max.X - min.X) * (max.Z - min.Z), 1e-6f);
        cell = MathF.Max(MathF.Sqrt(area * 2f / count), 1e-3f);
        nx = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / cell), 1, 1024);
        nz = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / cell), 1, 1024);
        cell = MathF.Max((max.X - min.X) / nx, (max.Z - min.Z) / nz);
        cell = MathF.Max(cell, 1e-3f);
        invCell = 1f / cell;
        var counts = new int[nx * nz + 1];
        foreach (var tri in all)
        {
            Range(tri, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) counts[z * nx + x + 1]++;
        }
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        cells = new Cell[nx * nz];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = new Cell { Start = counts[i], Count = counts[i + 1] - counts[i], Low = float.MaxValue, High = float.MinValue };
        cellTris = new Tri[counts[^1]];
        var fill = counts;
        foreach (var tri in all)
        {
            Range(tri, out int x0, out int z0, out int x1, out int z1);
            float lo = MathF.Min(tri.A.Y, MathF.Min(tri.B.Y, tri.C.Y)), hi = MathF.Max(tri.A.Y, MathF.Max(tri.B.Y, tri.C.Y));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    ref var cell = ref cells[z * nx + x];
                    cellTris[fill[z * nx + x]++] = tri;
                    cell.Low = MathF.Min(cell.Low, lo);
                    cell.High = MathF.Max(cell.High, hi);
                }
        }
    }

    private void Range(in Tri t, out int x0, out int z0, out int x1, out int z1)
    {
        var lo = Vector3.Min(t.A, Vector3.Min(t.B, t.C));
        var hi = Vector3.Max(t.A, Vector3.Max(t.B, t.C));
        // A triangle that ends exactly on a cell border does not belong to the next cell (a grid's
        // triangles would otherwise sit in four cells each).
        var inset = new Vector3(cell * 1e-4f, 0f, cell * 1e-4f);
        CellRange(lo + inset, Vector3.Max(hi - inset, lo + inset), out x0, out z0, out x1, out z1);
    }

    private bool CellRange(Vector3 lo, Vector3 hi, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lo.X - min.X) / cell), 0, nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((lo.Z - min.Z) / cell), 0, nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - min.X) / cell), 0, nx - 1);
        z1 = Math.Clamp((int)MathF.Floor((hi.Z - min.Z) / cell), 0, nz - 1);
        return hi.X >= min.X && lo.X <= max.X && hi.Z >= min.Z && lo.Z <= max.Z && hi.Y >= min.Y && lo.Y <= max.Y;
    }

    /// <summary>
    /// Calls the visitor for each triangle whose cells meet the box; stops when it returns true. A triangle
    /// in two cells may be visited twice: every visitor keeps the first, least or greatest of what it sees,
    /// so a repeat changes nothing and is cheaper than marking triangles seen.
    /// </summary>
    public bool AnyInBox<TVisitor>(Vector3 lo, Vector3 hi, ref TVisitor visitor) where TVisitor : struct, ITriangleVisitor
    {
        if (TriangleCount == 0 || !CellRange(lo, hi, out int x0, out int z0, out int x1, out int z1)) return false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                ref readonly var cell = ref cells[z * nx + x];
                if (cell.Low > hi.Y || cell.High < lo.Y) continue;
                for (int k = cell.Start; k < cell.Start + cell.Count; k++)
                {
                    ref readonly var tri = ref cellTris[k];
                    Vector3 ta = tri.A, tb = tri.B, tc = tri.C;
                    // Box against box first: a cell also holds triangles that only pass by the query.
                    var tl = Vector3.MinNative(ta, Vector3.MinNative(tb, tc));
                    var th = Vector3.MaxNative(ta, Vector3.MaxNative(tb, tc));
                    if (tl.X > hi.X || th.X < lo.X || tl.Y > hi.Y || th.Y < lo.Y || tl.Z > hi.Z || th.Z < lo.Z) continue;
                    if (visitor.Visit(ta, tb, tc)) return true;
                }
            }
        return false;
    }

    /// <summary>Nearest hit along the ray (both faces), walking the cells under the ray in order.</summary>
    public bool RayCast(Vector3 o, Vector3 d, float maxLambda, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = maxLambda;
        if (TriangleCount == 0) return false;
        // Clip the ray to the mesh's box (x and z) so the walk starts inside the grid.
        float t0 = 0f, t1 = float.IsPositiveInfinity(maxLambda) ? 1e7f : maxLambda;
        // One division per axis for the whole walk.
        float invX = MathF.Abs(d.X) < 1e-12f ? 0f : 1f / d.X, invY = MathF.Abs(d.Y) < 1e-12f ? 0f : 1f / d.Y;
        float invZ = MathF.Abs(d.Z) < 1e-12f ? 0f : 1f / d.Z;
        if (!Clip(o.X, invX, min.X, max.X, ref t0, ref t1) || !Clip(o.Y, invY, min.Y - 1e-4f, max.Y + 1e-4f, ref t0, ref t1) ||
            !Clip(o.Z, invZ, min.Z, max.Z, ref t0, ref t1))
            return false;
        var p = o + d * t0;
        int x = Math.Clamp((int)MathF.Floor((p.X - min.X) * invCell), 0, nx - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - min.Z) * invCell), 0, nz - 1);
        int stepX = invX > 0 ? 1 : invX < 0 ? -1 : 0, stepZ = invZ > 0 ? 1 : invZ < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : (min.X + (x + (stepX > 0 ? 1 : 0)) * cell - o.X) * invX;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : (min.Z + (z + (stepZ > 0 ? 1 : 0)) * cell - o.Z) * invZ;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cell * MathF.Abs(invX);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cell * MathF.Abs(invZ);
        bool found = false;
        float cellEnter = t0;
        while (true)
        {
            ref readonly var cell = ref cells[z * nx + x];
            float cellExit = nextX < nextZ ? nextX : nextZ;
            if (t1 < cellExit) cellExit = t1;
            // Skip the cell when the ray passes wholly above or below its triangles. A triangle in two cells
            // may be tested twice; the nearer hit is the same either way.
            float y0 = o.Y + d.Y * cellEnter, y1 = o.Y + d.Y * cellExit;
            if (y0 > y1) (y0, y1) = (y1, y0);
            if (y0 <= cell.High + 1e-4f && y1 >= cell.Low - 1e-4f)
                for (int k = cell.Start; k < cell.Start + cell.Count; k++)
                {
                    ref readonly var tri = ref cellTris[k];
                    if (RayTriangle(o, d, tri.A, tri.B, tri.C, out var n, out float l) && l < lambda)
                    {
                        lambda = l;
                        normal = n;
                        found = true;
                    }
                }
            // A hit before this cell's far side cannot be beaten by later cells.
            if ((found && lambda <= cellExit) || cellExit >= t1) break;
            cellEnter = cellExit;
            if (nextX < nextZ) { x += stepX; nextX += deltaX; if ((uint)x >= (uint)nx) break; }
            else { z += stepZ; nextZ += deltaZ; if ((uint)z >= (uint)nz) break; }
        }
        return found;
    }

    /// <summary>Narrows [t0, t1] to the slab; inv is 1 / direction, or 0 for a direction along the slab.</summary>
    private static bool Clip(float o, float inv, float lo, float hi, ref float t0, ref float t1)
    {
        if (inv == 0f) return o >= lo && o <= hi;
        float a0 = (lo - o) * inv, a1 = (hi - o) * inv;
        if (a0 > a1) (a0, a1) = (a1, a0);
        if (a0 > t0) t0 = a0;
        if (a1 < t1) t1 = a1;
        return t0 <= t1;
    }

    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * invDet;
        if (t <= 0f) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, d) > 0f) n = -n;
        normal = n;
        lambda = t;
        return true;
    }
}
