using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// The settings that shape a collider, as last written to the world. Compared bit for bit at every step,
/// which is a few integer compares where hashing them cost more than the rest of the check.
/// </summary>
internal readonly struct ShapeMemo(Vector3 center, Vector3 size, object? mesh = null, int version = 0)
{
    private readonly Vector3 center = center;
    private readonly Vector3 size = size;
    private readonly object? mesh = mesh;
    private readonly int version = version;

    public bool Same(in ShapeMemo other) =>
        Bits(center, other.center) && Bits(size, other.size) && ReferenceEquals(mesh, other.mesh) && version == other.version;

    // Bit for bit, so a NaN setting reads as unchanged rather than changed at every step.
    private static bool Bits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
