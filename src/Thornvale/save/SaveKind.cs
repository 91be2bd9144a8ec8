namespace Thornvale;

/// <summary>
/// The types a save file may hold. Each map kind's pair kind is the map kind plus <see cref="PairOffset"/>.
/// </summary>
internal enum SaveKind : byte
{
    Unknown = 0,

    PlayerData = 1,
    Vector3 = 2,
    Quaternion = 3,
    InventoryItem = 4,
    DroppedItem = 5,
    BuiltConstruction = 6,
    SowedPlant = 7,
    StoredItem = 8,
    TimedBonus = 9,
    AttributeType = 10,
    BonusType = 11,

    // Maps by key and value type.
    MapAttributes = 20,
    MapCounters = 21,
    MapBonuses = 22,
    MapCells = 23,
    MapDropped = 24,
    MapBuilt = 25,
    MapSowed = 26,
    MapStored = 27,

    // The key-value pairs of those maps.
    PairAttributes = 30,
    PairCounters = 31,
    PairBonuses = 32,
    PairCells = 33,
    PairDropped = 34,
    PairBuilt = 35,
    PairSowed = 36,
    PairStored = 37,

    PairOffset = 10,
}
