/*
 * Works as a tagged union: Kind decides which other fields carry meaning, and each factory method
 * sets just those, leaving the rest zero or null.
 */
namespace Thornvale;

/// <summary>One decoded value, kept unboxed so reading a record allocates only the objects it builds.</summary>
internal struct NrbfValue
{
    public NrbfValueKind Kind;
    public NrbfPrimitiveType Primitive;
    public SaveKind Type;
    public int Id;
    public long Bits;
    public long Bits2;
    public object? Object;

    /// <summary>
    /// Relies on Null being the first NrbfValueKind member, so a zeroed struct already reads as
    /// null.
    /// </summary>
    public static readonly NrbfValue Null = default;

    /// <summary>
    /// Id holds a length here but an object id in Reference, so test Kind first: Nulls(3) and
    /// Reference(3) both store 3.
    /// </summary>
    public static NrbfValue Nulls(int count) => new() { Kind = NrbfValueKind.NullRun, Id = count };

    public static NrbfValue Text(string value) => new() { Kind = NrbfValueKind.String, Object = value };

    public static NrbfValue Reference(int id) => new() { Kind = NrbfValueKind.Reference, Id = id };

    public static NrbfValue Of(object value) => new() { Kind = NrbfValueKind.Object, Object = value };

    public static NrbfValue Number(NrbfPrimitiveType type, long bits) => new() { Kind = NrbfValueKind.Primitive, Primitive = type, Bits = bits };

    public static NrbfValue Enumeration(SaveKind type, int value) => new() { Kind = NrbfValueKind.Enum, Type = type, Bits = value };

    public bool Is(NrbfPrimitiveType type) => Kind == NrbfValueKind.Primitive && Primitive == type;
}
