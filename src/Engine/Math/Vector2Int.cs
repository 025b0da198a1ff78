/*
 * Compares and hashes a pair of ints by value, in order, so (1, 2) and (2, 1) are different.
 */
namespace Kestrune.Engine;

/// <summary>A pair of integers (ranges and grid cells in editor data).</summary>
[Serializable]
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x, y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool Equals(Vector2Int other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && Equals(v);
    /// <summary>
    /// Covers the same two fields as Equals; equal pairs must hash alike to be found in
    /// dictionaries and sets.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    public override readonly string ToString() => "(" + x + ", " + y + ")";
}
