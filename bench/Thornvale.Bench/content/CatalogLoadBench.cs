using System.Diagnostics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>Time to read the shipped catalog from the assets folder and build the registries, as a scene start does.</summary>
public static class CatalogLoadBench
{
    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode)
    {
        GameAssets.Register(); // content names the clips and sprites made in code, so they come before any is read
        int repetitions = shortMode ? 5 : 25;
        var coldMs = new List<double>();
        var registryUs = new List<double>();
        for (int r = 0; r < repetitions; r++)
        {
            var watch = Stopwatch.StartNew();
            ContentStore.Current = new FileContentStore(AssetPaths.Root);
            LoadRegistries();
            coldMs.Add(watch.Elapsed.TotalMilliseconds);

            // A second scene start reuses the store's parsed definitions; only the registries are rebuilt.
            watch.Restart();
            LoadRegistries();
            registryUs.Add(watch.Elapsed.TotalMicroseconds);
        }
        yield return ("content.catalog_load_cold", Median(coldMs), "ms");
        yield return ("content.catalog_registries_rebuild", Median(registryUs), "us");
    }

    private static void LoadRegistries()
    {
        ItemData.Load("Items");
        ConstructionData.Load("Constructions");
        PlantData.Load("Plants");
        CraftData.Load();
    }

    internal static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
