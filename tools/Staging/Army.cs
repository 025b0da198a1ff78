/*
 * Fills a ground plane with a block of marching soldiers and points a fixed camera at it. Build
 * makes one walk clip, one controller and four materials, then loops over the units. Part
 * assembles a body from boxes and a sphere, and HealthBar hangs a bar over it with the help of
 * Child. The soldiers share the clip, controller and materials, so a change to one of those shows
 * on the whole crowd. The clip finds its joints by object name, which ties Build's Part names to
 * the clip's tracks.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>Four hundred animated soldiers of both colours with their health bars in view, for the frame-rate figure.</summary>
internal static class Army
{
    /// <summary>
    /// Build lays the units out twenty to a row, so 400 gives twenty rows, and odd and even indices
    /// split them into 200 of each colour.
    /// </summary>
    public const int Units = 400;

    public static void Build()
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, 0, 20);
        ground.transform.localScale = new Vector3(8, 1, 8);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = PrimitiveMesh.Plane;
        gr.sharedMaterial = new Material(Color.Rgb(104, 168, 76));
        gr.castShadows = false;

        // Keys are a time followed by three angles. The last key repeats the first, so the loop
        // closes without a jump, and each leg swings against the arm on its own side. The track
        // names must match the pivot names given to Part below, or the limb has nothing to turn
        // it.
        var walk = new AnimationClip("Walk", 0.8f, loop: true)
            .Rotate("ArmL", (0f, 35f, 0f, 0f), (0.4f, -35f, 0f, 0f), (0.8f, 35f, 0f, 0f))
            .Rotate("ArmR", (0f, -35f, 0f, 0f), (0.4f, 35f, 0f, 0f), (0.8f, -35f, 0f, 0f))
            .Rotate("LegL", (0f, -30f, 0f, 0f), (0.4f, 30f, 0f, 0f), (0.8f, -30f, 0f, 0f))
            .Rotate("LegR", (0f, 30f, 0f, 0f), (0.4f, -30f, 0f, 0f), (0.8f, 30f, 0f, 0f));
        var controller = new AnimatorController("Soldier");
        controller.AddLayer("Base").AddState("Walk", walk);

        var blue = new Material(Color.Rgb(66, 118, 206));
        var red = new Material(Color.Rgb(190, 58, 48));
        var skin = new Material(Color.Rgb(238, 196, 160));
        var steel = new Material(Color.Rgb(200, 200, 210));
        for (int i = 0; i < Units; i++)
        {
            bool enemy = i % 2 == 1;
            var unit = new GameObject("Soldier " + i);
            // The index splits into column i % 20 and row i / 20, a whole-number division. Unit 45
            // is column 5, row 2, so it stands at x = -9, z = 6. Twenty is even, so a column holds
            // a single colour.
            unit.transform.position = new Vector3(-19f + i % 20 * 2f, 0f, 2f + i / 20 * 2f);
            unit.transform.rotation = Quat.Euler(0f, enemy ? 180f : 0f, 0f);
            var body = enemy ? red : blue;
            Part(unit, "Body", PrimitiveMesh.Box, new Vector3(0, 1.1f, 0), new Vector3(0.6f, 0.7f, 0.35f), body);
            Part(unit, "Head", PrimitiveMesh.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.42f), skin);
            var armL = Part(unit, "ArmL", PrimitiveMesh.Box, new Vector3(-0.4f, 1.35f, 0), new Vector3(0.16f, 0.16f, 0.16f), body, pivot: true);
            Part(armL, "Arm", PrimitiveMesh.Box, new Vector3(0, -0.3f, 0), new Vector3(1f, 3.5f, 1f), body);
            var armR = Part(unit, "ArmR", PrimitiveMesh.Box, new Vector3(0.4f, 1.35f, 0), new Vector3(0.16f, 0.16f, 0.16f), body, pivot: true);
            Part(armR, "Arm", PrimitiveMesh.Box, new Vector3(0, -0.3f, 0), new Vector3(1f, 3.5f, 1f), body);
            Part(armR, "Sword", PrimitiveMesh.Box, new Vector3(0, -0.5f, 0.45f), new Vector3(0.3f, 0.3f, 6f), steel);
            var legL = Part(unit, "LegL", PrimitiveMesh.Box, new Vector3(-0.15f, 0.75f, 0), new Vector3(0.2f, 0.2f, 0.2f), body, pivot: true);
            // Position and scale are multiplied by the pivot's 0.2. The leg is 3.6 * 0.2 = 0.72
            // long and centred 1.8 * 0.2 = 0.36 below the joint, so its top meets the joint at
            // 0.75 and its foot ends at 0.03. Changing a pivot's scale resizes the limb with it.
            Part(legL, "Leg", PrimitiveMesh.Box, new Vector3(0, -1.8f, 0), new Vector3(1f, 3.6f, 1f), body);
            var legR = Part(unit, "LegR", PrimitiveMesh.Box, new Vector3(0.15f, 0.75f, 0), new Vector3(0.2f, 0.2f, 0.2f), body, pivot: true);
            Part(legR, "Leg", PrimitiveMesh.Box, new Vector3(0, -1.8f, 0), new Vector3(1f, 3.6f, 1f), body);
            unit.AddComponent<Animator>().runtimeAnimatorController = controller;
            // Stepping by 37 modulo 100 scatters the bars yet gives the same values on each run.
            // They stay from 0.35 to just under 1: unit 1 gets 0.35 + 0.65 * 0.37, about 0.59, and
            // shows 59.
            HealthBar(unit.transform, enemy, 0.35f + 0.65f * (i * 37 % 100) / 100f);
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetPositionAndRotation(new Vector3(0f, 24f, -12f), Quat.Euler(50f, 0f, 0f));
        cam.AddComponent<Camera>();
    }

    // The game's soldier health bar: a dark frame, a fill from the left and the number above, tilted to the camera.
    static void HealthBar(Transform unit, bool enemy, float health)
    {
        const float width = 1f;
        var bar = new GameObject("HealthBar");
        bar.transform.SetParent(unit, false);
        bar.transform.localPosition = new Vector3(0f, 2.5f, 0f);
        // Sets the world rotation, not the local one, and does so after parenting, so the bars of
        // enemies turned by 180 degrees tilt the same way as the others.
        bar.transform.rotation = Quat.Euler(42f, 0f, 0f);
        var mask = Child(bar.transform, "Mask", Vector3.Zero).AddComponent<SpriteRenderer>();
        mask.sprite = Sprites.RoundedRectSmall;
        mask.size = new Vector2(width + 0.12f, 0.36f);
        mask.color = Color.Rgb(28, 30, 38);
        mask.depthTest = false;
        // The fill starts at the frame's left end and its sprite pivots on its left edge, so
        // scaling x by health shortens it from the right only.
        var fillAt = Child(bar.transform, "Fill", new Vector3(-width * 0.5f, 0f, -0.01f));
        fillAt.transform.localScale = new Vector3(health, 1f, 1f);
        var fill = fillAt.AddComponent<SpriteRenderer>();
        fill.sprite = Sprites.Square;
        fill.size = new Vector2(width, 0.24f);
        fill.pivot = new Vector2(0f, 0.5f);
        fill.color = enemy ? Color.Rgb(220, 60, 50) : Color.Rgb(80, 200, 90);
        fill.sortingOrder = 1;
        fill.depthTest = false;
        var text = Child(bar.transform, "Health", new Vector3(0f, 0.42f, 0f)).AddComponent<WorldText>();
        text.text = ((int)(health * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.fontSize = 0.4f;
        text.sortingOrder = 2;
    }

    static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    // A pivot is an empty joint the animation turns; its visible part hangs below it.
    static GameObject Part(GameObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 scale, Material m, bool pivot = false)
    {
        var p = new GameObject(name);
        p.transform.SetParent(parent.transform, false);
        p.transform.localPosition = at;
        p.transform.localScale = scale;
        // A pivot leaves before it gets a renderer, so its mesh and material arguments go unused,
        // while its scale still applies to the parts hung on it.
        if (pivot) return p;
        var r = p.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = m;
        // One blob shadow per soldier, under its body.
        r.castShadows = name == "Body";
        return p;
    }
}
