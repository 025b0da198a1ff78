using System.Diagnostics;
using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using EngineColor = Kestrune.Engine.Color;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws a frame: the main camera's view of the scene's renderers (one lit, instanced call per mesh),
/// ground shadows, then the world passes and the overlay passes that were added to it. A frame is
/// prepared (<see cref="Prepare"/>: the batches, the effects and the interface, everything read from the
/// runtime) right after its step, and drawn (<see cref="Draw"/>: the driver's calls) after that, so that the
/// one runs while the driver is still busy with the frame before.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    readonly MeshBatcher batcher = new();
    // Per mesh and level of detail (mesh * DetailLevels + level); a mesh that has no coarser version has level 0 only.
    readonly GpuMesh?[] meshes = new GpuMesh?[MeshBatcher.MeshCount * MeshBatcher.DetailLevels];
    readonly List<IWorldPass> worldPasses = new();
    readonly List<IOverlayPass> overlays = new();
    readonly RenderContext context;
    ShaderProgram? lit;
    ShaderProgram? shadow;
    GpuMesh? shadowQuad;
    TriangleBatch.Program? triangleProgram;
    UploadArena? uploads;
    int litViewProj, litSunDir, litSunColor, litAmbient, shadowViewProj;
    bool loaded;
    // What the prepared frame draws.
    bool hasView;
    EngineColor sky;
    RenderSettings? settings;
    RenderStats prepared;

    public Renderer(FontSet fonts) => context = new RenderContext(fonts);

    /// <summary>Eye offset applied to the drawn camera (desktop haptics); null for none.</summary>
    public ICameraShake? Shake { get; set; }

    /// <summary>What the last drawn frame drew, and how long its parts took (its preparation included).</summary>
    public RenderStats Stats { get; private set; }

    public FontSet Fonts => context.Fonts;

    /// <summary>Compiles the shaders and uploads the meshes; the window must be open.</summary>
    public void Load()
    {
        if (loaded) return;
        lit = new ShaderProgram("lit", Shaders.LitVertex, Shaders.LitFragment);
        shadow = new ShaderProgram("shadow", Shaders.ShadowVertex, Shaders.ShadowFragment);
        litViewProj = lit.Location("viewProj");
        litSunDir = lit.Location("sunDirection");
        litSunColor = lit.Location("sunColor");
        litAmbient = lit.Location("ambientColor");
        shadowViewProj = shadow.Location("viewProj");
        for (int i = 0; i < MeshBatcher.MeshCount; i++)
        {
            var mesh = (PrimitiveMesh)i;
            int levels = PrimitiveMeshes.IsRound(mesh) ? MeshBatcher.DetailLevels : 1;
            for (int d = 0; d < levels; d++) meshes[i * MeshBatcher.DetailLevels + d] = new GpuMesh(PrimitiveMeshes.Build(mesh, d), MeshBatcher.InstanceFloats);
        }
        shadowQuad = new GpuMesh(PrimitiveMeshes.Plane(2f), MeshBatcher.ShadowFloats);
        context.Quads.Load();
        triangleProgram = new TriangleBatch.Program();
        context.Triangles = triangleProgram;
        uploads = new UploadArena(mapForGood: GameWindow.IsMesaSoftware(RaylibLog.Renderer));
        context.Uploads = uploads;
        loaded = true;
    }

    public void AddWorldPass(IWorldPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        InsertSorted(worldPasses, pass, pass.Order, static p => p.Order);
    }

    public void AddOverlay(IOverlayPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        InsertSorted(overlays, pass, pass.Order, static p => p.Order);
    }

    public bool RemoveWorldPass(IWorldPass pass) => worldPasses.Remove(pass);

    public bool RemoveOverlay(IOverlayPass pass) => overlays.Remove(pass);

    // Stable: passes of equal order keep the order they were added in.
    static void InsertSorted<T>(List<T> list, T item, int order, Func<T, int> orderOf)
    {
        int i = list.Count;
        while (i > 0 && orderOf(list[i - 1]) > order) i--;
        list.Insert(i, item);
    }

    /// <summary>Reads what the next frame draws from <paramref name="runtime"/>, as it stands after its step.</summary>
    public void Prepare(Runtime runtime, int width, int height, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!loaded) throw new InvalidOperationException("Renderer.Load must run before drawing");
        var world = runtime.FindSystem<RenderWorld>();
        var camera = world?.MainCamera;
        var ctx = context;
        ctx.Runtime = runtime;
        ctx.World = world;
        ctx.Camera = camera;
        ctx.Width = width;
        ctx.Height = height;
        ctx.DeltaTime = deltaTime;
        sky = camera?.backgroundColor ?? world?.Settings.skyColor ?? RenderSettingsSky;
        settings = world?.Settings;
        prepared = default;
        hasView = camera is not null && world is not null;
        long t0 = Stopwatch.GetTimestamp();
        if (hasView)
        {
            var t = camera!.transform;
            var shake = Shake?.Offset ?? Vector3.Zero;
            var vp = ViewProjection.FromView(t.worldToLocalMatrix, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, width, height, shake);
            ctx.View = vp;
            ctx.WidgetView = shake == Vector3.Zero ? vp : ViewProjection.FromView(t.worldToLocalMatrix, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, width, height, Vector3.Zero);
            ctx.CameraRight = t.right;
            ctx.CameraUp = t.up;
            batcher.Build(world!.Renderers, vp, world.Settings.sunDirection);
            prepared.Renderers = world.Renderers.Count;
            prepared.Visible = batcher.Visible;
            prepared.Shadows = batcher.Shadows.Count;
        }
        long t1 = Stopwatch.GetTimestamp();
        prepared.BuildTicks = t1 - t0;
        if (hasView)
        {
            for (int i = 0; i < worldPasses.Count; i++) worldPasses[i].Prepare(ctx);
        }
        long t2 = Stopwatch.GetTimestamp();
        for (int i = 0; i < overlays.Count; i++) overlays[i].Prepare(ctx);
        prepared.PassTicks = t2 - t1;
        prepared.OverlayTicks = Stopwatch.GetTimestamp() - t2;
    }

    /// <summary>Draws the prepared frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        if (!loaded) throw new InvalidOperationException("Renderer.Load must run before drawing");
        Raylib.ClearBackground(ToRaylib(sky));
        var stats = prepared;
        uploads!.BeginFrame();
        long t1 = Stopwatch.GetTimestamp();
        if (hasView)
        {
            DrawWorld(settings!, context.View, ref stats);
            t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < worldPasses.Count; i++) worldPasses[i].Draw(context);
        }
        long t2 = Stopwatch.GetTimestamp();
        for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(context);
        stats.PassTicks += t2 - t1;
        stats.OverlayTicks += Stopwatch.GetTimestamp() - t2;
        Stats = stats;
    }

    const int CullFront = 0;
    const int CullBack = 1;

    static readonly EngineColor RenderSettingsSky = new RenderSettings().skyColor;

    // The batches built for the frame, through these camera matrices.
    void DrawWorld(RenderSettings settings, in ViewProjection view, ref RenderStats stats)
    {
        long built = Stopwatch.GetTimestamp();
        long cpu0 = ThreadClock.Nanoseconds();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();

        // Ground first, then the shadows on it, then everything standing on the ground.
        UseLit(settings, view);
        stats.DrawCalls += DrawGroup(batcher.Opaque(PrimitiveMesh.Plane), (int)PrimitiveMesh.Plane * MeshBatcher.DetailLevels, ref stats);
        if (batcher.Shadows.Count > 0)
        {
            // Black at alpha a darkens what is under them to dst * (1 - a). No depth test: a multisampled depth buffer can be
            // too coarse to tell a disc from the ground it lies on, and whatever stands above is drawn next.
            shadow!.Use();
            ShaderProgram.SetMatrix(shadowViewProj, view.ViewProj);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            shadowQuad!.Draw(batcher.Shadows, uploads!);
            stats.Instances += batcher.Shadows.Count;
            stats.Triangles += batcher.Shadows.Count * shadowQuad.TriangleCount;
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            Rlgl.DisableColorBlend();
            stats.DrawCalls++;
            UseLit(settings, view);
        }
        for (int i = 0; i < meshes.Length; i++)
        {
            var (mesh, detail) = MeshAt(i);
            if (mesh != PrimitiveMesh.Plane || detail != 0) stats.DrawCalls += DrawGroup(batcher.Opaque(mesh, detail), i, ref stats);
        }
        // Mirrored objects wind the other way round: keep their back faces instead.
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < meshes.Length; i++)
        {
            var (mesh, detail) = MeshAt(i);
            stats.DrawCalls += DrawGroup(batcher.Mirrored(mesh, detail), i, ref stats);
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();

        // See-through surfaces last: first their depth alone, so that only the nearest of them shows at each pixel
        // (a faded building is one pane over what it hid, not its walls and roof stacked up), then their colour.
        if (batcher.TransparentCount > 0)
        {
            Rlgl.ColorMask(false, false, false, false);
            stats.DrawCalls += DrawTransparent(ref stats);
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableDepthMask();
            stats.DrawCalls += DrawTransparent(ref stats);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        stats.WorldTicks = Stopwatch.GetTimestamp() - built;
        stats.WorldCpu = ThreadClock.Nanoseconds() - cpu0;
    }

    int DrawTransparent(ref RenderStats stats)
    {
        int calls = 0;
        for (int i = 0; i < meshes.Length; i++)
        {
            var (mesh, detail) = MeshAt(i);
            calls += DrawGroup(batcher.Transparent(mesh, detail), i, ref stats);
        }
        return calls;
    }

    void UseLit(RenderSettings settings, in ViewProjection view)
    {
        lit!.Use();
        ShaderProgram.SetMatrix(litViewProj, view.ViewProj);
        var sun = settings.sunDirection;
        ShaderProgram.SetVec3(litSunDir, sun.LengthSquared() > 0f ? Vector3.Normalize(sun) : -Vector3.UnitY);
        ShaderProgram.SetVec3(litSunColor, Linear(settings.sunColor));
        ShaderProgram.SetVec3(litAmbient, Linear(settings.ambientColor));
    }

    // Colours are authored as display values; light adds up in linear space.
    static Vector3 Linear(EngineColor c) => new(MathF.Pow(MathF.Max(c.r, 0f), 2.2f), MathF.Pow(MathF.Max(c.g, 0f), 2.2f), MathF.Pow(MathF.Max(c.b, 0f), 2.2f));

    static (PrimitiveMesh mesh, int detail) MeshAt(int index) => ((PrimitiveMesh)(index / MeshBatcher.DetailLevels), index % MeshBatcher.DetailLevels);

    /// <summary>Triangles sent before the renderer flushes, so that the driver's raster threads start on them.</summary>
    public const int FlushTriangles = 20_000;

    int unflushed;

    /// <summary>Hands what was drawn to the driver, so that it is rasterised while the host does other work before presenting.</summary>
    public void Flush()
    {
        GlBuffers.Flush();
        unflushed = 0;
    }

    int DrawGroup(InstanceList list, int meshIndex, ref RenderStats stats)
    {
        if (list.Count == 0) return 0;
        var mesh = meshes[meshIndex]!;
        mesh.Draw(list, uploads!);
        stats.Instances += list.Count;
        int triangles = list.Count * mesh.TriangleCount;
        stats.Triangles += triangles;
        unflushed += triangles;
        if (unflushed >= FlushTriangles) Flush();
        return 1;
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i]?.Dispose();
            meshes[i] = null;
        }
        shadowQuad?.Dispose();
        shadowQuad = null;
        context.Quads.Dispose();
        warmTriangles.Dispose();
        triangleProgram?.Dispose();
        triangleProgram = null;
        uploads?.Dispose();
        uploads = null;
        lit?.Dispose();
        shadow?.Dispose();
        lit = null;
        shadow = null;
        loaded = false;
    }
}
