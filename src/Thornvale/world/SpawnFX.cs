using Thornvale.Platform;

namespace Thornvale;

/// <summary>A one-shot effect that removes itself once it has played.</summary>
public class SpawnFX : Component
{
    public float lifetime = 5f;

    protected internal override void OnStart() => Scene?.Destroy(Object, lifetime);
}
