using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Navigation on the flat field: the walkable surface (a grid of cells cut by carving obstacles),
/// the path searches of the agents under a per-frame budget, and the agents' movement with
/// separation, run once per frame after the frame updates.
/// </summary>
public sealed class NavigationWorld : EngineSystem
{
    const float DestinationEpsilon = 0.05f;
    const float CornerReach = 0.3f;
    const float ArriveSlack = 0.01f;
    const float ContactMargin = 0.1f;
    const float SeparationStiffness = 0.5f;
    const float BinSize = 2f;
    const float StuckWindow = 0.75f;
    const float StuckProgress = 0.1f;
    const float CrowdStopRange = 3f;

    // The surface.
    float surfMinX = -45f, surfMinZ = -45f, surfMaxX = 45f, surfMaxZ = 130f;
    float surfCell = 0.5f, surfRadius = 0.5f, surfY;
    readonly NavGrid grid = new();
    readonly PathSearch search = new();
    bool configured;
    bool freshGrid;
    bool fullDirty = true;
    bool regionDirty;
    int dirtyX0, dirtyZ0, dirtyX1, dirtyZ1;

    // Obstacles.
    NavMeshObstacle[] obstacles = new NavMeshObstacle[32];
    int obstacleCount;
    Footprint[] carvers = new Footprint[32];
    bool pushBinsDirty = true;
    float pushInflation;
    int[] pushBinStart = [];
    int[] pushBinItems = new int[64];
    int pushCount;

    // Agents.
    NavMeshAgent[] agents = new NavMeshAgent[256];
    int agentCount;
    NavMeshAgent?[] queue = new NavMeshAgent?[256];
    int queueHead, queueCount;
    NavMeshAgent? searching;
    float searchGoalX, searchGoalZ;
    int[] cellPath = new int[512];
    float searchStartX, searchStartZ;

    // Recent grid-search results, reused by agents that start and end near one of them.
    const int CacheSize = 32;
    const int CacheCorners = 24;
    const float CacheReach = 5f;

    struct CachedPath
    {
        public float sx, sz, gx, gz;
        public int count, area;
    }

    readonly CachedPath[] cache = new CachedPath[CacheSize];
    readonly Vector2[] cacheCorners = new Vector2[CacheSize * CacheCorners];
    int cacheCount, cacheNext;
    Vector2[] cornerScratch = new Vector2[64];

    /// <summary>An agent as it stood at the start of the frame's movement, stored in bin order.</summary>
    struct Snap
    {
        public float x, z, r, dx, dz;
        public int prio, index;
        public byte flags;
    }

    Snap[] snaps = new Snap[256];
    int binsX, binsZ;
    int[] binStart = [];
    int[] binFill = [];
    int[] binItems = new int[256];

    const byte FlagHasDest = 1;
    const byte FlagArrived = 2;

    int budget = 2048;

    /// <summary>Node expansions the path searches may spend per frame, across all agents.</summary>
    public int searchBudget
    {
        get => budget;
        set => budget = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the search budget must be at least 1");
    }

    float placement = 8f;

    /// <summary>How far from the walkable surface an agent may stand and still be placed on it.</summary>
    public float placementRange
    {
        get => placement;
        set => placement = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the placement range must be a finite distance of 0 or more");
    }

    /// <summary>Height of the ground.</summary>
    public float groundY => surfY;

    public Vector3 surfaceMin => new(surfMinX, surfY, surfMinZ);

    public Vector3 surfaceMax => new(surfMaxX, surfY, surfMaxZ);

    public float cellSize => surfCell;

    /// <summary>Clearance kept from obstacles and from the surface's edge.</summary>
    public float agentRadius => surfRadius;

    /// <summary>Path searches started so far.</summary>
    internal int SearchCount { get; private set; }

    /// <summary>Grid searches (not settled by a straight line) and their node expansions so far.</summary>
    internal int GridSearchCount { get; private set; }

    internal long ExpansionCount { get; private set; }

    /// <summary>Searches answered from a recent path.</summary>
    internal int CacheHits { get; private set; }

    /// <summary>Search work (node expansions and line tests) spent in the last frame.</summary>
    internal int LastFrameWork { get; private set; }

    // ---------------- the surface ----------------

    /// <summary>Sets the walkable rectangle, its cell size, the clearance kept from obstacles and edges, and the ground height.</summary>
    public void SetSurface(float minX, float minZ, float maxX, float maxZ, float cellSize = 0.5f, float agentRadius = 0.5f, float groundY = 0f)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ) || !float.IsFinite(groundY))
            throw new ArgumentException("the navigation surface's bounds must be finite");
        if (!(maxX > minX) || !(maxZ > minZ))
            throw new ArgumentException("the navigation surface must have a positive size, got x " + minX + ".." + maxX + ", z " + minZ + ".." + maxZ);
        if (!(cellSize >= 0.05f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the navigation cell size must be at least 0.05 m");
        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius))
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "the navigation agent radius must be 0 or more");
        double cells = Math.Ceiling((maxX - minX) / cellSize) * Math.Ceiling((maxZ - minZ) / cellSize);
        if (cells > 4_000_000)
            throw new ArgumentException("the navigation surface would have " + cells + " cells; use a larger cell size (at most 4,000,000 cells)");
        if (minX == surfMinX && minZ == surfMinZ && maxX == surfMaxX && maxZ == surfMaxZ && cellSize == surfCell && agentRadius == surfRadius && groundY == surfY)
            return;
        surfMinX = minX;
        surfMinZ = minZ;
        surfMaxX = maxX;
        surfMaxZ = maxZ;
        surfCell = cellSize;
        surfRadius = agentRadius;
        surfY = groundY;
        configured = false;
        fullDirty = true;
        pushBinsDirty = true;
    }

    /// <summary>Recomputes the whole walkable surface from the obstacles now.</summary>
    public void Rebuild()
    {
        for (int i = 0; i < obstacleCount; i++) obstacles[i].needsRefresh = true;
        fullDirty = true;
        RefreshObstacles();
        ApplyDirty();
    }

    /// <summary>Whether an agent may stand at the point (height ignored).</summary>
    public bool IsWalkable(Vector3 point)
    {
        ApplyDirty();
        return grid.IsWalkablePoint(point.X, point.Z);
    }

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
            configured = true;
            freshGrid = true;
            fullDirty = true;
            pushBinsDirty = true;
            for (int i = 0; i < obstacleCount; i++) obstacles[i].needsRefresh = true;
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
        bool reconfigured = freshGrid;
        freshGrid = false;
        fullDirty = false;
        regionDirty = false;
        if (x0 > x1 || z0 > z1) return;

        // The carving obstacles that reach into the region.
        float wx0 = surfMinX + x0 * surfCell - surfRadius, wx1 = surfMinX + (x1 + 1) * surfCell + surfRadius;
        float wz0 = surfMinZ + z0 * surfCell - surfRadius, wz1 = surfMinZ + (z1 + 1) * surfCell + surfRadius;
        int n = 0;
        for (int i = 0; i < obstacleCount; i++)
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
        grid.LabelAreas();
        if (reconfigured) AfterSurfaceChange(0, 0, grid.width - 1, grid.height - 1, true);
        else AfterSurfaceChange(cx0, cz0, cx1, cz1, false);
    }

    /// <summary>Agents caught by a new obstacle step out of it; paths through the changed cells are searched again.</summary>
    void AfterSurfaceChange(int x0, int z0, int x1, int z1, bool full)
    {
        float rx0 = surfMinX + (x0 - 1) * surfCell, rx1 = surfMinX + (x1 + 2) * surfCell;
        float rz0 = surfMinZ + (z0 - 1) * surfCell, rz1 = surfMinZ + (z1 + 2) * surfCell;
        cacheCount = 0;
        if (searching is not null)
        {
            var s = searching;
            search.Cancel();
            searching = null;
            s.queued = false;
            Enqueue(s);
        }
        for (int i = 0; i < agentCount; i++)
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
                    a.placed = false;
                    continue;
                }
            }
            if (!a.hasDest || a.pending) continue;
            if (full || a.partial || PathTouches(a, rx0, rz0, rx1, rz1) ||
                (a.reqX >= rx0 && a.reqX <= rx1 && a.reqZ >= rz0 && a.reqZ <= rz1))
                RequestPath(a);
        }
    }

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

    // ---------------- obstacles ----------------

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (o.slot >= 0) return;
        if (obstacleCount == obstacles.Length) Array.Resize(ref obstacles, obstacleCount * 2);
        o.slot = obstacleCount;
        obstacles[obstacleCount++] = o;
        o.needsRefresh = true;
        o.inGrid = false;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        int s = o.slot;
        if (s < 0 || s >= obstacleCount || obstacles[s] != o) return;
        if (o.inGrid) MarkDirty(o.carved);
        pushBinsDirty = true;
        o.inGrid = false;
        var last = obstacles[--obstacleCount];
        obstacles[s] = last;
        last.slot = s;
        obstacles[obstacleCount] = null!;
        o.slot = -1;
    }

    void RefreshObstacles()
    {
        for (int i = 0; i < obstacleCount; i++)
        {
            var o = obstacles[i];
            if (o.IsDestroyed) continue;
            var f = o.ComputeFootprint();
            bool carve = o.carving;
            if (!o.needsRefresh && carve == o.inGrid && f.SameAs(o.footprint, 0.01f)) continue;
            o.needsRefresh = false;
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

    /// <summary>Lists the non-carving obstacles per bin, each in every bin its box (grown by the largest agent radius) touches.</summary>
    void BuildPushBins(float maxRadius)
    {
        pushBinsDirty = false;
        pushInflation = MathF.Max(1f, maxRadius);
        int bins = binsX * binsZ;
        Array.Clear(pushBinStart);
        pushCount = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < obstacleCount; i++)
            {
                var o = obstacles[i];
                if (o.inGrid || o.IsDestroyed) continue;
                ref readonly var f = ref o.footprint;
                int bx0 = Math.Clamp(BinX(f.minX - pushInflation), 0, binsX - 1), bx1 = Math.Clamp(BinX(f.maxX + pushInflation), 0, binsX - 1);
                int bz0 = Math.Clamp(BinZ(f.minZ - pushInflation), 0, binsZ - 1), bz1 = Math.Clamp(BinZ(f.maxZ + pushInflation), 0, binsZ - 1);
                for (int bz = bz0; bz <= bz1; bz++)
                {
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * binsX + bx;
                        if (pass == 0) pushBinStart[b + 1]++;
                        else pushBinItems[binFill[b]++] = i;
                    }
                }
            }
            if (pass == 0)
            {
                for (int b = 0; b < bins; b++) pushBinStart[b + 1] += pushBinStart[b];
                pushCount = pushBinStart[bins];
                if (pushBinItems.Length < pushCount) pushBinItems = new int[Math.Max(pushCount, pushBinItems.Length * 2)];
                Array.Copy(pushBinStart, binFill, bins);
            }
        }
    }

    int BinX(float x) => (int)MathF.Floor((x - surfMinX) / BinSize);

    int BinZ(float z) => (int)MathF.Floor((z - surfMinZ) / BinSize);

    // ---------------- agents ----------------

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.slot >= 0) return;
        if (agentCount == agents.Length) Array.Resize(ref agents, agentCount * 2);
        a.slot = agentCount;
        agents[agentCount++] = a;
        a.placed = false;
        a.hasDest = false;
        a.ClearPath();
        a.vx = a.vz = 0f;
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        int s = a.slot;
        if (s < 0 || s >= agentCount || agents[s] != a) return;
        if (searching == a)
        {
            search.Cancel();
            searching = null;
        }
        a.queued = false;
        var last = agents[--agentCount];
        agents[s] = last;
        last.slot = s;
        agents[agentCount] = null!;
        a.slot = -1;
        a.placed = false;
        a.hasDest = false;
        a.ClearPath();
        a.vx = a.vz = 0f;
    }

    /// <summary>Puts an agent that is not yet on the surface onto it, from its transform; false when it is too far away.</summary>
    internal bool EnsurePlaced(NavMeshAgent a)
    {
        if (a.slot < 0) return false;
        if (a.placed) return true;
        ApplyDirty();
        var p = a.transform.position;
        if (!grid.Nearest(p.X, p.Z, -1, placement, out float x, out float z)) return false;
        a.px = x;
        a.pz = z;
        a.placed = true;
        a.writtenX = p.X;
        a.writtenZ = p.Z;
        if (x != p.X || z != p.Z) WriteTransform(a);
        return true;
    }

    internal bool SetDestination(NavMeshAgent a, float x, float z)
    {
        if (!EnsurePlaced(a)) return false;
        if (!grid.Nearest(x, z, -1, float.PositiveInfinity, out float dx, out float dz)) return false;
        if (a.hasDest && (a.pending || a.cornerCount > 0))
        {
            float ex = dx - a.destX, ez = dz - a.destZ;
            if (ex * ex + ez * ez < DestinationEpsilon * DestinationEpsilon)
            {
                a.reqX = x;
                a.reqZ = z;
                a.destX = dx;
                a.destZ = dz;
                if (!a.pending && !a.partial && !a.crowdEnded && a.cornerCount > 0)
                {
                    a.corners[a.cornerCount - 1] = new Vector2(dx, dz);
                    a.endX = dx;
                    a.endZ = dz;
                    a.ComputeSuffix();
                }
                return true;
            }
        }
        a.reqX = x;
        a.reqZ = z;
        a.destX = dx;
        a.destZ = dz;
        a.hasDest = true;
        RequestPath(a);
        return true;
    }

    internal void ResetPath(NavMeshAgent a)
    {
        if (searching == a)
        {
            search.Cancel();
            searching = null;
        }
        a.queued = false;
        a.hasDest = false;
        a.ClearPath();
    }

    /// <summary>Moves an agent to the walkable point nearest to (x, z); a warp also drops its path and velocity.</summary>
    internal bool MoveTo(NavMeshAgent a, float x, float z, bool warp)
    {
        if (a.slot < 0) return false;
        ApplyDirty();
        if (!grid.Nearest(x, z, -1, placement, out float nx, out float nz)) return false;
        a.px = nx;
        a.pz = nz;
        a.placed = true;
        if (warp)
        {
            ResetPath(a);
            a.vx = a.vz = 0f;
        }
        WriteTransform(a);
        return true;
    }

    void WriteTransform(NavMeshAgent a)
    {
        if (!a.updatePosition) return;
        var t = a.transform;
        t.position = new Vector3(a.px, surfY, a.pz);
        a.writtenX = a.px;
        a.writtenZ = a.pz;
    }

    // ---------------- path requests ----------------

    /// <summary>Queues a search; an agent whose search is running gets that result first, then searches again.</summary>
    void RequestPath(NavMeshAgent a)
    {
        a.pending = true;
        if (!a.queued) Enqueue(a);
    }

    void Enqueue(NavMeshAgent a)
    {
        if (queueCount == queue.Length)
        {
            var bigger = new NavMeshAgent?[queue.Length * 2];
            for (int i = 0; i < queueCount; i++) bigger[i] = queue[(queueHead + i) % queue.Length];
            queue = bigger;
            queueHead = 0;
        }
        queue[(queueHead + queueCount) % queue.Length] = a;
        queueCount++;
        a.queued = true;
    }

    NavMeshAgent? Dequeue()
    {
        while (queueCount > 0)
        {
            var a = queue[queueHead];
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            if (a is null || !a.queued) continue;
            a.queued = false;
            if (a.slot < 0 || !a.pending) continue;
            return a;
        }
        return null;
    }

    void RunSearches()
    {
        int left = budget;
        int spent = 0;
        while (left > 0)
        {
            if (searching is null)
            {
                var a = Dequeue();
                if (a is null) break;
                int before = left;
                StartSearch(a, ref left);
                spent += before - left;
                continue;
            }
            int b0 = left;
            var r = search.Step(ref left);
            spent += b0 - left;
            ExpansionCount += b0 - left;
            if (r == PathSearch.Result.Running) break;
            var owner = searching;
            searching = null;
            if (r == PathSearch.Result.Found)
            {
                int b1 = left;
                DeliverSearch(owner, ref left);
                spent += b1 - left;
            }
            else
            {
                owner.pending = false;
                owner.ClearPath();
            }
        }
        LastFrameWork = spent;
    }

    void StartSearch(NavMeshAgent a, ref int left)
    {
        left--;
        if (!a.placed || !grid.Nearest(a.reqX, a.reqZ, -1, float.PositiveInfinity, out float dx, out float dz))
        {
            a.pending = false;
            a.ClearPath();
            return;
        }
        SearchCount++;
        a.destX = dx;
        a.destZ = dz;
        int startCell = grid.CellOf(a.px, a.pz);
        if (startCell < 0 || grid.walkable[startCell] == 0)
        {
            a.pending = false;
            a.ClearPath();
            return;
        }
        float gx = dx, gz = dz;
        bool partial = false;
        int area = grid.label[startCell];
        int goalCell = grid.CellOf(gx, gz);
        if (goalCell < 0 || grid.label[goalCell] != area)
        {
            // Out of reach: walk to the nearest point of the agent's own area.
            grid.Nearest(dx, dz, area, float.PositiveInfinity, out gx, out gz);
            goalCell = grid.CellOf(gx, gz);
            partial = true;
        }
        bool clear = grid.LineWalkable(a.px, a.pz, gx, gz, out int visited);
        left -= visited >> 3;
        if (clear)
        {
            a.EnsureCorners(1);
            a.corners[0] = new Vector2(gx, gz);
            FinishPath(a, 1, partial);
            return;
        }
        if (TryCachedPath(a, area, gx, gz, partial, ref left)) return;
        GridSearchCount++;
        searchStartX = a.px;
        searchStartZ = a.pz;
        searching = a;
        searchGoalX = gx;
        searchGoalZ = gz;
        a.partial = partial;
        search.Begin(startCell, goalCell);
    }

    /// <summary>Turns the found cells into a few corners: from each corner, the farthest cell still in straight sight.</summary>
    void DeliverSearch(NavMeshAgent a, ref int left)
    {
        bool partial = a.partial;
        int n = search.PathCells(ref cellPath);
        float gx = searchGoalX, gz = searchGoalZ;
        float ax = a.px, az = a.pz;
        int k = 0; // index of the cell the anchor stands in
        int count = 0;
        int work = 0;
        while (true)
        {
            if (grid.LineWalkable(ax, az, gx, gz, out int v0))
            {
                work += v0;
                AddCorner(ref count, gx, gz);
                break;
            }
            work += v0;
            // Probe farther and farther, then halve back to the last cell in sight.
            int good = k + 1, bad = -1, step = 2;
            if (good >= n - 1)
            {
                // Only the goal cell is left: go to its centre first.
                good = n - 1;
            }
            else
            {
                while (true)
                {
                    int j = k + step;
                    if (j >= n - 1) j = n - 2;
                    if (j <= good) break;
                    bool ok = grid.LineWalkable(ax, az, grid.CenterX(cellPath[j] % grid.width), grid.CenterZ(cellPath[j] / grid.width), out int v);
                    work += v;
                    if (!ok)
                    {
                        bad = j;
                        break;
                    }
                    good = j;
                    if (j == n - 2) break;
                    step *= 2;
                }
                if (bad > 0)
                {
                    while (bad - good > 1)
                    {
                        int mid = (good + bad) >> 1;
                        bool ok = grid.LineWalkable(ax, az, grid.CenterX(cellPath[mid] % grid.width), grid.CenterZ(cellPath[mid] / grid.width), out int v);
                        work += v;
                        if (ok) good = mid;
                        else bad = mid;
                    }
                }
            }
            int cell = cellPath[good];
            ax = grid.CenterX(cell % grid.width);
            az = grid.CenterZ(cell / grid.width);
            AddCorner(ref count, ax, az);
            k = good;
            if (count > n + 1) break;
        }
        left -= work >> 3;
        a.EnsureCorners(count);
        Array.Copy(cornerScratch, a.corners, count);
        FinishPath(a, count, partial);
        if (count <= CacheCorners)
        {
            int e = cacheNext;
            cacheNext = (cacheNext + 1) % CacheSize;
            if (cacheCount < CacheSize) cacheCount++;
            cache[e] = new CachedPath { sx = searchStartX, sz = searchStartZ, gx = gx, gz = gz, count = count, area = grid.label[grid.CellOf(gx, gz)] };
            Array.Copy(cornerScratch, 0, cacheCorners, e * CacheCorners, count);
        }
    }

    /// <summary>
    /// Reuses a recent path that starts and ends near this request: joined from the agent to one
    /// of its first corners and from one of its last corners to the goal, each join in straight sight.
    /// </summary>
    bool TryCachedPath(NavMeshAgent a, int area, float gx, float gz, bool partial, ref int left)
    {
        float x = a.px, z = a.pz;
        const float reach2 = CacheReach * CacheReach;
        for (int e = 0; e < cacheCount && left > 0; e++)
        {
            ref readonly var c = ref cache[e];
            if (c.area != area) continue;
            float dsx = c.sx - x, dsz = c.sz - z, dgx = c.gx - gx, dgz = c.gz - gz;
            if (dsx * dsx + dsz * dsz > reach2 || dgx * dgx + dgz * dgz > reach2) continue;
            int b = e * CacheCorners, n = c.count;
            int head = -1;
            for (int h = Math.Min(1, n - 1); h >= 0 && head < 0; h--)
            {
                var p = cacheCorners[b + h];
                bool ok = grid.LineWalkable(x, z, p.X, p.Y, out int v);
                left -= v >> 3;
                if (ok) head = h;
            }
            if (head < 0) continue;
            int tail = -1;
            for (int t = n - 2; t <= n - 1 && tail < 0; t++)
            {
                if (t < head) continue;
                var p = cacheCorners[b + t];
                bool ok = grid.LineWalkable(p.X, p.Y, gx, gz, out int v);
                left -= v >> 3;
                if (ok) tail = t;
            }
            if (tail < 0) continue;
            int count = tail - head + 2;
            a.EnsureCorners(count);
            Array.Copy(cacheCorners, b + head, a.corners, 0, count - 1);
            a.corners[count - 1] = new Vector2(gx, gz);
            FinishPath(a, count, partial);
            CacheHits++;
            return true;
        }
        return false;
    }

    void AddCorner(ref int count, float x, float z)
    {
        if (count == cornerScratch.Length) Array.Resize(ref cornerScratch, count * 2);
        cornerScratch[count++] = new Vector2(x, z);
    }

    static void FinishPath(NavMeshAgent a, int count, bool partial)
    {
        a.cornerCount = count;
        a.cornerIndex = 0;
        a.ComputeSuffix();
        a.endX = a.corners[count - 1].X;
        a.endZ = a.corners[count - 1].Y;
        a.pending = a.queued;
        a.arrived = false;
        a.partial = partial;
        a.crowdEnded = false;
        a.windowTime = 0f;
        a.windowRemaining = float.MaxValue;
    }

    // ---------------- the frame ----------------

    protected internal override void Update(float dt)
    {
        // Nothing walks or stands in the way yet: the grid is laid out when something does.
        if (!configured && agentCount == 0 && obstacleCount == 0) return;
        RefreshObstacles();
        ApplyDirty();
        SyncAgents();
        RunSearches();
        if (dt <= 0f || agentCount == 0) return;
        float maxR = BuildSnapshot();
        if (pushBinsDirty || maxR > pushInflation) BuildPushBins(maxR);
        for (int i = 0; i < agentCount; i++) MoveAgent(i, dt, maxR);
    }

    protected internal override void SceneUnloading()
    {
        if (searching is not null) search.Cancel();
        searching = null;
    }

    /// <summary>Follows transforms moved by others, and places agents that are not yet on the surface.</summary>
    void SyncAgents()
    {
        for (int i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            if (!a.placed)
            {
                EnsurePlaced(a);
                continue;
            }
            if (!a.updatePosition) continue;
            var t = a.transform;
            var p = t.parent is null ? t.localPosition : t.position;
            if (MathF.Abs(p.X - a.writtenX) <= 1e-4f && MathF.Abs(p.Z - a.writtenZ) <= 1e-4f) continue;
            a.writtenX = p.X;
            a.writtenZ = p.Z;
            if (grid.IsWalkablePoint(p.X, p.Z))
            {
                a.px = p.X;
                a.pz = p.Z;
            }
            else if (grid.Nearest(p.X, p.Z, -1, placement, out float x, out float z))
            {
                a.px = x;
                a.pz = z;
            }
            else a.placed = false;
        }
    }

    float BuildSnapshot()
    {
        int n = agentCount;
        if (snaps.Length < n)
        {
            int size = Math.Max(n, snaps.Length * 2);
            snaps = new Snap[size];
            binItems = new int[size];
        }
        float maxR = 0f;
        int bins = binsX * binsZ;
        Array.Clear(binStart);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a.radius > maxR) maxR = a.radius;
            int b = a.placed ? BinOf(a.px, a.pz) : -1;
            binItems[i] = b;
            if (b >= 0) binStart[b + 1]++;
        }
        for (int b = 0; b < bins; b++) binStart[b + 1] += binStart[b];
        Array.Copy(binStart, binFill, bins);
        for (int i = 0; i < n; i++)
        {
            int b = binItems[i];
            if (b < 0) continue;
            var a = agents[i];
            byte f = 0;
            if (a.hasDest) f |= FlagHasDest;
            if (a.arrived) f |= FlagArrived;
            ref var sn = ref snaps[binFill[b]++];
            sn.x = a.px;
            sn.z = a.pz;
            sn.r = a.radius;
            sn.dx = a.destX;
            sn.dz = a.destZ;
            sn.prio = a.avoidancePriority;
            sn.index = i;
            sn.flags = f;
        }
        return maxR;
    }

    int BinOf(float x, float z)
    {
        int bx = Math.Clamp(BinX(x), 0, binsX - 1), bz = Math.Clamp(BinZ(z), 0, binsZ - 1);
        return bz * binsX + bx;
    }

    void MoveAgent(int i, float dt, float maxR)
    {
        var a = agents[i];
        if (!a.placed) return;
        float x = a.px, z = a.pz, r = a.radius;

        // Contacts: overlap pushes, the sides of what stands in the way, and whether the goal is
        // already taken by agents that got there first.
        float pushX = 0f, pushZ = 0f, blockX = 0f, blockZ = 0f;
        bool crowdBlocked = false, touching = false, touchingCrowd = false;
        if (a.hasDest) Contacts(i, a, x, z, r, maxR, ref pushX, ref pushZ, ref blockX, ref blockZ, ref crowdBlocked, ref touching, ref touchingCrowd);

        // Steering along the path.
        float wantX = 0f, wantZ = 0f, dirX = 0f, dirZ = 0f, gap = float.PositiveInfinity;
        bool finalLeg = false;
        bool steering = false;
        if (a.cornerCount > 0)
        {
            while (a.cornerIndex < a.cornerCount - 1)
            {
                var c = a.corners[a.cornerIndex];
                float cx = c.X - x, cz = c.Y - z;
                if (cx * cx + cz * cz >= CornerReach * CornerReach) break;
                a.cornerIndex++;
            }
            finalLeg = a.cornerIndex == a.cornerCount - 1;
            float stopAt = MathF.Max(0f, a.stoppingDistance - ArriveSlack);
            if (a.arrived) KeepStopped(a, x, z, r, finalLeg, stopAt);
            float rem = a.RemainingAlongPath();
            gap = rem - stopAt;
            if (!a.arrived)
            {
                if (gap <= 1e-4f) a.arrived = true;
                else if (crowdBlocked && finalLeg)
                {
                    // The goal is taken by agents that got there first: stop here.
                    a.corners[a.cornerCount - 1] = new Vector2(x, z);
                    a.endX = x;
                    a.endZ = z;
                    a.crowdEnded = true;
                    a.arrived = true;
                }
            }
            if (!a.arrived && !a.stopped)
            {
                var c = a.corners[a.cornerIndex];
                float cx = c.X - x, cz = c.Y - z;
                float len = MathF.Sqrt(cx * cx + cz * cz);
                if (len > 1e-6f)
                {
                    dirX = cx / len;
                    dirZ = cz / len;
                    float want = MathF.Min(a.speed, MathF.Sqrt(2f * a.acceleration * MathF.Max(gap, 0f)));
                    wantX = dirX * want;
                    wantZ = dirZ * want;
                    steering = want > 0f;
                    if (steering && (blockX != 0f || blockZ != 0f)) SlideAlong(blockX, blockZ, dirX, dirZ, want, ref wantX, ref wantZ);
                }
            }
        }

        // Velocity toward the wanted one, limited by the acceleration.
        float vx = a.vx, vz = a.vz;
        float chX = wantX - vx, chZ = wantZ - vz;
        float ch2 = chX * chX + chZ * chZ;
        float maxCh = a.acceleration * dt;
        if (ch2 > maxCh * maxCh)
        {
            float s = maxCh / MathF.Sqrt(ch2);
            chX *= s;
            chZ *= s;
        }
        vx += chX;
        vz += chZ;
        float stepX = vx * dt, stepZ = vz * dt;
        if (steering && finalLeg && stepX * stepX + stepZ * stepZ >= gap * gap)
        {
            // Land exactly on the stopping point.
            stepX = dirX * gap;
            stepZ = dirZ * gap;
            vx = vz = 0f;
            a.arrived = true;
        }

        float moveX = stepX + pushX, moveZ = stepZ + pushZ;
        if (moveX == 0f && moveZ == 0f)
        {
            a.vx = vx;
            a.vz = vz;
            if (steering && !a.arrived) TrackProgress(a, x, z, finalLeg, touching, touchingCrowd, dt);
            if (a.arrived) KeepStopped(a, x, z, r, a.cornerIndex == a.cornerCount - 1, MathF.Max(0f, a.stoppingDistance - ArriveSlack));
            return;
        }
        bool blockedX = false, blockedZ = false;
        Slide(ref x, ref z, moveX, moveZ, ref blockedX, ref blockedZ);
        if (blockedX) vx = 0f;
        if (blockedZ) vz = 0f;
        a.vx = vx;
        a.vz = vz;
        a.px = x;
        a.pz = z;
        if (steering && !a.arrived) TrackProgress(a, x, z, finalLeg, touching, touchingCrowd, dt);
        if (a.arrived) KeepStopped(a, x, z, r, a.cornerIndex == a.cornerCount - 1, MathF.Max(0f, a.stoppingDistance - ArriveSlack));
        if (!a.updatePosition) return;
        var t = a.transform;
        float v2 = vx * vx + vz * vz;
        if (a.updateRotation && v2 > 0.0025f)
        {
            var q = t.parent is null ? t.localRotation : t.rotation;
            float fx = 2f * (q.X * q.Z + q.W * q.Y), fz = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float fl = fx * fx + fz * fz;
            // Already facing the motion (within about a tenth of a degree): leave the rotation alone.
            float dot = fx * vx + fz * vz;
            if (!(dot > 0f && dot * dot > 0.999997f * fl * v2))
            {
                float cur = MathF.Atan2(fx, fz) * Mathf.Rad2Deg;
                float target = MathF.Atan2(vx, vz) * Mathf.Rad2Deg;
                float yaw = Mathf.MoveTowardsAngle(cur, target, a.angularSpeed * dt);
                t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
            }
        }
        if (t.parent is null) t.localPosition = new Vector3(x, surfY, z);
        else t.position = new Vector3(x, surfY, z);
        a.writtenX = x;
        a.writtenZ = z;
    }

    /// <summary>
    /// A stopped agent nudged by others stays stopped where it is while it is within one radius of
    /// its stopping point (so its remaining distance stays within its stopping distance); pushed
    /// farther, it walks back. One that is still braking, or that stopped at the edge of a crowd,
    /// stops wherever it comes to rest.
    /// </summary>
    static void KeepStopped(NavMeshAgent a, float x, float z, float r, bool finalLeg, float stopAt)
    {
        int last = a.cornerCount - 1;
        if (!finalLeg)
        {
            if (a.RemainingAlongPath() > a.stoppingDistance + ArriveSlack * 5f) a.arrived = false;
            return;
        }
        if (a.crowdEnded || a.vx != 0f || a.vz != 0f)
        {
            // Stopped at the edge of a crowd, or still braking: where it comes to rest is its stop.
            a.endX = x;
            a.endZ = z;
            a.corners[last] = new Vector2(x, z);
            return;
        }
        float ex = a.endX - x, ez = a.endZ - z;
        float d = MathF.Sqrt(ex * ex + ez * ez);
        if (d <= a.stoppingDistance)
        {
            a.corners[last] = new Vector2(a.endX, a.endZ);
        }
        else if (d - a.stoppingDistance <= r)
        {
            float k = stopAt / d;
            a.corners[last] = new Vector2(x + ex * k, z + ez * k);
        }
        else
        {
            a.corners[last] = new Vector2(a.endX, a.endZ);
            a.arrived = false;
        }
    }

    void Contacts(int i, NavMeshAgent a, float x, float z, float r, float maxR,
        ref float pushX, ref float pushZ, ref float blockX, ref float blockZ, ref bool crowdBlocked, ref bool touching, ref bool touchingCrowd)
    {
        bool finalLeg = a.cornerCount > 0 && a.cornerIndex == a.cornerCount - 1 && !a.arrived;
        float range = r + maxR + ContactMargin;
        int bx0 = Math.Clamp(BinX(x - range), 0, binsX - 1), bx1 = Math.Clamp(BinX(x + range), 0, binsX - 1);
        int bz0 = Math.Clamp(BinZ(z - range), 0, binsZ - 1), bz1 = Math.Clamp(BinZ(z + range), 0, binsZ - 1);
        int prio = a.avoidancePriority;
        float gdx = a.destX - x, gdz = a.destZ - z;
        float myGoal2 = gdx * gdx + gdz * gdz;
        for (int bz = bz0; bz <= bz1; bz++)
        {
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int b = bz * binsX + bx;
                for (int k = binStart[b], end = binStart[b + 1]; k < end; k++)
                {
                    ref readonly var sj = ref snaps[k];
                    int j = sj.index;
                    if (j == i) continue;
                    float dx = x - sj.x, dz = z - sj.z;
                    float rr = r + sj.r;
                    float d2 = dx * dx + dz * dz;
                    float reach = rr + ContactMargin;
                    if (d2 >= reach * reach) continue;
                    touching = true;
                    byte fj = sj.flags;
                    float ex = sj.dx - a.destX, ez = sj.dz - a.destZ;
                    bool sameGoal = (fj & FlagHasDest) != 0 && ex * ex + ez * ez < rr * rr;
                    bool stoppedAtGoal = sameGoal && (fj & FlagArrived) != 0;
                    if (finalLeg && sameGoal)
                    {
                        // At the goal in a press of others going there: this is as close as it gets.
                        if (myGoal2 < reach * reach) crowdBlocked = true;
                        // Others already stand at the goal: go round them, and stop where that gains nothing.
                        if (stoppedAtGoal) touchingCrowd = true;
                    }
                    float d = MathF.Sqrt(d2);
                    float nx, nz;
                    if (d > 1e-5f)
                    {
                        nx = dx / d;
                        nz = dz / d;
                    }
                    else
                    {
                        // Same spot: part along a direction fixed by the pair's order.
                        float ang = (i < j ? 0.7f : 0.7f + MathF.PI) + Math.Min(i, j) * 2.399963f;
                        nx = MathF.Cos(ang);
                        nz = MathF.Sin(ang);
                    }
                    if (!sameGoal || stoppedAtGoal)
                    {
                        blockX += nx * (reach - d);
                        blockZ += nz * (reach - d);
                    }
                    if (d >= rr) continue;
                    float share;
                    if ((fj & FlagHasDest) == 0 || sj.prio < prio) share = 1f;
                    else if (sj.prio > prio) share = 0f;
                    else share = 0.5f;
                    float push = (rr - d) * share * SeparationStiffness;
                    pushX += nx * push;
                    pushZ += nz * push;
                }
            }
        }
        if (pushCount > 0)
        {
            int b = BinOf(x, z);
            float reach = r + ContactMargin;
            for (int k = pushBinStart[b], end = pushBinStart[b + 1]; k < end; k++)
            {
                ref readonly var f = ref obstacles[pushBinItems[k]].footprint;
                if (x < f.minX - reach || x > f.maxX + reach || z < f.minZ - reach || z > f.maxZ + reach) continue;
                float dist = f.Contact(x, z, out float nx, out float nz);
                if (dist >= reach) continue;
                blockX += nx * (reach - dist);
                blockZ += nz * (reach - dist);
                if (dist < r)
                {
                    pushX += nx * (r - dist);
                    pushZ += nz * (r - dist);
                }
            }
        }
        float p2 = pushX * pushX + pushZ * pushZ;
        float cap = MathF.Max(r, 0.05f);
        if (p2 > cap * cap)
        {
            float s = cap / MathF.Sqrt(p2);
            pushX *= s;
            pushZ *= s;
        }
    }

    /// <summary>Turns a wanted velocity that runs into something along its side, keeping the speed;
    /// head-on, the agent goes round on its right.</summary>
    static void SlideAlong(float blockX, float blockZ, float dirX, float dirZ, float speed, ref float wantX, ref float wantZ)
    {
        float bl = MathF.Sqrt(blockX * blockX + blockZ * blockZ);
        float nx = blockX / bl, nz = blockZ / bl;
        float dot = wantX * nx + wantZ * nz;
        if (dot >= 0f) return;
        float tx = wantX - nx * dot, tz = wantZ - nz * dot;
        float tl = MathF.Sqrt(tx * tx + tz * tz);
        if (tl < 0.2f * speed)
        {
            tx = dirZ;
            tz = -dirX;
            float k = tx * nx + tz * nz;
            tx -= nx * k;
            tz -= nz * k;
            tl = MathF.Sqrt(tx * tx + tz * tz);
        }
        if (tl < 1e-6f) return;
        wantX = tx / tl * speed;
        wantZ = tz / tl * speed;
    }

    /// <summary>
    /// An agent that gains almost nothing on its path for a while is stuck: against the crowd
    /// standing at its goal, or pressed by others close to it, it stops where it is; otherwise its
    /// path is searched again from where it stands.
    /// </summary>
    void TrackProgress(NavMeshAgent a, float x, float z, bool finalLeg, bool touching, bool touchingCrowd, float dt)
    {
        a.windowTime += dt;
        if (a.windowTime < StuckWindow) return;
        float rem = a.RemainingAlongPath();
        float gained = a.windowRemaining - rem;
        a.windowTime = 0f;
        a.windowRemaining = rem;
        if (gained >= StuckProgress || a.pending) return;
        if (finalLeg && (touchingCrowd || (touching && rem - a.stoppingDistance < CrowdStopRange)))
        {
            a.corners[a.cornerCount - 1] = new Vector2(x, z);
            a.endX = x;
            a.endZ = z;
            a.crowdEnded = true;
            a.arrived = true;
            a.vx = a.vz = 0f;
            return;
        }
        RequestPath(a);
    }

    /// <summary>Moves a point by (dx, dz) over walkable cells only, sliding along blocked ones.</summary>
    void Slide(ref float x, ref float z, float dx, float dz, ref bool blockedX, ref bool blockedZ)
    {
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (surfCell * 0.9f)));
        float sx = dx / steps, sz = dz / steps;
        for (int s = 0; s < steps; s++)
        {
            float nx = x + sx, nz = z + sz;
            if (grid.IsWalkablePoint(nx, nz))
            {
                x = nx;
                z = nz;
            }
            else if (sx != 0f && grid.IsWalkablePoint(nx, z))
            {
                x = nx;
                blockedZ = true;
            }
            else if (sz != 0f && grid.IsWalkablePoint(x, nz))
            {
                z = nz;
                blockedX = true;
            }
            else
            {
                blockedX = blockedZ = true;
                return;
            }
        }
    }
}
