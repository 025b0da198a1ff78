using System.Numerics;

namespace Kestrune.Engine;

/// <summary>The primitive meshes models are made of.</summary>
public enum PrimitiveMesh
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Capsule = 4,
    Plane = 5,
}

/// <summary>Surface look of a renderer. Shared by reference; copies of a template share it.</summary>
public sealed class Material : DataAsset
{
    public Material() { }

    public Material(Color color, string name = "")
    {
        this.color = color;
        this.name = name;
    }

    public Color color = Color.White;

    /// <summary>Light the surface gives off by itself (0 = none).</summary>
    public Color emission = Color.Black;

    /// <summary>Unlit surfaces ignore the sun (sky, effects).</summary>
    public bool unlit;
}

/// <summary>Draws one primitive mesh with the object's transform.</summary>
public sealed class MeshRenderer : Behaviour, ISlotted
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Material? sharedMaterial;

    /// <summary>Per-renderer colour override (material property block); alpha below 1 draws it see-through.</summary>
    public Color? colorOverride;

    public bool castShadows = true;

    [RuntimeState] internal int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    public Color color
    {
        get => colorOverride ?? sharedMaterial?.color ?? Color.White;
        set => colorOverride = value;
    }

    protected internal override void OnEnable() => Runtime.Current.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Runtime.Current.GetSystem<RenderWorld>().Remove(this);
}

/// <summary>The scene's point of view.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = Color.Rgb(135, 190, 235);

    /// <summary>The enabled camera tagged "MainCamera" (or the first enabled camera).</summary>
    public static Camera? main => Runtime.CurrentOrNull?.FindSystem<RenderWorld>()?.MainCamera;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<RenderWorld>().AddCamera(this);

    protected internal override void OnDisable() => Runtime.Current.GetSystem<RenderWorld>().RemoveCamera(this);

    /// <summary>The view-projection used to place world points on the screen (screen y grows downward).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight, out bool inFront)
    {
        var view = ViewMatrix();
        var vp = Vector3.Transform(world, view);
        inFront = vp.Z > 0f;
        float f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = screenWidth / MathF.Max(1f, screenHeight);
        float z = MathF.Max(MathF.Abs(vp.Z), 1e-4f);
        float nx = vp.X * f / aspect / z;
        float ny = vp.Y * f / z;
        return new Vector2((nx * 0.5f + 0.5f) * screenWidth, (0.5f - ny * 0.5f) * screenHeight);
    }

    /// <summary>World to camera space: +x right, +y up, +z ahead.</summary>
    public Matrix4x4 ViewMatrix() => transform.worldToLocalMatrix;
}

/// <summary>Lighting of the scene.</summary>
public sealed class RenderSettings
{
    /// <summary>Direction the sunlight travels (world space).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public Color ambientColor = new(0.45f, 0.5f, 0.58f);
    public Color skyColor = Color.Rgb(135, 190, 235);
}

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
