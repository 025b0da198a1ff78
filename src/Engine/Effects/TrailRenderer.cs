using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Leaves a ribbon behind its object: the object's world position is recorded every frame it has moved
/// <see cref="minVertexDistance"/>, and each point lives <see cref="time"/> seconds. Width and colour
/// blend from the start values at the newest point to the end values as points age.
/// </summary>
public sealed class TrailRenderer : Behaviour, ISlotted
{
    internal override void ExpectCopies(Runtime rt, int copies)
    {
        base.ExpectCopies(rt, copies);
        rt.GetSystem<EffectsSystem>().ExpectTrails(copies);
    }

    /// <summary>New points are recorded only while emitting; old ones still expire.</summary>
    public bool emitting = true;

    /// <summary>Seconds a point lives.</summary>
    public float time = 1f;

    public float startWidth = 1f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Distance the object must move before a new point is recorded.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>Most points kept; beyond it the oldest go first.</summary>
    public const int MaxPoints = 1024;

    struct Point
    {
        public Vector3 position;
        public double born;
    }

    Point[] ring = [];
    int head;       // index of the oldest point
    int count;
    double now;
    Vector3 current;
    bool hasCurrent;
    internal int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Recorded points (the live head is not one of them).</summary>
    public int positionCount => count;

    /// <summary>A recorded point, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return ring[(head + index) % ring.Length].position;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
        hasCurrent = false;
    }

    protected internal override void OnEnable()
    {
        // A trail starts fresh where it appears, not with a streak from where it was.
        Clear();
        Runtime.Current.GetSystem<EffectsSystem>().Add(this);
    }

    protected internal override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<EffectsSystem>()?.Remove(this);

    internal void Record(double timeNow)
    {
        now = timeNow;
        float life = MathF.Max(0f, time);
        while (count > 0 && now - ring[head].born >= life)
        {
            head = (head + 1) % ring.Length;
            count--;
        }
        if (count == 0) head = 0;
        if (!emitting || life <= 0f)
        {
            hasCurrent = false;
            return;
        }
        var p = transform.position;
        current = p;
        hasCurrent = true;
        if (count > 0)
        {
            var newest = ring[(head + count - 1) % ring.Length].position;
            if (Vector3.DistanceSquared(newest, p) < minVertexDistance * minVertexDistance) return;
        }
        Push(p);
    }

    void Push(Vector3 p)
    {
        if (count == ring.Length)
        {
            if (ring.Length < MaxPoints) Grow();
            else
            {
                head = (head + 1) % ring.Length;
                count--;
            }
        }
        ring[(head + count) % ring.Length] = new Point { position = p, born = now };
        count++;
    }

    /// <summary>Makes its first room for points ahead of its first use.</summary>
    internal void ReserveRoom()
    {
        if (ring.Length == 0) Grow();
    }

    void Grow()
    {
        int cap = ring.Length == 0 ? 32 : Math.Min(MaxPoints, ring.Length * 2);
        var n = new Point[cap];
        for (int i = 0; i < count; i++) n[i] = ring[(head + i) % ring.Length];
        ring = n;
        head = 0;
    }

    // ---------------- drawing ----------------

    /// <summary>Vertices of the ribbon: the live head (while emitting and apart from the newest point), then the points newest to oldest.</summary>
    public int vertexCount => count + (HasHeadVertex ? 1 : 0);

    bool HasHeadVertex =>
        hasCurrent && (count == 0 || Vector3.DistanceSquared(current, ring[(head + count - 1) % ring.Length].position) > 1e-10f);

    /// <summary>A vertex of the ribbon (0 the newest) with its width and colour.</summary>
    public void GetVertex(int index, out Vector3 position, out float width, out Color color)
    {
        float age = 0f;
        bool headVertex = HasHeadVertex;
        if (headVertex && index == 0) position = current;
        else
        {
            if (headVertex) index--;
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            var pt = ring[(head + count - 1 - index) % ring.Length];
            position = pt.position;
            age = (float)(now - pt.born);
        }
        float t = time > 0f ? Mathf.Clamp01(age / time) : 1f;
        width = startWidth + (endWidth - startWidth) * t;
        color = Color.Lerp(startColor, endColor, t);
    }
}
