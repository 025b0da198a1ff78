using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using EColor = Kestrune.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws the runtime's interface with Raylib 2D calls: world sprites and labels first (over the
/// 3D picture), then the overlay canvases in sorting order. Call between BeginDrawing and
/// EndDrawing, after the 3D pass (outside BeginMode3D). Nothing is allocated per frame.
/// </summary>
public static class UiRenderer
{
    static RaylibTextMeasurer? measurer;

    /// <summary>World sprites and texts (<see cref="WorldUiRenderer"/>), then every overlay canvas.</summary>
    public static void Draw(RenderContext context, Font font)
    {
        ArgumentNullException.ThrowIfNull(context);
        WorldUiRenderer.Draw(context, font);
        DrawScreen(context.Runtime, context.Width, context.Height, font);
    }

    /// <summary>The overlay canvases.</summary>
    public static void DrawScreen(Runtime rt, int width, int height, Font font)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var ui = rt.FindSystem<UISystem>();
        if (ui is null) return;
        var m = MeasurerFor(ui, font);
        DrawList(ui.BuildScreenDrawList(width, height), font, m);
    }

    /// <summary>Gives the interface a measurer of this font, so layout and drawing agree.</summary>
    public static RaylibTextMeasurer MeasurerFor(UISystem ui, Font font)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (measurer is null || !measurer.IsFor(font)) measurer = new RaylibTextMeasurer(font);
        if (!ReferenceEquals(ui.TextMeasurer, measurer)) ui.TextMeasurer = measurer;
        return measurer;
    }

    /// <summary>
    /// Draws a list in its order; its quads need <paramref name="quads"/> and the camera's <paramref name="view"/>
    /// (the screen's lists have none).
    /// </summary>
    public static void DrawList(UiDrawList list, Font font, ITextMeasurer m, SpriteQuads? quads = null, in ViewProjection view = default)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(m);
        var verts = list.Vertices;
        var colors = list.TriangleColors;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.kind)
            {
                case UiCommandKind.Triangles when c.depthTest:
                    DrawDepthTested(list, c);
                    break;
                case UiCommandKind.Triangles:
                    int end = c.first + c.count;
                    for (int i = c.first; i < end; i++)
                    {
                        Raylib.DrawTriangle(verts[3 * i], verts[3 * i + 1], verts[3 * i + 2], ToRaylib(colors[i]));
                    }
                    break;
                case UiCommandKind.Quads:
                    quads?.Draw(list.Quads.Slice(c.first, c.count), view, c.depthTest);
                    break;
                default:
                    DrawLine(c, font, m);
                    break;
            }
        }
    }

    // Window pixels with the depth each point has in the 3D picture: the 2D projection maps z = -depth onto it.
    static void DrawDepthTested(UiDrawList list, in UiCommand c)
    {
        var verts = list.Vertices;
        var depths = list.Depths;
        var colors = list.TriangleColors;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        int end = c.first + c.count;
        for (int i = c.first; i < end; i++)
        {
            var col = ToRaylib(colors[i]);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int k = 0; k < 3; k++)
            {
                var p = verts[3 * i + k];
                Rlgl.Vertex3f(p.X, p.Y, -depths[3 * i + k]);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    static void DrawLine(in UiCommand c, Font font, ITextMeasurer m)
    {
        var s = c.text;
        if (s is null) return;
        var color = ToRaylib(c.color);
        float size = c.fontSize;
        bool turned = c.rotation != 0f;
        Vector2 pen;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.origin.X, c.origin.Y, 0f);
            Rlgl.Rotatef(c.rotation, 0f, 0f, 1f);
            pen = Vector2.Zero;
        }
        else pen = new Vector2(MathF.Round(c.origin.X), MathF.Round(c.origin.Y));
        int end = Math.Min(s.Length, c.textStart + c.textLength);
        for (int i = c.textStart; i < end; i++)
        {
            char ch = s[i];
            if (ch != ' ' && ch != '\t') Raylib.DrawTextCodepoint(font, ch, pen, size, color);
            pen.X += m.Advance(ch, size);
        }
        if (turned) Rlgl.PopMatrix();
    }

    internal static RColor ToRaylib(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
