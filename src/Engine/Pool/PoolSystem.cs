using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// The runtime's pool of template copies: despawned copies wait inactive and are handed out again by the next
/// spawn of the same template. Forgotten when a scene is unloaded (the copies go with the scene).
/// </summary>
public sealed class PoolSystem : EngineSystem
{
    sealed class Copy
    {
        internal GameObject template = null!;
        internal bool spawned;
        /// <summary>
        /// A queued despawn counts only while this is unchanged. Queued at life 0, despawned early
        /// (1) and spawned again (2), the copy is in use, yet the old entry no longer touches it.
        /// </summary>
        internal int life;
    }

    /// <summary>
    /// Keyed by object identity, whatever equality the objects define.
    /// </summary>
    readonly Dictionary<GameObject, Copy> copies = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);
    readonly List<(GameObject obj, int life, double at)> delayed = new();

    /// <summary>Copies made ahead in one frame at most, so that a reservation is spread over the frames after it.</summary>
    public const int ReservedPerFrame = 8;

    // Per template whose copies are made ahead: the copies its enabled owners ask for now, the most they
    // have asked for (what is made), the copies made so far and the tweens each copy runs.
    sealed class Reservation
    {
        internal int asked, peak, made, tweensPerCopy;
    }

    readonly Dictionary<GameObject, Reservation> reservations = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> growing = new();
    int reservedTweens;

    /// <summary>Despawned copies waiting for reuse, over all templates.</summary>
    public int FreeCount
    {
        // Adds up the stacks on each call; a copy destroyed while waiting still counts until a
        // Spawn pops it.
        get
        {
            int n = 0;
            foreach (var s in free.Values) n += s.Count;
            return n;
        }
    }

    internal GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException("cannot spawn a copy of a destroyed template '" + template.name + "'", nameof(template));
        if (parent is not null && parent.IsDestroyed) throw new ArgumentException("cannot spawn under a destroyed parent", nameof(parent));
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (go.IsDestroyed || !copies.TryGetValue(go, out var c))
                {
                    copies.Remove(go);
                    continue;
                }
                c.spawned = true;
                c.life++;
                var t = go.transform;
                if (t.parent != parent) t.SetParent(parent, false);
                t.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                return go;
            }
        }
        var copy = EngineObject.Instantiate(template, position, rotation, parent);
        copies[copy] = new Copy { template = template, spawned = true };
        if (reservations.TryGetValue(template, out var r)) r.made++;
        if (!copy.activeSelf) copy.SetActive(true);
        return copy;
    }

    /// <summary>An owner of a reservation (<see cref="PoolReserve"/>) came: its copies are made ahead, a few a frame.</summary>
    internal void AddOwner(GameObject template, int count, int tweensPerCopy)
    {
        if (!reservations.TryGetValue(template, out var r)) reservations[template] = r = new Reservation();
        r.asked += count;
        r.tweensPerCopy = Math.Max(r.tweensPerCopy, tweensPerCopy);
        if (r.asked <= r.peak) return;
        Expect(template.transform, r.asked - r.peak);
        r.peak = r.asked;
        if (!growing.Contains(template)) growing.Add(template);
    }

    /// <summary>An owner went; what was made for it stays, for the next army.</summary>
    internal void RemoveOwner(GameObject template, int count)
    {
        if (reservations.TryGetValue(template, out var r)) r.asked = Math.Max(0, r.asked - count);
    }

    // Makes the next few reserved copies, with room in the pool's lists and the tweens they run.
    void MakeReserved()
    {
        int budget = ReservedPerFrame;
        for (int i = growing.Count - 1; i >= 0 && budget > 0; i--)
        {
            var template = growing[i];
            var r = reservations[template];
            if (template.IsDestroyed || r.made >= r.peak)
            {
                growing.RemoveAt(i);
                continue;
            }
            if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<GameObject>(r.peak);
            stack.EnsureCapacity(r.peak);
            int all = copies.Count + r.peak - r.made;
            copies.EnsureCapacity(all);
            delayed.Capacity = Math.Max(delayed.Capacity, all);
            for (; r.made < r.peak && budget > 0; r.made++, budget--)
            {
                var copy = Runtime.CloneInactive(template);
                copies[copy] = new Copy { template = template };
                ReserveRoom(copy.transform);
                stack.Push(copy);
                reservedTweens += r.tweensPerCopy;
            }
            if (r.tweensPerCopy > 0) Runtime.GetSystem<TweenSystem>().Reserve(reservedTweens);
        }
    }

    // The lists the copies' components will join when they are spawned make room for them now.
    void Expect(Transform t, int copies)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++) list[i].ExpectCopies(Runtime, copies);
        for (int i = 0; i < t.children.Count; i++) Expect(t.children[i], copies);
    }

    // A copy made ahead has its effects' buffers made too: they would be made at its first spawn otherwise.
    static void ReserveRoom(Transform t)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ParticleSystem ps) ps.ReserveRoom();
            else if (list[i] is TrailRenderer tr) tr.ReserveRoom();
        }
        for (int i = 0; i < t.children.Count; i++) ReserveRoom(t.children[i]);
    }

    /// <summary>
    /// Finds the template's rank among the live components of its exact type, then takes the same
    /// rank in the copy. For the second of two, k is 1: the first match lowers it to 0 and the
    /// second is returned.
    /// </summary>
    internal T Spawn<T>(T template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var source = template.gameObject;
        // The runtime type, since T may be a base class shared by several components.
        var type = template.GetType();
        int k = 0;
        for (int i = 0; i < source.components.Count; i++)
        {
            var c = source.components[i];
            if (ReferenceEquals(c, template)) break;
            if (c.GetType() == type && !c.IsDestroyed) k++;
        }
        var go = Spawn(source, position, rotation, parent);
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.GetType() != type || c.IsDestroyed) continue;
            if (k-- == 0) return (T)c;
        }
        throw new InvalidOperationException("the copy of '" + source.name + "' has no " + type.Name + " matching its template's");
    }

    internal void Despawn(GameObject obj, float delay)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            copies.Remove(obj);
            return;
        }
        if (float.IsNaN(delay) || delay < 0f) delay = 0f;
        if (!copies.TryGetValue(obj, out var c))
        {
            EngineObject.Destroy(obj, delay);
            return;
        }
        // A copy already waiting is left alone; pushed twice, it would later be handed to two
        // callers.
        if (!c.spawned) return;
        if (delay > 0f)
        {
            // The copy stays active and spawned until then. When several despawns are queued for
            // one use, the first to fall due raises life and so cancels the rest.
            delayed.Add((obj, c.life, Runtime.Clock.time + delay));
            return;
        }
        DespawnNow(obj, c);
    }

    void DespawnNow(GameObject obj, Copy c)
    {
        // Marked first, so a despawn or spawn from the object's own OnDisable cannot hand it out twice.
        c.spawned = false;
        c.life++;
        obj.SetActive(false);
        // OnDisable has run by now and may have destroyed the object. The push comes last, so a
        // Spawn from that handler cannot pop a copy still being switched off.
        if (obj.IsDestroyed || c.spawned) return;
        if (!free.TryGetValue(c.template, out var stack))
        {
            stack = new Stack<GameObject>();
            free[c.template] = stack;
        }
        stack.Push(obj);
    }

    /// <summary>The templates with copies, and how many each has (spawned or waiting).</summary>
    internal IEnumerable<(string template, int copies)> Copies() =>
        copies.Values.GroupBy(c => c.template).Select(g => (g.Key.name, g.Count()));

    internal bool IsSpawned(GameObject obj) =>
        obj is not null && !obj.IsDestroyed && copies.TryGetValue(obj, out var c) && c.spawned;

    protected internal override void Update(float dt)
    {
        if (growing.Count > 0) MakeReserved();
        if (delayed.Count == 0) return;
        double now = Runtime.Clock.time;
        int w = 0;
        int n = delayed.Count;
        for (int i = 0; i < n; i++)
        {
            var d = delayed[i];
            if (now < d.at - 1e-9)
            {
                delayed[w++] = d;
                continue;
            }
            if (!d.obj.IsDestroyed && copies.TryGetValue(d.obj, out var c) && c.spawned && c.life == d.life) DespawnNow(d.obj, c);
        }
        // Despawns scheduled by OnDisable handlers above were appended after n.
        for (int i = n; i < delayed.Count; i++) delayed[w++] = delayed[i];
        delayed.RemoveRange(w, delayed.Count - w);
    }

    protected internal override void SceneUnloading()
    {
        copies.Clear();
        free.Clear();
        delayed.Clear();
        reservations.Clear();
        growing.Clear();
        reservedTweens = 0;
    }
}
