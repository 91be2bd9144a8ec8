namespace Thornvale.Platform;

/// <summary>The problems found in one content file; each becomes one error line naming file, property and problem.</summary>
public sealed class ContentErrors(string file)
{
    private readonly List<string> lines = new();

    public string File { get; } = file;

    public IReadOnlyList<string> Lines => lines;

    public bool Any => lines.Count > 0;

    public void Add(string property, string problem) =>
        lines.Add($"{File}: {(string.IsNullOrEmpty(property) ? "(file)" : property)}: {problem}");

    public void LogAll()
    {
        foreach (var line in lines) Log.Error(line);
    }
}
