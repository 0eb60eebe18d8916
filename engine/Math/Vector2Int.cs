/*
 * An integer pair with value equality: the object overload and both operators go through the typed
 * Equals, and GetHashCode combines the same two fields, so equal pairs land on the same dictionary
 * or set entry.
 */
namespace Engine;

/// <summary>Two integers, x and y (a footprint, a grid offset); saved documents write them as {"x":..,"y":..}.</summary>
[Serializable]
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool Equals(Vector2Int other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    /// <summary>
    /// The invariant culture keeps the text, minus sign included, the same on every machine.
    /// </summary>
    public override readonly string ToString() => "(" + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + y.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
