/*
 * Pairs two ints as a grid size or grid point and compares them by value, which lets
 * TerrainSystem.SetResolution recognise an unchanged size.
 */
namespace Thornvale;

/// <summary>A pair of grid coordinates.</summary>
public struct Vector2i : IEquatable<Vector2i>
{
    public int x;
    public int y;

    public Vector2i(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool Equals(Vector2i other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Vector2i other && Equals(other);

    /// <summary>
    /// Built from the same two fields as Equals, so equal pairs hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public static bool operator ==(Vector2i a, Vector2i b) => a.Equals(b);

    public static bool operator !=(Vector2i a, Vector2i b) => !a.Equals(b);

    public override readonly string ToString() => $"({x}, {y})";
}
