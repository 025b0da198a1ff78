using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrune.Engine;

/// <summary>
/// Trigger contacts: found each fixed step, kept in a table by pair and in a list per collider,
/// so that finding, ending and checking one costs the same however many are open. Enters and exits
/// of one step are delivered in the pairs' creation order, exits first.
/// </summary>
public sealed partial class PhysicsWorld
{
    struct Contact
    {
        public ulong key;
        // a is the older collider; null marks a free slot
        public Collider a, b;
        public int seenPass;
        // the hierarchy stamp at which the two were last seen apart (they can only meet by a change of parent)
        public int apartStamp;
        public bool announced;
        // the next and previous contacts of a and of b (-1 ends a list)
        public int nextA, prevA, nextB, prevB;
    }

    struct TriggerEvent
    {
        public ulong key;
        public Collider a, b;
        public bool enter;
    }

    Contact[] slots = new Contact[1024];
    int slotHigh;
    int liveContacts;
    readonly Stack<int> freeSlots = new(256);
    readonly PairMap pairs = new();
    int pass;

    readonly List<ulong> fresh = new(256);
    readonly List<ulong> gone = new(256);
    readonly List<TriggerEvent> events = new(256);
    int eventHead;
    bool delivering;
    readonly ColliderBuffer passCandidates = new(256);

    /// <summary>Trigger contacts currently open.</summary>
    public int ContactCount => liveContacts;

    /// <summary>
    /// Room made now for <paramref name="contacts"/> trigger contacts open at once and for colliders over
    /// <paramref name="cells"/> cells of the grid, so that a crowd growing to a size the game knows makes its
    /// tables at load and not in the middle of play. Past that they grow as they need, by doubling.
    /// </summary>
    public void Reserve(int contacts, int cells)
    {
        if (contacts > slots.Length) Array.Resize(ref slots, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)contacts));
        pairs.Reserve(contacts);
        grid.Reserve(cells);
    }

    static ulong KeyOf(Collider a, Collider b) =>
        a.id < b.id ? ((ulong)(uint)a.id << 32) | (uint)b.id : ((ulong)(uint)b.id << 32) | (uint)a.id;

    static bool SameHierarchy(Collider a, Collider b)
    {
        var ta = a.transform;
        var tb = b.transform;
        return Below(ta, tb) || Below(tb, ta);
    }

    static bool Below(Transform t, Transform other)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, other)) return true;
        }
        return false;
    }

    // ---------------- the pairs ----------------

    int Open(ulong key, Collider lo, Collider hi)
    {
        int s;
        if (freeSlots.Count > 0) s = freeSlots.Pop();
        else
        {
            if (slotHigh == slots.Length) Array.Resize(ref slots, slots.Length * 2);
            s = slotHigh++;
        }
        ref var k = ref slots[s];
        k.key = key;
        k.a = lo;
        k.b = hi;
        k.seenPass = pass;
        k.apartStamp = bodyStructure;
        k.announced = false;
        k.prevA = -1;
        k.nextA = lo.firstContact;
        if (lo.firstContact >= 0) SetPrev(lo.firstContact, lo, s);
        lo.firstContact = s;
        k.prevB = -1;
        k.nextB = hi.firstContact;
        if (hi.firstContact >= 0) SetPrev(hi.firstContact, hi, s);
        hi.firstContact = s;
        lo.contactCount++;
        hi.contactCount++;
        pairs.Add(key, s);
        liveContacts++;
        return s;
    }

    void SetPrev(int s, Collider of, int prev)
    {
        ref var k = ref slots[s];
        if (ReferenceEquals(k.a, of)) k.prevA = prev;
        else k.prevB = prev;
    }

    void SetNext(int s, Collider of, int next)
    {
        ref var k = ref slots[s];
        if (ReferenceEquals(k.a, of)) k.nextA = next;
        else k.nextB = next;
    }

    int NextOf(int s, Collider of)
    {
        ref var k = ref slots[s];
        return ReferenceEquals(k.a, of) ? k.nextA : k.nextB;
    }

    /// <summary>Closes a pair, queueing its exit when its enter was delivered.</summary>
    void Close(int s, bool withExit)
    {
        ref var k = ref slots[s];
        if (withExit && k.announced) events.Add(new TriggerEvent { key = k.key, a = k.a, b = k.b, enter = false });
        Unlink(k.a, k.prevA, k.nextA);
        Unlink(k.b, k.prevB, k.nextB);
        k.a.contactCount--;
        k.b.contactCount--;
        pairs.Remove(k.key);
        k.a = null!;
        k.b = null!;
        freeSlots.Push(s);
        liveContacts--;
    }

    void Unlink(Collider c, int prev, int next)
    {
        if (prev >= 0) SetNext(prev, c, next);
        else c.firstContact = next;
        if (next >= 0) SetPrev(next, c, prev);
    }

    static readonly Comparison<ulong> KeyOrder = static (x, y) => x.CompareTo(y);

    // ---------------- the pass ----------------

    void FindContacts()
    {
        pass++;
        fresh.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.shapeValid) continue;
            bool trig = c.IsTriggerShape;
            var sweep = SweepOf(c);
            bool sweeping = sweep != Vector3.Zero;
            if (!trig && !sweeping) continue;
            int row = (int)layerRows[c.Layer];
            if (row == 0) continue;
            var min = c.shape.min;
            var max = c.shape.max;
            if (sweeping)
            {
                min = Vector3.Min(min, min - sweep);
                max = Vector3.Max(max, max - sweep);
            }
            passCandidates.Clear();
            // a still trigger meets what shares its own cells
            if (sweeping || !grid.GatherAround(c, NextMark(), passCandidates, (int)row)) grid.Gather(min, max, NextMark(), passCandidates, row);
            for (int j = 0; j < passCandidates.Count; j++)
            {
                var o = passCandidates[j];
                if (ReferenceEquals(o, c) || !o.shapeValid) continue;
                bool otrig = o.IsTriggerShape;
                if (!trig && !otrig) continue;
                var osweep = SweepOf(o);
                // two still triggers meet from both sides: test the pair once
                if (trig && otrig && !sweeping && osweep == Vector3.Zero && o.id < c.id) continue;
                var rel = sweep - osweep;
                // most candidates only share a cell: the shapes are tested before the pair is looked up
                bool hit = rel == Vector3.Zero ? Geometry.Overlap(c.shape, o.shape) : Geometry.SweptOverlap(c.shape, rel, o.shape);
                if (!hit) continue;
                ulong key = KeyOf(c, o);
                int s = pairs.Find(key);
                if (s >= 0)
                {
                    ref var k = ref slots[s];
                    // already found from the other side in this pass
                    if (k.seenPass == pass) continue;
                    if (k.apartStamp != bodyStructure)
                    {
                        if (SameHierarchy(c, o)) continue;
                        k.apartStamp = bodyStructure;
                    }
                    k.seenPass = pass;
                    continue;
                }
                if (SameHierarchy(c, o)) continue;
                if (c.id < o.id) Open(key, c, o);
                else Open(key, o, c);
                fresh.Add(key);
            }
        }
        passCandidates.Clear();

        // pairs not found again exit, in the pairs' order; then the new ones enter
        gone.Clear();
        if (liveContacts > fresh.Count)
        {
            for (int s = 0; s < slotHigh; s++)
            {
                ref var k = ref slots[s];
                if (k.a is not null && k.seenPass != pass) gone.Add(k.key);
            }
        }
        if (gone.Count > 1) CollectionsMarshal.AsSpan(gone).Sort(KeyOrder);
        for (int i = 0; i < gone.Count; i++) Close(pairs.Find(gone[i]), true);
        if (fresh.Count > 1) CollectionsMarshal.AsSpan(fresh).Sort(KeyOrder);
        for (int i = 0; i < fresh.Count; i++)
        {
            ref var k = ref slots[pairs.Find(fresh[i])];
            events.Add(new TriggerEvent { key = k.key, a = k.a, b = k.b, enter = true });
        }
    }

    /// <summary>Ends the contacts of a collider (all of them, or those whose layers no longer meet), with exits.</summary>
    void EndContacts(Collider c, bool onlyLayerMismatch)
    {
        if (c.contactCount <= 0) return;
        gone.Clear();
        for (int s = c.firstContact; s >= 0; s = NextOf(s, c))
        {
            ref var k = ref slots[s];
            if (!onlyLayerMismatch || !LayersCollide(k.a.Layer, k.b.Layer)) gone.Add(k.key);
        }
        if (gone.Count > 1) CollectionsMarshal.AsSpan(gone).Sort(KeyOrder);
        for (int i = 0; i < gone.Count; i++) Close(pairs.Find(gone[i]), true);
        gone.Clear();
        Flush();
    }

    /// <summary>Contacts with objects of the old scene end silently; the scene is going away.</summary>
    void DropUnkeptContacts()
    {
        for (int s = 0; s < slotHigh; s++)
        {
            ref var k = ref slots[s];
            if (k.a is not null && !(Kept(k.a) && Kept(k.b))) Close(s, false);
        }
        if (!delivering)
        {
            events.Clear();
            eventHead = 0;
        }
    }

    /// <summary>Delivers the queued enters and exits; events raised by the callbacks join the queue.</summary>
    void Flush()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            while (eventHead < events.Count)
            {
                var e = events[eventHead++];
                if (e.enter)
                {
                    // a pair that ended before its enter was delivered says nothing
                    int at = pairs.Find(e.key);
                    if (at < 0 || slots[at].announced) continue;
                    slots[at].announced = true;
                }
                Send(e.a.gameObject, e.b, e.enter);
                Send(e.b.gameObject, e.a, e.enter);
            }
        }
        finally
        {
            events.Clear();
            eventHead = 0;
            delivering = false;
        }
    }

    static void Send(GameObject go, Collider other, bool enter)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, b);
            }
        }
    }
}

/// <summary>Open pairs by key: open addressing on a mixed hash, linear probing, no tombstones.</summary>
internal sealed class PairMap
{
    ulong[] keys = new ulong[2048];
    int[] values = new int[2048];
    bool[] used = new bool[2048];
    int count;

    public int Count => count;

    static int Hash(ulong k)
    {
        k ^= k >> 33;
        k *= 0xff51afd7ed558ccdUL;
        k ^= k >> 33;
        return (int)k;
    }

    /// <summary>The value of a key, or -1.</summary>
    public int Find(ulong key)
    {
        int m = keys.Length - 1;
        for (int i = Hash(key) & m; used[i]; i = (i + 1) & m)
        {
            if (keys[i] == key) return values[i];
        }
        return -1;
    }

    /// <summary>Room for <paramref name="n"/> keys without growing.</summary>
    public void Reserve(int n)
    {
        while (n * 2 > keys.Length) Grow();
    }

    public void Add(ulong key, int value)
    {
        if ((count + 1) * 2 > keys.Length) Grow();
        Put(keys, values, used, key, value);
        count++;
    }

    static void Put(ulong[] keys, int[] values, bool[] used, ulong key, int value)
    {
        int m = keys.Length - 1;
        int i = Hash(key) & m;
        while (used[i]) i = (i + 1) & m;
        keys[i] = key;
        values[i] = value;
        used[i] = true;
    }

    void Grow()
    {
        var (ok, ov, ou) = (keys, values, used);
        keys = new ulong[ok.Length * 2];
        values = new int[ok.Length * 2];
        used = new bool[ok.Length * 2];
        for (int i = 0; i < ok.Length; i++)
        {
            if (ou[i]) Put(keys, values, used, ok[i], ov[i]);
        }
    }

    public void Remove(ulong key)
    {
        int m = keys.Length - 1;
        int i = Hash(key) & m;
        while (true)
        {
            if (!used[i]) return;
            if (keys[i] == key) break;
            i = (i + 1) & m;
        }
        // shift back the keys probed past the hole
        int j = i;
        while (true)
        {
            j = (j + 1) & m;
            if (!used[j]) break;
            int home = Hash(keys[j]) & m;
            bool movable = i <= j ? home <= i || home > j : home <= i && home > j;
            if (!movable) continue;
            keys[i] = keys[j];
            values[i] = values[j];
            i = j;
        }
        used[i] = false;
        count--;
    }
}
