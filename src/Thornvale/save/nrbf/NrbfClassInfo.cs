namespace Thornvale;

/// <summary>A member list read from a class record, and where its members go in the known type.</summary>
internal sealed class NrbfClassInfo(SaveKind kind, NrbfBinaryType[] types, NrbfPrimitiveType[] primitives, int[] slots, int known)
{
    public SaveKind Kind { get; } = kind;

    public NrbfBinaryType[] Types { get; } = types;

    public NrbfPrimitiveType[] Primitives { get; } = primitives;

    public int[] Slots { get; } = slots;

    public int Count => Slots.Length;

    /// <summary>The number of members of the known type, which the slots index.</summary>
    public int Known { get; } = known;

    /// <summary>The record lists exactly the known members, in their order: as every writer of the format writes them.</summary>
    public bool InOrder { get; } = IsIdentity(slots, known);

    private static bool IsIdentity(int[] slots, int known)
    {
        if (slots.Length != known) return false;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != i) return false;
        return true;
    }
}
