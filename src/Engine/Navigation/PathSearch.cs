/*
 * Finds a path of cells between two cells of a NavGrid. The order of calls is Bind, Begin, Step
 * until it stops returning Running, then PathCells before the next Begin overwrites the parents.
 * Cell records are not cleared between searches: they count only if their stamp matches the
 * current one. Open cells sit in a binary heap that may hold a cell several times, and Step skips
 * the outdated entries.
 */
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
        /// <summary>
        /// The budget ran out first; the next Step goes on from the same heap.
        /// </summary>
        Running,
        Found,
        /// <summary>
        /// No open cell is left, or no search is active.
        /// </summary>
        Failed,
    }

    /// <summary>Search state of one cell, kept together for locality.</summary>
    struct Node
    {
        public float g;
        public int parent;
        public int seen;   // stamp of the search that reached it
        public int closed; // stamp of the search that expanded it
    }

    NavGrid grid = null!;
    Node[] nodes = [];
    int stamp;
    /// <summary>
    /// Min-heap in two parallel arrays: entry i has its children at 2i + 1 and 2i + 2.
    /// </summary>
    int[] heapCell = new int[1024];
    float[] heapKey = new float[1024];
    int heapCount;
    int start, goal, goalX, goalZ;

    public bool Active { get; private set; }

    /// <summary>Expansions of the running (or last) search.</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// Needed again after the grid is laid out anew. With an equal cell count the old records can
    /// stay, because Begin moves to a new stamp.
    /// </summary>
    public void Bind(NavGrid navGrid)
    {
        grid = navGrid;
        int n = grid.CellCount;
        if (nodes.Length != n)
        {
            nodes = new Node[n];
            stamp = 0;
        }
        Active = false;
    }

    /// <summary>
    /// Neither cell is tested for being walkable: a blocked start is still expanded, while a
    /// blocked goal fails once all reachable cells are used up, unless it is also the start.
    /// </summary>
    public void Begin(int startCell, int goalCell)
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 0;
        }
        // Stamps in use start at 1, so zeroed records never look reached.
        stamp++;
        start = startCell;
        goal = goalCell;
        goalX = goalCell % grid.width;
        goalZ = goalCell / grid.width;
        heapCount = 0;
        Expanded = 0;
        ref var s = ref nodes[startCell];
        s.g = 0f;
        s.parent = -1;
        s.seen = stamp;
        Push(startCell, Heuristic(startCell % grid.width, startCell / grid.width));
        Active = true;
    }

    public void Cancel() => Active = false;

    /// <summary>
    /// Lowers the caller's budget by one per expansion, the goal's included, so several searches
    /// can share one allowance.
    /// </summary>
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
            ref var node = ref nodes[c];
            // An older entry of a cell already expanded through a cheaper one; skipping it costs
            // no budget.
            if (node.closed == stamp) continue;
            node.closed = stamp;
            budget--;
            Expanded++;
            if (c == goal)
            {
                Active = false;
                return Result.Found;
            }
            int cz = c / w, cx = c - cz * w;
            float gc = node.g;
            // The column test comes first, since c - 1 in column 0 is the last cell of the row
            // before.
            bool left = cx > 0 && walk[c - 1] != 0;
            bool right = cx < w - 1 && walk[c + 1] != 0;
            bool down = cz > 0 && walk[c - w] != 0;
            bool up = cz < h - 1 && walk[c + w] != 0;
            if (left) Relax(c - 1, c, gc + 1f, cx - 1, cz);
            if (right) Relax(c + 1, c, gc + 1f, cx + 1, cz);
            if (down) Relax(c - w, c, gc + 1f, cx, cz - 1);
            if (up) Relax(c + w, c, gc + 1f, cx, cz + 1);
            // A diagonal needs both cells beside it open, which also proves that its index is
            // inside the grid.
            if (left && down && walk[c - w - 1] != 0) Relax(c - w - 1, c, gc + Sqrt2, cx - 1, cz - 1);
            if (right && down && walk[c - w + 1] != 0) Relax(c - w + 1, c, gc + Sqrt2, cx + 1, cz - 1);
            if (left && up && walk[c + w - 1] != 0) Relax(c + w - 1, c, gc + Sqrt2, cx - 1, cz + 1);
            if (right && up && walk[c + w + 1] != 0) Relax(c + w + 1, c, gc + Sqrt2, cx + 1, cz + 1);
        }
        return Result.Running;
    }

    /// <summary>The found path's cells from start to goal into <paramref name="buffer"/>; returns the count.</summary>
    public int PathCells(ref int[] buffer)
    {
        // The parents lead from goal to start, so one walk counts the cells and a second fills the
        // buffer from the back. Valid only after Found.
        int n = 0;
        for (int c = goal; c >= 0; c = nodes[c].parent)
        {
            n++;
            if (c == start) break;
        }
        if (buffer.Length < n) buffer = new int[Math.Max(n, buffer.Length * 2)];
        int i = n - 1;
        for (int c = goal; c >= 0 && i >= 0; c = nodes[c].parent) buffer[i--] = c;
        return n;
    }

    /// <summary>
    /// Records a cheaper way to a cell. Closed cells are not reopened, so with the weighted
    /// heuristic the path can be slightly longer than the shortest.
    /// </summary>
    void Relax(int n, int from, float cost, int nx, int nz)
    {
        ref var node = ref nodes[n];
        if (node.closed == stamp) return;
        if (node.seen == stamp && cost >= node.g) return;
        node.seen = stamp;
        node.g = cost;
        node.parent = from;
        // Pushed again rather than moved within the heap; the old entry stays until Step skips it.
        Push(n, cost + Heuristic(nx, nz));
    }

    /// <summary>
    /// Diagonal steps for the shorter axis, straight ones for the rest. For 5 by 3 cells: 8 - 0.586
    /// * 3 = 6.24, times 1.1 = 6.87.
    /// </summary>
    float Heuristic(int cx, int cz)
    {
        int dx = Math.Abs(cx - goalX);
        int dz = Math.Abs(cz - goalZ);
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
        // Larger parents move down into the gap, and the new entry is written once at the end.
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

    /// <summary>
    /// Needs a heap that is not empty. The last entry refills the root and sinks below smaller
    /// children.
    /// </summary>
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
