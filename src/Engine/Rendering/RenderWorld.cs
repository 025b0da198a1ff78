namespace Kestrune.Engine;

/// <summary>What the desktop host draws: enabled renderers and cameras.</summary>
public sealed class RenderWorld : EngineSystem
{
    readonly SlotList<MeshRenderer> renderers = new(1024);
    readonly List<Camera> cameras = new(2);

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

    internal void Add(MeshRenderer r) => renderers.Add(r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);
}
