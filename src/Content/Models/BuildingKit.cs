using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>One primitive of a building: mesh, centre and scale in the building's space, colour, turn.</summary>
internal readonly record struct Part(PrimitiveMesh Mesh, Vector3 Center, Vector3 Size, Color Color, Vector3 Euler = default)
{
    public static Part Box(float x, float y, float z, float w, float h, float d, Color c, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        new(PrimitiveMesh.Box, new Vector3(x, y, z), new Vector3(w, h, d), c, new Vector3(pitch, yaw, roll));

    /// <summary>An upright cylinder of diameter <paramref name="diameter"/> and height <paramref name="height"/>.</summary>
    public static Part Cylinder(float x, float y, float z, float diameter, float height, Color c, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        new(PrimitiveMesh.Cylinder, new Vector3(x, y, z), new Vector3(diameter, height * 0.5f, diameter), c, new Vector3(pitch, yaw, roll));

    /// <summary>A cone of base diameter <paramref name="diameter"/> and height <paramref name="height"/>, centred at half its height.</summary>
    public static Part Cone(float x, float y, float z, float diameter, float height, Color c) =>
        new(PrimitiveMesh.Cone, new Vector3(x, y, z), new Vector3(diameter, height, diameter), c);

    public static Part Sphere(float x, float y, float z, float w, float h, float d, Color c) =>
        new(PrimitiveMesh.Sphere, new Vector3(x, y, z), new Vector3(w, h, d), c);

    bool Upright => Euler.X == 0f && Euler.Z == 0f;

    /// <summary>Height of the mesh along its own y before turning.</summary>
    float MeshHeight => Mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? Size.Y * 2f : Size.Y;

    public float Bottom => Upright ? Center.Y - MeshHeight * 0.5f : Center.Y - Extent;

    public float Top => Upright ? Center.Y + MeshHeight * 0.5f : Center.Y + Extent;

    // A tilted part's half-height, generously: its largest half-size.
    float Extent => 0.5f * MathF.Max(Size.X, MathF.Max(MeshHeight, Size.Z));

    /// <summary>
    /// The part as it stands when the walls have risen to <paramref name="height"/>: upright boxes and
    /// cylinders are cut off there; other parts show once most of them is below it. False when nothing shows.
    /// </summary>
    public bool ClippedAt(float height, out Part clipped)
    {
        clipped = this;
        float bottom = Bottom, top = Top;
        if (height <= bottom) return false;
        if (height >= top) return true;
        if (!Upright || Mesh is not (PrimitiveMesh.Box or PrimitiveMesh.Cylinder)) return height >= bottom + 0.6f * (top - bottom);
        float h = height - bottom;
        var size = Size;
        size.Y = Mesh == PrimitiveMesh.Cylinder ? h * 0.5f : h;
        clipped = this with { Center = new Vector3(Center.X, bottom + h * 0.5f, Center.Z), Size = size };
        return true;
    }
}

/// <summary>The colours of both bases and the shared materials of the buildings.</summary>
internal static class Palette
{
    // The player's side: blues and warm wood.
    public static readonly Color Wood = Color.Rgb(168, 116, 66);
    public static readonly Color DarkWood = Color.Rgb(108, 72, 44);
    public static readonly Color Plank = Color.Rgb(204, 160, 104);
    public static readonly Color Log = Color.Rgb(186, 134, 80);
    public static readonly Color Roof = Color.Rgb(56, 102, 196);
    public static readonly Color RoofDark = Color.Rgb(40, 76, 150);
    public static readonly Color Banner = Color.Rgb(92, 150, 232);
    public static readonly Color Cream = Color.Rgb(238, 224, 192);
    public static readonly Color White = Color.Rgb(244, 244, 238);
    public static readonly Color Stone = Color.Rgb(164, 162, 154);
    public static readonly Color StoneDark = Color.Rgb(124, 122, 118);
    public static readonly Color Window = Color.Rgb(58, 78, 108);
    public static readonly Color Gold = Color.Rgb(242, 196, 62);
    public static readonly Color Cross = Color.Rgb(214, 44, 44);
    public static readonly Color Iron = Color.Rgb(56, 56, 64);
    public static readonly Color Steel = Color.Rgb(120, 124, 132);
    public static readonly Color Dirt = Color.Rgb(166, 132, 88);
    public static readonly Color Site = Color.Rgb(196, 166, 114);
    public static readonly Color RockGrey = Color.Rgb(136, 134, 130);
    public static readonly Color Tunnel = Color.Rgb(26, 22, 22);
    public static readonly Color Glow = Color.Rgb(255, 140, 40);

    // The enemy's side: reds and dark stone.
    public static readonly Color EnemyRed = Color.Rgb(188, 50, 44);
    public static readonly Color EnemyDarkRed = Color.Rgb(120, 32, 32);
    public static readonly Color EnemyStone = Color.Rgb(88, 82, 90);
    public static readonly Color EnemyStoneDark = Color.Rgb(62, 58, 66);

    static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>One shared material per colour, so the renderer draws like parts together.</summary>
    public static Material Of(Color c)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(c, out var m))
            {
                m = new Material(c, "Building " + c);
                if (c == Glow) m.emission = Glow * 0.8f;
                Materials[c] = m;
            }
            return m;
        }
    }
}

/// <summary>Makes scene objects from parts.</summary>
internal static class Kit
{
    public static GameObject Child(Transform parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    public static GameObject Add(Transform parent, Part p, string name = "Part", bool shadows = true)
    {
        var go = Child(parent, name, p.Center);
        go.transform.localScale = p.Size;
        if (p.Euler != Vector3.Zero) go.transform.localRotation = Quat.Euler(p.Euler);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = p.Mesh;
        r.sharedMaterial = Palette.Of(p.Color);
        r.castShadows = shadows;
        return go;
    }

    public static void AddAll(Transform parent, IEnumerable<Part> parts)
    {
        foreach (var p in parts) Add(parent, p);
    }

    /// <summary>A flat picture in the world, facing the camera side (-z) of its parent.</summary>
    public static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, Vector3 localPosition, float size, Color color, int order = 0)
    {
        var go = Child(parent, name, localPosition);
        go.transform.localRotation = Quat.Euler(0f, 0f, 0f);
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.size = new Vector2(size, size);
        s.color = color;
        s.sortingOrder = order;
        return s;
    }
}
