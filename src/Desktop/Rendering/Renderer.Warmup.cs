using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>
    /// Draws one of each kind of thing the frames will draw, invisible, before the first frame: a software
    /// driver compiles its code for each combination of shader and state the first time it meets it, and met
    /// all at once in the first frame of the game scene, they made a frame of a tenth of a second.
    /// </summary>
    public void Warm(float interfaceFontSize)
    {
        if (!loaded) throw new InvalidOperationException("Renderer.Load must run before warming");
        var view = ViewProjection.Create(Matrix4x4.CreateTranslation(0f, 1f, -10f), 60f, 0.3f, 100f, 64, 64, Vector3.Zero);
        var clear = new Kestrune.Engine.Color(1f, 1f, 1f, 0f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);

        // The world: opaque, mirrored and see-through instances of every mesh, and the shadows.
        warm.Clear();
        warm.Add();
        var d = warm.Data;
        // far below the ground and scaled to nothing: nothing shows
        d[0] = 1e-4f; d[5] = 1e-4f; d[10] = 1e-4f; d[7] = -50f;
        d[12] = MeshBatcher.Pack(1f, 0f); d[13] = d[12]; d[14] = d[12]; d[15] = MeshBatcher.Pack(0.5f, 0f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        UseLit(new RenderSettings(), view);
        for (int i = 0; i < meshes.Length; i++) meshes[i]?.Draw(warm);
        Rlgl.SetCullFace(CullFront);
        meshes[0]!.Draw(warm);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        meshes[0]!.Draw(warm);
        Rlgl.EnableDepthMask();
        shadow!.Use();
        ShaderProgram.SetMatrix(shadowViewProj, view.ViewProj);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        warmShadow.Clear();
        warmShadow.Add();
        warmShadow.Data[1] = -50f;
        shadowQuad!.Draw(warmShadow);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        // World sprites, seen through the scene's depth and over it.
        var quad = new WorldQuad { origin = new Vector3(0f, -50f, 0f), right = Vector3.UnitX * 1e-4f, up = Vector3.UnitY * 1e-4f, size = Vector2.One, color = clear };
        ReadOnlySpan<WorldQuad> quads = [quad];
        context.Quads.Draw(quads, view, true);
        context.Quads.Draw(quads, view, false);

        // Immediate drawing in the world (particles, trails) and on the screen (the interface).
        context.View = view;
        context.Begin3D();
        var invisible = new Raylib_cs.Color(255, 255, 255, 0);
        Raylib.DrawCube(new Vector3(0f, -50f, 0f), 1e-3f, 1e-3f, 1e-3f, invisible);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.DrawTriangle3D(new Vector3(0f, -50f, 0f), new Vector3(1e-3f, -50f, 0f), new Vector3(0f, -50f, 1e-3f), invisible);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        context.End3D();
        Raylib.DrawTriangle(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f), invisible);
        Raylib.DrawTextCodepoint(Fonts.Get(interfaceFontSize), 'A', Vector2.Zero, interfaceFontSize, invisible);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.DrawTriangle(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f), invisible);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    readonly InstanceList warm = new(MeshBatcher.InstanceFloats, 1);
    readonly InstanceList warmShadow = new(MeshBatcher.ShadowFloats, 1);
}
