/*
 * Keeps definitions by folder name in the order they were added; LoadAll filters them by type into
 * a new list, so a later Add does not change a result already handed out.
 */
namespace Thornvale.Platform;

/// <summary>A content store filled in code, for tests and tools.</summary>
public sealed class MemoryContentStore : IContentStore
{
    private readonly Dictionary<string, List<object>> folders = new(StringComparer.Ordinal);

    public void Add(string folder, object definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (!folders.TryGetValue(folder, out var list)) folders[folder] = list = new List<object>();
        list.Add(definition);
    }

    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        if (!folders.TryGetValue(folder, out var list)) return Array.Empty<T>();
        return list.OfType<T>().ToList();
    }
}
