/*
 * Lays out a chosen number of turned boxes in a grid and places a camera that sees the whole of
 * it. Register only stores the builder, and Build runs when the scene is loaded. Build derives the
 * grid from the box count, then moves the camera back until AllInView accepts the distance.
 * Nothing is random, so equal counts and aspects give equal scenes and comparable figures.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>A field of lit boxes, all in view of a camera at the game's pitch, for measuring the renderer.</summary>
public static class RenderBenchScene
{
    public const float Pitch = 42f;
    /// <summary>
    /// Half of this, 0.75, exceeds a unit box's half diagonal of about 0.71, so turned boxes
    /// neither touch nor stick out of the grid's bounds.
    /// </summary>
    public const float Spacing = 1.5f;

    public static void Register(Runtime rt, int boxes, float aspect)
    {
        rt.RegisterScene(0, "Render bench", () => Build(boxes, aspect));
    }

    static void Build(int boxes, float aspect)
    {
        // A grid about twice as deep as wide, like the field.
        int cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes / 2f)));
        // Rounds up so a part-filled last row still counts. 600 boxes give 18 columns and 34 rows,
        // with 6 boxes in the last.
        int rows = (boxes + cols - 1) / cols;
        float width = cols * Spacing, depth = rows * Spacing;

        var ground = new GameObject("Ground");
        // The plane is 10 units wide at scale 1, so the extra 4 leaves 20 units of grass on each
        // side.
        ground.transform.localScale = new Vector3(width / 10f + 4f, 1f, depth / 10f + 4f);
        ground.transform.position = new Vector3(0f, 0f, depth * 0.5f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = PrimitiveMesh.Plane;
        gr.castShadows = false;
        gr.sharedMaterial = new Material(Color.Rgb(96, 160, 72), "Grass");

        var materials = new[]
        {
            new Material(Color.Rgb(70, 120, 200), "Blue"),
            new Material(Color.Rgb(170, 120, 70), "Wood"),
            new Material(Color.Rgb(190, 60, 50), "Red"),
            new Material(Color.Rgb(80, 76, 84), "Stone"),
        };
        for (int i = 0; i < boxes; i++)
        {
            int gx = i % cols, gz = i / cols;
            var go = new GameObject("Box");
            // Centres the columns on x = 0 and starts the rows at z = 0. With 18 columns the first
            // box stands at x = -12.75, z = 0.75.
            go.transform.position = new Vector3((gx - (cols - 1) * 0.5f) * Spacing, 0.5f, (gz + 0.5f) * Spacing);
            go.transform.rotation = Quat.Euler(0f, (i * 37) % 360, 0f);
            go.AddComponent<MeshRenderer>().sharedMaterial = materials[i % materials.Length];
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        // Set before the search below, because AllInView reads the clip planes from this camera.
        c.farClipPlane = 1000f;
        var rot = Quat.Euler(Pitch, 0f, 0f);
        var centre = new Vector3(0f, 0f, depth * 0.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // Back away until every corner of the grid is on screen.
        float distance = 5f;
        while (distance < 5000f && !AllInView(centre - forward * distance, rot, c, aspect, width, depth)) distance *= 1.05f;
        cam.transform.SetPositionAndRotation(centre - forward * distance, rot);
    }

    /// <summary>
    /// Projects the grid's eight corners onto a virtual screen 1000 high, where only the aspect
    /// matters. The corners are enough, since the view and the grid's bounds are both convex.
    /// </summary>
    static bool AllInView(Vector3 eye, Quaternion rot, Camera c, float aspect, float width, float depth)
    {
        var camToWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        var vp = ViewProjection.Create(camToWorld, c.fieldOfView, c.nearClipPlane, c.farClipPlane, aspect * 1000f, 1000f, Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose side, height and depth: 5 is the right, ground-level, far
            // corner.
            var p = new Vector3((i & 1) == 0 ? -width * 0.5f : width * 0.5f, (i & 2) == 0 ? 0f : 1f, (i & 4) == 0 ? 0f : depth);
            var s = vp.WorldToScreen(p, out bool inFront);
            if (!inFront || s.X < 0f || s.X > aspect * 1000f || s.Y < 0f || s.Y > 1000f) return false;
        }
        return true;
    }
}
