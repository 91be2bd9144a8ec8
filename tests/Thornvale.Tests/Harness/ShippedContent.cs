using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The shipped assets, with the clips and sprites the game makes in code registered first, as the game does.</summary>
public static class ShippedContent
{
    public static FileContentStore Load()
    {
        GameAssets.Register();
        return new FileContentStore(AssetPaths.Root);
    }
}
