namespace Thornvale.Platform;

/// <summary>A content file could not be loaded; its problems have been logged.</summary>
public sealed class ContentLoadException(string message, IReadOnlyList<string> problems) : Exception(message)
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
