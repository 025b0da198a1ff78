using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The field: ground, paths, decoration, rock fields and the trigger volumes of the halves.</summary>
internal static class FieldContent
{
    public static void Build(GameSceneParts scene)
    {
        // The field runs from z -25 to 125 and x -30 to 30, with room in the lower-left corner for freed mounts.
        var ground = new GameObject("Ground") { layer = Layer.Ground };
        ground.transform.position = new Vector3(0f, -0.05f, 50f);
        ground.transform.localScale = new Vector3(90f, 0.1f, 200f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = PrimitiveMesh.Box;
        gr.sharedMaterial = new Material(Color.Rgb(104, 164, 82), "Ground");
        gr.castShadows = false;
        _ = scene;
    }
}
