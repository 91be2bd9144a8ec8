namespace Thornvale;

/// <summary>An array record whose elements may be map entries: a range of the reader's element list.</summary>
internal sealed class NrbfElementArray(int start, int count, bool usable)
{
    public int Start { get; } = start;

    public int Count { get; } = count;

    /// <summary>False when an element is not a pair (a null, a string, another object).</summary>
    public bool Usable { get; } = usable;
}
