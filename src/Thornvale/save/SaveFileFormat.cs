namespace Thornvale;

/// <summary>
/// The names and member lists of every type in a save file, built from <see cref="SaveSchema"/>: the game's
/// records, the class library's dictionary, pair and comparer types, and which names a reader maps back to which type.
/// </summary>
internal static class SaveFileFormat
{
    /// <summary>The library record of the game's classes; readers accept any library name.</summary>
    public const string GameLibrary = "Thornvale, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const int GameLibraryId = 2;

    /// <summary>Maps that never held an entry have no pair member, so they get a layout of their own.</summary>
    public const int EmptyMapOffset = 20;

    // The members of the class library's dictionary, in its order; the pair array only when there are entries.
    private static readonly string[] MapMembers = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
    public const int HashSizeSlot = 2;
    public const int PairsSlot = 3;

    private const string DictionaryName = "System.Collections.Generic.Dictionary";
    private const string PairName = "System.Collections.Generic.KeyValuePair";
    private const string GenericComparerName = "System.Collections.Generic.GenericEqualityComparer";
    private const string EnumComparerName = "System.Collections.Generic.EnumEqualityComparer";

    private static readonly Dictionary<string, SaveKind> GameClasses = new();
    private static readonly NrbfClassLayout?[] Layouts = new NrbfClassLayout?[64];
    private static readonly List<NrbfClassLayout> Comparers = new();
    private static readonly int[] MapComparers = new int[SaveSchema.Maps.Length];
    private static readonly string[] MapNames = new string[SaveSchema.Maps.Length];
    private static readonly string[] PairArrayNames = new string[SaveSchema.Maps.Length];

    static SaveFileFormat()
    {
        // Map names first: the records' map members are described by them.
        var comparerKeys = new List<Type>();
        foreach (var m in SaveSchema.Maps)
        {
            int index = m.Kind - SaveKind.MapAttributes;
            MapNames[index] = NrbfTypeNames.Generic(DictionaryName, Qualify(m.Key), Qualify(m.Value));
            PairArrayNames[index] = NrbfTypeNames.Generic(PairName, Qualify(m.Key), Qualify(m.Value));
            MapComparers[index] = comparerKeys.IndexOf(m.Key);
            if (MapComparers[index] >= 0) continue;
            MapComparers[index] = comparerKeys.Count;
            comparerKeys.Add(m.Key);
            Comparers.Add(new NrbfClassLayout(NrbfTypeNames.Generic(m.Key.IsEnum ? EnumComparerName : GenericComparerName, Qualify(m.Key)), 0));
        }

        foreach (var (kind, type) in SaveSchema.Types)
        {
            GameClasses[type.FullName!] = kind;
            var members = Describe(kind);
            // The reader marks the members it has read in one 64-bit word.
            if (members.Length > 64) throw new InvalidOperationException($"{type.Name} has more than 64 save members");
            Layouts[(int)kind] = new NrbfClassLayout(type.FullName!, GameLibraryId, members);
        }

        foreach (var m in SaveSchema.Maps)
        {
            int index = m.Kind - SaveKind.MapAttributes;
            var version = NrbfMember.Of(MapMembers[0], NrbfPrimitiveType.Int32);
            var comparer = NrbfMember.SystemClass(MapMembers[1], Comparers[MapComparers[index]].Name);
            var hashSize = NrbfMember.Of(MapMembers[HashSizeSlot], NrbfPrimitiveType.Int32);
            var pairs = NrbfMember.SystemClass(MapMembers[PairsSlot], PairArrayNames[index] + "[]");
            Layouts[(int)m.Kind] = new NrbfClassLayout(MapNames[index], 0, version, comparer, hashSize, pairs);
            Layouts[(int)m.Kind + EmptyMapOffset] = new NrbfClassLayout(MapNames[index], 0, version, comparer, hashSize);
            Layouts[(int)m.PairKind] = new NrbfClassLayout(PairArrayNames[index], 0, m.PairMembers());
        }
    }

    private static string Qualify(Type type)
    {
        string name = type.FullName!;
        return NrbfTypeNames.Qualified(name, name.StartsWith("System.", StringComparison.Ordinal) ? CoreLibrary : GameLibrary);
    }

    /// <summary>The member list of a game type, as its schema walks it.</summary>
    private static NrbfMember[] Describe(SaveKind kind)
    {
        var members = new Describing(new List<NrbfMember>());
        switch (kind)
        {
            case SaveKind.Vector3:
                var vector = default(Vector3Data);
                SaveSchema.Members(ref members, ref vector);
                break;
            case SaveKind.Quaternion:
                var rotation = default(QuaternionData);
                SaveSchema.Members(ref members, ref rotation);
                break;
            case SaveKind.AttributeType or SaveKind.BonusType:
                int number = 0;
                SaveSchema.EnumMembers(ref members, ref number);
                break;
            default:
                SaveSchema.Walk(ref members, kind, SaveSchema.New(kind));
                break;
        }
        return [.. members.List];
    }

    private readonly struct Describing(List<NrbfMember> list) : ISaveMembers
    {
        public List<NrbfMember> List => list;

        public void Member<TWire, T>(string name, ref T field) where TWire : struct, ISaveWire<T> => list.Add(default(TWire).Describe(name));
    }

    /// <summary>The layout of a game class, an enumeration or a pair; maps by their slot (see <see cref="EmptyMapOffset"/>).</summary>
    public static NrbfClassLayout Layout(int slot) => Layouts[slot]!;

    /// <summary>The layout of a known kind (a map's with its pair member), or null for an unknown one.</summary>
    public static NrbfClassLayout? Known(SaveKind kind) => Layouts[(int)kind];

    public static NrbfClassLayout Comparer(int comparer) => Comparers[comparer];

    public static int ComparerCount => Comparers.Count;

    public static int ComparerOf(SaveKind map) => MapComparers[map - SaveKind.MapAttributes];

    public static string MapTypeName(SaveKind map) => MapNames[map - SaveKind.MapAttributes];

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
        foreach (var m in SaveSchema.Maps)
            if (m.Key.FullName == args[0] && m.Value.FullName == args[1])
                return map ? m.Kind : m.PairKind;
        return SaveKind.Unknown;
    }
}
