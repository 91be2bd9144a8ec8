namespace Thornvale;

/// <summary>A member list read from a class record, and where its members go in the known type.</summary>
internal sealed class NrbfClassInfo(SaveKind kind, NrbfBinaryType[] types, NrbfPrimitiveType[] primitives, int[] slots)
{
    public SaveKind Kind { get; } = kind;

    public NrbfBinaryType[] Types { get; } = types;

    public NrbfPrimitiveType[] Primitives { get; } = primitives;

    public int[] Slots { get; } = slots;

    public int Count => Slots.Length;
}
