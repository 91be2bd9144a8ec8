using System.Numerics;

namespace Thornvale;

/// <summary>One path request and its answer.</summary>
public class NavMeshToolPath
{
    public Vector3 from;
    public Vector3 to;
    public int layerMask;
    public bool completed;
    public bool success;
    public Vector3[] path = [];
}
