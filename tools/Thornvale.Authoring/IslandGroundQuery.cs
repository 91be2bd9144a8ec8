using System.Numerics;

namespace Thornvale.Authoring;

/// <summary>What the scatter asks of the ground: height, band, steepness and whether a point is dry land.</summary>
public sealed class IslandGroundQuery(IslandGround ground)
{
    private readonly TerrainSystem system = ground.System;
    private readonly float multiplier = ground.Generator.HeightMultiplier;

    public float Height(float x, float z) => system.SampleHeight(x, z);

    public int Biome(float x, float z) => system.GetBiomeIndex(Height(x, z) / multiplier);

    /// <summary>The surface normal, from the heights half a unit around the point.</summary>
    public Vector3 Normal(float x, float z)
    {
        const float e = 0.5f;
        float dx = Height(x + e, z) - Height(x - e, z), dz = Height(x, z + e) - Height(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
    }

    /// <summary>0 on flat ground, growing with the slope (1 − the normal's up component).</summary>
    public float Steepness(float x, float z) => 1f - Normal(x, z).Y;

    /// <summary>Above the beach line and clear of every lake and pond by the margin.</summary>
    public bool IsDryLand(float x, float z, float margin = 1.5f)
    {
        if (Height(x, z) < IslandTerrain.SeaLevel + 0.6f) return false;
        var p = new Vector2(x, z);
        foreach (var w in ground.Waters)
            if (Vector2.Distance(p, w.Centre) < w.Radius + margin) return false;
        return true;
    }
}
