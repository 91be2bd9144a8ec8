/*
 * Gives items, constructions and plants a common base and one combined catalogue over them. Each
 * kind loads its own list first; Load then copies references into craft_list, which the static
 * queries scan. The derived types hide Get and GetAll with versions that search only their own
 * kind.
 */
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Identity, display data, groups and recipe shared by items, constructions and plants.</summary>
public class CraftData
{
    public string id = "";
    public string title = "";
    public Sprite? icon;
    public string desc = "";
    public GroupData[] groups = [];
    public float craft_time = 1f;
    public bool craftable;
    public int craft_quantity = 1;
    public GroupData? craft_near;
    public ItemData[] craft_items = [];
    public int craft_sort_order;
    public AudioClip? craft_sound;

    // Items, then constructions, then plants, each in load order.
    private static readonly List<CraftData> craft_list = new();

    /// <summary>Rebuilds the combined list from the three kinds' lists, which must be loaded first.</summary>
    public static void Load()
    {
        craft_list.Clear();
        craft_list.AddRange(ItemData.GetAll());
        craft_list.AddRange(ConstructionData.GetAll());
        craft_list.AddRange(PlantData.GetAll());
    }

    /// <summary>
    /// Because items come first, an item hides a construction or plant with the same id.
    /// </summary>
    public static CraftData? Get(string id) => FindById(craft_list, id);

    public static IReadOnlyList<CraftData> GetAll() => craft_list;

    /// <summary>
    /// Builds a new list on each call, so callers may change it without touching the catalogue.
    /// </summary>
    public static List<CraftData> GetAllInGroup(GroupData group) =>
        craft_list.Where(data => data.HasGroup(group)).ToList();

    public static List<CraftData> GetAllCraftableInGroup(GroupData group) =>
        craft_list.Where(data => data.HasGroup(group) && data.craftable && data.craft_quantity > 0).ToList();

    public bool HasGroup(GroupData? group) => group != null && Array.IndexOf(groups, group) >= 0;

    /// <summary>
    /// One shared group is enough; an empty array gives false.
    /// </summary>
    public bool HasGroup(GroupData[] mgroups) => mgroups.Any(HasGroup);

    public ItemData? GetItem() => this as ItemData;

    public ConstructionData? GetConstruction() => this as ConstructionData;

    public PlantData? GetPlant() => this as PlantData;

    public CraftCostData GetCraftCost()
    {
        var cost = new CraftCostData();
        foreach (var item in craft_items)
        {
            if (item == null) continue;
            // The recipe lists an ingredient once per unit needed: entries A, A, B become A = 2
            // and B = 1.
            cost.craft_items[item] = cost.craft_items.GetValueOrDefault(item) + 1;
        }
        if (craft_near != null) cost.craft_near = craft_near;
        return cost;
    }

    /// <summary>The first definition of the list with exactly this id.</summary>
    protected static T? FindById<T>(List<T> list, string? id) where T : CraftData
    {
        // A null id finds nothing, and ordinal comparison makes case matter.
        if (id == null) return null;
        foreach (var data in list)
            if (string.Equals(data.id, id, StringComparison.Ordinal)) return data;
        return null;
    }
}
