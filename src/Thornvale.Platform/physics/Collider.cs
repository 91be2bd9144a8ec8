using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// A shape of its object for queries, bodies and triggers. A disabled collider, or one on a switched-off
/// object, takes part in nothing. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    private bool isTrigger;

    /// <summary>A trigger blocks nothing and reports what enters it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (value == isTrigger) return;
            isTrigger = value;
            if (Object?.Scene is { } scene) scene.FilterChanges++;
        }
    }

    internal ColliderState? State;

    /// <summary>The registration of this very component, never one copied from a template original.</summary>
    internal ColliderState? OwnState => State != null && State.Owner == this && State.Registered ? State : null;

    public int Layer => Object.Layer;

    /// <summary>The body this collider moves with: the first enabled one on its object or a parent.</summary>
    public Rigidbody? AttachedBody => OwnState?.Body;

    /// <summary>The axis-aligned box around the shape, from the object's current pose.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>World centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    protected internal override void OnEnabled() => PhysicsWorld.Of(Object.Scene!).Register(this);

    protected internal override void OnDisabled() => OwnState?.World.Unregister(this);

    /// <summary>Writes the world-space pieces of this shape into the list (adding or dropping pieces as needed).</summary>
    internal abstract void WritePieces(List<ShapePiece> pieces);

    /// <summary>The settings that shape the collider; the step rewrites its pieces when they differ from the last.</summary>
    internal abstract ShapeMemo Shape { get; }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static void EnsureOne(List<ShapePiece> pieces, Collider owner)
    {
        if (pieces.Count == 0) pieces.Add(new ShapePiece(owner));
        while (pieces.Count > 1) pieces.RemoveAt(pieces.Count - 1);
    }

    /// <summary>Sizes below this are taken as this, so a flat or zero setting still makes a valid shape.</summary>
    internal const float MinSize = 1e-4f;
}
