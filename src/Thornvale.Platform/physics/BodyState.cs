namespace Thornvale.Platform;

/// <summary>What the world keeps for a registered body; owner-checked for the same reason as colliders.</summary>
internal sealed class BodyState
{
    public BodyState(Rigidbody owner, PhysicsWorld world)
    {
        Owner = owner;
        World = world;
    }

    public readonly Rigidbody Owner;
    public readonly PhysicsWorld World;
    public readonly List<Collider> Colliders = new();
    public bool Registered;

    // Pushing out of solids is costly; it runs when the game put the body somewhere or a sweep found it touching.
    public bool CheckOverlap = true;
    public System.Numerics.Vector3 SettledPosition;
}
