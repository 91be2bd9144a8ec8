namespace Thornvale.Platform;

/// <summary>Definitions read from JSON files under the assets folder.</summary>
public sealed class FileContentStore : IContentStore
{
    public FileContentStore(string root) => Root = root;

    public string Root { get; }

    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class => Array.Empty<T>();
}
