/*
 * Drives the reading and writing of a save from one description: a visitor struct V goes through
 * an object's fields in a fixed order and gets a name, a wire type and a ref to the field at each
 * step. Because the field comes by ref, the same walk serves a visitor that reads it and one that
 * assigns it. Walk picks the Members overload for a game class by its SaveKind, while value
 * records and enumeration numbers have overloads outside Walk. Types and Maps link CLR types to
 * kinds; KindOf and MapKindOf search them once per type and keep the answer in a generic static
 * field.
 */
using System.Runtime.CompilerServices;

namespace Thornvale;

/// <summary>
/// The save graph, written once: the members of every record in file order (name, wire type and field), the
/// classes by kind and the maps by key and value. The format builds its class records by walking these lists, the
/// writer writes by them and the reader binds by them.
/// </summary>
internal static class SaveSchema
{
    /// <summary>
    /// The order of these calls is the member order of the record and the strings are the names in
    /// it, so moving, renaming or dropping a line changes the file layout. The visitor comes by ref
    /// because it is a struct: a copy would lose whatever state it keeps between calls.
    /// </summary>
    public static void Members<V>(ref V v, PlayerData p) where V : struct, ISaveMembers
    {
        v.Text("filename", ref p.filename);
        v.Text("version", ref p.version);
        v.Date("last_save", ref p.last_save);
        v.Text("current_scene", ref p.current_scene);
        v.Int("current_entry_index", ref p.current_entry_index);
        // A vector is written inline as a value record, unlike the maps below, which leave a
        // reference here and follow as records of their own.
        v.Vector("current_pos", ref p.current_pos);
        v.Int("day", ref p.day);
        v.Float("day_time", ref p.day_time);
        v.Float("master_volume", ref p.master_volume);
        v.Float("music_volume", ref p.music_volume);
        v.Float("sfx_volume", ref p.sfx_volume);
        // The ten map members from here on draw on eight map kinds, so a kind tells a map's key
        // and value types but not which member holds it.
        v.Map("attributes", ref p.attributes);
        v.Map("unique_ids", ref p.unique_ids);
        v.Map("timed_bonus_effects", ref p.timed_bonus_effects);
        v.Map("inventory", ref p.inventory);
        v.Map("equipped_items", ref p.equipped_items);
        v.Map("removed_objects", ref p.removed_objects);
        v.Map("dropped_items", ref p.dropped_items);
        v.Map("built_constructions", ref p.built_constructions);
        v.Map("sowed_plants", ref p.sowed_plants);
        v.Map("stored_items", ref p.stored_items);
    }

    /// <summary>
    /// The int key under which MapCells holds an item is not among its members, so an item put
    /// under another key keeps the same record.
    /// </summary>
    public static void Members<V>(ref V v, InventoryItemData item) where V : struct, ISaveMembers
    {
        v.Text("item_id", ref item.item_id);
        v.Int("quantity", ref item.quantity);
        v.Float("durability", ref item.durability);
    }

    public static void Members<V>(ref V v, DroppedItemData d) where V : struct, ISaveMembers
    {
        v.Text("uid", ref d.uid);
        v.Text("item_id", ref d.item_id);
        v.Text("scene", ref d.scene);
        v.Vector("pos", ref d.pos);
        v.Int("quantity", ref d.quantity);
        v.Float("durability", ref d.durability);
    }

    public static void Members<V>(ref V v, BuiltConstructionData b) where V : struct, ISaveMembers
    {
        v.Text("uid", ref b.uid);
        v.Text("construction_id", ref b.construction_id);
        v.Text("scene", ref b.scene);
        v.Vector("pos", ref b.pos);
        // Rotation and Vector are not interchangeable: they name different record types, and
        // SaveWire refuses one in the place of the other.
        v.Rotation("rot", ref b.rot);
        v.Float("durability", ref b.durability);
    }

    public static void Members<V>(ref V v, SowedPlantData s) where V : struct, ISaveMembers
    {
        v.Text("uid", ref s.uid);
        v.Text("plant_id", ref s.plant_id);
        v.Text("scene", ref s.scene);
        v.Vector("pos", ref s.pos);
        v.Rotation("rot", ref s.rot);
        // Neither this walk nor SaveWire.Int32 checks a range, so a loaded value can be any int.
        v.Int("growth_stage", ref s.growth_stage);
    }

    /// <summary>
    /// StoredItemData is itself the value type of MapStored, so maps nest here: code that follows
    /// the graph meets a map inside another map's entry.
    /// </summary>
    public static void Members<V>(ref V v, StoredItemData chest) where V : struct, ISaveMembers =>
        v.Map("items", ref chest.items);

    public static void Members<V>(ref V v, TimedBonusData t) where V : struct, ISaveMembers
    {
        // The enumeration type is inferred from the field and has to be listed in Types, where
        // KindOf looks up its kind.
        v.Enum("bonus", ref t.bonus);
        v.Float("time", ref t.time);
        v.Float("value", ref t.value);
    }

    /// <summary>
    /// The struct comes by ref so that a visitor that assigns fills the caller's storage and not a
    /// copy. The order matches SaveWire.Vector, which packs x and y into the first 64 bits and z
    /// into the second.
    /// </summary>
    public static void Members<V>(ref V v, ref Vector3Data d) where V : struct, ISaveMembers
    {
        v.Float("x", ref d.x);
        v.Float("y", ref d.y);
        v.Float("z", ref d.z);
    }

    /// <summary>
    /// w comes last, as in SaveWire.Rotation, where it takes the upper half of the second 64 bits.
    /// The first three names equal those of a vector, so it is the kind that tells the two apart.
    /// </summary>
    public static void Members<V>(ref V v, ref QuaternionData q) where V : struct, ISaveMembers
    {
        v.Float("x", ref q.x);
        v.Float("y", ref q.y);
        v.Float("z", ref q.z);
        v.Float("w", ref q.w);
    }

    /// <summary>An enumeration value is a record of its type whose one member is the number.</summary>
    public static void EnumMembers<V>(ref V v, ref int number) where V : struct, ISaveMembers => v.Int("value__", ref number);

    /// <summary>The members of an object of a game class, by its kind.</summary>
    public static void Walk<V>(ref V v, SaveKind kind, object record) where V : struct, ISaveMembers
    {
        // The kind chooses the overload and the cast then checks it against the object:
        // SaveKind.StoredItem with a DroppedItemData throws InvalidCastException. A new game class
        // needs a case here, one in New, an entry in Types and a kind inside the range that
        // IsClass tests.
        switch (kind)
        {
            case SaveKind.PlayerData: Members(ref v, (PlayerData)record); break;
            case SaveKind.InventoryItem: Members(ref v, (InventoryItemData)record); break;
            case SaveKind.DroppedItem: Members(ref v, (DroppedItemData)record); break;
            case SaveKind.BuiltConstruction: Members(ref v, (BuiltConstructionData)record); break;
            case SaveKind.SowedPlant: Members(ref v, (SowedPlantData)record); break;
            case SaveKind.StoredItem: Members(ref v, (StoredItemData)record); break;
            case SaveKind.TimedBonus: Members(ref v, (TimedBonusData)record); break;
            // Vector3, Quaternion, the enumerations and the map and pair kinds end here; IsClass
            // is the test that tells them apart beforehand.
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a game class");
        }
    }

    /// <summary>A fresh object of a game class, for the reader to fill.</summary>
    public static object New(SaveKind kind) => kind switch
    {
        SaveKind.PlayerData => new PlayerData(""),
        SaveKind.InventoryItem => new InventoryItemData("", 0, 0f),
        SaveKind.DroppedItem => new DroppedItemData(),
        SaveKind.BuiltConstruction => new BuiltConstructionData(),
        SaveKind.SowedPlant => new SowedPlantData(),
        SaveKind.StoredItem => new StoredItemData(),
        SaveKind.TimedBonus => new TimedBonusData(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a game class"),
    };

    /// <summary>Kinds that <see cref="Walk"/> and <see cref="New"/> take: the game's classes, not its value types.</summary>
    public static bool IsClass(SaveKind kind) => kind is SaveKind.PlayerData or (>= SaveKind.InventoryItem and <= SaveKind.TimedBonus);

    /// <summary>The game's types by kind; a class record names them by their full name.</summary>
    public static readonly (SaveKind Kind, Type Type)[] Types =
    [
        (SaveKind.PlayerData, typeof(PlayerData)),
        (SaveKind.Vector3, typeof(Vector3Data)),
        (SaveKind.Quaternion, typeof(QuaternionData)),
        (SaveKind.InventoryItem, typeof(InventoryItemData)),
        (SaveKind.DroppedItem, typeof(DroppedItemData)),
        (SaveKind.BuiltConstruction, typeof(BuiltConstructionData)),
        (SaveKind.SowedPlant, typeof(SowedPlantData)),
        (SaveKind.StoredItem, typeof(StoredItemData)),
        (SaveKind.TimedBonus, typeof(TimedBonusData)),
        (SaveKind.AttributeType, typeof(AttributeType)),
        (SaveKind.BonusType, typeof(BonusType)),
    ];

    /// <summary>The maps of the graph by key and value, in the order of their kinds (<see cref="Map"/> indexes by it).</summary>
    public static readonly SaveMap[] Maps =
    [
        new SaveMap<AttributeType, float, SaveWire.Enum<AttributeType>, SaveWire.Single>(SaveKind.MapAttributes),
        new SaveMap<string, int, SaveWire.Text, SaveWire.Int32>(SaveKind.MapCounters),
        new SaveMap<BonusType, TimedBonusData, SaveWire.Enum<BonusType>, SaveWire.Record<TimedBonusData>>(SaveKind.MapBonuses),
        new SaveMap<int, InventoryItemData, SaveWire.Int32, SaveWire.Record<InventoryItemData>>(SaveKind.MapCells),
        new SaveMap<string, DroppedItemData, SaveWire.Text, SaveWire.Record<DroppedItemData>>(SaveKind.MapDropped),
        new SaveMap<string, BuiltConstructionData, SaveWire.Text, SaveWire.Record<BuiltConstructionData>>(SaveKind.MapBuilt),
        new SaveMap<string, SowedPlantData, SaveWire.Text, SaveWire.Record<SowedPlantData>>(SaveKind.MapSowed),
        new SaveMap<string, StoredItemData, SaveWire.Text, SaveWire.Record<StoredItemData>>(SaveKind.MapStored),
    ];

    /// <summary>
    /// The array position is the distance from the first map kind: MapCells is 23, 23 - 20 = 3, and
    /// Maps[3] is the map from int to InventoryItemData. A new map kind must therefore continue the
    /// numbering and stand at the matching place in Maps. A pair kind such as 33 gives 13, beyond
    /// the array, and throws.
    /// </summary>
    public static SaveMap Map(SaveKind kind) => Maps[kind - SaveKind.MapAttributes];

    /// <summary>
    /// Takes the game's classes, value records and enumerations; dictionaries are not in Types and
    /// go through MapKindOf.
    /// </summary>
    public static SaveKind KindOf<T>() => TypeKind<T>.Kind;

    /// <summary>
    /// A pair of types that Maps does not list fails here: the search yields null, reading its Kind
    /// throws inside the static initializer, and the caller sees a TypeInitializationException.
    /// </summary>
    public static SaveKind MapKindOf<TKey, TValue>() where TKey : notnull => MapKind<TKey, TValue>.Kind;

    /// <summary>
    /// The runtime keeps a separate static field for each closed generic type, so the search runs
    /// once for a given T and later calls just read the field.
    /// </summary>
    private static class TypeKind<T>
    {
        /// <summary>
        /// On a miss Array.Find returns the default tuple, whose Kind is 0, so an unlisted type
        /// comes out as Unknown without an exception.
        /// </summary>
        public static readonly SaveKind Kind = Array.Find(Types, t => t.Type == typeof(T)).Kind;
    }

    private static class MapKind<TKey, TValue>
    {
        /// <summary>
        /// Both types have to match, since five of the maps share string keys and differ in their
        /// values alone. The first match wins, so a second kind with the same key and value types
        /// would never be found.
        /// </summary>
        public static readonly SaveKind Kind = Array.Find(Maps, m => m.Key == typeof(TKey) && m.Value == typeof(TValue))!.Kind;
    }

    // ---- member types by name (forwarders the compiler must fold away) ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Text<V>(this ref V v, string name, ref string field) where V : struct, ISaveMembers =>
        v.Member<SaveWire.Text, string>(name, ref field);

    /// <summary>
    /// Naming the wire struct as a type argument lets the runtime compile Member separately for it,
    /// without boxing or interface dispatch on the wire calls.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Int<V>(this ref V v, string name, ref int field) where V : struct, ISaveMembers =>
        v.Member<SaveWire.Int32, int>(name, ref field);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Float<V>(this ref V v, string name, ref float field) where V : struct, ISaveMembers =>
        v.Member<SaveWire.Single, float>(name, ref field);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Date<V>(this ref V v, string name, ref DateTime field) where V : struct, ISaveMembers =>
        v.Member<SaveWire.DateTime, DateTime>(name, ref field);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Vector<V>(this ref V v, string name, ref Vector3Data field) where V : struct, ISaveMembers =>
        v.Member<SaveWire.Vector, Vector3Data>(name, ref field);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Rotation<V>(this ref V v, string name, ref QuaternionData field) where V : struct, ISaveMembers =>
        v.Member<SaveWire.Rotation, QuaternionData>(name, ref field);

    /// <summary>
    /// TEnum has to be 32 bits wide, because SaveWire.Enum reinterprets it as an int.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Enum<V, TEnum>(this ref V v, string name, ref TEnum field) where V : struct, ISaveMembers where TEnum : struct, Enum =>
        v.Member<SaveWire.Enum<TEnum>, TEnum>(name, ref field);

    /// <summary>
    /// The key and value types come from the field and decide the map kind, so a dictionary field
    /// with a new combination needs its entry in Maps first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Map<V, TKey, TValue>(this ref V v, string name, ref Dictionary<TKey, TValue> field) where V : struct, ISaveMembers where TKey : notnull =>
        v.Member<SaveWire.Map<TKey, TValue>, Dictionary<TKey, TValue>>(name, ref field);
}
