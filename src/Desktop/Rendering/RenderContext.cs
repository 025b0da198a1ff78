using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>What a pass needs to draw one frame. One instance, refilled every frame.</summary>
public sealed unsafe class RenderContext
{
    internal RenderContext(FontSet fonts) => Fonts = fonts;

    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>The scene's drawables, or null before anything drawable exists.</summary>
    public RenderWorld? World { get; internal set; }

    /// <summary>The camera being drawn, or null when the scene has none.</summary>
    public Kestrune.Engine.Camera? Camera { get; internal set; }

    /// <summary>Matrices of the camera being drawn (shake included); meaningful when <see cref="Camera"/> is set.</summary>
    public ViewProjection View { get; internal set; }

    /// <summary>The same camera without the shake: world widgets are placed through it, as the interface projects them.</summary>
    public ViewProjection WidgetView { get; internal set; }

    /// <summary>Draws the world sprites of plain shapes.</summary>
    public SpriteQuads Quads { get; } = new();

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }

    public FontSet Fonts { get; }

    /// <summary>The camera's right and up axes in the world (for billboards).</summary>
    public Vector3 CameraRight { get; internal set; }

    public Vector3 CameraUp { get; internal set; }

    bool in3D;

    /// <summary>
    /// Points Raylib's immediate-mode drawing (Rlgl.Begin / Vertex3f, DrawLine3D, DrawCube...) at the camera,
    /// so it takes engine world coordinates as they are; depth testing on. Pair with <see cref="End3D"/>.
    /// </summary>
    public void Begin3D()
    {
        if (in3D) return;
        in3D = true;
        Rlgl.DrawRenderBatchActive();
        var v = View;
        var proj = v.Projection;
        var view = v.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Rlgl takes column-major arrays: the engine's row-vector matrices are exactly that in memory.
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        // Raylib's shapes wind for a right-handed world; both sides are drawn here.
        Rlgl.DisableBackfaceCulling();
    }

    public void End3D()
    {
        if (!in3D) return;
        in3D = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }
}
