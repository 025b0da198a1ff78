/*
 * Keeps the walkable grid in step with the surface settings and the carving obstacles. Changes are
 * only recorded at first, as a full flag or as one growing rectangle of cells, and ApplyDirty
 * later turns them into a single pass over the grid. RefreshObstacles has to run before it, as in
 * Update, so that moved obstacles are part of that pass. When cells have changed,
 * AfterSurfaceChange moves caught agents and requests the affected paths again.
 */
using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class NavigationWorld
{
    // The surface: a 100 m square around the origin until a scene sets its own.
    float surfMinX = -50f, surfMinZ = -50f, surfMaxX = 50f, surfMaxZ = 50f;
    float surfCell = 0.5f, surfRadius = 0.5f, surfY;
    readonly NavGrid grid = new();
    bool configured;
    /// <summary>
    /// Set when the grid is laid out, so the next pass reports the whole surface even if no cell
    /// changed.
    /// </summary>
    bool freshGrid;
    bool fullDirty = true;
    bool regionDirty;
    /// <summary>
    /// Inclusive cell bounds, meaningful only while regionDirty is set.
    /// </summary>
    int dirtyX0, dirtyZ0, dirtyX1, dirtyZ1;

    // Obstacles; the bins of the non-carving ones are the steering's.
    readonly SlotList<NavMeshObstacle> obstacles = new(32);
    Footprint[] carvers = new Footprint[32];

    /// <summary>Sets the walkable rectangle, its cell size, the clearance kept from obstacles and edges, and the ground height.</summary>
    public void SetSurface(float minX, float minZ, float maxX, float maxZ, float cellSize = 0.5f, float agentRadius = 0.5f, float groundY = 0f)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ) || !float.IsFinite(groundY))
            throw new ArgumentException("the navigation surface's bounds must be finite");
        if (!(maxX > minX) || !(maxZ > minZ))
            throw new ArgumentException("the navigation surface must have a positive size, got x " + minX + ".." + maxX + ", z " + minZ + ".." + maxZ);
        // The negated comparison also rejects NaN, which fails every ordered comparison.
        if (!(cellSize >= 0.05f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the navigation cell size must be at least 0.05 m");
        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius))
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "the navigation agent radius must be 0 or more");
        // Counted in double, so a huge surface cannot overflow an int before the limit is tested.
        // The default 100 m at 0.5 m gives 200 * 200 = 40,000 cells.
        double cells = Math.Ceiling((maxX - minX) / cellSize) * Math.Ceiling((maxZ - minZ) / cellSize);
        if (cells > 4_000_000)
            throw new ArgumentException("the navigation surface would have " + cells + " cells; use a larger cell size (at most 4,000,000 cells)");
        // Setting the same values again keeps the grid and the agents' paths.
        if (minX == surfMinX && minZ == surfMinZ && maxX == surfMaxX && maxZ == surfMaxZ && cellSize == surfCell && agentRadius == surfRadius && groundY == surfY)
            return;
        surfMinX = minX;
        surfMinZ = minZ;
        surfMaxX = maxX;
        surfMaxZ = maxZ;
        surfCell = cellSize;
        surfRadius = agentRadius;
        surfY = groundY;
        // The new layout waits for the next ApplyDirty; until then MarkDirty ignores changes,
        // since the layout covers every cell anyway.
        configured = false;
        fullDirty = true;
        pushBinsDirty = true;
    }

    /// <summary>Recomputes the whole walkable surface from the obstacles now.</summary>
    public void Rebuild()
    {
        // Forces each footprint through, even one within the tolerance RefreshObstacles otherwise
        // allows.
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].needsRefresh = true;
        fullDirty = true;
        RefreshObstacles();
        ApplyDirty();
    }

    /// <summary>Whether an agent may stand at the point (height ignored).</summary>
    public bool IsWalkable(Vector3 point)
    {
        // Applies recorded changes only. On a grid already laid out, an obstacle's move counts
        // once RefreshObstacles has seen it.
        ApplyDirty();
        return grid.IsWalkablePoint(point.X, point.Z);
    }

    /// <summary>
    /// Grows the dirty rectangle by the footprint plus the clearance and one cell, because an
    /// obstacle also closes cells near it. With the defaults the margin is 1 m, so x 2..4 marks
    /// 1..5.
    /// </summary>
    void MarkDirty(in Footprint f)
    {
        if (!configured) return;
        float m = surfRadius + surfCell;
        int x0 = grid.CellX(f.minX - m), x1 = grid.CellX(f.maxX + m);
        int z0 = grid.CellZ(f.minZ - m), z1 = grid.CellZ(f.maxZ + m);
        if (!regionDirty)
        {
            regionDirty = true;
            dirtyX0 = x0;
            dirtyX1 = x1;
            dirtyZ0 = z0;
            dirtyZ1 = z1;
            return;
        }
        dirtyX0 = Math.Min(dirtyX0, x0);
        dirtyX1 = Math.Max(dirtyX1, x1);
        dirtyZ0 = Math.Min(dirtyZ0, z0);
        dirtyZ1 = Math.Max(dirtyZ1, z1);
    }

    /// <summary>
    /// Lays out the grid if needed, then rasterizes the dirty cells from all carving obstacles near
    /// them. Does nothing when nothing is dirty.
    /// </summary>
    void ApplyDirty()
    {
        if (!configured)
        {
            grid.Configure(surfMinX, surfMinZ, surfMaxX, surfMaxZ, surfCell, surfRadius, surfY);
            search.Bind(grid);
            binsX = Math.Max(1, (int)MathF.Ceiling(grid.width * surfCell / BinSize));
            binsZ = Math.Max(1, (int)MathF.Ceiling(grid.height * surfCell / BinSize));
            binStart = new int[binsX * binsZ + 1];
            binFill = new int[binsX * binsZ];
            pushBinStart = new int[binsX * binsZ + 1];
            // Set before RefreshObstacles, whose footprints must be in place before the carvers
            // are gathered below.
            configured = true;
            freshGrid = true;
            fullDirty = true;
            pushBinsDirty = true;
            for (int i = 0; i < obstacles.Count; i++) obstacles[i].needsRefresh = true;
            RefreshObstacles();
        }
        if (!fullDirty && !regionDirty) return;
        int x0, z0, x1, z1;
        if (fullDirty)
        {
            x0 = 0;
            z0 = 0;
            x1 = grid.width - 1;
            z1 = grid.height - 1;
        }
        else
        {
            x0 = Math.Max(0, dirtyX0);
            z0 = Math.Max(0, dirtyZ0);
            x1 = Math.Min(grid.width - 1, dirtyX1);
            z1 = Math.Min(grid.height - 1, dirtyZ1);
        }
        // The flags are cleared before the early returns, so a region that clamps to nothing is
        // not tried again.
        bool reconfigured = freshGrid;
        freshGrid = false;
        fullDirty = false;
        regionDirty = false;
        if (x0 > x1 || z0 > z1) return;

        // The carving obstacles that reach into the region.
        float wx0 = surfMinX + x0 * surfCell - surfRadius, wx1 = surfMinX + (x1 + 1) * surfCell + surfRadius;
        // The region is widened by the clearance, since an obstacle outside it can still close
        // cells inside.
        float wz0 = surfMinZ + z0 * surfCell - surfRadius, wz1 = surfMinZ + (z1 + 1) * surfCell + surfRadius;
        int n = 0;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.inGrid) continue;
            ref readonly var f = ref o.carved;
            if (f.maxX < wx0 || f.minX > wx1 || f.maxZ < wz0 || f.minZ > wz1) continue;
            if (n == carvers.Length) Array.Resize(ref carvers, n * 2);
            carvers[n++] = f;
        }
        bool changed = grid.Rasterize(x0, z0, x1, z1, carvers, n, out int cx0, out int cz0, out int cx1, out int cz1);
        if (!changed && !reconfigured) return;
        // Areas are labelled before agents are moved or paths requested against the new cells.
        grid.LabelAreas();
        if (reconfigured) AfterSurfaceChange(0, 0, grid.width - 1, grid.height - 1, true);
        else AfterSurfaceChange(cx0, cz0, cx1, cz1, false);
    }

    /// <summary>Agents caught by a new obstacle step out of it; paths through the changed cells are searched again.</summary>
    void AfterSurfaceChange(int x0, int z0, int x1, int z1, bool full)
    {
        // The changed cells in world units, one cell wider on each side. On the default surface
        // cells 100..101 cover 0..1 and give -0.5..1.5.
        float rx0 = surfMinX + (x0 - 1) * surfCell, rx1 = surfMinX + (x1 + 2) * surfCell;
        float rz0 = surfMinZ + (z0 - 1) * surfCell, rz1 = surfMinZ + (z1 + 2) * surfCell;
        cacheCount = 0;
        // The running search has expanded cells of the old surface, so it is dropped and its agent
        // queued again.
        if (searching is not null)
        {
            var s = searching;
            search.Cancel();
            searching = null;
            s.queued = false;
            Enqueue(s);
        }
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.placed) continue;
            if (!grid.IsWalkablePoint(a.px, a.pz))
            {
                if (grid.Nearest(a.px, a.pz, -1, float.PositiveInfinity, out float nx, out float nz))
                {
                    a.px = nx;
                    a.pz = nz;
                    WriteTransform(a);
                }
                else
                {
                    // With no walkable point to step to, the agent leaves the surface and gets no
                    // path request here.
                    a.placed = false;
                    continue;
                }
            }
            if (!a.hasDest || a.pending) continue;
            // A partial path is searched again wherever the change was, because it may now get
            // further.
            if (full || a.partial || PathTouches(a, rx0, rz0, rx1, rz1) ||
                (a.reqX >= rx0 && a.reqX <= rx1 && a.reqZ >= rz0 && a.reqZ <= rz1))
                RequestPath(a);
        }
    }

    /// <summary>
    /// Tests the bounding box of each remaining leg, starting at the agent's position; a corner's Y
    /// holds z. This can report a diagonal leg that only passes nearby, which costs a search but
    /// misses no crossing.
    /// </summary>
    static bool PathTouches(NavMeshAgent a, float x0, float z0, float x1, float z1)
    {
        float ax = a.px, az = a.pz;
        for (int i = a.cornerIndex; i < a.cornerCount; i++)
        {
            var c = a.corners[i];
            if (MathF.Max(ax, c.X) >= x0 && MathF.Min(ax, c.X) <= x1 && MathF.Max(az, c.Y) >= z0 && MathF.Min(az, c.Y) <= z1) return true;
            ax = c.X;
            az = c.Y;
        }
        return false;
    }

    /// <summary>
    /// A slot of 0 or more means already listed. Carving waits for RefreshObstacles, and clearing
    /// inGrid keeps it from marking an old area.
    /// </summary>
    internal void AddObstacle(NavMeshObstacle o)
    {
        if (o.slot >= 0) return;
        obstacles.Add(o);
        o.needsRefresh = true;
        o.inGrid = false;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (o.slot < 0) return;
        // The cells it had carved must be rasterized again without it.
        if (o.inGrid) MarkDirty(o.carved);
        pushBinsDirty = true;
        o.inGrid = false;
        obstacles.Remove(o);
    }

    void RefreshObstacles()
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.IsDestroyed) continue;
            var f = o.ComputeFootprint();
            bool carve = o.carving;
            // Compared with the last accepted footprint, not last frame's, so slow drift adds up
            // until it passes the tolerance.
            if (!o.needsRefresh && carve == o.inGrid && f.SameAs(o.footprint, 0.01f)) continue;
            o.needsRefresh = false;
            // The old place is marked as well as the new one, or the cells left behind would stay
            // blocked. An obstacle that was not carving leaves the push bins instead.
            if (o.inGrid) MarkDirty(o.carved);
            else pushBinsDirty = true;
            o.footprint = f;
            o.inGrid = carve;
            if (carve)
            {
                o.carved = f;
                MarkDirty(f);
            }
            else pushBinsDirty = true;
        }
    }
}
