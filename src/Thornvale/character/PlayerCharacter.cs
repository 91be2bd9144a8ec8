using Thornvale.Platform;

namespace Thornvale;

/// <summary>The player's character. So far only its registration: movement and the rest come with its own work.</summary>
public class PlayerCharacter : Component
{
    private static PlayerCharacter? instance;

    public static PlayerCharacter? Get() => instance;

    protected internal override void OnCreated() => instance = this;

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
