namespace Thornvale;

/// <summary>What a decoded member or element value holds.</summary>
internal enum NrbfValueKind : byte
{
    Null,
    /// <summary>A run of nulls; <see cref="NrbfValue.Id"/> is its length.</summary>
    NullRun,
    Primitive,
    String,
    Reference,
    /// <summary>An object of the graph, or an ignored object of an unknown class.</summary>
    Object,
    /// <summary>An enumeration value; <see cref="NrbfValue.Bits"/> holds the number.</summary>
    Enum,
    /// <summary>A vector or rotation; the float bits are packed in <see cref="NrbfValue.Bits"/> and <see cref="NrbfValue.Bits2"/>.</summary>
    Struct,
    /// <summary>A key-value pair; <see cref="NrbfValue.Id"/> indexes the reader's pair list.</summary>
    Pair,
}
