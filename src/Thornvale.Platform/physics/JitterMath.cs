using System.Numerics;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>Conversions between our vectors and Jitter's; Jitter's types stay inside this folder.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
