/*
 * Holds three floats for the save data and converts implicitly to and from the numerics vector in
 * both directions; its text form uses the invariant culture, so the decimal separator does not
 * vary with the machine.
 */
using System.Globalization;
using System.Numerics;

namespace Thornvale;

/// <summary>A position as the save file stores it.</summary>
[Serializable]
public struct Vector3Data
{
    public float x;
    public float y;
    public float z;

    public Vector3Data(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static implicit operator Vector3(Vector3Data v) => new(v.x, v.y, v.z);

    public static implicit operator Vector3Data(Vector3 v) => new(v.X, v.Y, v.Z);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}
