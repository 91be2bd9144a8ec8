using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A test run on each triangle near a query; a struct so the walk is inlined and allocates nothing.</summary>
internal interface ITriangleVisitor
{
    /// <summary>True stops the walk.</summary>
    bool Visit(Vector3 a, Vector3 b, Vector3 c);
}
