using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// What the world keeps for a registered collider. It lives outside the component's fields that the
/// template cloner copies, and knows its owner, so a copied collider never reuses the original's pieces.
/// </summary>
internal sealed class ColliderState
{
    public ColliderState(Collider owner, PhysicsWorld world, int id)
    {
        Owner = owner;
        World = world;
        Id = id;
        Transform = owner.Transform;
    }

    public readonly Transform Transform;

    public readonly Collider Owner;
    public readonly PhysicsWorld World;
    public readonly int Id;
    public readonly List<ShapePiece> Pieces = new();
    public int TransformVersion = int.MinValue;
    public ShapeMemo Shape;
    public Rigidbody? Body;
    public bool Registered;

    // Written once; a static piece that is written again has moved and goes to the moving tree for good.
    public bool Placed;
    public bool Moving;

    // Per-query marks, so a mesh's many triangles report their collider once.
    public int Stamp;
    public int Slot;

    // Trigger bookkeeping: who touches this trigger now, and where it was at the last step.
    public readonly List<Collider> Touching = new();
    public Vector3 LastPosition;
    public bool HasLastPosition;
}
