namespace Thornvale;

/// <summary>
/// Objects by their stream id. Ids are usually small and dense, so they index an array; ids beyond a quarter of
/// the bytes read so far go to a map, which keeps the array from growing past a small multiple of the data read.
/// </summary>
internal sealed class NrbfObjectTable
{
    private object?[] dense = new object?[1024];
    private readonly Dictionary<int, object> sparse = new();
    private int count;
    private int highest;

    public int Count => count;

    public void Add(int id, object value, int bytesRead)
    {
        if (TryGet(id, out _)) throw new NrbfFormatException($"object id {id} is used twice");
        if (id > 0 && id >= dense.Length && id < bytesRead / 4 + 1024)
            Array.Resize(ref dense, Math.Max(dense.Length * 2, id + 1));
        if (id > 0 && id < dense.Length)
        {
            dense[id] = value;
            highest = Math.Max(highest, id);
        }
        else sparse.Add(id, value);
        count++;
    }

    public bool TryGet(int id, out object value)
    {
        if (id > 0 && id < dense.Length && dense[id] is { } found)
        {
            value = found;
            return true;
        }
        return sparse.TryGetValue(id, out value!);
    }

    public void Clear()
    {
        Array.Clear(dense, 0, Math.Min(dense.Length, highest + 1));
        if (dense.Length > 1 << 20) dense = new object?[1024];
        sparse.Clear();
        count = highest = 0;
    }
}
