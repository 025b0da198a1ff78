using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>What a pass needs to draw one frame. One instance, refilled every frame.</summary>
public sealed class RenderContext
{
    internal RenderContext(FontSet fonts) => Fonts = fonts;

    /// <summary>Where the frame's uploads go; set once the window's renderer has loaded.</summary>
    internal UploadArena Uploads { get; set; } = null!;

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

    /// <summary>The program that every triangle batch draws with; set once the window's renderer has loaded.</summary>
    internal TriangleBatch.Program Triangles { get; set; } = null!;
}
