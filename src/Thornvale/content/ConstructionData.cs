/*
 * Defines placeable constructions and keeps the loaded ones in a static list that Load refills
 * from a content folder. CraftData.Load copies this list, so it has to run again after a reload
 * here.
 */
using Thornvale.Platform;

namespace Thornvale;

public class ConstructionData : CraftData
{
    public Template? construction_template;
    public ItemData? take_item_data;
    public DurabilityType durability_type = DurabilityType.None;
    public float durability;

    private static readonly List<ConstructionData> construction_list = new();

    public static void Load(string constructions_folder)
    {
        construction_list.Clear();
        construction_list.AddRange(ContentStore.Current.LoadAll<ConstructionData>(constructions_folder));
    }

    /// <summary>
    /// Scans in load order, so the first of two equal ids wins.
    /// </summary>
    public static new ConstructionData? Get(string construction_id) => FindById(construction_list, construction_id);

    public static new IReadOnlyList<ConstructionData> GetAll() => construction_list;

    public bool HasDurability() => ItemData.WearsOut(durability_type, durability);
}
