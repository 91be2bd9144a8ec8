using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A low-poly water surface for the object's renderer: a disk (radius &gt; 0) or a rectangle, whose corners rise
/// and fall in slow waves; its facets catch the light differently as they tilt.
/// </summary>
public sealed class WaterSurface : Component
{
    /// <summary>A disk of this radius; 0 makes a width × length rectangle.</summary>
    public float radius;

    public float width = 10f;
    public float length = 10f;

    /// <summary>Target distance between corners.</summary>
    public float spacing = 2f;

    public float wave_height = 0.08f;
    public float wave_length = 6f;
    public float wave_speed = 0.8f;

    private Mesh? mesh;
    private Vector3[] rest = [];

    public Mesh? Surface => mesh;

    protected internal override void OnCreated()
    {
        mesh = radius > 0f ? Disk() : Rectangle();
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Mesh = mesh;
        Animate(0f);
    }

    // Wrapped so the float phase keeps its precision in long sessions.
    protected internal override void OnUpdate() => Animate((float)(Time.Time % 3600.0));

    /// <summary>Moves every corner to its wave height at the time and refreshes the facets.</summary>
    public void Animate(float time)
    {
        if (mesh == null || wave_height == 0f) return;
        var vertices = mesh.Vertices;
        float k = 2f * MathF.PI / MathF.Max(0.1f, wave_length), w = time * wave_speed;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = rest[i];
            float h = MathF.Sin(p.X * k + w) * 0.6f + MathF.Sin((p.Z * 0.8f + p.X * 0.3f) * k - w * 1.3f) * 0.4f;
            vertices[i] = new Vector3(p.X, h * wave_height, p.Z);
        }
        mesh.RecalculateNormals();
        mesh.MarkChanged();
    }

    /// <summary>
    /// The highest the waves ever lift the surface above its rest level at a point given in the object's own space,
    /// or null outside the surface. Between corners the surface is flat, so the height there is a blend of the
    /// corners' waves, whose crests rarely meet: the blend's two swells each peak at the size of their blended phases.
    /// </summary>
    public float? HighestAt(Vector3 local)
    {
        float k = 2f * MathF.PI / MathF.Max(0.1f, wave_length);
        for (int i = 0; i + 2 < rest.Length; i += 3)
        {
            if (!Blend(rest[i], rest[i + 1], rest[i + 2], local, out var w)) continue;
            Vector2 first = default, second = default;
            for (int j = 0; j < 3; j++)
            {
                var p = rest[i + j];
                first += w[j] * Phase(p.X * k);
                second += w[j] * Phase((p.Z * 0.8f + p.X * 0.3f) * k);
            }
            return (first.Length() * 0.6f + second.Length() * 0.4f) * MathF.Abs(wave_height);
        }
        return null;
    }

    private static Vector2 Phase(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    // The weights of a triangle's corners at a point seen from above; false when the point lies outside it.
    private static bool Blend(Vector3 a, Vector3 b, Vector3 c, Vector3 p, out Vector3 w)
    {
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        w = default;
        if (MathF.Abs(d) < 1e-9f) return false;
        float wa = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
        float wb = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
        float wc = 1f - wa - wb;
        const float edge = -1e-5f;
        if (wa < edge || wb < edge || wc < edge) return false;
        w = new Vector3(wa, wb, wc);
        return true;
    }

    private Mesh Rectangle()
    {
        int cols = Math.Max(1, (int)MathF.Round(width / MathF.Max(0.1f, spacing)));
        int rows = Math.Max(1, (int)MathF.Round(length / MathF.Max(0.1f, spacing)));
        var grid = new Vector3[(cols + 1) * (rows + 1)];
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
                grid[r * (cols + 1) + c] = new Vector3(width * c / cols - width / 2f, 0f, length * r / rows - length / 2f);
        var triangles = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int v = r * (cols + 1) + c;
                triangles.AddRange([v, v + cols + 2, v + 1, v, v + cols + 1, v + cols + 2]);
            }
        return Faceted(grid, triangles);
    }

    private Mesh Disk()
    {
        int rings = Math.Max(1, (int)MathF.Round(radius / MathF.Max(0.1f, spacing)));
        int sectors = Math.Clamp((int)MathF.Round(2f * MathF.PI * radius / MathF.Max(0.1f, spacing)), 8, 48);
        var grid = new List<Vector3> { Vector3.Zero };
        for (int k = 1; k <= rings; k++)
            for (int s = 0; s < sectors; s++)
            {
                float a = s * 2f * MathF.PI / sectors;
                grid.Add(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radius * k / rings));
            }
        int At(int k, int s) => k == 0 ? 0 : 1 + (k - 1) * sectors + (s % sectors);
        var triangles = new List<int>();
        for (int s = 0; s < sectors; s++)
        {
            triangles.AddRange([0, At(1, s + 1), At(1, s)]);
            for (int k = 1; k < rings; k++)
                triangles.AddRange([At(k, s), At(k, s + 1), At(k + 1, s), At(k, s + 1), At(k + 1, s + 1), At(k + 1, s)]);
        }
        return Faceted(grid.ToArray(), triangles);
    }

    /// <summary>Every triangle gets its own corners, so each facet is shaded flat.</summary>
    private Mesh Faceted(Vector3[] grid, List<int> triangles)
    {
        rest = new Vector3[triangles.Count];
        var indices = new int[triangles.Count];
        for (int i = 0; i < triangles.Count; i++)
        {
            rest[i] = grid[triangles[i]];
            indices[i] = i;
        }
        var result = new Mesh("Water") { Vertices = (Vector3[])rest.Clone(), Triangles = indices, UV = new Vector2[rest.Length] };
        result.RecalculateNormals();
        result.MarkChanged();
        return result;
    }
}
