using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrune.Engine;

/// <summary>
/// The runtime's physics: the enabled colliders in a spatial grid, rigid bodies stepped at the
/// fixed rate, trigger contacts found each fixed step and the shape queries.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    readonly SlotList<Collider> colliders = new(1024);
    readonly SlotList<Rigidbody> bodies = new(256);
    readonly SpatialGrid grid = new();

    /// <summary>Cells of the broad phase that hold something.</summary>
    internal int GridCellCount => grid.CellCount;
    bool anyDirty;
    int markCounter;
    int stepIndex;

    /// <summary>
    /// Bumped whenever which body a collider of this runtime moves with can change: a rigid body is added or
    /// destroyed, or an object is moved to another parent (cached body look-ups). Switching bodies and
    /// colliders on and off changes no attachment, so a stream of pooled projectiles leaves every other
    /// collider's look-up alone, and so does whatever another runtime does.
    /// </summary>
    internal int bodyStructure;

    /// <summary>The current runtime's bodies may have changed (<see cref="bodyStructure"/>).</summary>
    internal static void BodiesChanged()
    {
        if (Runtime.CurrentOrNull?.FindSystem<PhysicsWorld>() is { } w) w.bodyStructure++;
    }

    // query scratch
    readonly ColliderBuffer queryCandidates = new(256);
    readonly List<Collider> queryColliders = new(256);
    readonly List<RaycastHit> queryHits = new(256);
    internal readonly ColliderBuffer moveCandidates = new(64);

    // The runtime's settings (Physics.gravity, LayerMask's names and the like), and which layers touch, a row of bits per layer.
    internal readonly PhysicsSettings settings = PhysicsSettings.ForNewRuntime();
    internal readonly uint[] layerRows;

    public PhysicsWorld() => layerRows = settings.rows;

    internal bool LayersCollide(int a, int b) => (layerRows[a] & (1u << b)) != 0;

    public static PhysicsWorld Of(Runtime runtime) => runtime.GetSystem<PhysicsWorld>();

    internal static PhysicsWorld Current => Runtime.Current.GetSystem<PhysicsWorld>();

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => colliders.Count;

    internal int StepIndex => stepIndex;

    // ---------------- registry ----------------

    internal void ExpectColliders(int more) => colliders.Expect(more);

    internal void ExpectBodies(int more) => bodies.Expect(more);

    internal void Add(Collider c)
    {
        if (c.slot >= 0) return;
        c.world = this;
        colliders.Add(c);
        c.transform.CollidersChanged(1);
        c.contactCount = 0;
        c.attachedRigidbody?.ShapesChanged();
        Refresh(c, true);
    }

    internal void Remove(Collider c)
    {
        if (c.slot < 0) return;
        colliders.Remove(c);
        c.transform.CollidersChanged(-1);
        c.shapeValid = false;
        grid.Remove(c);
        c.attachedRigidbody?.ShapesChanged();
        EndContacts(c, false);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.slot >= 0) return;
        bodies.Add(b);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.slot < 0) return;
        bodies.Remove(b);
    }

    internal void MarkShapeDirty(Collider c)
    {
        if (c.slot >= 0) anyDirty = true;
    }

    internal void LayerChanged(Collider c)
    {
        if (c.slot < 0) return;
        if (c.shapeValid) grid.Update(c);
        EndContacts(c, true);
    }

    /// <summary>Rebuilds a collider's world shape when its transform or data changed (or always when forced).</summary>
    internal void Refresh(Collider c, bool force)
    {
        var t = c.transform;
        if (!force && !c.shapeDirty && t.version == c.seenVersion) return;
        c.seenVersion = t.version;
        c.shapeDirty = false;
        var problem = c.BuildShape(out var s);
        if (problem is not null)
        {
            if (!c.badReported)
            {
                c.badReported = true;
                Debug.LogError(problem, c);
            }
            c.shapeValid = false;
            grid.Remove(c);
            return;
        }
        c.shape = s;
        c.shapeValid = true;
        grid.Update(c);
    }

    // Colliders whose transform (or one above) changed since they were last brought up to date.
    readonly List<Collider> moved = new(1024);

    /// <summary>A transform that carries <paramref name="c"/>, or one above it, changed.</summary>
    internal void Moved(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        moved.Add(c);
    }

    /// <summary>Brings every moved or changed collider up to date; free when nothing moved.</summary>
    internal void Sync()
    {
        if (moved.Count == 0 && !anyDirty) return;
        if (anyDirty)
        {
            anyDirty = false;
            for (int i = 0; i < colliders.Count; i++) Refresh(colliders[i], false);
        }
        else
        {
            for (int i = 0; i < moved.Count; i++)
            {
                var c = moved[i];
                if (c.slot >= 0) Refresh(c, false);
            }
        }
        for (int i = 0; i < moved.Count; i++) moved[i].queued = false;
        moved.Clear();
    }

    internal int NextMark() => ++markCounter;

    /// <summary>The colliders of <paramref name="layerMask"/> whose cells meet the box.</summary>
    internal void GatherBox(Vector3 min, Vector3 max, ColliderBuffer into, int layerMask = ~0)
    {
        into.Clear();
        grid.Gather(min, max, NextMark(), into, layerMask);
    }

    // ---------------- the fixed step ----------------

    protected internal override void FixedStep(float dt)
    {
        stepIndex++;
        if (bodies.Count > 0)
        {
            Sync();
            var g = settings.gravity;
            for (int i = 0; i < bodies.Count; i++) bodies[i].Step(this, dt, g);
        }
        Sync();
        FindContacts();
        Flush();
    }

    protected internal override void SceneUnloading() => DropUnkeptContacts();

    static bool Kept(Collider c) => c.transform.root.gameObject.keptAcrossLoads;

    /// <summary>The displacement the collider's rigid body made in this fixed step, if it was simulated.</summary>
    Vector3 SweepOf(Collider c)
    {
        var b = c.attachedRigidbody;
        return b is not null && b.sweepStep == stepIndex ? b.stepDelta : Vector3.Zero;
    }

    // ---------------- queries ----------------

    static bool Accepts(Collider c, int mask, QueryTriggerInteraction q) =>
        c.shapeValid && (mask & (1 << c.Layer)) != 0 && !(q == QueryTriggerInteraction.Ignore && c.IsTriggerShape);

    static readonly Comparison<Collider> IdOrder = static (x, y) => x.id.CompareTo(y.id);

    static readonly Comparison<RaycastHit> HitOrder = static (x, y) =>
    {
        int c = x.distance.CompareTo(y.distance);
        return c != 0 ? c : x.collider.id.CompareTo(y.collider.id);
    };

    /// <summary>Colliders overlapping a shape, by creation order, into <see cref="queryColliders"/>.</summary>
    int OverlapShape(in Shape q, int mask, QueryTriggerInteraction qti)
    {
        Sync();
        queryColliders.Clear();
        GatherBox(q.min, q.max, queryCandidates, mask);
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var c = queryCandidates[i];
            if (Accepts(c, mask, qti) && Geometry.Overlap(q, c.shape)) queryColliders.Add(c);
        }
        CollectionsMarshal.AsSpan(queryColliders).Sort(IdOrder);
        return queryColliders.Count;
    }

    internal int OverlapNonAlloc(in Shape q, Collider[] results, int mask, QueryTriggerInteraction qti)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(OverlapShape(q, mask, qti), results.Length);
        for (int i = 0; i < n; i++) results[i] = queryColliders[i];
        return n;
    }

    internal Collider[] OverlapAll(in Shape q, int mask, QueryTriggerInteraction qti)
    {
        int n = OverlapShape(q, mask, qti);
        var r = new Collider[n];
        for (int i = 0; i < n; i++) r[i] = queryColliders[i];
        return r;
    }

    internal enum CastKind
    {
        Ray,
        Sphere,
        Box,
    }

    /// <summary>Every hit of a cast, nearest first, into <see cref="queryHits"/>.</summary>
    int Cast(CastKind kind, in Shape start, Vector3 dir, float maxDist, int mask, QueryTriggerInteraction qti)
    {
        Sync();
        queryHits.Clear();
        GatherAlong(start, dir, maxDist, queryCandidates, mask);
        Vector3 origin = start.center;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var c = queryCandidates[i];
            if (!Accepts(c, mask, qti)) continue;
            float t;
            Vector3 n, p;
            if (kind == CastKind.Box)
            {
                if (!Geometry.BoxCast(start, dir, maxDist, c.shape, out t, out n, out p)) continue;
            }
            else
            {
                float inflate = kind == CastKind.Sphere ? start.radius : 0f;
                if (!Geometry.RayShape(origin, dir, maxDist, c.shape, inflate, out t, out n)) continue;
                p = t == 0f ? origin : origin + dir * t - n * inflate;
            }
            queryHits.Add(new RaycastHit { point = p, normal = n, distance = t, collider = c });
        }
        CollectionsMarshal.AsSpan(queryHits).Sort(HitOrder);
        return queryHits.Count;
    }

    /// <summary>Candidates along a cast: chunks of about a cell along the way, limited to the occupied part of the grid.</summary>
    void GatherAlong(in Shape start, Vector3 dir, float maxDist, ColliderBuffer into, int mask)
    {
        into.Clear();
        int mark = NextMark();
        var half = (start.max - start.min) * 0.5f;
        var o = start.center;
        float grow = MathF.Max(half.X, half.Z);
        float t0 = 0f, t1 = maxDist;
        if (grid.ClipToOccupied(o, dir, grow, ref t0, ref t1))
        {
            if (float.IsInfinity(t1)) t1 = t0;
            float flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z) * (t1 - t0);
            int n = Math.Clamp((int)MathF.Ceiling(flat / SpatialGrid.CellSize), 1, 4096);
            float step = (t1 - t0) / n;
            for (int k = 0; k < n; k++)
            {
                var a = o + dir * (t0 + step * k);
                var b = o + dir * (t0 + step * (k + 1));
                grid.GatherCells(Vector3.Min(a, b) - half, Vector3.Max(a, b) + half, mark, into, mask);
            }
        }
        grid.GatherOversized(mark, into, mask);
    }

    internal bool CastFirst(CastKind kind, in Shape start, Vector3 dir, float maxDist, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        if (Cast(kind, start, dir, maxDist, mask, qti) == 0)
        {
            hit = default;
            return false;
        }
        hit = queryHits[0];
        return true;
    }

    internal int CastNonAlloc(CastKind kind, in Shape start, Vector3 dir, float maxDist, RaycastHit[] results, int mask, QueryTriggerInteraction qti)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(Cast(kind, start, dir, maxDist, mask, qti), results.Length);
        for (int i = 0; i < n; i++) results[i] = queryHits[i];
        return n;
    }

    internal RaycastHit[] CastAll(CastKind kind, in Shape start, Vector3 dir, float maxDist, int mask, QueryTriggerInteraction qti)
    {
        int n = Cast(kind, start, dir, maxDist, mask, qti);
        var r = new RaycastHit[n];
        for (int i = 0; i < n; i++) r[i] = queryHits[i];
        return r;
    }

    // ---------------- support for bodies ----------------

    /// <summary>Height of the ground under a point: the plane y = 0 or the top of a box on one of <see cref="Physics.groundLayers"/> the point is above.</summary>
    internal float GroundHeight(Vector3 at, float fromHeight, int layer)
    {
        float best = 0f;
        int ground = settings.groundLayers;
        if (ground == 0) return best;
        uint row = layerRows[layer];
        GatherBox(at, at, moveCandidates, ground & (int)row);
        for (int i = 0; i < moveCandidates.Count; i++)
        {
            var c = moveCandidates[i];
            if (!c.shapeValid || c.IsTriggerShape || c is not BoxCollider || (ground & (1 << c.Layer)) == 0) continue;
            if ((row & (1u << c.Layer)) == 0) continue;
            var s = c.shape;
            if (at.X < s.min.X || at.X > s.max.X || at.Z < s.min.Z || at.Z > s.max.Z) continue;
            float top = s.max.Y;
            if (top <= fromHeight + 0.05f && top > best) best = top;
        }
        return best;
    }
}
