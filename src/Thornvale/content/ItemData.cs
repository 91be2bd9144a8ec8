/*
 * Defines carried items and looks them up by id. Load fills a list in load order and a dictionary
 * over the same objects; Get uses the dictionary, while GetAll returns the list that
 * CraftData.Load copies. The other methods translate between equipment slots and cell indexes,
 * judge wear, and find the merge action that fits a target.
 */
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Everything the player can carry.</summary>
public class ItemData : CraftData
{
    // Below this a full durability counts as none at all.
    private const float MinDurability = 0.1f;

    public ItemType type = ItemType.Basic;
    public int inventory_max = 20;
    public DurabilityType durability_type = DurabilityType.None;
    public float durability;
    public EquipSlot equip_slot = EquipSlot.None;
    public EquipSide equip_side = EquipSide.Default;
    public int armor;
    public BonusEffectData[] equip_bonus = [];
    public bool weapon;
    public bool ranged;
    public int damage;
    public float range = 1f;
    public int strike_per_attack;
    public float strike_interval;
    public int eat_hp;
    public int eat_hunger;
    public int eat_thirst;
    public int eat_happiness;
    public BonusEffectData[] eat_bonus = [];
    public float eat_bonus_duration;
    /// <summary>
    /// Entries may be null, and their order decides which merge action wins.
    /// </summary>
    public SAction?[] actions = [];
    public ItemData? container_data;
    public PlantData? plant_data;
    public ConstructionData? construction_data;
    public GroupData? projectile_group;
    public Template? item_template;
    /// <summary>
    /// When null, PlayerCharacterEquip records the worn item without a model.
    /// </summary>
    public Template? equipped_template;
    public Template? projectile_template;

    private static readonly List<ItemData> item_list = new();
    private static readonly Dictionary<string, ItemData> item_dict = new(StringComparer.Ordinal);

    public static void Load(string items_folder)
    {
        item_list.Clear();
        item_dict.Clear();
        item_list.AddRange(ContentStore.Current.LoadAll<ItemData>(items_folder));
        foreach (var item in item_list)
        {
            if (!item_dict.TryAdd(item.id, item))
            {
                // Saves refer to items by id alone, so a second definition under one id cannot be told apart.
                Log.Error($"Item id \"{item.id}\" in folder \"{items_folder}\" is defined twice; items from this definition on are not indexed.");
                return;
            }
        }
    }

    public static new ItemData? Get(string? item_id) =>
        item_id != null && item_dict.TryGetValue(item_id, out var item) ? item : null;

    public static new IReadOnlyList<ItemData> GetAll() => item_list;

    /// <summary>
    /// Slots without a cell give -1. Keep this in step with GetEquipType, its inverse for cells 0
    /// to 3.
    /// </summary>
    public static int GetEquipIndex(EquipSlot slot) => slot switch
    {
        EquipSlot.Hand => 0,
        EquipSlot.Head => 1,
        EquipSlot.Body => 2,
        EquipSlot.Feet => 3,
        _ => -1,
    };

    public static EquipSlot GetEquipType(int index) => index switch
    {
        0 => EquipSlot.Hand,
        1 => EquipSlot.Head,
        2 => EquipSlot.Body,
        3 => EquipSlot.Feet,
        _ => EquipSlot.None,
    };

    /// <summary>
    /// Both conditions must hold: a type of None never wears out whatever the amount, and a full
    /// value of 0.05 does not count even with a type set. Constructions share this rule.
    /// </summary>
    internal static bool WearsOut(DurabilityType type, float full) => type != DurabilityType.None && full >= MinDurability;

    public bool HasDurability() => WearsOut(durability_type, durability);

    /// <summary>Current over full durability as a whole percentage; exact halves go to the even neighbour.</summary>
    public int GetDurabilityPercent(float current_durability)
    {
        // Needs a durability above zero, which HasDurability confirms. The clamp keeps the result
        // within 0 to 100. With a full value of 8, a current 1 gives 12.5 and rounds to 12, while
        // 3 gives 37.5 and rounds to 38.
        float ratio = Math.Clamp(current_durability / durability, 0f, 1f);
        return (int)Math.Round(ratio * 100f, MidpointRounding.ToEven);
    }

    public bool CanBeDropped() => item_template != null;

    public bool CanBeBuilt() => construction_data != null;

    public bool CanBeSowed() => plant_data != null;

    /// <summary>
    /// Passes the target's own group test on, so items and selectables share one search.
    /// </summary>
    public MAction? FindMergeAction(ItemData? other) => other == null ? null : FindMergeAction(other.HasGroup);

    public MAction? FindMergeAction(Selectable? other) => other == null ? null : FindMergeAction(other.HasGroup);

    private MAction? FindMergeAction(Func<GroupData?, bool> otherHasGroup)
    {
        // Returns the first MAction whose merge_target the other side accepts; the type pattern
        // also skips null entries and other kinds of action.
        foreach (var action in actions)
            if (action is MAction merge && otherHasGroup(merge.merge_target)) return merge;
        return null;
    }
}
