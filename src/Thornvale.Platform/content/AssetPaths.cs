namespace Thornvale.Platform;

/// <summary>Finds the assets folder: beside the executable, else the source tree's (for tools run from it).</summary>
public static class AssetPaths
{
    private static string? root;

    public static string Root
    {
        get => root ??= Find();
        set => root = value;
    }

    private static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Thornvale.sln"))) return candidate;
        }
        return beside;
    }

    /// <summary>The source tree's assets folder, for tools that write authored content.</summary>
    public static string? SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Thornvale.sln"))) return Path.Combine(dir.FullName, "assets");
        return null;
    }
}
