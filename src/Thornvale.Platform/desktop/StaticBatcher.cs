#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Thornvale.Platform;

/// <summary>
/// Merges the parts marked static into one mesh per area of the world, so thousands of parts cost a few draws.
/// A part that moves after all leaves its batch for good and is drawn on its own; its area is merged again.
/// </summary>
internal sealed class StaticBatcher(GpuCache gpu)
{
    public const float CellSize = 32f;

    /// <summary>Parts under this size (longest side, in metres) are small: their shadows reach less far.</summary>
    public const float SmallPart = 1f;

    /// <summary>The side of the squares a merged mesh's triangles are ordered by, so a pass can draw a square's share alone.</summary>
    public const float SpanSize = 8f;

    /// <summary>A run of a merged mesh's triangle indices: the parts of one square, all small or all not.</summary>
    internal readonly record struct Span(Bounds Bounds, int Start, int Count, bool Small);

    internal sealed record Batch(RlMesh Mesh, bool Unlit, float Emission, bool Casts, List<Span> Spans);

    internal sealed class Chunk
    {
        public readonly Dictionary<MeshRenderer, int> Members = new(); // renderer -> transform version when merged
        public bool Dirty = true;
        public readonly List<Batch> Meshes = new();
        /// <summary>The same parts with coarser round shapes, for a chunk far from the eye; empty when none is round.</summary>
        public readonly List<Batch> FarMeshes = new();
        public Bounds Bounds;
    }

    private readonly Dictionary<(int, int), Chunk> chunks = new();
    private readonly Dictionary<MeshRenderer, Chunk> home = new();
    private readonly HashSet<MeshRenderer> evicted = new();
    private int seenVersion = -1;

    public IEnumerable<Chunk> Chunks => chunks.Values;

    public bool IsBatched(MeshRenderer r) => home.ContainsKey(r);

    public static bool Eligible(MeshRenderer r) =>
        r.Static && r.Mesh != null && r.Material is { Texture: null } m && !m.IsTransparent && !m.DoubleSided && r.ReceiveShadows &&
        r.Object.Layer != Layers.Outline;

    public void Sync(RenderWorld world)
    {
        if (world.Version != seenVersion)
        {
            seenVersion = world.Version;
            foreach (var (r, chunk) in home.ToArray())
                if (!world.Renderers.Contains(r)) { home.Remove(r); chunk.Members.Remove(r); chunk.Dirty = true; }
            foreach (var r in world.Renderers)
            {
                if (home.ContainsKey(r) || evicted.Contains(r) || !Eligible(r)) continue;
                var p = r.Transform.Position;
                var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
                if (!chunks.TryGetValue(key, out var chunk)) chunks[key] = chunk = new Chunk();
                chunk.Members[r] = r.Transform.Version;
                chunk.Dirty = true;
                home[r] = chunk;
            }
        }
        // Parts that moved since they were merged are drawn on their own from now on.
        foreach (var chunk in chunks.Values)
        {
            List<MeshRenderer>? moved = null;
            foreach (var (r, version) in chunk.Members)
                if (r.Transform.Version != version || r.IsDestroyed) (moved ??= new()).Add(r);
            if (moved == null) continue;
            foreach (var r in moved)
            {
                chunk.Members.Remove(r);
                home.Remove(r);
                evicted.Add(r);
            }
            chunk.Dirty = true;
        }
        foreach (var chunk in chunks.Values)
            if (chunk.Dirty) Rebuild(chunk);
    }

    private void Rebuild(Chunk chunk)
    {
        foreach (var m in chunk.Meshes.Concat(chunk.FarMeshes)) gpu.Release(m.Mesh);
        chunk.Meshes.Clear();
        chunk.FarMeshes.Clear();
        chunk.Dirty = false;
        if (chunk.Members.Count == 0) return;
        chunk.Bounds = Merge(chunk, chunk.Meshes, m => m);
        // The coarse shapes reach a little beyond the full ones here and there: the bounds hold both.
        if (chunk.Members.Keys.Any(r => !ReferenceEquals(Primitives.Coarse(r.Mesh!), r.Mesh)))
            chunk.Bounds.Encapsulate(Merge(chunk, chunk.FarMeshes, Primitives.Coarse));
    }

    /// <summary>Merges the chunk's parts, each drawn with the mesh <paramref name="shape"/> gives it; returns their bounds.</summary>
    private Bounds Merge(Chunk chunk, List<Batch> into, Func<Mesh, Mesh> shape)
    {
        Bounds bounds = default;
        bool first = true;
        foreach (var group in chunk.Members.Keys.GroupBy(r => (r.Material!.Unlit, r.Material.Emission, r.CastShadows)))
        {
            var verts = new List<Vector3>();
            var normals = new List<Vector3>();
            var colors = new List<Color>();
            var indices = new List<int>();
            var spans = new List<Span>();
            (int, int, bool)? spanKey = null;
            int spanStart = 0;
            Bounds spanBounds = default;
            void CloseSpan()
            {
                if (spanKey != null && indices.Count > spanStart) spans.Add(new Span(spanBounds, spanStart, indices.Count - spanStart, spanKey.Value.Item3));
                spanKey = null;
                spanStart = indices.Count;
            }
            void Flush()
            {
                CloseSpan();
                if (verts.Count == 0) return;
                var uploaded = GpuCache.Upload(verts.ToArray(), normals.ToArray(), [], colors.ToArray(), indices.ToArray());
                gpu.Track(uploaded);
                into.Add(new Batch(uploaded, group.Key.Unlit, group.Key.Emission, group.Key.CastShadows, spans));
                verts.Clear(); normals.Clear(); colors.Clear(); indices.Clear();
                spans = new List<Span>();
                spanStart = 0;
            }
            foreach (var (r, key) in group.Select(r => (r, SpanKey(r))).OrderBy(p => p.Item2))
            {
                var mesh = shape(r.Mesh!);
                // Indexed meshes share vertices between triangles, which the software renderer needs badly.
                if (verts.Count + mesh.Vertices.Length > ushort.MaxValue) Flush();
                if (spanKey != key)
                {
                    CloseSpan();
                    spanKey = key;
                    spanBounds = r.WorldBounds;
                }
                spanBounds.Encapsulate(r.WorldBounds);
                var world = r.Transform.LocalToWorld;
                Matrix4x4.Invert(world, out var inv);
                var normalMatrix = Matrix4x4.Transpose(inv);
                var tint = r.Material!.Color;
                bool hasColors = mesh.Colors.Length == mesh.Vertices.Length;
                int offset = verts.Count;
                for (int i = 0; i < mesh.Vertices.Length; i++)
                {
                    var v = Vector3.Transform(mesh.Vertices[i], world);
                    verts.Add(v);
                    var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                    normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                    colors.Add(hasColors ? mesh.Colors[i] * tint : tint);
                    if (first) { bounds = new Bounds(v, Vector3.Zero); first = false; }
                    else bounds.Encapsulate(v);
                }
                bool flip = world.GetDeterminant() < 0;
                for (int t = 0; t + 2 < mesh.Triangles.Length; t += 3)
                {
                    indices.Add(offset + mesh.Triangles[t]);
                    indices.Add(offset + mesh.Triangles[t + (flip ? 2 : 1)]);
                    indices.Add(offset + mesh.Triangles[t + (flip ? 1 : 2)]);
                }
            }
            Flush();
        }
        return bounds;
    }

    private static (int, int, bool) SpanKey(MeshRenderer r)
    {
        var b = r.WorldBounds;
        return ((int)MathF.Floor(b.Center.X / SpanSize), (int)MathF.Floor(b.Center.Z / SpanSize), IsSmall(b));
    }

    public static bool IsSmall(Bounds b) => MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z)) < SmallPart;

    public int BatchedCount => home.Count;
}
