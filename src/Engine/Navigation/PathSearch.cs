namespace Kestrune.Engine;

/// <summary>
/// A* over the walkable cells (8 neighbours, no cutting of blocked corners) that can be run in
/// slices: <see cref="Step"/> spends at most a given number of node expansions and resumes where it
/// stopped. The buffers are kept between searches; nothing is allocated once they have grown.
/// </summary>
internal sealed class PathSearch
{
    const float Sqrt2 = 1.41421356f;

    /// <summary>Greedier than optimal: fewer expansions, and the smoothing straightens the result.</summary>
    const float HeuristicWeight = 1.1f;

    public enum Result
    {
        Running,
        Found,
        Failed,
    }

    NavGrid grid = null!;
    float[] g = [];
    int[] parent = [];
    int[] seen = [];
    int[] closed = [];
    int stamp;
    int[] heapCell = new int[1024];
    float[] heapKey = new float[1024];
    int heapCount;
    int start, goal, goalX, goalZ;

    public bool Active { get; private set; }

    /// <summary>Expansions of the running (or last) search.</summary>
    public int Expanded { get; private set; }

    public void Bind(NavGrid navGrid)
    {
        grid = navGrid;
        int n = grid.CellCount;
        if (g.Length != n)
        {
            g = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
            stamp = 0;
        }
        Active = false;
    }

    public void Begin(int startCell, int goalCell)
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 0;
        }
        stamp++;
        start = startCell;
        goal = goalCell;
        goalX = goalCell % grid.width;
        goalZ = goalCell / grid.width;
        heapCount = 0;
        Expanded = 0;
        g[startCell] = 0f;
        parent[startCell] = -1;
        seen[startCell] = stamp;
        Push(startCell, Heuristic(startCell));
        Active = true;
    }

    public void Cancel() => Active = false;

    public Result Step(ref int budget)
    {
        if (!Active) return Result.Failed;
        var walk = grid.walkable;
        int w = grid.width, h = grid.height;
        while (budget > 0)
        {
            if (heapCount == 0)
            {
                Active = false;
                return Result.Failed;
            }
            int c = Pop();
            if (closed[c] == stamp) continue;
            closed[c] = stamp;
            budget--;
            Expanded++;
            if (c == goal)
            {
                Active = false;
                return Result.Found;
            }
            int cx = c % w, cz = c / w;
            float gc = g[c];
            bool left = cx > 0 && walk[c - 1] != 0;
            bool right = cx < w - 1 && walk[c + 1] != 0;
            bool down = cz > 0 && walk[c - w] != 0;
            bool up = cz < h - 1 && walk[c + w] != 0;
            if (left) Relax(c - 1, c, gc + 1f);
            if (right) Relax(c + 1, c, gc + 1f);
            if (down) Relax(c - w, c, gc + 1f);
            if (up) Relax(c + w, c, gc + 1f);
            if (left && down && walk[c - w - 1] != 0) Relax(c - w - 1, c, gc + Sqrt2);
            if (right && down && walk[c - w + 1] != 0) Relax(c - w + 1, c, gc + Sqrt2);
            if (left && up && walk[c + w - 1] != 0) Relax(c + w - 1, c, gc + Sqrt2);
            if (right && up && walk[c + w + 1] != 0) Relax(c + w + 1, c, gc + Sqrt2);
        }
        return Result.Running;
    }

    /// <summary>The found path's cells from start to goal into <paramref name="buffer"/>; returns the count.</summary>
    public int PathCells(ref int[] buffer)
    {
        int n = 0;
        for (int c = goal; c >= 0; c = parent[c])
        {
            n++;
            if (c == start) break;
        }
        if (buffer.Length < n) buffer = new int[Math.Max(n, buffer.Length * 2)];
        int i = n - 1;
        for (int c = goal; c >= 0 && i >= 0; c = parent[c]) buffer[i--] = c;
        return n;
    }

    void Relax(int n, int from, float cost)
    {
        if (closed[n] == stamp) return;
        if (seen[n] == stamp && cost >= g[n]) return;
        seen[n] = stamp;
        g[n] = cost;
        parent[n] = from;
        Push(n, cost + Heuristic(n));
    }

    float Heuristic(int c)
    {
        int dx = Math.Abs(c % grid.width - goalX);
        int dz = Math.Abs(c / grid.width - goalZ);
        int lo = Math.Min(dx, dz);
        return (dx + dz + (Sqrt2 - 2f) * lo) * HeuristicWeight;
    }

    void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapCell[i] = heapCell[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    int Pop()
    {
        int top = heapCell[0];
        int last = --heapCount;
        if (last > 0)
        {
            int cell = heapCell[last];
            float key = heapKey[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && heapKey[r] < heapKey[l] ? r : l;
                if (heapKey[m] >= key) break;
                heapCell[i] = heapCell[m];
                heapKey[i] = heapKey[m];
                i = m;
            }
            heapCell[i] = cell;
            heapKey[i] = key;
        }
        return top;
    }
}
