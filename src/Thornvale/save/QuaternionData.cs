/*
 * Carries a rotation's four components between save data and the runtime's Quaternion, copying
 * them unchanged and without normalizing.
 */
using System.Globalization;
using System.Numerics;

namespace Thornvale;

/// <summary>A rotation as the save file stores it.</summary>
[Serializable]
public struct QuaternionData
{
    /// <summary>
    /// Loading starts from default, so components absent from a file stay 0; default is (0, 0, 0,
    /// 0), not identity (0, 0, 0, 1).
    /// </summary>
    public float x;
    public float y;
    public float z;
    public float w;

    public QuaternionData(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static implicit operator Quaternion(QuaternionData q) => new(q.x, q.y, q.z, q.w);

    public static implicit operator QuaternionData(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Invariant culture keeps the decimal point, so commas only separate components: "[0, 0.5, 0,
    /// 1]".
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}, {3}]", x, y, z, w);
}
