using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Builds small catalogs in code and loads them the way the content root does.</summary>
internal static class TestCatalog
{
    /// <summary>A fresh store as the current one, with empty registries.</summary>
    public static MemoryContentStore Reset()
    {
        var store = new MemoryContentStore();
        ContentStore.Current = store;
        Load();
        return store;
    }

    public static void Load()
    {
        ItemData.Load("Items");
        ConstructionData.Load("Constructions");
        PlantData.Load("Plants");
        CraftData.Load();
    }

    /// <summary>Resets the store, adds the items and loads them.</summary>
    public static void LoadItems(params ItemData[] items)
    {
        var store = Reset();
        foreach (var item in items) store.Add("Items", item);
        Load();
    }

    public static ItemData Item(string id, int max = 20) => new() { id = id, inventory_max = max };

    public static ItemData Gear(string id, EquipSlot slot, int max = 20) =>
        new() { id = id, type = ItemType.Equipment, equip_slot = slot, inventory_max = max };
}
