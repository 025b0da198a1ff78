using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using EColor = Kestrune.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws the runtime's interface: world sprites and labels first (over the 3D picture), then the overlay
/// canvases in sorting order. The draw lists are turned into triangles, glyphs and sprite quads while the frame
/// is prepared, and drawn, in their order, when it is drawn. Nothing is allocated per frame.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    readonly TriangleBatch triangles = new();
    readonly FontGlyphs glyphs = new();
    RaylibTextMeasurer? measurer;

    // What to draw, in the lists' order: runs of the triangle batch, or the frame's sprite quads.
    struct Step
    {
        public bool Quads;
        public int First, Count;
        public bool DepthTest;
    }

    // Room for the labels and bars of a full field, so a frame at the caps does not grow it.
    Step[] steps = new Step[2048];
    int stepCount;

    public void Load() => triangles.Load();

    /// <summary>World sprites and texts (the camera's), then every overlay canvas, made ready to draw.</summary>
    public void Prepare(RenderContext context, Font font)
    {
        ArgumentNullException.ThrowIfNull(context);
        triangles.Clear();
        context.Quads.Clear();
        stepCount = 0;
        var ui = context.Runtime.FindSystem<UISystem>();
        if (ui is null) return;
        var m = MeasurerFor(ui, font);
        glyphs.Use(font);
        if (context.Camera is not null) Gather(ui.BuildWorldDrawList(context.Width, context.Height, context.Camera), m, context.Quads);
        Gather(ui.BuildScreenDrawList(context.Width, context.Height), m, null);
    }

    /// <summary>Draws what <see cref="Prepare"/> made ready.</summary>
    public void Draw(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (stepCount == 0) return;
        var uploads = context.Uploads;
        triangles.Upload(uploads);
        context.Quads.Upload(uploads);
        for (int i = 0; i < stepCount; i++)
        {
            ref readonly var s = ref steps[i];
            if (s.Quads) context.Quads.Draw(s.First, s.Count, context.WidgetView, s.DepthTest, uploads);
            else triangles.Draw(context.Triangles, s.First, s.Count, context.Width, context.Height, Matrix4x4.Identity, uploads);
        }
    }

    /// <summary>Gives the interface a measurer of this font, so layout and drawing agree.</summary>
    public RaylibTextMeasurer MeasurerFor(UISystem ui, Font font)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (measurer is null || !measurer.IsFor(font)) measurer = new RaylibTextMeasurer(font);
        if (!ReferenceEquals(ui.TextMeasurer, measurer)) ui.TextMeasurer = measurer;
        return measurer;
    }

    // A list's commands as steps; its quads (a world list's) go to the frame's sprite quads.
    void Gather(UiDrawList list, ITextMeasurer m, SpriteQuads? quads)
    {
        var verts = list.Vertices;
        var depths = list.Depths;
        var colors = list.TriangleColors;
        uint white = Rlgl.GetTextureIdDefault();
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.kind)
            {
                case UiCommandKind.Quads:
                    if (quads is null) break;
                    int first = quads.Add(list.Quads.Slice(c.first, c.count));
                    AddStep(new Step { Quads = true, First = first, Count = c.count, DepthTest = c.depthTest });
                    break;
                case UiCommandKind.Triangles:
                    BeginRun(white, c.depthTest);
                    int end = c.first + c.count;
                    for (int i = c.first; i < end; i++)
                    {
                        uint color = TriangleBatch.Pack(ToRaylib(colors[i]));
                        // Window pixels, and for triangles hidden by the scene the depth each point has in the 3D picture.
                        float da = c.depthTest ? -depths[3 * i] : 0f, db = c.depthTest ? -depths[3 * i + 1] : 0f, dc = c.depthTest ? -depths[3 * i + 2] : 0f;
                        triangles.Triangle(new Vector3(verts[3 * i], da), default, new Vector3(verts[3 * i + 1], db), default, new Vector3(verts[3 * i + 2], dc), default, color);
                    }
                    break;
                default:
                    BeginRun(glyphs.Texture, false);
                    Line(c, m);
                    break;
            }
        }
    }

    // Triangles that follow join the batch's last run when that is the last step, else start a step of their own.
    void BeginRun(uint texture, bool depthTest)
    {
        bool continues = stepCount > 0 && !steps[stepCount - 1].Quads;
        if (!continues) triangles.Break();
        triangles.Begin(texture, TriangleBatch.Space.Screen, depthTest);
        if (continues) steps[stepCount - 1].Count = triangles.RunCount - steps[stepCount - 1].First;
        else AddStep(new Step { First = triangles.RunCount - 1, Count = 1 });
    }

    void AddStep(in Step s)
    {
        if (stepCount == steps.Length) Array.Resize(ref steps, steps.Length * 2);
        steps[stepCount++] = s;
    }

    void Line(in UiCommand c, ITextMeasurer m)
    {
        var s = c.text;
        if (s is null) return;
        uint color = TriangleBatch.Pack(ToRaylib(c.color));
        float size = c.fontSize;
        bool turned = c.rotation != 0f;
        var pen = turned ? Vector2.Zero : new Vector2(MathF.Round(c.origin.X), MathF.Round(c.origin.Y));
        float angle = c.rotation * (MathF.PI / 180f);
        var turn = turned ? new Vector2(MathF.Cos(angle), MathF.Sin(angle)) : new Vector2(1f, 0f);
        int end = Math.Min(s.Length, c.textStart + c.textLength);
        for (int i = c.textStart; i < end; i++)
        {
            char ch = s[i];
            if (ch != ' ' && ch != '\t') glyphs.Add(triangles, ch, pen, size, color, turned ? c.origin : Vector2.Zero, turn);
            pen.X += m.Advance(ch, size);
        }
    }

    internal static RColor ToRaylib(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose() => triangles.Dispose();

    /// <summary>Where each glyph of a font sits in its texture and beside the pen, as raylib draws a codepoint.</summary>
    sealed unsafe class FontGlyphs
    {
        readonly int[] ascii = new int[128];
        Font font;
        bool ready;

        public uint Texture => font.Texture.Id;

        public void Use(Font f)
        {
            if (ready && f.Texture.Id == font.Texture.Id && f.BaseSize == font.BaseSize && f.GlyphCount == font.GlyphCount) return;
            font = f;
            ready = true;
            for (int c = 0; c < ascii.Length; c++) ascii[c] = Raylib.GetGlyphIndex(f, c);
        }

        /// <summary>
        /// The glyph of <paramref name="ch"/> with its pen at <paramref name="pen"/>; when <paramref name="origin"/>
        /// is not zero the pen's frame is turned by <paramref name="turn"/> (cosine, sine) about it.
        /// </summary>
        public void Add(TriangleBatch batch, char ch, Vector2 pen, float size, uint color, Vector2 origin, Vector2 turn)
        {
            if (font.GlyphCount <= 0) return;
            int index = ch < ascii.Length ? ascii[ch] : Raylib.GetGlyphIndex(font, ch);
            if ((uint)index >= (uint)font.GlyphCount) return;
            var rec = font.Recs[index];
            var g = font.Glyphs[index];
            float scale = size / Math.Max(1, font.BaseSize);
            float pad = font.GlyphPadding;
            float x = pen.X + g.OffsetX * scale - pad * scale;
            float y = pen.Y + g.OffsetY * scale - pad * scale;
            float w = (rec.Width + 2f * pad) * scale;
            float h = (rec.Height + 2f * pad) * scale;
            float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
            var t0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
            var t1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
            batch.Quad(
                Place(x, y, origin, turn), t0,
                Place(x, y + h, origin, turn), new Vector2(t0.X, t1.Y),
                Place(x + w, y + h, origin, turn), t1,
                Place(x + w, y, origin, turn), new Vector2(t1.X, t0.Y),
                color);
        }

        static Vector3 Place(float x, float y, Vector2 origin, Vector2 turn) =>
            new(origin.X + x * turn.X - y * turn.Y, origin.Y + x * turn.Y + y * turn.X, 0f);
    }
}
