using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Unit surface normal facing the ray's origin side.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin along its unit direction.</summary>
    public float Distance;

    public Collider Collider;

    public readonly SceneObject Object => Collider.Object;

    public readonly Transform Transform => Collider.Transform;

    public override readonly string ToString() => $"hit {Collider} at {Point} ({Distance:0.###})";
}
