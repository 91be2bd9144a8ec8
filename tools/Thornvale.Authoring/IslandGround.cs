namespace Thornvale.Authoring;

/// <summary>The built island terrain and the waters dug into it.</summary>
public sealed record IslandGround(TerrainGenerator Generator, WaterBody Lake, WaterBody[] Ponds)
{
    public TerrainSystem System => Generator.TerrainSystem!;

    public IEnumerable<WaterBody> Waters => Ponds.Prepend(Lake);
}
