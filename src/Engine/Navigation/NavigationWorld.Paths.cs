/*
 * Turns destination requests into corner paths, within a budget of work per call of RunSearches.
 * Requests wait in a ring queue; StartSearch takes one and tries the cheapest answer first: a
 * straight line, then a recent path from the cache, then a grid search. One grid search runs at a
 * time, so its start and goal live in fields, and it may carry on over several calls before
 * DeliverSearch reduces its cells to corners. Each successful route ends in FinishPath, which
 * hands the path to the agent and resets its arrival and progress state.
 */
using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class NavigationWorld
{
    readonly PathSearch search = new();

    // Agents waiting for a search, the one being searched for, and its goal.
    NavMeshAgent?[] queue = new NavMeshAgent?[256];
    /// <summary>
    /// The queue is a ring: queueCount entries from queueHead on, wrapping at the array's end.
    /// </summary>
    int queueHead, queueCount;
    NavMeshAgent? searching;
    float searchGoalX, searchGoalZ;
    int[] cellPath = new int[512];
    /// <summary>
    /// Where the agent stood when the search began; it may have walked on by delivery, which builds
    /// the corners from its current position.
    /// </summary>
    float searchStartX, searchStartZ;

    // Recent grid-search results, reused by agents that start and end near one of them.
    const int CacheSize = 32;
    /// <summary>
    /// Each cache entry owns a fixed slice of cacheCorners, so entry 3 begins at index 72; paths
    /// with more corners are not cached.
    /// </summary>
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
            // Unrolls the ring so the oldest entry lands at 0: with queueHead 200 and 256 entries,
            // old index 200 becomes 0 and old index 199 becomes 255.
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
            // A cleared flag marks an entry left behind by DropSearch, or a second entry of an
            // agent already taken out.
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
            // The search is unfinished: searching stays set, so the next call resumes it before
            // taking a new request.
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
        // Line walks are charged after they are done, so this can come out above the budget.
        LastFrameWork = spent;
    }

    void StartSearch(NavMeshAgent a, ref int left)
    {
        left--;
        // Snaps the goal afresh from the requested point, since the surface may have changed while
        // the request waited.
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
        // Differing labels mean the goal cannot be walked to from here, so no search for it is
        // started.
        if (goalCell < 0 || grid.label[goalCell] != area)
        {
            // Out of reach: walk to the nearest point of the agent's own area.
            grid.Nearest(dx, dz, area, float.PositiveInfinity, out gx, out gz);
            goalCell = grid.CellOf(gx, gz);
            partial = true;
        }
        bool clear = grid.LineWalkable(a.px, a.pz, gx, gz, out int visited);
        // Eight visited cells cost one unit of budget, so a walk over 20 cells costs 2.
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
        // DeliverSearch reads this back when the search ends, perhaps some calls later.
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
                    // Stops one short of the goal cell, as the goal point itself was just tested
                    // above.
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
            // At the last cell k can no longer grow, so this ends the loop if the goal still is
            // not in sight.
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
            // Tries the second corner before the first, so the agent skips a first corner it has
            // no need to visit.
            for (int h = Math.Min(1, n - 1); h >= 0 && head < 0; h--)
            {
                var p = cacheCorners[b + h];
                bool ok = grid.LineWalkable(x, z, p.X, p.Y, out int v);
                left -= v >> 3;
                if (ok) head = h;
            }
            if (head < 0) continue;
            int tail = -1;
            // Tries the last corner but one first, so the path need not pass the old goal; with a
            // single corner t starts at -1 and the head test skips it.
            for (int t = n - 2; t <= n - 1 && tail < 0; t++)
            {
                if (t < head) continue;
                var p = cacheCorners[b + t];
                bool ok = grid.LineWalkable(p.X, p.Y, gx, gz, out int v);
                left -= v >> 3;
                if (ok) tail = t;
            }
            if (tail < 0) continue;
            // Corners head to tail plus the new goal: head 1 and tail 3 give 4.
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
        // An agent queued again while its search ran stays pending, and the next search starts
        // from the newer request.
        a.pending = a.queued;
        a.arrived = false;
        a.partial = partial;
        a.crowdEnded = false;
        a.windowTime = 0f;
        // Makes the first progress window count as a gain, so a fresh path is not judged stuck at
        // once.
        a.windowRemaining = float.MaxValue;
    }
}
