using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Authoring;

/// <summary>
/// The island's ground: noise with the terrain's falloff, a rounded coast, a lake basin and two pond hollows,
/// coloured by height band. Everything follows from the seed, so the file it writes can be checked against it.
/// </summary>
public static class IslandTerrain
{
    public const string MapName = "island";
    public const int Seed = 20261222;
    public const float SeaLevel = 1.4f;
    public const int Sand = 0, Meadow = 1, Forest = 2, Rock = 3;

    public static readonly Vector2 Size = new(260f, 260f);
    public static readonly Vector2i Resolution = new(81, 81);

    public static readonly Vector2 LakeCentre = new(34f, 18f);
    public const float LakeRadius = 15f;
    public static readonly (Vector2 centre, float radius)[] Ponds = [(new(-40f, 40f), 5.5f), (new(-20f, -36f), 5f)];

    public static Biome[] Biomes() =>
    [
        new() { Color = Color.FromBytes(0xDB, 0xC8, 0x8C), StartHeight = 0f, EndHeight = 0.1f },
        new() { Color = Color.FromBytes(0x62, 0x9C, 0x3E), StartHeight = 0.1f, EndHeight = 0.3f },
        new() { Color = Color.FromBytes(0x40, 0x7A, 0x35), StartHeight = 0.3f, EndHeight = 0.55f },
        new() { Color = Color.FromBytes(0x95, 0x8E, 0x84), StartHeight = 0.55f, EndHeight = 1f },
    ];

    /// <summary>The generator settings the scene carries.</summary>
    public static TerrainGenerator Generator(int seed = Seed) => new()
    {
        Seed = seed,
        Scale = 3.2f,
        Octaves = 5,
        Persistance = 0.45f,
        Lacunarity = 2.1f,
        FalloffStrength = 1f,
        FalloffRamp = 3f,
        FalloffRange = 2.6f,
        HeightMultiplier = 24f,
        HeightCurve = new Curve(new CurveKey(0f, 0f, 0f, 0.3f), new CurveKey(0.55f, 0.35f, 1f, 1f), new CurveKey(1f, 1f, 1.8f, 1.8f)),
        TerrainSystem = NewSystem(),
    };

    public static TerrainSystem NewSystem() => new()
    {
        Size = Size,
        Resolution = Resolution,
        Biomes = Biomes(),
        Interpolation = 0.35f,
        MapFile = MapName,
        // Gentle hills gain little from shadowing themselves, and it is a second pass over every ground triangle.
        CastShadows = false,
    };

    /// <summary>Builds the island on a detached generator (no scene needed).</summary>
    public static IslandGround Build(int seed = Seed)
    {
        var generator = Generator(seed);
        var system = generator.TerrainSystem!;
        system.MapFile = ""; // generate, do not read the file we are about to write
        new SceneObject("Terrain Generator").AddComponent(generator);
        system.Initialise(generator);
        system.MapFile = MapName;

        var heights = generator.GenerateHeightMap();
        RoundCoast(system, heights);
        system.SetHeightMap(heights);

        var lake = Basin(system, "Lake", LakeCentre, LakeRadius, depth: 3.2f);
        var ponds = Ponds.Select((p, i) => Basin(system, $"Pond {i + 1}", p.centre, p.radius, depth: 1.6f)).ToArray();

        system.SetColorMap(system.CreateColorMap());
        var mud = Color.FromBytes(0xB8, 0xA6, 0x72);
        system.ModifyTexture(LakeCentre.X, LakeCentre.Y, LakeRadius + 3f, 1f, mud);
        foreach (var (centre, radius) in Ponds) system.ModifyTexture(centre.X, centre.Y, radius + 3f, 1f, mud);
        return new IslandGround(generator, lake, ponds);
    }

    /// <summary>The noise falloff is square; fade the land out on a circle so the coast reads as an island.</summary>
    private static void RoundCoast(TerrainSystem system, float[] heights)
    {
        const float inner = 70f, outer = 112f;
        for (int y = 0; y < system.Resolution.y; y++)
            for (int x = 0; x < system.Resolution.x; x++)
            {
                var p = system.GridToWorld(x, y);
                // A wobble on the radius keeps the coast from being a perfect circle.
                float angle = MathF.Atan2(p.Y, p.X);
                float wobble = 10f * MathF.Sin(angle * 3f + 0.7f) + 6f * MathF.Sin(angle * 5f - 1.3f);
                float t = MathUtil.InverseLerp(outer + wobble, inner + wobble, p.Length());
                int i = system.GridToArray(x, y);
                heights[i] *= t * t * (3f - 2f * t);
            }
    }

    /// <summary>Levels a round area to the height of the ground around it and digs a bowl in it, so water can stand there.</summary>
    private static WaterBody Basin(TerrainSystem system, string name, Vector2 centre, float radius, float depth)
    {
        float level = ShoreLevel(system, centre, radius);
        float cell = system.Size.X / (system.Resolution.x - 1);
        float bank = radius * 1.1f + 2.2f * cell, outside = bank + 3f * cell, shore = radius + 10f;
        foreach (var v in system.Vertices)
        {
            var p = system.GridToWorld(v.Index % system.Resolution.x, v.Index / system.Resolution.x);
            float d = Vector2.Distance(p, centre);
            if (d >= MathF.Max(shore, outside)) continue;
            float t = MathUtil.InverseLerp(shore, radius, d);
            float h = v.GetHeight();
            h += (level - h) * t * t * (3f - 2f * t);
            float inner = d / (radius * 1.1f);
            if (inner < 1f) h = MathF.Min(h, level - depth * (1f - inner * inner));
            else if (h < level)
            {
                // A bank all round keeps the water in where the ground falls away, sloping off outside it.
                float b = MathUtil.InverseLerp(outside, bank, d);
                h += (level - h) * b * b * (3f - 2f * b);
            }
            v.SetHeight(h);
        }
        system.SetHeightMap(system.HeightMap);
        float water = level - 0.3f;
        return new WaterBody(name, centre, water, SurfaceRadius(system, centre, water, radius, bank));
    }

    /// <summary>The mean ground height on a ring around the basin, kept above the beach.</summary>
    private static float ShoreLevel(TerrainSystem system, Vector2 centre, float radius)
    {
        float sum = 0f;
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.PI * 2f / 24f;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius + 6f);
            sum += system.SampleHeight(p.X, p.Y);
        }
        return MathF.Max(sum / 24f, SeaLevel + 1.5f);
    }

    /// <summary>The smallest disk around the centre whose rim lies under the shore in every direction.</summary>
    public static float SurfaceRadius(TerrainSystem system, Vector2 centre, float water, float from, float limit)
    {
        for (float r = from; r < limit; r += 0.25f)
        {
            bool hidden = true;
            for (int i = 0; i < 32 && hidden; i++)
            {
                float a = i * MathF.PI * 2f / 32f;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                hidden = system.SampleHeight(p.X, p.Y) > water + 0.05f;
            }
            if (hidden) return r;
        }
        return limit;
    }

    public static TerrainMaps Maps(TerrainSystem system) =>
        new(system.Resolution, (float[])system.HeightMap.Clone(), (Color[])system.ColorMap.Clone());
}
