using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Broad phase: a uniform grid of square cells on the ground plane (x, z), each listing the
/// colliders whose bounds reach into it, one list per layer, so a search for some layers never
/// walks the others. Only cells that hold something exist; one that empties is released (it and
/// its lists are kept for the next cell made). Colliders spanning very many cells sit in one shared list.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 2f;
    const float InvCell = 1f / CellSize;
    const int MaxCellsPerCollider = 256;
    const int Limit = (1 << 28) - 1;

    const byte NotBinned = 0;
    const byte InCells = 1;
    const byte Oversized = 2;

    /// <summary>The colliders of one layer in one cell.</summary>
    internal struct Bucket
    {
        public int layer;
        public ColliderBuffer.Entry[] items;
        public int count;
    }

    internal sealed class Cell
    {
        public ulong key;
        public int layers;
        public Bucket[] buckets = new Bucket[8];
        public int bucketCount;
    }

    // open addressing on the mixed key, linear probing; null is an empty slot
    Cell?[] table = new Cell?[1024];
    int tableCount;
    readonly Stack<Cell> spare = new();
    readonly ListPool spareLists = new();
    readonly List<Collider> oversized = new();

    bool occupied;
    int occX0, occZ0, occX1, occZ1;

    public int OversizedCount => oversized.Count;

    /// <summary>Cells that hold something.</summary>
    public int CellCount => tableCount;

    static ulong Key(int x, int z) => ((ulong)(uint)(x + Limit) << 32) | (uint)(z + Limit);

    static int Hash(ulong k)
    {
        // a full 64-bit mix, so neighbouring cells spread over the table
        k ^= k >> 33;
        k *= 0xff51afd7ed558ccdUL;
        k ^= k >> 33;
        k *= 0xc4ceb9fe1a85ec53UL;
        k ^= k >> 33;
        return (int)k;
    }

    static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v * InvCell), -Limit, Limit);

    public static void Rect(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellOf(min.X);
        z0 = CellOf(min.Z);
        x1 = CellOf(max.X);
        z1 = CellOf(max.Z);
    }

    Cell? Find(ulong key)
    {
        var t = table;
        int m = t.Length - 1;
        for (int i = Hash(key) & m; ; i = (i + 1) & m)
        {
            var c = t[i];
            if (c is null) return null;
            if (c.key == key) return c;
        }
    }

    Cell Open(ulong key)
    {
        var found = Find(key);
        if (found is not null) return found;
        if ((tableCount + 1) * 2 > table.Length) Grow();
        if (spare.Count == 0)
        {
            // made in batches that grow with the grid, so a crowd spreading out makes them seldom
            for (int i = Math.Max(16, tableCount / 2); i > 0; i--) spare.Push(new Cell());
        }
        var cell = spare.Pop();
        cell.key = key;
        Insert(table, cell);
        tableCount++;
        return cell;
    }

    static void Insert(Cell?[] t, Cell cell)
    {
        int m = t.Length - 1;
        int i = Hash(cell.key) & m;
        while (t[i] is not null) i = (i + 1) & m;
        t[i] = cell;
    }

    /// <summary>Room for <paramref name="cells"/> occupied cells: the table, the cells and a list in each, made now.</summary>
    public void Reserve(int cells)
    {
        while (cells * 2 > table.Length) Grow();
        int more = cells - tableCount - spare.Count;
        if (more <= 0) return;
        spare.EnsureCapacity(spare.Count + more);
        for (int i = 0; i < more; i++) spare.Push(new Cell());
        spareLists.Reserve(8, more);
    }

    void Grow()
    {
        var old = table;
        table = new Cell?[old.Length * 2];
        foreach (var c in old)
        {
            if (c is not null) Insert(table, c);
        }
    }

    /// <summary>Takes an empty cell out of the table, shifting back the cells probed past it.</summary>
    void Release(Cell cell)
    {
        var t = table;
        int m = t.Length - 1;
        int i = Hash(cell.key) & m;
        while (!ReferenceEquals(t[i], cell)) i = (i + 1) & m;
        int j = i;
        while (true)
        {
            j = (j + 1) & m;
            var c = t[j];
            if (c is null) break;
            int home = Hash(c.key) & m;
            // c may fill the hole at i when its home is not in (i, j]
            bool movable = i <= j ? home <= i || home > j : home <= i && home > j;
            if (!movable) continue;
            t[i] = c;
            i = j;
        }
        t[i] = null;
        tableCount--;
        cell.layers = 0;
        spare.Push(cell);
    }

    /// <summary>Puts the collider where its current bounds are, under its layer; does nothing when neither changed.</summary>
    public void Update(Collider c)
    {
        Rect(c.shape.min, c.shape.max, out int x0, out int z0, out int x1, out int z1);
        long area = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        byte state = area > MaxCellsPerCollider ? Oversized : InCells;
        int layer = c.Layer;
        if (c.gridState == state && c.gridLayer == layer && (state == Oversized || (c.gx0 == x0 && c.gz0 == z0 && c.gx1 == x1 && c.gz1 == z1))) return;
        Remove(c);
        c.gx0 = x0;
        c.gz0 = z0;
        c.gx1 = x1;
        c.gz1 = z1;
        c.gridState = state;
        c.gridLayer = layer;
        if (state == Oversized)
        {
            oversized.Add(c);
            return;
        }
        int cells = (int)area;
        if (c.gridCells.Length < cells) c.gridCells = new Cell[Math.Max(cells, MostCells(c.shape.max - c.shape.min))];
        int k = 0;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                var cell = Open(Key(x, z));
                Add(cell, layer, c);
                c.gridCells[k++] = cell;
            }
        }
        c.gridCellCount = k;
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

    // The most cells a collider of this size can reach, however it turns and wherever it stands (a box that
    // turns reaches more of them than it does now), so that its list of cells grows once at most.
    static int MostCells(Vector3 size)
    {
        float reach = size.Length();
        int n = (int)Math.Min(MaxCellsPerCollider, MathF.Floor(reach * InvCell) + 2f);
        return Math.Min(MaxCellsPerCollider, Math.Max(4, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(n * n))));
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
            // the cells it was put in: none of them can have emptied while it was there
            var cells = c.gridCells;
            for (int i = 0; i < c.gridCellCount; i++)
            {
                RemoveFrom(cells[i], c.gridLayer, c);
                cells[i] = null!;
            }
            c.gridCellCount = 0;
        }
        c.gridState = NotBinned;
    }

    void Add(Cell cell, int layer, Collider c)
    {
        var buckets = cell.buckets;
        int b = 0;
        while (b < cell.bucketCount && buckets[b].layer != layer) b++;
        if (b == cell.bucketCount)
        {
            if (b == buckets.Length)
            {
                Array.Resize(ref cell.buckets, b * 2);
                buckets = cell.buckets;
            }
            buckets[b].layer = layer;
            buckets[b].count = 0;
            buckets[b].items = spareLists.Rent(8);
            cell.bucketCount++;
            cell.layers |= 1 << layer;
        }
        ref var bucket = ref buckets[b];
        if (bucket.count == bucket.items.Length)
        {
            var bigger = spareLists.Rent(bucket.count * 2);
            Array.Copy(bucket.items, bigger, bucket.count);
            Array.Clear(bucket.items);
            spareLists.Return(bucket.items);
            bucket.items = bigger;
        }
        bucket.items[bucket.count++].collider = c;
    }

    void RemoveFrom(Cell cell, int layer, Collider c)
    {
        var buckets = cell.buckets;
        for (int b = 0; b < cell.bucketCount; b++)
        {
            ref var bucket = ref buckets[b];
            if (bucket.layer != layer) continue;
            var items = bucket.items;
            int n = bucket.count;
            for (int i = 0; i < n; i++)
            {
                if (!ReferenceEquals(items[i].collider, c)) continue;
                items[i] = items[n - 1];
                items[n - 1].collider = null!;
                bucket.count = n - 1;
                if (n > 1) return;
                // the layer's last one left: its list is kept for the next bucket made
                cell.layers &= ~(1 << layer);
                spareLists.Return(items);
                int last = --cell.bucketCount;
                buckets[b] = buckets[last];
                buckets[last] = default;
                if (last == 0) Release(cell);
                return;
            }
            return;
        }
    }

    /// <summary>Adds every collider of <paramref name="layerMask"/> whose cells meet the box (x, z) and is not yet marked, marking it.</summary>
    public void Gather(Vector3 min, Vector3 max, int mark, ColliderBuffer into, int layerMask = ~0)
    {
        GatherCells(min, max, mark, into, layerMask);
        GatherOversized(mark, into, layerMask);
    }

    public void GatherOversized(int mark, ColliderBuffer into, int layerMask = ~0)
    {
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            if (c.mark == mark || (layerMask & (1 << c.gridLayer)) == 0) continue;
            c.mark = mark;
            into.Add(c);
        }
    }

    /// <summary>
    /// <see cref="Gather"/> over exactly the cells a collider is in (its own bounds), without looking them up;
    /// false when it is not in cells of its own (then gather by its bounds).
    /// </summary>
    public bool GatherAround(Collider c, int mark, ColliderBuffer into, int layerMask)
    {
        if (c.gridState != InCells) return false;
        c.mark = mark;
        var cells = c.gridCells;
        for (int k = 0; k < c.gridCellCount; k++) GatherCell(cells[k], mark, into, layerMask);
        GatherOversized(mark, into, layerMask);
        return true;
    }

    static void GatherCell(Cell cell, int mark, ColliderBuffer into, int layerMask)
    {
        if ((cell.layers & layerMask) == 0) return;
        var buckets = cell.buckets;
        for (int b = 0; b < cell.bucketCount; b++)
        {
            ref var bucket = ref buckets[b];
            if ((layerMask & (1 << bucket.layer)) == 0) continue;
            var items = bucket.items;
            for (int i = 0; i < bucket.count; i++)
            {
                var o = items[i].collider;
                if (o.mark == mark) continue;
                o.mark = mark;
                into.Add(o);
            }
        }
    }

    public void GatherCells(Vector3 min, Vector3 max, int mark, ColliderBuffer into, int layerMask = ~0)
    {
        if (!occupied || tableCount == 0) return;
        Rect(min, max, out int x0, out int z0, out int x1, out int z1);
        if (x0 < occX0) x0 = occX0;
        if (z0 < occZ0) z0 = occZ0;
        if (x1 > occX1) x1 = occX1;
        if (z1 > occZ1) z1 = occZ1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                var cell = Find(Key(x, z));
                if (cell is not null) GatherCell(cell, mark, into, layerMask);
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

/// <summary>
/// Spare collider lists by size (8, 16, 32...), so the lists of cells that come and go are reused:
/// a list is made only when none of the size asked or larger is spare.
/// </summary>
internal sealed class ListPool
{
    readonly Stack<ColliderBuffer.Entry[]>[] bySize = new Stack<ColliderBuffer.Entry[]>[24];
    readonly int[] made = new int[24];

    static int SizeClass(int length) => Math.Max(0, System.Numerics.BitOperations.Log2((uint)length) - 3);

    public ColliderBuffer.Entry[] Rent(int atLeast)
    {
        int size = Math.Max(8, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)atLeast));
        int sizeClass = SizeClass(size);
        for (int k = sizeClass; k < bySize.Length; k++)
        {
            var spare = bySize[k];
            if (spare is not null && spare.Count > 0) return spare.Pop();
        }
        // none spare: a batch that grows with the lists of this size made so far
        int batch = Math.Max(4, made[sizeClass] / 2);
        made[sizeClass] += batch;
        for (int i = 1; i < batch; i++) Return(new ColliderBuffer.Entry[size]);
        return new ColliderBuffer.Entry[size];
    }

    /// <summary>Makes <paramref name="count"/> spare lists of <paramref name="size"/> now.</summary>
    public void Reserve(int size, int count)
    {
        int sizeClass = SizeClass(size);
        var stack = bySize[sizeClass] ??= new Stack<ColliderBuffer.Entry[]>();
        stack.EnsureCapacity(stack.Count + count);
        made[sizeClass] += count;
        for (int i = 0; i < count; i++) stack.Push(new ColliderBuffer.Entry[size]);
    }

    /// <summary>Takes back an empty list.</summary>
    public void Return(ColliderBuffer.Entry[] list) => (bySize[SizeClass(list.Length)] ??= new Stack<ColliderBuffer.Entry[]>()).Push(list);
}

/// <summary>
/// A growable list of colliders for the physics' scratch work. Its items are structs, so storing
/// one skips the type check an array of an abstract class makes on every store.
/// </summary>
internal sealed class ColliderBuffer
{
    public struct Entry
    {
        public Collider collider;
    }

    Entry[] items;
    int count;

    public ColliderBuffer(int capacity) => items = new Entry[capacity];

    public int Count => count;

    public Collider this[int index] => items[index].collider;

    public void Add(Collider c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++].collider = c;
    }

    /// <summary>Empties the list, letting go of the colliders it held.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }
}
