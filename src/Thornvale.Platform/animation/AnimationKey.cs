using System.Numerics;

namespace Thornvale.Platform;

/// <summary>A value at a time: a position, a scale, or a rotation in degrees about x, y, z.</summary>
public sealed class AnimationKey
{
    public float Time;
    public Vector3 Value;
}
