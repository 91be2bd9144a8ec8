/*
 * Builds the engine's basic meshes in code and hands them out by name. Get makes a shape on first
 * request and keeps it, so later calls return the same instance; Coarse depends on that identity
 * to trace a mesh back to its name and pick a build with fewer facets. Both dictionaries are
 * guarded by the lock on cache. The shape methods can also be called directly, and then give a
 * new, uncached mesh each time. Sphere and Capsule lay out rows of vertices for StitchRings; the
 * others emit separate quads and triangles, wound counter-clockwise seen from the side their
 * normal points to.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The primitive shapes every template can name: "cube", "sphere", "cylinder", "capsule", "cone", "plane", "quad".</summary>
public static class Primitives
{
    private static readonly Dictionary<string, Mesh> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Kept by hand in step with the switch in Get: a name added here without a case there makes
    /// Get return null.
    /// </summary>
    public static IReadOnlyCollection<string> Names { get; } = ["cube", "sphere", "cylinder", "capsule", "cone", "plane", "quad"];

    /// <summary>
    /// Matching is case-sensitive, and an unknown name gives null, which is not cached.
    /// </summary>
    public static Mesh? Get(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var mesh)) return mesh;
            mesh = name switch
            {
                "cube" => Box(Vector3.One),
                // Low-poly on purpose: it is the look of the game and the software renderer's budget.
                "sphere" => Sphere(0.5f, 10, 7),
                "cylinder" => Cylinder(0.5f, 2f, 10),
                "capsule" => Capsule(0.5f, 2f, 10, 3),
                "cone" => Cone(0.5f, 1f, 10),
                "plane" => Plane(10f),
                "quad" => Quad(),
                _ => null,
            };
            if (mesh != null) cache[name] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Maps a full mesh to its reduced build, keyed by instance rather than content; it is read and
    /// written under the lock on cache.
    /// </summary>
    private static readonly Dictionary<Mesh, Mesh> coarse = new(ReferenceEqualityComparer.Instance);

    /// <summary>A build of a round primitive with fewer facets, for parts seen from far away; any other mesh is its own.</summary>
    public static Mesh Coarse(Mesh mesh)
    {
        lock (cache)
        {
            if (coarse.TryGetValue(mesh, out var made)) return made;
            // A mesh that did not come from Get is not found; the default pair then has a null
            // key, the switch gives null and the mesh itself is returned. That covers a reduced
            // mesh passed in again.
            string? name = cache.FirstOrDefault(p => ReferenceEquals(p.Value, mesh)).Key;
            // Radius and height must equal those in Get, or a part would change size when swapped;
            // only the facet counts drop, for a sphere from 2 * 10 * 7 = 140 triangles to 80.
            made = name switch
            {
                "sphere" => Sphere(0.5f, 8, 5),
                "cylinder" => Cylinder(0.5f, 2f, 6),
                "capsule" => Capsule(0.5f, 2f, 6, 2),
                "cone" => Cone(0.5f, 1f, 6),
                _ => null,
            };
            if (made == null) return mesh;
            coarse[mesh] = made;
            return made;
        }
    }

    /// <summary>A box centred on the origin, flat-shaded (four vertices per face).</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder("cube");
        var h = size * 0.5f;
        // In each call below u x v = n, which makes the corner order face outward; swapping u and
        // v would turn the face inside out. For size (2, 4, 6), h is (1, 2, 3) and the +x face
        // starts at (1, -2, 3).
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b.Build();
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new MeshBuilder("sphere");
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to segments inclusive: the last column repeats the first one's position but has
            // u = 1 instead of 0, so the texture does not run backwards across the seam. With 10
            // segments and 7 rings that is 11 * 8 = 88 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        StitchRings(b, rings, segments);
        return b.Build();
    }

    /// <summary>
    /// Centred on the origin with closed ends; segments must be at least 3, since with 2 the points
    /// p0 and p1 cancel out and the side normal cannot be normalised.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder("cylinder");
        float h = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            // One normal for the whole side, through the middle of its edge, gives flat facets.
            var n = Vector3.Normalize((p0 + p1) * 0.5f);
            b.Quad(p1 + new Vector3(0, -h, 0), p0 + new Vector3(0, -h, 0), p0 + new Vector3(0, h, 0), p1 + new Vector3(0, h, 0), n);
            // The caps take p0 and p1 in opposite orders so that the top faces up and the bottom
            // down.
            b.Tri(new Vector3(0, h, 0), p1 + new Vector3(0, h, 0), p0 + new Vector3(0, h, 0), Vector3.UnitY);
            b.Tri(new Vector3(0, -h, 0), p0 + new Vector3(0, -h, 0), p1 + new Vector3(0, -h, 0), -Vector3.UnitY);
        }
        return b.Build();
    }

    /// <summary>
    /// Stands on the origin, from y = 0 to the tip at height, unlike the centred box, sphere,
    /// cylinder and capsule.
    /// </summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        var b = new MeshBuilder("cone");
        var tip = new Vector3(0, height, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            // This cross product points into the cone, so the side below is given -n and lists p1
            // before p0.
            var n = Vector3.Normalize(Vector3.Cross(p0 - tip, p1 - tip));
            b.Tri(tip, p1, p0, -n);
            b.Tri(Vector3.Zero, p0, p1, -Vector3.UnitY);
        }
        return b.Build();
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder("capsule");
        // Height counts the caps: height 2 and radius 0.5 put the cap centres at y = 0.5 and -0.5.
        // A height of twice the radius or less gives a sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            float phi, yOffset;
            // Rows capRings and capRings + 1 both lie at phi = 90 degrees, one at each offset, and
            // the strip between them is the straight wall. With capRings 3, rows 0 to 3 form the
            // top cap and 4 to 7 the bottom.
            if (r <= capRings) { phi = MathF.PI * 0.5f * r / capRings; yOffset = half; }
            else { phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings; yOffset = -half; }
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius + new Vector3(0, yOffset, 0), n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        StitchRings(b, rings, segments);
        return b.Build();
    }

    /// <summary>Joins rows of (segments + 1) vertices, top to bottom, into outward-facing triangles.</summary>
    private static void StitchRings(MeshBuilder b, int rings, int segments)
    {
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is a vertex and c the one directly below it. With 10 segments, r = 1 and s = 0
                // give a = 11 and c = 22, so triangles (11, 12, 22) and (12, 23, 22).
                int a = r * (segments + 1) + s, c = a + segments + 1;
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
    }

    /// <summary>A flat square on the xz plane facing up.</summary>
    public static Mesh Plane(float size)
    {
        var b = new MeshBuilder("plane");
        float h = size * 0.5f;
        b.Quad(new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h), new Vector3(-h, 0, -h), Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A unit square on the xy plane facing -z (towards a default camera).</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder("quad");
        b.Quad(new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), -Vector3.UnitZ);
        return b.Build();
    }
}
