namespace Kestrune.Engine;

/// <summary>Draws one primitive mesh with the object's transform.</summary>
public sealed class MeshRenderer : Behaviour, ISlotted
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Material? sharedMaterial;

    /// <summary>Per-renderer colour override (material property block); alpha below 1 draws it see-through.</summary>
    public Color? colorOverride;

    public bool castShadows = true;

    /// <summary>Multiplies the colour's alpha while something fades the renderer (see <see cref="OccluderFade"/>); 1 when it is not faded.</summary>
    [field: RuntimeState]
    public float fade { get; internal set; } = 1f;

    [RuntimeState] internal int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    public Color color
    {
        get => colorOverride ?? sharedMaterial?.color ?? Color.White;
        set => colorOverride = value;
    }

    protected internal override void OnEnable() => Runtime.Current.GetSystem<RenderWorld>().Add(this);

    internal override void ExpectCopies(Runtime rt, int copies)
    {
        base.ExpectCopies(rt, copies);
        rt.GetSystem<RenderWorld>().Expect(copies);
    }

    protected internal override void OnDisable() => Runtime.Current.GetSystem<RenderWorld>().Remove(this);
}
