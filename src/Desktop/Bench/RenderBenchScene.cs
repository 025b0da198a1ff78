/*
 * Registers one scene whose content depends only on the box count, so runs with the same count
 * draw the same picture. Nothing is random: position, turn and material of a box follow from its
 * index.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Bench;

/// <summary>A field of lit boxes in view of a camera, for measuring the renderer.</summary>
public static class RenderBenchScene
{
    /// <summary>
    /// The count is captured here, but the objects are made only when the runtime calls the
    /// builder.
    /// </summary>
    public static void Register(Runtime rt, int boxes)
    {
        rt.RegisterScene(0, "Render bench", () => Build(boxes));
    }

    static void Build(int boxes)
    {
        var ground = new GameObject("Ground");
        ground.transform.localScale = new Vector3(8f, 1f, 8f);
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
        // Smallest square grid that holds the boxes: 10 boxes give a side of 4, filled as rows of
        // 4, 4 and 2. The lower bound of 1 keeps a count of zero or less out of the root.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, boxes)));
        float spacing = 1.6f;
        for (int i = 0; i < boxes; i++)
        {
            int gx = i % side, gz = i / side;
            var go = new GameObject("Box");
            go.transform.position = new Vector3((gx - side * 0.5f) * spacing, 0.5f, gz * spacing - 10f);
            go.transform.rotation = Quat.Euler(0f, (i * 37) % 360, 0f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.sharedMaterial = materials[i % materials.Length];
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 400f;
        // High enough to have every box in view.
        float depth = side * spacing;
        // Height and distance grow with the grid: a side of 10 gives depth 16 and puts the camera
        // at (0, 20, -24.8).
        cam.transform.position = new Vector3(0f, depth * 0.75f + 8f, -10f - depth * 0.55f - 6f);
        cam.transform.rotation = Quat.Euler(42f, 0f, 0f);
    }
}
