namespace Thornvale;

/// <summary>A key-value pair read from a map's pair array, resolved once every record is read.</summary>
internal struct SavePair
{
    public SaveKind Kind;
    public NrbfValue Key;
    public NrbfValue Value;
    public bool HasKey;
    public bool HasValue;
}
