using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Builds a faceted lump for the object's renderer when created (rocks, tree crowns, bushes): an icosahedron whose
/// corners are pushed in and out by a hash of the seed, so every one has its own shape without any stored mesh.
/// Faces are coloured from bottom to top by how much they face up.
/// </summary>
public sealed class FacetShape : Component
{
    public int seed;

    /// <summary>How far corners move, as a share of the radius.</summary>
    public float roughness = 0.28f;

    /// <summary>Share of the rock below its origin (sunk into the ground).</summary>
    public float sink = 0.3f;

    /// <summary>How much the lower half is squashed: below 1 it sits flat, 1 keeps it round.</summary>
    public float flat_bottom = 0.6f;

    public Color top = new(0.66f, 0.66f, 0.63f);
    public Color bottom = new(0.48f, 0.47f, 0.45f);

    protected internal override void OnCreated()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Mesh = CreateMesh();
    }

    public Mesh CreateMesh()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (int i = 0; i < corners.Length; i++)
        {
            float push = 1f + (Hash(seed, i) * 2f - 1f) * roughness;
            var p = Vector3.Normalize(corners[i]) * 0.5f * push;
            // Flatter underneath, so the rock sits on the ground rather than on a point.
            if (p.Y < 0f) p.Y *= flat_bottom;
            corners[i] = p;
        }
        float low = corners.Min(c => c.Y), high = corners.Max(c => c.Y);
        var lift = new Vector3(0f, -low - sink * (high - low), 0f);
        for (int i = 0; i < corners.Length; i++) corners[i] += lift;
        var b = new MeshBuilder("Facets");
        for (int f = 0; f < faces.Length; f += 3)
        {
            Vector3 a = corners[faces[f]], c = corners[faces[f + 1]], d = corners[faces[f + 2]];
            float up = (Vector3.Normalize(Vector3.Cross(c - a, d - a)).Y + 1f) * 0.5f;
            b.CurrentColor = Color.Lerp(bottom, top, up * (0.85f + 0.3f * Hash(seed, 100 + f)));
            b.Tri(a, c, d);
        }
        return b.Build();
    }

    /// <summary>A repeatable value in 0..1 from two integers.</summary>
    internal static float Hash(int a, int b)
    {
        uint h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
