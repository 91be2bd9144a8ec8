namespace Thornvale;

/// <summary>
/// The names and member lists of every type in a save file: the game's records, the class library's
/// dictionary, pair and comparer types, and which names a reader maps back to which type.
/// </summary>
internal static class SaveFileFormat
{
    /// <summary>The library record of the game's classes; readers accept any library name.</summary>
    public const string GameLibrary = "Thornvale, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const int GameLibraryId = 2;

    private const string DictionaryName = "System.Collections.Generic.Dictionary";
    private const string PairName = "System.Collections.Generic.KeyValuePair";
    private const string GenericComparerName = "System.Collections.Generic.GenericEqualityComparer";
    private const string EnumComparerName = "System.Collections.Generic.EnumEqualityComparer";

    private const string StringType = "System.String";
    private const string Int32Type = "System.Int32";
    private const string SingleType = "System.Single";

    /// <summary>Key and value types of one map kind; game types are named without the namespace's library.</summary>
    private sealed record MapShape(SaveKind Kind, string Key, string Value, int Comparer);

    // Comparer numbers: 0 strings, 1 ints, 2 attribute types, 3 bonus types.
    private static readonly MapShape[] Maps =
    [
        new(SaveKind.MapAttributes, "Thornvale.AttributeType", SingleType, 2),
        new(SaveKind.MapCounters, StringType, Int32Type, 0),
        new(SaveKind.MapBonuses, "Thornvale.BonusType", "Thornvale.TimedBonusData", 3),
        new(SaveKind.MapCells, Int32Type, "Thornvale.InventoryItemData", 1),
        new(SaveKind.MapDropped, StringType, "Thornvale.DroppedItemData", 0),
        new(SaveKind.MapBuilt, StringType, "Thornvale.BuiltConstructionData", 0),
        new(SaveKind.MapSowed, StringType, "Thornvale.SowedPlantData", 0),
        new(SaveKind.MapStored, StringType, "Thornvale.StoredItemData", 0),
    ];

    private static readonly Dictionary<string, SaveKind> GameClasses = new()
    {
        ["Thornvale.PlayerData"] = SaveKind.PlayerData,
        ["Thornvale.Vector3Data"] = SaveKind.Vector3,
        ["Thornvale.QuaternionData"] = SaveKind.Quaternion,
        ["Thornvale.InventoryItemData"] = SaveKind.InventoryItem,
        ["Thornvale.DroppedItemData"] = SaveKind.DroppedItem,
        ["Thornvale.BuiltConstructionData"] = SaveKind.BuiltConstruction,
        ["Thornvale.SowedPlantData"] = SaveKind.SowedPlant,
        ["Thornvale.StoredItemData"] = SaveKind.StoredItem,
        ["Thornvale.TimedBonusData"] = SaveKind.TimedBonus,
        ["Thornvale.AttributeType"] = SaveKind.AttributeType,
        ["Thornvale.BonusType"] = SaveKind.BonusType,
    };

    private static readonly NrbfClassLayout?[] Layouts = new NrbfClassLayout?[64];
    private static readonly NrbfClassLayout[] Comparers = new NrbfClassLayout[4];
    private static readonly string[] PairArrayNames = new string[8];
    private static readonly string[][] MemberNames = new string[64][];

    static SaveFileFormat()
    {
        string Qualify(string name) =>
            NrbfTypeNames.Qualified(name, name.StartsWith("System.", StringComparison.Ordinal) ? CoreLibrary : GameLibrary);
        string MapType(MapShape m) => NrbfTypeNames.Generic(DictionaryName, Qualify(m.Key), Qualify(m.Value));

        const int lib = GameLibraryId;
        var vector = Game("pos", "Thornvale.Vector3Data");
        var rotation = Game("rot", "Thornvale.QuaternionData");
        NrbfMember F(string n) => NrbfMember.Of(n, NrbfPrimitiveType.Single);
        NrbfMember I(string n) => NrbfMember.Of(n, NrbfPrimitiveType.Int32);
        NrbfMember S(string n) => NrbfMember.Text(n);
        NrbfMember M(string n, SaveKind kind) => NrbfMember.SystemClass(n, MapType(Maps[kind - SaveKind.MapAttributes]));

        Set(SaveKind.PlayerData, new NrbfClassLayout("Thornvale.PlayerData", lib,
            S("filename"), S("version"), NrbfMember.Of("last_save", NrbfPrimitiveType.DateTime), S("current_scene"),
            I("current_entry_index"), Game("current_pos", "Thornvale.Vector3Data"), I("day"),
            F("day_time"), F("master_volume"), F("music_volume"), F("sfx_volume"),
            M("attributes", SaveKind.MapAttributes), M("unique_ids", SaveKind.MapCounters),
            M("timed_bonus_effects", SaveKind.MapBonuses), M("inventory", SaveKind.MapCells),
            M("equipped_items", SaveKind.MapCells), M("removed_objects", SaveKind.MapCounters),
            M("dropped_items", SaveKind.MapDropped), M("built_constructions", SaveKind.MapBuilt),
            M("sowed_plants", SaveKind.MapSowed), M("stored_items", SaveKind.MapStored)));
        Set(SaveKind.Vector3, new NrbfClassLayout("Thornvale.Vector3Data", lib, F("x"), F("y"), F("z")));
        Set(SaveKind.Quaternion, new NrbfClassLayout("Thornvale.QuaternionData", lib, F("x"), F("y"), F("z"), F("w")));
        Set(SaveKind.InventoryItem, new NrbfClassLayout("Thornvale.InventoryItemData", lib, S("item_id"), I("quantity"), F("durability")));
        Set(SaveKind.DroppedItem, new NrbfClassLayout("Thornvale.DroppedItemData", lib,
            S("uid"), S("item_id"), S("scene"), vector, I("quantity"), F("durability")));
        Set(SaveKind.BuiltConstruction, new NrbfClassLayout("Thornvale.BuiltConstructionData", lib,
            S("uid"), S("construction_id"), S("scene"), vector, rotation, F("durability")));
        Set(SaveKind.SowedPlant, new NrbfClassLayout("Thornvale.SowedPlantData", lib,
            S("uid"), S("plant_id"), S("scene"), vector, rotation, I("growth_stage")));
        Set(SaveKind.StoredItem, new NrbfClassLayout("Thornvale.StoredItemData", lib, M("items", SaveKind.MapCells)));
        Set(SaveKind.TimedBonus, new NrbfClassLayout("Thornvale.TimedBonusData", lib,
            Game("bonus", "Thornvale.BonusType"), F("time"), F("value")));
        Set(SaveKind.AttributeType, new NrbfClassLayout("Thornvale.AttributeType", lib, I("value__")));
        Set(SaveKind.BonusType, new NrbfClassLayout("Thornvale.BonusType", lib, I("value__")));

        string[] comparerKeys = [StringType, Int32Type, "Thornvale.AttributeType", "Thornvale.BonusType"];
        for (int c = 0; c < 4; c++)
        {
            string baseName = c < 2 ? GenericComparerName : EnumComparerName;
            Comparers[c] = new NrbfClassLayout(NrbfTypeNames.Generic(baseName, Qualify(comparerKeys[c])), 0);
        }

        foreach (var m in Maps)
        {
            string pairType = NrbfTypeNames.Generic(PairName, Qualify(m.Key), Qualify(m.Value));
            PairArrayNames[m.Kind - SaveKind.MapAttributes] = pairType;
            var version = I("Version");
            var comparer = NrbfMember.SystemClass("Comparer", Comparers[m.Comparer].Name);
            var hashSize = I("HashSize");
            Layouts[(int)m.Kind] = new NrbfClassLayout(MapType(m), 0, version, comparer, hashSize,
                NrbfMember.SystemClass("KeyValuePairs", pairType + "[]"));
            Layouts[(int)m.Kind + EmptyMapOffset] = new NrbfClassLayout(MapType(m), 0, version, comparer, hashSize);
            MemberNames[(int)m.Kind] = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
            Set(m.Kind + (int)SaveKind.PairOffset, new NrbfClassLayout(pairType, 0, PairMember("key", m.Key), PairMember("value", m.Value)));
        }
    }

    /// <summary>Maps that never held an entry have no pair member, so they get a layout of their own.</summary>
    public const int EmptyMapOffset = 20;

    private static NrbfMember Game(string name, string className) => NrbfMember.LibraryClass(name, className, GameLibraryId);

    private static NrbfMember PairMember(string name, string type) => type switch
    {
        StringType => NrbfMember.Text(name),
        Int32Type => NrbfMember.Of(name, NrbfPrimitiveType.Int32),
        SingleType => NrbfMember.Of(name, NrbfPrimitiveType.Single),
        _ => Game(name, type),
    };

    private static void Set(SaveKind kind, NrbfClassLayout layout)
    {
        Layouts[(int)kind] = layout;
        MemberNames[(int)kind] = layout.Members.Select(m => m.Name).ToArray();
    }

    /// <summary>The layout of a game class, an enumeration or a pair; maps by their slot (see <see cref="EmptyMapOffset"/>).</summary>
    public static NrbfClassLayout Layout(int slot) => Layouts[slot]!;

    public static NrbfClassLayout Comparer(int comparer) => Comparers[comparer];

    public static int ComparerOf(SaveKind map) => Maps[map - SaveKind.MapAttributes].Comparer;

    public static string PairArrayName(SaveKind map) => PairArrayNames[map - SaveKind.MapAttributes];

    public static bool IsMap(SaveKind kind) => kind is >= SaveKind.MapAttributes and <= SaveKind.MapStored;

    public static bool IsPair(SaveKind kind) => kind is >= SaveKind.PairAttributes and <= SaveKind.PairStored;

    /// <summary>
    /// The kind a class name in a file stands for. Only names of this graph are known; libraries are ignored so
    /// files of other builds load. Anything else is unknown and is never created.
    /// </summary>
    public static SaveKind KindOf(string className)
    {
        if (GameClasses.TryGetValue(className, out var kind)) return kind;
        if (!NrbfTypeNames.TrySplitGeneric(className, out var baseName, out var args) || args.Length != 2) return SaveKind.Unknown;
        bool map = baseName == DictionaryName + "`2";
        if (!map && baseName != PairName + "`2") return SaveKind.Unknown;
        foreach (var m in Maps)
            if (m.Key == args[0] && m.Value == args[1])
                return map ? m.Kind : m.Kind + (int)SaveKind.PairOffset;
        return SaveKind.Unknown;
    }

    /// <summary>Where each member of a file's class record goes in the known type; -1 for members it ignores.</summary>
    public static int[] Slots(SaveKind kind, string[] fileMembers)
    {
        var known = MemberNames[(int)kind];
        var slots = new int[fileMembers.Length];
        for (int i = 0; i < fileMembers.Length; i++)
        {
            slots[i] = known == null ? -1 : Array.IndexOf(known, fileMembers[i]);
            if (slots[i] >= 0 && Array.IndexOf(slots, slots[i], 0, i) >= 0)
                throw new NrbfFormatException($"member {fileMembers[i]} appears twice");
        }
        return slots;
    }
}
