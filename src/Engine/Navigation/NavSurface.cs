using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// The walkable ground of a scene: a level rectangle around the object's position. When it becomes
/// active it sets the <see cref="NavigationWorld"/>'s surface; <see cref="Rebuild"/> recomputes the
/// walkable cells from the obstacles at once.
/// </summary>
public sealed class NavSurface : Behaviour
{
    [SerializeField] Vector3 centerValue;
    [SerializeField] Vector3 sizeValue = new(100f, 0f, 100f);
    [SerializeField] float cellSizeValue = 0.5f;
    [SerializeField] float agentRadiusValue = 0.5f;

    /// <summary>Centre of the rectangle relative to the object's position; its height is the ground's.</summary>
    public Vector3 center { get => centerValue; set { centerValue = value; Apply(); } }

    /// <summary>Extent of the rectangle along x and z (y is ignored).</summary>
    public Vector3 size { get => sizeValue; set { sizeValue = value; Apply(); } }

    /// <summary>Side of one walkable cell in metres.</summary>
    public float cellSize { get => cellSizeValue; set { cellSizeValue = value; Apply(); } }

    /// <summary>Clearance kept from obstacles and from the rectangle's edge.</summary>
    public float agentRadius { get => agentRadiusValue; set { agentRadiusValue = value; Apply(); } }

    protected internal override void OnEnable() => Apply();

    /// <summary>Recomputes the walkable surface now (after obstacles were shown or hidden).</summary>
    public void Rebuild()
    {
        Apply();
        Runtime.Current.GetSystem<NavigationWorld>().Rebuild();
    }

    void Apply()
    {
        if (!isActiveAndEnabled) return;
        var c = transform.position + centerValue;
        float hx = sizeValue.X * 0.5f, hz = sizeValue.Z * 0.5f;
        Runtime.Current.GetSystem<NavigationWorld>().SetSurface(c.X - hx, c.Z - hz, c.X + hx, c.Z + hz, cellSizeValue, agentRadiusValue, c.Y);
    }
}
