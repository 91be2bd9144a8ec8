using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The scene component that owns a terrain asset, holds its generation and brush settings and hosts the built
/// terrain under itself. In the game it only builds the asset once and keeps the terrain at its origin.
/// </summary>
public sealed class TerrainGenerator : Component
{
    public bool isMouseOver;
    public ToolType ToolType = ToolType.Normal;
    public float ToolSize = 25f;
    public float ToolStrength = 250f;
    public Color ToolColor = Color.White;
    public Vector3 MousePosition;
    public TerrainSystem? TerrainSystem;
    public int Seed = 13;
    public float Scale = 10f;
    public int Octaves = 10;
    public float Persistance = 0.25f;
    public float Lacunarity = 3f;
    public float FalloffStrength = 1f;
    public float FalloffRamp = 3f;
    public float FalloffRange = 2f;
    public Vector2 Offset;
    public float HeightMultiplier = 50f;
    public Curve HeightCurve = new(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 2f, 2f));

    protected internal override void OnCreated() => EnsureInitialised();

    protected internal override void OnUpdate()
    {
        EnsureInitialised();
        TerrainSystem?.Step();
    }

    private void EnsureInitialised()
    {
        if (TerrainSystem != null && !TerrainSystem.isInitialized) TerrainSystem.Initialise(this);
    }

    /// <summary>A height map from this component's noise settings.</summary>
    public float[] GenerateHeightMap() => TerrainSystem?.CreateHeightMap(Seed, Scale, Octaves, Persistance, Lacunarity,
        FalloffStrength, FalloffRamp, FalloffRange, Offset, HeightMultiplier, HeightCurve) ?? [];

    /// <summary>The ground height under a world point, in world units (the terrain is not turned or scaled).</summary>
    public float GroundHeight(float worldX, float worldZ)
    {
        var origin = Transform.Position;
        if (TerrainSystem == null || TerrainSystem.HeightMap.Length == 0) return origin.Y;
        return origin.Y + TerrainSystem.SampleHeight(worldX - origin.X, worldZ - origin.Z);
    }
}
