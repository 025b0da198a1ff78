using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Broad phase: a uniform grid of square cells on the ground plane (x, z), each listing the
/// colliders whose bounds reach into it. Colliders spanning very many cells sit in one shared list.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 4f;
    const float InvCell = 1f / CellSize;
    const int MaxCellsPerCollider = 64;
    const int Limit = 1 << 28;

    const byte NotBinned = 0;
    const byte InCells = 1;
    const byte Oversized = 2;

    readonly Dictionary<long, int> index = new(1024);
    Collider[][] cells = new Collider[256][];
    int[] counts = new int[256];
    int cellCount;
    readonly List<Collider> oversized = new();

    bool occupied;
    int occX0, occZ0, occX1, occZ1;

    public int OversizedCount => oversized.Count;

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * InvCell), -Limit, Limit);

    public static void Rect(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(min.X);
        z0 = Cell(min.Z);
        x1 = Cell(max.X);
        z1 = Cell(max.Z);
    }

    /// <summary>Puts the collider where its current bounds are; does nothing when the cells did not change.</summary>
    public void Update(Collider c)
    {
        Rect(c.shape.min, c.shape.max, out int x0, out int z0, out int x1, out int z1);
        long area = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        byte state = area > MaxCellsPerCollider ? Oversized : InCells;
        if (c.gridState == state && (state == Oversized || (c.gx0 == x0 && c.gz0 == z0 && c.gx1 == x1 && c.gz1 == z1))) return;
        Remove(c);
        c.gx0 = x0;
        c.gz0 = z0;
        c.gx1 = x1;
        c.gz1 = z1;
        c.gridState = state;
        if (state == Oversized)
        {
            oversized.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++) Add(x, z, c);
        }
        if (!occupied)
        {
            occupied = true;
            occX0 = x0; occZ0 = z0; occX1 = x1; occZ1 = z1;
        }
        else
        {
            if (x0 < occX0) occX0 = x0;
            if (z0 < occZ0) occZ0 = z0;
            if (x1 > occX1) occX1 = x1;
            if (z1 > occZ1) occZ1 = z1;
        }
    }

    public void Remove(Collider c)
    {
        if (c.gridState == Oversized)
        {
            int i = oversized.IndexOf(c);
            if (i >= 0)
            {
                oversized[i] = oversized[^1];
                oversized.RemoveAt(oversized.Count - 1);
            }
        }
        else if (c.gridState == InCells)
        {
            for (int x = c.gx0; x <= c.gx1; x++)
            {
                for (int z = c.gz0; z <= c.gz1; z++) RemoveFrom(x, z, c);
            }
        }
        c.gridState = NotBinned;
    }

    void Add(int x, int z, Collider c)
    {
        long k = Key(x, z);
        if (!index.TryGetValue(k, out int ci))
        {
            ci = cellCount++;
            if (ci == cells.Length)
            {
                Array.Resize(ref cells, ci * 2);
                Array.Resize(ref counts, ci * 2);
            }
            cells[ci] = new Collider[8];
            index[k] = ci;
        }
        var arr = cells[ci];
        int n = counts[ci];
        if (n == arr.Length)
        {
            Array.Resize(ref arr, n * 2);
            cells[ci] = arr;
        }
        arr[n] = c;
        counts[ci] = n + 1;
    }

    void RemoveFrom(int x, int z, Collider c)
    {
        if (!index.TryGetValue(Key(x, z), out int ci)) return;
        var arr = cells[ci];
        int n = counts[ci];
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(arr[i], c)) continue;
            arr[i] = arr[n - 1];
            arr[n - 1] = null!;
            counts[ci] = n - 1;
            return;
        }
    }

    /// <summary>Adds every collider whose cells meet the box (x, z) and is not yet marked, marking it.</summary>
    public void Gather(Vector3 min, Vector3 max, int mark, List<Collider> into)
    {
        GatherCells(min, max, mark, into);
        GatherOversized(mark, into);
    }

    public void GatherOversized(int mark, List<Collider> into)
    {
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            if (c.mark == mark) continue;
            c.mark = mark;
            into.Add(c);
        }
    }

    public void GatherCells(Vector3 min, Vector3 max, int mark, List<Collider> into)
    {
        if (!occupied) return;
        Rect(min, max, out int x0, out int z0, out int x1, out int z1);
        if (x0 < occX0) x0 = occX0;
        if (z0 < occZ0) z0 = occZ0;
        if (x1 > occX1) x1 = occX1;
        if (z1 > occZ1) z1 = occZ1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!index.TryGetValue(Key(x, z), out int ci)) continue;
                var arr = cells[ci];
                int n = counts[ci];
                for (int i = 0; i < n; i++)
                {
                    var c = arr[i];
                    if (c.mark == mark) continue;
                    c.mark = mark;
                    into.Add(c);
                }
            }
        }
    }

    /// <summary>The part [t0, t1] of a ray (unit direction) whose ground projection lies over occupied cells grown by <paramref name="grow"/>.</summary>
    public bool ClipToOccupied(Vector3 origin, Vector3 dir, float grow, ref float t0, ref float t1)
    {
        if (!occupied) return false;
        float minX = occX0 * CellSize - grow, maxX = (occX1 + 1) * CellSize + grow;
        float minZ = occZ0 * CellSize - grow, maxZ = (occZ1 + 1) * CellSize + grow;
        return Slab(origin.X, dir.X, minX, maxX, ref t0, ref t1) && Slab(origin.Z, dir.Z, minZ, maxZ, ref t0, ref t1);
    }

    static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
