namespace Thornvale;

/// <summary>A map read so far without its entries: they are added after every record is read, in array order.</summary>
internal readonly record struct SaveMapFill(object Map, SaveKind Kind, int HashSize, NrbfValue Pairs);
