namespace Kestrune.Engine;

/// <summary>What the desktop host draws: enabled renderers and cameras; it fades the occluders in the main camera's way.</summary>
public sealed class RenderWorld : EngineSystem
{
    readonly SlotList<MeshRenderer> renderers = new(1024);
    readonly List<Camera> cameras = new(2);
    readonly SlotList<OccluderFade> occluders = new(128);

    public RenderSettings Settings { get; set; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag("MainCamera")) return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void AddOccluder(OccluderFade o) => occluders.Add(o);

    internal void RemoveOccluder(OccluderFade o) => occluders.Remove(o);

    // After the late updates, where the cameras were moved: what stands in the main camera's way fades.
    protected internal override void LateUpdate(float dt)
    {
        if (occluders.Count == 0) return;
        var view = OccluderView.Of(MainCamera);
        for (int i = 0; i < occluders.Count; i++) occluders[i].Step(view, dt);
    }

    internal void Add(MeshRenderer r) => renderers.Add(r);

    internal void Expect(int renderersMore) => renderers.Expect(renderersMore);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);
}
