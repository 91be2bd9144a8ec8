namespace Thornvale.Platform;

/// <summary>The content store the game reads its definitions from.</summary>
public static class ContentStore
{
    private static IContentStore? current;

    /// <summary>Defaults to the file-backed store over the shipped assets folder.</summary>
    public static IContentStore Current
    {
        get => current ??= new FileContentStore(AssetPaths.Root);
        set => current = value;
    }
}
