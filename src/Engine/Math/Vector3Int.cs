/*
 * Holds three integers compared by value: the operators and the object overload all defer to the
 * typed Equals.
 */
namespace Kestrune.Engine;

/// <summary>Three integers (per-axis settings in editor data).</summary>
[Serializable]
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x, y, z;

    public Vector3Int(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public readonly bool Equals(Vector3Int other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vector3Int v && Equals(v);
    /// <summary>
    /// Must combine the same fields that Equals compares, so equal values hash alike; HashCode is
    /// seeded per process, so don't store the result.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);
    public override readonly string ToString() => "(" + x + ", " + y + ", " + z + ")";
}
