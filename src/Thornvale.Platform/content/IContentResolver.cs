namespace Thornvale.Platform;

/// <summary>Where the loader finds what a content file refers to by name.</summary>
public interface IContentResolver
{
    /// <summary>The definition of the type (or a subtype) with the key: its id, else its file name.</summary>
    object? FindDefinition(Type type, string key);

    Template? FindTemplate(string name);
}
