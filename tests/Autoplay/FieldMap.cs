using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Autoplay;

/// <summary>
/// The bot's picture of where it can walk: the field in half-metre cells, a cell blocked where a solid
/// thing stands (widened by the hero's girth), from the colliders in the scene. Paths are searched with
/// A* over eight neighbours; blocked cells may be crossed at a high cost, so a goal inside a solid thing
/// (a rock, a building) is reached at its edge and a hero pressed against a wall still finds a way out.
/// </summary>
public sealed class FieldMap
{
    public const float Cell = 0.5f;
    public const float MinX = -31f, MaxX = 31f, MinZ = -28f, MaxZ = 128f;
    const float Girth = 0.55f;
    const float BlockedCost = 12f;

    // Layers whose solid colliders stop the hero: the scene's pieces, the enemy's, rocks and plots.
    const int Blocking = Layer.Mask.Default | Layer.Mask.Enemy | Layer.Mask.Objects;

    readonly int w = (int)MathF.Ceiling((MaxX - MinX) / Cell);
    readonly int h = (int)MathF.Ceiling((MaxZ - MinZ) / Cell);
    readonly bool[] blocked;
    readonly float[] g;
    readonly int[] parent;
    readonly int[] stamp;
    readonly PriorityQueue<int, float> open = new();
    int search;

    public FieldMap()
    {
        blocked = new bool[w * h];
        g = new float[w * h];
        parent = new int[w * h];
        stamp = new int[w * h];
    }

    /// <summary>Marks the cells under every solid collider of the blocking layers; walking things (with an agent) are left out.</summary>
    public void Refresh()
    {
        Array.Clear(blocked);
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (c.isTrigger || !c.enabled || c is CharacterController) continue;
            var go = c.gameObject;
            if ((Blocking & (1 << go.layer)) == 0) continue;
            if (go.GetComponentInParent<NavMeshAgent>() is not null) continue;
            var b = c.bounds;
            if (b.min.Y > 2f || b.max.Y < 0.05f) continue;
            Mark(b.min.X - Girth, b.min.Z - Girth, b.max.X + Girth, b.max.Z + Girth);
        }
    }

    void Mark(float x0, float z0, float x1, float z1)
    {
        int cx0 = Math.Max(0, (int)MathF.Ceiling((x0 - MinX) / Cell - 0.5f));
        int cx1 = Math.Min(w - 1, (int)MathF.Floor((x1 - MinX) / Cell - 0.5f));
        int cz0 = Math.Max(0, (int)MathF.Ceiling((z0 - MinZ) / Cell - 0.5f));
        int cz1 = Math.Min(h - 1, (int)MathF.Floor((z1 - MinZ) / Cell - 0.5f));
        for (int z = cz0; z <= cz1; z++)
        {
            for (int x = cx0; x <= cx1; x++) blocked[z * w + x] = true;
        }
    }

    public bool IsBlocked(Vector3 p) => blocked[Index(p)];

    int Index(Vector3 p)
    {
        int x = Math.Clamp((int)((p.X - MinX) / Cell), 0, w - 1);
        int z = Math.Clamp((int)((p.Z - MinZ) / Cell), 0, h - 1);
        return z * w + x;
    }

    Vector3 Centre(int i) => new(MinX + (i % w + 0.5f) * Cell, 0f, MinZ + (i / w + 0.5f) * Cell);

    /// <summary>
    /// A path of points from <paramref name="from"/> to within <paramref name="near"/> of <paramref name="to"/>,
    /// into <paramref name="path"/> (emptied first); false when the search found none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, float near, List<Vector3> path)
    {
        path.Clear();
        search++;
        open.Clear();
        int start = Index(from);
        float nearSq = MathF.Max(near, Cell * 0.75f);
        nearSq *= nearSq;
        g[start] = 0f;
        parent[start] = -1;
        stamp[start] = search;
        open.Enqueue(start, Heuristic(start, to, near));
        int found = -1;
        int expanded = 0;
        while (open.TryDequeue(out int cur, out float f))
        {
            if (f > g[cur] + Heuristic(cur, to, near) + 1e-3f) continue;
            var c = Centre(cur);
            float dx = c.X - to.X, dz = c.Z - to.Z;
            if (dx * dx + dz * dz <= nearSq)
            {
                found = cur;
                break;
            }
            if (++expanded > 60000) break;
            int cx = cur % w, cz = cur / w;
            for (int oz = -1; oz <= 1; oz++)
            {
                for (int ox = -1; ox <= 1; ox++)
                {
                    if (ox == 0 && oz == 0) continue;
                    int nx = cx + ox, nz = cz + oz;
                    if (nx < 0 || nz < 0 || nx >= w || nz >= h) continue;
                    int n = nz * w + nx;
                    // no corner cutting past a blocked cell
                    if (ox != 0 && oz != 0 && (blocked[cz * w + nx] || blocked[nz * w + cx]) && !blocked[cur]) continue;
                    float step = (ox != 0 && oz != 0 ? 1.4142f : 1f) * Cell;
                    if (blocked[n]) step *= BlockedCost;
                    float ng = g[cur] + step;
                    if (stamp[n] == search && ng >= g[n]) continue;
                    stamp[n] = search;
                    g[n] = ng;
                    parent[n] = cur;
                    open.Enqueue(n, ng + Heuristic(n, to, near));
                }
            }
        }
        if (found < 0) return false;
        for (int i = found; i >= 0; i = parent[i]) path.Add(Centre(i));
        path.Reverse();
        return true;
    }

    float Heuristic(int i, Vector3 to, float near)
    {
        var c = Centre(i);
        float d = MathF.Sqrt((c.X - to.X) * (c.X - to.X) + (c.Z - to.Z) * (c.Z - to.Z)) - near;
        return MathF.Max(0f, d);
    }

    /// <summary>Whether the straight walk between two points crosses no blocked cell.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        var d = b - a;
        d.Y = 0f;
        float len = d.Length();
        int n = (int)MathF.Ceiling(len / (Cell * 0.5f));
        for (int i = 1; i <= n; i++)
        {
            if (blocked[Index(a + d * (i / (float)n))]) return false;
        }
        return true;
    }
}
