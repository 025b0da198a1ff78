using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// Builds models out of the unit primitives: empty pivots that animations turn, and drawn parts under
/// them. Sizes are in metres: a part's size is its extent along each axis, whatever the mesh
/// (a capsule or cylinder of size (0.3, 0.8, 0.3) is 0.8 m tall).
/// </summary>
internal static class Kit
{
    /// <summary>An empty object under <paramref name="parent"/>.</summary>
    public static GameObject Child(Transform parent, string name, Vector3 localPosition = default) => Pivot(parent, name, localPosition).gameObject;

    /// <summary>An empty object under <paramref name="parent"/>, turned by <paramref name="euler"/>.</summary>
    public static Transform Pivot(Transform parent, string name, Vector3 localPosition, Vector3 euler = default)
    {
        var go = new GameObject(name);
        var t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        if (euler != Vector3.Zero) t.localEulerAngles = euler;
        return t;
    }

    /// <summary>A drawn primitive under <paramref name="parent"/>.</summary>
    public static MeshRenderer Primitive(Transform parent, string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 size, Material material, Vector3 euler = default, bool shadow = false)
    {
        var t = Pivot(parent, name, localPosition, euler);
        t.localScale = ScaleFor(mesh, size);
        var r = t.gameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.castShadows = shadow;
        return r;
    }

    /// <summary>The local scale that gives a primitive this extent.</summary>
    public static Vector3 ScaleFor(PrimitiveMesh mesh, Vector3 size) => mesh switch
    {
        // cylinders and capsules are 2 tall and 1 wide; planes 10 wide
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(size.X, size.Y * 0.5f, size.Z),
        PrimitiveMesh.Plane => size * 0.1f,
        _ => size,
    };

    public static Transform Box(Transform parent, string name, Vector3 at, Vector3 size, Material m, Vector3 euler = default, bool shadow = false) =>
        Primitive(parent, name, PrimitiveMesh.Box, at, size, m, euler, shadow).transform;

    public static Transform Ball(Transform parent, string name, Vector3 at, Vector3 size, Material m, Vector3 euler = default, bool shadow = false) =>
        Primitive(parent, name, PrimitiveMesh.Sphere, at, size, m, euler, shadow).transform;

    public static Transform Rod(Transform parent, string name, Vector3 at, Vector3 size, Material m, Vector3 euler = default, bool shadow = false) =>
        Primitive(parent, name, PrimitiveMesh.Cylinder, at, size, m, euler, shadow).transform;

    public static Transform Pill(Transform parent, string name, Vector3 at, Vector3 size, Material m, Vector3 euler = default, bool shadow = false) =>
        Primitive(parent, name, PrimitiveMesh.Capsule, at, size, m, euler, shadow).transform;

    public static Transform Cone(Transform parent, string name, Vector3 at, Vector3 size, Material m, Vector3 euler = default, bool shadow = false) =>
        Primitive(parent, name, PrimitiveMesh.Cone, at, size, m, euler, shadow).transform;

    /// <summary>A building part, in the shared material of its colour.</summary>
    public static GameObject Add(Transform parent, Part p, string name = "Part", bool shadows = true) =>
        Primitive(parent, name, p.Mesh, p.Center, p.Size, Palette.Of(p.Color), p.Euler, shadows).gameObject;

    public static void AddAll(Transform parent, IEnumerable<Part> parts)
    {
        foreach (var p in parts) Add(parent, p);
    }

    /// <summary>A flat picture in the world, facing the camera side (-z) of its parent.</summary>
    public static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, Vector3 localPosition, float size, Color color, int order = 0)
    {
        var s = Child(parent, name, localPosition).AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.size = new Vector2(size, size);
        s.color = color;
        s.sortingOrder = order;
        return s;
    }
}
