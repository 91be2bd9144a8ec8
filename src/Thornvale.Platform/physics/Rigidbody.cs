using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// A body the game moves by setting its velocity (and turns by setting its rotation) every physics step.
/// Each step the world moves it by its velocity, sliding along solid colliders and stopping on the ground;
/// a kinematic body is not moved by the world at all.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>World units per second; the world removes the part that pushes into a solid.</summary>
    public Vector3 Velocity;

    public bool IsKinematic;

    /// <summary>Adds the world's gravity to the velocity each step.</summary>
    public bool UseGravity = true;

    internal BodyState? State;

    internal BodyState? OwnState => State != null && State.Owner == this && State.Registered ? State : null;

    /// <summary>The body touched ground (a surface facing up) during the last step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The body was stopped by a solid during the last step.</summary>
    public bool HadContact { get; internal set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    /// <summary>The solid and trigger colliders that move with this body.</summary>
    public IReadOnlyList<Collider> Colliders => OwnState?.Colliders ?? (IReadOnlyList<Collider>)Array.Empty<Collider>();

    protected internal override void OnEnabled() => PhysicsWorld.Of(Object.Scene!).Register(this);

    protected internal override void OnDisabled() => OwnState?.World.Unregister(this);
}
