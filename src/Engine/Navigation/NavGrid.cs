namespace Kestrune.Engine;

/// <summary>
/// Ground footprint of an obstacle box: an oriented rectangle on the XZ plane.
/// </summary>
internal struct Footprint
{
    public float cx, cz;   // centre
    public float ux, uz;   // unit axis of the box's local x on the ground; local z is (-uz, ux)
    public float hx, hz;   // half extents along those axes
    public float minX, minZ, maxX, maxZ; // bounds of the rectangle itself

    public static Footprint Create(float cx, float cz, float ux, float uz, float hx, float hz)
    {
        var f = new Footprint { cx = cx, cz = cz, ux = ux, uz = uz, hx = hx, hz = hz };
        float ex = MathF.Abs(ux) * hx + MathF.Abs(uz) * hz;
        float ez = MathF.Abs(uz) * hx + MathF.Abs(ux) * hz;
        f.minX = cx - ex;
        f.maxX = cx + ex;
        f.minZ = cz - ez;
        f.maxZ = cz + ez;
        return f;
    }

    /// <summary>Squared distance from a ground point to the rectangle (0 inside).</summary>
    public readonly float DistanceSq(float x, float z)
    {
        float dx = x - cx, dz = z - cz;
        float lx = dx * ux + dz * uz;
        float lz = -dx * uz + dz * ux;
        float ex = MathF.Abs(lx) - hx;
        float ez = MathF.Abs(lz) - hz;
        if (ex < 0f) ex = 0f;
        if (ez < 0f) ez = 0f;
        return ex * ex + ez * ez;
    }

    /// <summary>
    /// Signed distance from a ground point to the rectangle (negative inside) and the outward
    /// direction of the nearest side.
    /// </summary>
    public readonly float Contact(float x, float z, out float nx, out float nz)
    {
        float dx = x - cx, dz = z - cz;
        float lx = dx * ux + dz * uz;
        float lz = -dx * uz + dz * ux;
        float ax = MathF.Abs(lx), az = MathF.Abs(lz);
        float ox, oz, dist;
        if (ax <= hx && az <= hz)
        {
            float gx = hx - ax, gz = hz - az;
            if (gx < gz) { ox = lx >= 0f ? 1f : -1f; oz = 0f; dist = -gx; }
            else { ox = 0f; oz = lz >= 0f ? 1f : -1f; dist = -gz; }
        }
        else
        {
            float sx = lx - Math.Clamp(lx, -hx, hx), sz = lz - Math.Clamp(lz, -hz, hz);
            dist = MathF.Sqrt(sx * sx + sz * sz);
            ox = sx / dist;
            oz = sz / dist;
        }
        nx = ox * ux - oz * uz;
        nz = ox * uz + oz * ux;
        return dist;
    }

    public readonly bool SameAs(in Footprint o, float eps) =>
        MathF.Abs(cx - o.cx) < eps && MathF.Abs(cz - o.cz) < eps &&
        MathF.Abs(hx - o.hx) < eps && MathF.Abs(hz - o.hz) < eps &&
        MathF.Abs(ux - o.ux) < 1e-3f && MathF.Abs(uz - o.uz) < 1e-3f;
}

/// <summary>
/// The walkable cells of flat ground: a rectangle of square cells, minus the cells within the
/// baking radius of a carving obstacle or of the rectangle's edge. Connected areas are labelled so
/// that unreachable goals are found without a search.
/// </summary>
internal sealed class NavGrid
{
    public float minX, minZ, cellSize = 0.5f, invCell = 2f, y, bakeRadius = 0.5f;
    public float rectMaxX, rectMaxZ;
    public int width, height;
    public byte[] walkable = [];
    public int[] label = [];
    public int labelCount;

    public int CellCount => width * height;

    public float MaxX => minX + width * cellSize;

    public float MaxZ => minZ + height * cellSize;

    public void Configure(float x0, float z0, float x1, float z1, float cell, float radius, float groundY)
    {
        minX = x0;
        minZ = z0;
        rectMaxX = x1;
        rectMaxZ = z1;
        cellSize = cell;
        invCell = 1f / cell;
        bakeRadius = radius;
        y = groundY;
        width = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cell - 1e-4f));
        height = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cell - 1e-4f));
        int n = width * height;
        if (walkable.Length != n)
        {
            walkable = new byte[n];
            label = new int[n];
        }
        Array.Clear(walkable);
        Array.Fill(label, -1);
        labelCount = 0;
    }

    public int CellX(float x) => (int)MathF.Floor((x - minX) * invCell);

    public int CellZ(float z) => (int)MathF.Floor((z - minZ) * invCell);

    public bool InBounds(int cx, int cz) => (uint)cx < (uint)width && (uint)cz < (uint)height;

    public bool IsWalkable(int cx, int cz) => (uint)cx < (uint)width && (uint)cz < (uint)height && walkable[cz * width + cx] != 0;

    public bool IsWalkablePoint(float x, float z) => IsWalkable(CellX(x), CellZ(z));

    /// <summary>Cell index of a point, or -1 outside the grid.</summary>
    public int CellOf(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return InBounds(cx, cz) ? cz * width + cx : -1;
    }

    public float CenterX(int cx) => minX + (cx + 0.5f) * cellSize;

    public float CenterZ(int cz) => minZ + (cz + 0.5f) * cellSize;

    /// <summary>Recomputes the cells of a rectangle of cells from the surface edge and the carving obstacles.
    /// Returns whether any cell changed, and the bounds of the changed cells.</summary>
    public bool Rasterize(int x0, int z0, int x1, int z1, Footprint[] carvers, int carverCount, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        cx0 = cz0 = int.MaxValue;
        cx1 = cz1 = int.MinValue;
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, width - 1);
        z1 = Math.Min(z1, height - 1);
        if (x0 > x1 || z0 > z1) return false;
        bool changed = false;
        float r = bakeRadius;
        float r2 = r * r;
        // Scratch value 2 marks "walkable before" so a change can be seen after carving.
        for (int cz = z0; cz <= z1; cz++)
        {
            float pz = CenterZ(cz);
            bool rowIn = pz - minZ >= r - 1e-4f && rectMaxZ - pz >= r - 1e-4f;
            int row = cz * width;
            for (int cx = x0; cx <= x1; cx++)
            {
                float px = CenterX(cx);
                bool inside = rowIn && px - minX >= r - 1e-4f && rectMaxX - px >= r - 1e-4f;
                byte before = walkable[row + cx];
                walkable[row + cx] = inside ? (byte)(before != 0 ? 3 : 2) : (byte)(before != 0 ? 1 : 0);
            }
        }
        for (int o = 0; o < carverCount; o++)
        {
            ref readonly var f = ref carvers[o];
            int ox0 = Math.Max(x0, CellX(f.minX - r)), ox1 = Math.Min(x1, CellX(f.maxX + r));
            int oz0 = Math.Max(z0, CellZ(f.minZ - r)), oz1 = Math.Min(z1, CellZ(f.maxZ + r));
            for (int cz = oz0; cz <= oz1; cz++)
            {
                float pz = CenterZ(cz);
                int row = cz * width;
                for (int cx = ox0; cx <= ox1; cx++)
                {
                    ref byte w = ref walkable[row + cx];
                    if (w < 2) continue;
                    if (f.DistanceSq(CenterX(cx), pz) < r2 + 1e-9f) w -= 2;
                }
            }
        }
        for (int cz = z0; cz <= z1; cz++)
        {
            int row = cz * width;
            for (int cx = x0; cx <= x1; cx++)
            {
                ref byte w = ref walkable[row + cx];
                // 0: stays blocked, 1: was walkable, now blocked, 2: was blocked, now walkable, 3: stays walkable
                if (w == 1 || w == 2)
                {
                    changed = true;
                    if (cx < cx0) cx0 = cx;
                    if (cx > cx1) cx1 = cx;
                    if (cz < cz0) cz0 = cz;
                    if (cz > cz1) cz1 = cz;
                }
                w = w >= 2 ? (byte)1 : (byte)0;
            }
        }
        return changed;
    }

    /// <summary>
    /// Labels the 4-connected walkable areas: runs of walkable cells along each row are joined with
    /// the runs they touch in the row below, then every cell takes its run's area.
    /// </summary>
    public void LabelAreas()
    {
        int runs = 0;
        int prevFirst = 0, prevCount = 0;
        for (int cz = 0; cz < height; cz++)
        {
            int row = cz * width;
            int first = runs;
            int cx = 0;
            while (cx < width)
            {
                while (cx < width && walkable[row + cx] == 0) cx++;
                if (cx == width) break;
                int x0 = cx;
                while (cx < width && walkable[row + cx] != 0) cx++;
                if (runs == runFrom.Length) GrowRuns();
                runFrom[runs] = row + x0;
                runTo[runs] = row + cx - 1;
                runParent[runs] = runs;
                runs++;
            }
            // Join with the overlapping runs of the row below.
            int i = prevFirst, j = first, iEnd = prevFirst + prevCount, jEnd = runs;
            while (i < iEnd && j < jEnd)
            {
                int a0 = runFrom[i] - (row - width), a1 = runTo[i] - (row - width);
                int b0 = runFrom[j] - row, b1 = runTo[j] - row;
                if (a1 < b0) { i++; continue; }
                if (b1 < a0) { j++; continue; }
                Union(i, j);
                if (a1 < b1) i++;
                else j++;
            }
            prevFirst = first;
            prevCount = runs - first;
        }
        Array.Fill(label, -1);
        int next = 0;
        for (int r = 0; r < runs; r++)
        {
            int root = Find(r);
            // Roots come first in run order, so each takes the next area number when first met.
            if (root == r) runArea[r] = next++;
            int area = runArea[root];
            Array.Fill(label, area, runFrom[r], runTo[r] - runFrom[r] + 1);
        }
        labelCount = next;
    }

    int[] runFrom = new int[1024], runTo = new int[1024], runParent = new int[1024], runArea = new int[1024];

    void GrowRuns()
    {
        int n = runFrom.Length * 2;
        Array.Resize(ref runFrom, n);
        Array.Resize(ref runTo, n);
        Array.Resize(ref runParent, n);
        Array.Resize(ref runArea, n);
    }

    int Find(int r)
    {
        while (runParent[r] != r)
        {
            runParent[r] = runParent[runParent[r]];
            r = runParent[r];
        }
        return r;
    }

    void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        if (a == b) return;
        // The lower run index stays the root, so roots are met before their members.
        if (a < b) runParent[b] = a;
        else runParent[a] = b;
    }

    /// <summary>
    /// The walkable point nearest to (x, z) within <paramref name="maxDistance"/>, restricted to one
    /// labelled area unless <paramref name="area"/> is negative.
    /// </summary>
    public bool Nearest(float x, float z, int area, float maxDistance, out float rx, out float rz)
    {
        rx = x;
        rz = z;
        int own = CellOf(x, z);
        if (own >= 0 && walkable[own] != 0 && (area < 0 || label[own] == area)) return true;
        float qx = Math.Clamp(x, minX, MaxX - 1e-4f), qz = Math.Clamp(z, minZ, MaxZ - 1e-4f);
        float ox = qx - x, oz = qz - z;
        if (ox * ox + oz * oz > maxDistance * maxDistance) return false;
        int cx = CellX(qx), cz = CellZ(qz);
        float best = float.PositiveInfinity;
        float margin = cellSize * 1e-3f;
        int maxRing = Math.Max(width, height);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float lower = (ring - 1) * cellSize;
            if (ring > 0 && lower > 0f && lower * lower > best) break;
            if (lower > maxDistance) break;
            int zLo = cz - ring, zHi = cz + ring;
            for (int iz = Math.Max(zLo, 0); iz <= Math.Min(zHi, height - 1); iz++)
            {
                bool edgeRow = iz == zLo || iz == zHi;
                int step = edgeRow ? 1 : 2 * ring;
                for (int ix = cx - ring; ix <= cx + ring; ix += step)
                {
                    if ((uint)ix >= (uint)width) continue;
                    int c = iz * width + ix;
                    if (walkable[c] == 0 || (area >= 0 && label[c] != area)) continue;
                    float bx0 = minX + ix * cellSize + margin, bz0 = minZ + iz * cellSize + margin;
                    float px = Math.Clamp(x, bx0, bx0 + cellSize - 2f * margin);
                    float pz = Math.Clamp(z, bz0, bz0 + cellSize - 2f * margin);
                    float dx = px - x, dz = pz - z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 < best)
                    {
                        best = d2;
                        rx = px;
                        rz = pz;
                    }
                }
            }
        }
        return best <= maxDistance * maxDistance;
    }

    /// <summary>
    /// True when every cell the segment touches is walkable; a segment through a cell corner needs
    /// both cells beside the corner.
    /// </summary>
    public bool LineWalkable(float ax, float az, float bx, float bz, out int cellsVisited)
    {
        float gx0 = (ax - minX) * invCell, gz0 = (az - minZ) * invCell;
        float gx1 = (bx - minX) * invCell, gz1 = (bz - minZ) * invCell;
        int x = (int)MathF.Floor(gx0), z = (int)MathF.Floor(gz0);
        int xe = (int)MathF.Floor(gx1), ze = (int)MathF.Floor(gz1);
        cellsVisited = 1;
        if (!IsWalkable(x, z)) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - gx0) * tdx : sx < 0 ? (gx0 - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - gz0) * tdz : sz < 0 ? (gz0 - z) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(xe - x) + Math.Abs(ze - z);
        while (steps > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f && steps >= 2)
            {
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx;
                z += sz;
                tmx += tdx;
                tmz += tdz;
                steps -= 2;
                cellsVisited += 3;
            }
            else if (tmx < tmz)
            {
                x += sx;
                tmx += tdx;
                steps--;
                cellsVisited++;
            }
            else
            {
                z += sz;
                tmz += tdz;
                steps--;
                cellsVisited++;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return IsWalkable(xe, ze);
    }
}
