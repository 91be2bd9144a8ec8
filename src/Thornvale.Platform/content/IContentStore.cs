namespace Thornvale.Platform;

/// <summary>All definitions of a kind under a named content folder, in a stable order.</summary>
public interface IContentStore
{
    IReadOnlyList<T> LoadAll<T>(string folder) where T : class;
}
