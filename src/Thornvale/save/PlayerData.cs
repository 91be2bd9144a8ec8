/*
 * Keeps the live game record in the static player_data and manages its life: NewGame, Load and
 * LoadLast put a record there, Get hands it out, and Unload clears it, after which Get returns
 * null. The other methods edit the record's maps in memory, and those edits reach SaveSystem only
 * when Save or SaveAs passes the record on. Callers should fetch the record through Get again
 * after NewGame, Restart or Delete, since each puts a new object in place and older references no
 * longer point at the live one.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The one live record of everything that outlives a scene. Its instance fields, in this order, are the save
/// file's members, so nothing but those fields may be added as instance state.
/// </summary>
[Serializable]
public partial class PlayerData
{
    public const string VERSION = "1.06";
    /// <summary>
    /// Cells run from 0 to 14. DropBadCells removes inventory cells beyond that range, so lowering
    /// this value drops items from existing saves.
    /// </summary>
    public const int inventory_size = 15;

    // Records written by this old version are unusable and are replaced by a fresh one.
    private const string DiscardedVersion = "0.01";
    private const string DefaultName = "player";

    public string filename;
    public string version = VERSION;
    public DateTime last_save;
    public string current_scene = "";
    public int current_entry_index;
    public Vector3Data current_pos;
    public int day = 1;
    public float day_time = 6f;
    public float master_volume = 1f;
    public float music_volume = 1f;
    public float sfx_volume = 1f;

    public Dictionary<AttributeType, float> attributes = new();
    public Dictionary<string, int> unique_ids = new();
    public Dictionary<BonusType, TimedBonusData> timed_bonus_effects = new();
    public Dictionary<int, InventoryItemData> inventory = new();
    public Dictionary<int, InventoryItemData> equipped_items = new();
    public Dictionary<string, int> removed_objects = new();
    public Dictionary<string, DroppedItemData> dropped_items = new();
    public Dictionary<string, BuiltConstructionData> built_constructions = new();
    public Dictionary<string, SowedPlantData> sowed_plants = new();
    public Dictionary<string, StoredItemData> stored_items = new();

    // Static, so never part of a saved record.
    private static PlayerData? player_data;

    public PlayerData(string filename)
    {
        this.filename = filename;
    }

    // ---- Lifecycle ----

    public static PlayerData? Get() => player_data;

    public static void NewGame() => NewGame(DefaultName);

    public static void NewGame(string name)
    {
        SaveSystem.Unload();
        player_data = new PlayerData(name);
        player_data.FixData();
    }

    public static void LoadLast()
    {
        string name = SaveSystem.GetLastSave();
        if (string.IsNullOrEmpty(name)) name = DefaultName;
        Load(name);
    }

    public static void Load(string name)
    {
        // A record that is already live is kept and the name is then ignored, so switching saves
        // needs Unload first. When none is live and SaveSystem.Load returns null, the next line
        // falls back to a fresh record.
        player_data ??= SaveSystem.Load(name);
        player_data ??= new PlayerData(name);
        // Must follow the assignment, because FixData may itself put a different record in
        // player_data.
        player_data.FixData();
    }

    public void Save() => SaveAs(filename);

    /// <summary>Writes the record under another save name too (the autosave); the record keeps its own name.</summary>
    public void SaveAs(string name)
    {
        // Stamps the live record itself, so one loaded with another version passes IsVersionValid
        // afterwards, even when it was only written under another name.
        version = VERSION;
        last_save = WallClock.Now;
        SaveSystem.Save(name, this);
    }

    public void Restart()
    {
        player_data = new PlayerData(filename);
        player_data.FixData();
    }

    public void Delete()
    {
        SaveSystem.Delete(filename);
        // The live record is replaced along with the file, so a later Save through Get does not
        // write the deleted progress back.
        player_data = new PlayerData(filename);
    }

    public static void Unload()
    {
        player_data = null;
        SaveSystem.Unload();
    }

    public bool IsVersionValid() => version == VERSION;

    /// <summary>Repairs a record read from an older file: absent maps become empty ones.</summary>
    public void FixData()
    {
        attributes ??= new();
        unique_ids ??= new();
        timed_bonus_effects ??= new();
        inventory ??= new();
        equipped_items ??= new();
        dropped_items ??= new();
        removed_objects ??= new();
        built_constructions ??= new();
        sowed_plants ??= new();
        stored_items ??= new();

        // Swaps the static reference and leaves this object as it is, so code that needs the
        // result must read player_data again.
        if (version == DiscardedVersion)
            player_data = new PlayerData(filename);
    }

    // ---- World records ----

    public DroppedItemData AddDroppedItem(string item_id, string scene, Vector3 pos, int quantity, float durability)
    {
        var record = new DroppedItemData
        {
            uid = UniqueID.GenerateUniqueID(),
            item_id = item_id,
            scene = scene,
            pos = pos,
            quantity = quantity,
            durability = durability,
        };
        // The map and the caller share this one object, so later edits through the returned
        // reference are part of the saved record.
        dropped_items[record.uid] = record;
        return record;
    }

    public void RemoveDroppedItem(string uid) => dropped_items.Remove(uid);

    public DroppedItemData? GetDroppedItem(string uid) => dropped_items.GetValueOrDefault(uid);

    public BuiltConstructionData AddConstruction(string construct_id, string scene, Vector3 pos, Quaternion rot, float durability)
    {
        var record = new BuiltConstructionData
        {
            uid = UniqueID.GenerateUniqueID(),
            construction_id = construct_id,
            scene = scene,
            pos = pos,
            rot = rot,
            durability = durability,
        };
        built_constructions[record.uid] = record;
        return record;
    }

    public void RemoveConstruction(string uid) => built_constructions.Remove(uid);

    public BuiltConstructionData? GetConstructed(string uid) => built_constructions.GetValueOrDefault(uid);

    public void AddConstructionDurability(string uid, float value)
    {
        if (built_constructions.TryGetValue(uid, out var record)) record.durability += value;
    }

    public SowedPlantData AddPlant(string plant_id, string scene, Vector3 pos, Quaternion rot, int stage)
    {
        var record = new SowedPlantData
        {
            uid = UniqueID.GenerateUniqueID(),
            plant_id = plant_id,
            scene = scene,
            pos = pos,
            rot = rot,
            growth_stage = stage,
        };
        sowed_plants[record.uid] = record;
        return record;
    }

    public void GrowPlant(string plant_uid, int stage)
    {
        // Sets the stage outright rather than adding to it; an unknown uid is ignored.
        if (sowed_plants.TryGetValue(plant_uid, out var record)) record.growth_stage = stage;
    }

    public void RemovePlant(string uid) => sowed_plants.Remove(uid);

    public SowedPlantData? GetSowedPlant(string uid) => sowed_plants.GetValueOrDefault(uid);

    public void RemoveObject(string uid)
    {
        // The map serves as a set: the stored 1 only marks presence, and IsObjectRemoved accepts
        // any value above zero. An empty uid is ignored, so objects without an id do not share one
        // entry.
        if (!string.IsNullOrEmpty(uid)) removed_objects[uid] = 1;
    }

    public bool IsObjectRemoved(string uid) => removed_objects.TryGetValue(uid, out int value) && value > 0;

    // ---- Per-object counters ----

    public void SetUniqueID(string unique_id, int val)
    {
        if (!string.IsNullOrEmpty(unique_id)) unique_ids[unique_id] = val;
    }

    /// <summary>
    /// Returns 0 for an absent id as well as for a stored 0; HasUniqueID tells the two apart.
    /// </summary>
    public int GetUniqueID(string unique_id) => unique_ids.GetValueOrDefault(unique_id);

    public bool HasUniqueID(string unique_id) => unique_ids.ContainsKey(unique_id);

    public void RemoveUniqueID(string unique_id) => unique_ids.Remove(unique_id);

    // ---- Attributes ----

    public bool HasAttribute(AttributeType type) => attributes.ContainsKey(type);

    public float GetAttributeValue(AttributeType type) => attributes.GetValueOrDefault(type);

    public void SetAttributeValue(AttributeType type, float value) => attributes[type] = value;

    public void AddAttributeValue(AttributeType type, float value, float max)
    {
        float sum = GetAttributeValue(type) + value;
        // Math.Clamp throws when its minimum exceeds its maximum, so a negative max is raised to 0
        // first. With a max of 100, 90 + 25 stores 100 and 10 - 30 stores 0.
        attributes[type] = Math.Clamp(sum, 0f, Math.Max(0f, max));
    }

    // ---- Timed bonuses ----

    public void AddTimedBonus(BonusType type, float value, float duration)
    {
        // Only a strictly longer duration replaces the active bonus, whatever the strengths.
        if (timed_bonus_effects.TryGetValue(type, out var active) && active.time >= duration) return;
        // With an active time of 10 at value 5, a new bonus of 10 at value 50 is ignored, while 12
        // at value 1 replaces it.
        timed_bonus_effects[type] = new TimedBonusData { bonus = type, time = duration, value = value };
    }

    public void RemoveTimedBonus(BonusType type) => timed_bonus_effects.Remove(type);

    /// <summary>
    /// An entry whose time has run out may still be in the map, so its time is checked before its
    /// value counts.
    /// </summary>
    public float GetTotalTimedBonus(BonusType type) =>
        timed_bonus_effects.TryGetValue(type, out var active) && active.time > 0f ? active.value : 0f;
}
