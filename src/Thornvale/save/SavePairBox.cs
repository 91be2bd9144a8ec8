namespace Thornvale;

/// <summary>A pair written as a record of its own and referenced from an array.</summary>
internal sealed class SavePairBox(int index)
{
    public int Index { get; } = index;
}
