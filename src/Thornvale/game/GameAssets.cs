using Thornvale.Platform;

namespace Thornvale;

/// <summary>The resources the game makes in code (sounds, interface shapes and icons); content refers to them by name, so they come first.</summary>
public static class GameAssets
{
    public static void Register()
    {
        SynthClips.Register();
        WorldClips.Register();
        UiSprites.Register();
        InterfaceSprites.Register();
    }
}
