using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// One frame's durability pass over a well-used record: 5,000 dropped items, 15 inventory cells, 50 chests and
/// 1,000 constructions, with the shipped catalog, at 60 frames a second and the default game speed.
/// </summary>
public static class DurabilityPassBench
{
    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        if (!"loop.durability_pass".StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith("loop.durability_pass", StringComparison.Ordinal))
            yield break;
        GameAssets.Register();
        ContentStore.Current = new FileContentStore(AssetPaths.Root);
        ItemData.Load("Items");
        ConstructionData.Load("Constructions");
        PlantData.Load("Plants");
        CraftData.Load();

        var data = BuildRecord();
        var pass = new DurabilityPass();
        float hours = 24f / 3600f / 60f;
        double ms = Measure.MedianMs(() => pass.Run(data, hours, null), budgetMs: shortMode ? 300 : 2000);
        yield return ("loop.durability_pass", ms, "ms");
    }

    private static PlayerData BuildRecord()
    {
        GameRandom.Seed(1);
        var items = ItemData.GetAll();
        var constructions = ConstructionData.GetAll();
        var data = new PlayerData("bench");
        // Full durabilities far above a frame's wear keep the record steady across repetitions.
        for (int slot = 0; slot < PlayerData.inventory_size; slot++)
            data.AddItemAt(items[slot % items.Count].id, slot, 3, 1e6f);
        for (int e = 0; e < 4; e++) data.EquipItem(e, items[e].id, 1e6f);
        for (int i = 0; i < 5000; i++)
            data.AddDroppedItem(items[i % items.Count].id, i % 3 == 0 ? "Cave" : "Island", new Vector3(i, 0, i), 1, 1e6f);
        for (int c = 0; c < 50; c++)
            for (int slot = 0; slot < 10; slot++)
                data.AddStoredItemAt($"chest{c}", items[(c + slot) % items.Count].id, slot, 2, 1e6f);
        for (int i = 0; i < 1000; i++)
            data.AddConstruction(constructions[i % constructions.Count].id, "Island", new Vector3(i, 0, 0), Quaternion.Identity, 1e6f);
        data.AddTimedBonus(BonusType.SpeedBoost, 0.3f, 1e6f);
        data.AddTimedBonus(BonusType.HealthUp, 5f, 1e6f);
        return data;
    }
}
