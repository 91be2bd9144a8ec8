using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The nearest walkable point found by a sample.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}
