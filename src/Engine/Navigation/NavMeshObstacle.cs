using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A box that agents keep out of. A carving obstacle cuts its footprint (grown by the agents'
/// radius) out of the walkable surface, so paths go around it; a non-carving one only pushes
/// nearby agents away. Switching it, its carving or its shape, or moving it, updates the surface
/// at the next frame.
/// </summary>
public sealed class NavMeshObstacle : Behaviour, ISlotted
{
    [SerializeField] Vector3 centerValue;
    [SerializeField] Vector3 sizeValue = Vector3.One;
    [SerializeField] bool carvingValue;

    // Run-time state, owned by the navigation world.
    internal NavigationWorld? world;
    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }
    internal bool needsRefresh = true;
    internal Footprint footprint;
    internal bool inGrid;
    internal Footprint carved;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException("center must be finite, got " + value, nameof(value));
            centerValue = value;
            needsRefresh = true;
        }
    }

    /// <summary>Size of the box in the object's local space.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "size must be finite and not negative");
            sizeValue = value;
            needsRefresh = true;
        }
    }

    /// <summary>Whether the box is cut out of the walkable surface.</summary>
    public bool carving
    {
        get => carvingValue;
        set
        {
            if (carvingValue == value) return;
            carvingValue = value;
            needsRefresh = true;
        }
    }

    protected internal override void OnEnable()
    {
        world = Runtime.Current.GetSystem<NavigationWorld>();
        world.AddObstacle(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveObstacle(this);
        world = null;
    }

    /// <summary>The box's rectangle on the ground, from the transform as it is now.</summary>
    internal Footprint ComputeFootprint()
    {
        var t = transform;
        var m = t.localToWorldMatrix;
        var c = Vector3.Transform(centerValue, m);
        var ax = Vector3.TransformNormal(new Vector3(sizeValue.X, 0f, 0f), m);
        var az = Vector3.TransformNormal(new Vector3(0f, 0f, sizeValue.Z), m);
        float lx = MathF.Sqrt(ax.X * ax.X + ax.Z * ax.Z);
        float lz = MathF.Sqrt(az.X * az.X + az.Z * az.Z);
        float ux = 1f, uz = 0f;
        if (lx > 1e-6f)
        {
            ux = ax.X / lx;
            uz = ax.Z / lx;
        }
        else if (lz > 1e-6f)
        {
            // Local x stands upright: take the ground axis from local z instead.
            ux = az.Z / lz;
            uz = -az.X / lz;
        }
        return Footprint.Create(c.X, c.Z, ux, uz, lx * 0.5f, lz * 0.5f);
    }
}
