/*
 * Registers four scenes with the runtime, each as an index, a name and a builder delegate, and
 * holds the builders of the first two. Those builders take no arguments and return nothing: they
 * work by creating game objects, with Box for the coloured primitives and MainCamera for the view.
 * Bootstrap leads on to Field through its loader component, which is given the field's index. The
 * other two scenes have their builders in other classes.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>
/// A first look at the field: index 0 is a spinning sign that hands over to index 1 after two seconds,
/// index 1 the field with a few buildings and a wandering marker followed by the camera.
/// </summary>
public static class SmokeScenes
{
    /// <summary>
    /// These indices are the registration keys, and the bootstrap's loader also uses FieldIndex, so
    /// each must stay distinct and registered.
    /// </summary>
    public const int BootstrapIndex = 0;
    public const int FieldIndex = 1;
    public const int ShowcaseIndex = 2;
    public const int ArmyIndex = 3;

    static readonly Color Grass = Color.Rgb(104, 168, 76);
    static readonly Color DarkGrass = Color.Rgb(86, 146, 64);
    static readonly Color Sand = Color.Rgb(222, 198, 140);
    static readonly Color PlayerBlue = Color.Rgb(66, 118, 206);
    static readonly Color Wood = Color.Rgb(168, 116, 66);
    static readonly Color EnemyRed = Color.Rgb(190, 58, 48);
    static readonly Color DarkStone = Color.Rgb(78, 72, 80);
    static readonly Color RockGrey = Color.Rgb(140, 140, 136);
    static readonly Color Marker = Color.Rgb(246, 206, 60);

    public static void Register(Runtime rt)
    {
        rt.RegisterScene(BootstrapIndex, "Bootstrap", BuildBootstrap);
        rt.RegisterScene(FieldIndex, "Field", BuildField);
        rt.RegisterScene(ShowcaseIndex, "Showcase", OneOfEverything.Build);
        rt.RegisterScene(ArmyIndex, "Army", Army.Build);
    }

    static void BuildBootstrap()
    {
        Box("Meadow", PrimitiveMesh.Plane, new Vector3(0, 0, 10), new Vector3(4, 1, 4), Grass, shadows: false);

        var sign = new GameObject("Sign");
        sign.transform.position = new Vector3(0, 0, 4);
        // At 60 degrees a second a full turn takes six seconds. The parts are children of the
        // sign, so they swing round with it.
        sign.AddComponent<Spinner>().degreesPerSecond = 60f;
        Box("Post", PrimitiveMesh.Box, new Vector3(0, 1.2f, 0), new Vector3(0.25f, 2.4f, 0.25f), Wood, parent: sign.transform);
        Box("Board", PrimitiveMesh.Box, new Vector3(0, 2.9f, 0), new Vector3(3.6f, 1.4f, 0.2f), PlayerBlue, parent: sign.transform);
        // The board's top is at 2.9 + 0.7 = 3.6, and the trim's underside at 3.7 - 0.1 = 3.6, so
        // it rests on the edge.
        Box("Trim", PrimitiveMesh.Box, new Vector3(0, 3.7f, 0), new Vector3(3.9f, 0.2f, 0.3f), Wood, shadows: false, parent: sign.transform);
        for (int i = 0; i < 3; i++)
        {
            var c = i == 1 ? EnemyRed : Marker;
            // x runs -1.1, 0, 1.1, with the middle emblem red. In depth each spans -0.21 to -0.09
            // and the board's face is at -0.1, so emblems stand proud of it without a gap.
            Box("Emblem", PrimitiveMesh.Box, new Vector3(-1.1f + i * 1.1f, 2.9f, -0.15f), new Vector3(0.6f, 0.6f, 0.12f), c, shadows: false, parent: sign.transform);
        }

        var loader = new GameObject("Loader");
        loader.AddComponent<LoadSceneAfter>().buildIndex = FieldIndex;

        var cam = MainCamera();
        // From ten units in front of the sign, a 12 degree downward tilt aims the view's centre
        // about 1.1 above the ground at the post.
        cam.transform.position = new Vector3(0, 3.2f, -6f);
        cam.transform.rotation = Quat.Euler(12f, 0f, 0f);
    }

    static void BuildField()
    {
        Box("Ground", PrimitiveMesh.Plane, new Vector3(0, 0, 50), new Vector3(6, 1, 15), Grass, shadows: false);
        // The ground reaches out past the lower-left corner, where freed mounts walk off.
        Box("Ground Corner", PrimitiveMesh.Plane, new Vector3(-25, 0, -35), new Vector3(5, 1, 2), DarkGrass, shadows: false);
        // Raised by 0.01 because two planes at the same height would flicker through each other.
        Box("Path", PrimitiveMesh.Plane, new Vector3(0, 0.01f, 50), new Vector3(0.6f, 1, 14), Sand, shadows: false);

        // The player's base: blues and wood.
        Box("Town Hall", PrimitiveMesh.Box, new Vector3(-7, 1.5f, -6), new Vector3(6, 3, 5), PlayerBlue);
        Box("Town Hall Roof", PrimitiveMesh.Box, new Vector3(-7, 3.3f, -6), new Vector3(6.4f, 0.6f, 5.4f), Wood);
        Box("Barrack", PrimitiveMesh.Box, new Vector3(-9, 1f, 8), new Vector3(3, 2, 3), Wood);
        Box("Barrack", PrimitiveMesh.Box, new Vector3(9, 1f, 8), new Vector3(3, 2, 3), Wood);
        // Centre 2 and y scale 2 put the top at 4 only if the cylinder mesh is two units tall; the
        // cone, one unit tall, then starts at 4.6 - 0.6 = 4.
        Box("Tower", PrimitiveMesh.Cylinder, new Vector3(7, 2f, 16), new Vector3(1.6f, 2f, 1.6f), PlayerBlue);
        Box("Tower Roof", PrimitiveMesh.Cone, new Vector3(7, 4.6f, 16), new Vector3(2.2f, 1.2f, 2.2f), Wood);

        // Rocks on the flanks.
        Box("Rock", PrimitiveMesh.Sphere, new Vector3(-20, 0.5f, 4), new Vector3(1.8f, 1.2f, 1.6f), RockGrey);
        Box("Rock", PrimitiveMesh.Sphere, new Vector3(-18, 0.4f, 7), new Vector3(1.3f, 0.9f, 1.2f), RockGrey);
        Box("Rock", PrimitiveMesh.Sphere, new Vector3(20, 0.5f, 5), new Vector3(1.7f, 1.1f, 1.5f), RockGrey);

        // The enemy's base: reds and dark stone.
        Box("Enemy Town Hall", PrimitiveMesh.Box, new Vector3(0, 2f, 115), new Vector3(8, 4, 6), EnemyRed);
        Box("Enemy Tower", PrimitiveMesh.Box, new Vector3(-10, 2.5f, 96), new Vector3(2, 5, 2), DarkStone);
        Box("Enemy Tower", PrimitiveMesh.Box, new Vector3(10, 2.5f, 96), new Vector3(2, 5, 2), DarkStone);
        Box("Enemy Wall", PrimitiveMesh.Box, new Vector3(0, 0.75f, 90), new Vector3(14, 1.5f, 1), DarkStone);
        Box("Enemy Banner", PrimitiveMesh.Capsule, new Vector3(6, 1.2f, 86), new Vector3(0.8f, 0.6f, 0.8f), EnemyRed);

        // The returned object is kept because it carries the walk and is also the camera's target.
        var marker = Box("Marker", PrimitiveMesh.Box, new Vector3(0, 0.6f, 0), new Vector3(1, 1.2f, 1), Marker);
        var walk = marker.AddComponent<Wanderer>();
        walk.fromZ = 0f;
        walk.toZ = 30f;

        var cam = MainCamera();
        var follow = cam.AddComponent<FollowCamera>();
        follow.target = marker.transform;
        follow.pitch = 42f;
    }

    /// <summary>
    /// Leaves the camera at its default pose, so the caller must place it or attach something that
    /// does. The far plane of 400 reaches well past the enemy hall at z 115.
    /// </summary>
    static GameObject MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>().farClipPlane = 400f;
        return go;
    }

    /// <summary>
    /// Makes any primitive, not just boxes. Names may repeat, as with the rocks, so a name does not
    /// identify one object. Each call creates its own material, so recolouring one leaves the
    /// others alone.
    /// </summary>
    static GameObject Box(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, bool shadows = true, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Attached before the local values are written, so position and scale count from the
        // parent: the board's (0, 2.9, 0) under the sign at z 4 starts at world (0, 2.9, 4).
        // Without a parent they are world values.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.castShadows = shadows;
        mr.sharedMaterial = new Material(color, name);
        return go;
    }
}
