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
        uploads!.BeginFrame();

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
        for (int i = 0; i < meshes.Length; i++) meshes[i]?.Draw(warm, uploads);
        Rlgl.SetCullFace(CullFront);
        meshes[0]!.Draw(warm, uploads);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        meshes[0]!.Draw(warm, uploads);
        Rlgl.EnableDepthMask();
        shadow!.Use();
        ShaderProgram.SetMatrix(shadowViewProj, view.ViewProj);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        warmShadow.Clear();
        warmShadow.Add();
        warmShadow.Data[1] = -50f;
        shadowQuad!.Draw(warmShadow, uploads);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        // World sprites, seen through the scene's depth and over it.
        var quad = new WorldQuad { origin = new Vector3(0f, -50f, 0f), right = Vector3.UnitX * 1e-4f, up = Vector3.UnitY * 1e-4f, size = Vector2.One, color = clear };
        context.Quads.Clear();
        context.Quads.Add([quad]);
        context.Quads.Upload(uploads);
        context.Quads.Draw(0, 1, view, true, uploads);
        context.Quads.Draw(0, 1, view, false, uploads);

        // Triangles in the world (solid particles) and on the screen (the interface: shapes over the picture,
        // shapes hidden by the scene, glyphs), and the effects' dots.
        var invisible = new Raylib_cs.Color(255, 255, 255, 0);
        uint none = TriangleBatch.Pack(invisible);
        var tris = warmTriangles;
        if (!tris.Loaded) tris.Load();
        tris.Clear();
        var far = new Vector3(0f, -50f, 0f);
        tris.Begin(Rlgl.GetTextureIdDefault(), TriangleBatch.Space.World, depthTest: true, depthWrite: true, bothSides: true);
        tris.Triangle(far, default, far + Vector3.UnitX * 1e-3f, default, far + Vector3.UnitZ * 1e-3f, default, none);
        var font = Fonts.Get(interfaceFontSize);
        foreach (var (texture, depth) in new[] { (Rlgl.GetTextureIdDefault(), false), (Rlgl.GetTextureIdDefault(), true), (font.Texture.Id, false) })
        {
            tris.Begin(texture, TriangleBatch.Space.Screen, depth);
            tris.Triangle(Vector3.Zero, default, new Vector3(0f, 1f, 0f), default, new Vector3(1f, 0f, 0f), default, none);
        }
        tris.Upload(uploads);
        tris.DrawAll(triangleProgram!, 64, 64, view.ViewProj, uploads);
        // Raylib's own text (the frame figures' corner).
        Raylib.DrawTextCodepoint(font, 'A', Vector2.Zero, interfaceFontSize, invisible);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
    }

    readonly TriangleBatch warmTriangles = new();
    readonly InstanceList warm = new(MeshBatcher.InstanceFloats, 1);
    readonly InstanceList warmShadow = new(MeshBatcher.ShadowFloats, 1);
}
