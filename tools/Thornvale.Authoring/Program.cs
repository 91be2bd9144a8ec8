/*
 * Builds the ground once and hands the same IslandGround to the terrain file, the layout and the
 * scene, so that all three agree. The old scene's ids must be read before the new text is written,
 * since both use the same path. Exit code 1 means that no assets folder was found and nothing was
 * written.
 */
using Thornvale.Platform;

namespace Thornvale.Authoring;

/// <summary>
/// Writes the island: assets/Terrain/island.terrain (height and colour maps) and assets/Scenes/Island.json.
/// Run from anywhere in the source tree: dotnet run --project tools/Thornvale.Authoring [-- --assets DIR].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? assets = AssetPaths.SourceRoot();
        // The last "--assets DIR" pair wins over the source root; a flag with nothing after it is
        // passed over.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--assets") assets = args[i + 1];
        if (assets == null || !Directory.Exists(assets))
        {
            Console.Error.WriteLine("No assets folder found; pass --assets DIR");
            return 1;
        }
        AssetPaths.Root = assets;

        var ground = IslandTerrain.Build();
        Directory.CreateDirectory(Path.Combine(assets, "Terrain"));
        var mapPath = TerrainFile.PathOf(IslandTerrain.MapName, assets);
        using (var stream = File.Create(mapPath)) TerrainFile.Write(stream, IslandTerrain.Maps(ground.System));
        Console.WriteLine($"Wrote {mapPath}");

        var placements = new IslandLayout(ground).Build();
        var scenePath = Path.Combine(assets, "Scenes", IslandScene.Name + ".json");
        var scene = IslandScene.Create(ground, placements, IslandScene.ReadIds(scenePath));
        File.WriteAllText(scenePath, IslandScene.ToText(scene));
        Console.WriteLine($"Wrote {scenePath} with {placements.Count} placed objects");
        return 0;
    }
}
