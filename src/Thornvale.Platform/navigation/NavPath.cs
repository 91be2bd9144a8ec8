using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The result of a path query, reused between queries: status and corner points from start to end.</summary>
public sealed class NavPath
{
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Corners after straightening, the start first; empty when invalid.</summary>
    public List<Vector3> Corners { get; } = new();

    public Vector3[] GetCorners() => Corners.ToArray();

    public void Clear()
    {
        Status = NavPathStatus.Invalid;
        Corners.Clear();
    }
}
