using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Base of the physics shapes. Trigger contacts reach every component of the collider's object,
/// disabled ones included.
/// </summary>
public abstract class Collider : Behaviour, ISlotted
{
    internal override void ExpectCopies(Runtime rt, int copies)
    {
        base.ExpectCopies(rt, copies);
        rt.GetSystem<PhysicsWorld>().ExpectColliders(copies);
    }

    static int idCounter;

    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool isTrigger;

    [SerializeField] Vector3 centerValue;

    // Run-time state, owned by the physics world.
    internal int id;
    internal PhysicsWorld? world;
    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }
    internal Shape shape;
    internal bool shapeValid;
    internal bool shapeDirty = true;
    internal int seenVersion = int.MinValue;
    internal bool badReported;
    internal int mark;
    internal int contactCount;
    internal int gx0, gz0, gx1, gz1;
    internal byte gridState;
    internal int gridLayer;
    // made with the collider (a pooled copy is made ahead), so its first placement in the grid makes nothing
    internal SpatialGrid.Cell[] gridCells = new SpatialGrid.Cell[4];
    internal int gridCellCount;
    // waiting in its world's list of moved colliders
    internal bool queued;
    internal int firstContact = -1;
    Rigidbody? bodyCache;
    int bodyStamp = int.MinValue;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set => SetShape(ref centerValue, value);
    }

    /// <summary>The world axis-aligned bounds of the shape (empty at the object's position when the shape is not usable).</summary>
    public Bounds bounds
    {
        get
        {
            Shape s;
            bool ok;
            if (slot >= 0 && world is not null)
            {
                world.Refresh(this, false);
                s = shape;
                ok = shapeValid;
            }
            else ok = BuildShape(out s) is null;
            if (!ok) return new Bounds(transform.position, Vector3.Zero);
            return new Bounds((s.min + s.max) * 0.5f, s.max - s.min);
        }
    }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var w = world ?? Runtime.CurrentOrNull?.FindSystem<PhysicsWorld>();
            if (w is null) return FindBody();
            int stamp = w.bodyStructure;
            if (stamp == bodyStamp) return bodyCache;
            bodyCache = FindBody();
            bodyStamp = stamp;
            return bodyCache;
        }
    }

    Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Rigidbody>();
            if (b is not null) return b;
        }
        return null;
    }

    /// <summary>The closest point of the shape to a world point; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (BuildShape(out var s) is not null) return transform.position;
        return s.ClosestPoint(position);
    }

    /// <summary>Triggers report; everything else blocks (a character controller always blocks).</summary>
    // a controller's shape blocks whatever its trigger flag says
    private protected bool neverTrigger;

    internal bool IsTriggerShape => isTrigger && !neverTrigger;

    internal int Layer => gameObject.layer;

    /// <summary>Builds the world shape from the transform; returns a description of the problem when the data is unusable.</summary>
    internal abstract string? BuildShape(out Shape s);

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);

    internal static bool Finite(in Shape s) =>
        float.IsFinite(s.min.X) && float.IsFinite(s.min.Y) && float.IsFinite(s.min.Z) &&
        float.IsFinite(s.max.X) && float.IsFinite(s.max.Y) && float.IsFinite(s.max.Z);

    internal string Describe(string what) => GetType().Name + " on '" + gameObject.name + "' " + what + "; the collider is ignored.";

    /// <summary>Stores a shape setting and marks the shape for a rebuild when it changed.</summary>
    protected void SetShape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        ShapeChanged();
    }

    /// <summary>The shape's parameters changed.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        badReported = false;
        world?.MarkShapeDirty(this);
    }

    protected internal sealed override void OnEnable()
    {
        if (id == 0) id = Interlocked.Increment(ref idCounter);
        PhysicsWorld.Of(Runtime.Current).Add(this);
    }

    protected internal sealed override void OnDisable() => world?.Remove(this);

    internal override void OnLayerChanged() => world?.LayerChanged(this);
}
