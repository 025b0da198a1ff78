/*
 * Turns laid-out canvases, world sprites and world texts into two reused draw lists, one for the
 * overlay and one for what the camera sees. Both builders clear their list, run UpdateLayout, and
 * point the shared emitter at that list before anything is emitted. The overlay walks canvas
 * ranges in their existing order. The world pass first places labels, then gathers sprites, texts
 * and canvases as sort items, orders them and emits them one by one. A returned list is the
 * builder's own object, so its contents last until the same builder runs again.
 */
using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class UISystem
{
    /// <summary>
    /// One sortable entry of the world pass. It holds an index and not the object, so sorting moves
    /// small values; the kind tells whether the index points into sprites, texts or ranges.
    /// </summary>
    struct WorldItem
    {
        public int kind; // 0 sprite, 1 text, 2 canvas range
        public int index;
        public int group; // 0 in the scene (depth-tested), 1 over it
        public int order;
        /// <summary>
        /// View-space Z of the object's own transform position, growing away from the camera, taken
        /// before a label's scale or shift is applied.
        /// </summary>
        public float depth;
        /// <summary>
        /// Position in gathering order, the last tie-break: Span.Sort is not stable, so without it
        /// equal items could swap places between frames.
        /// </summary>
        public int seq;
    }

    /// <summary>
    /// Kept between frames to avoid allocation. Entries from n onward are left over from earlier
    /// builds, so sort and read just the first n.
    /// </summary>
    WorldItem[] items = new WorldItem[128];
    static readonly Comparison<WorldItem> ItemOrder = CompareItems;

    readonly UiDrawList screenList = new();
    readonly UiDrawList worldList = new();
    readonly UiEmitter emitter = new();
    /// <summary>
    /// Scratch for the latest TextBlock call, overwritten by the next one; its line starts and
    /// widths must be used before another text is measured.
    /// </summary>
    readonly TextLines worldLines = new();

    // ---------------- drawing ----------------

    /// <summary>Everything on the overlay canvases, in drawing order, for a window of this size.</summary>
    public UiDrawList BuildScreenDrawList(int width, int height)
    {
        screenList.Clear();
        UpdateLayout(new Vector2(width, height));
        emitter.List = screenList;
        emitter.Measurer = TextMeasurer;
        // Turns canvas y up into window y down as y' = height - y: at height 600, a point at y 20
        // lands at 580.
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, height);
        for (int r = 0; r < rangeCount; r++)
        {
            ref var range = ref ranges[r];
            if (range.canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            for (int i = range.first; i < range.first + range.count; i++)
            {
                ref var e = ref elements[i];
                if (!HasGraphics(e.go)) continue;
                // Applied left to right: the element's local origin moves to its rectangle's
                // minimum corner, then into canvas space, then through the flip. Graphics can
                // therefore emit from (0, 0) to their size.
                emitter.SetScreen(Matrix3x2.CreateTranslation(e.frame.rectMin) * e.frame.toCanvas * flip);
                EmitElement(ref e);
            }
        }
        return screenList;
    }

    /// <summary>
    /// A Button counts although EmitElement draws nothing for it, because an element holding just a
    /// button must still reach EmitElement to tint its target.
    /// </summary>
    static bool HasGraphics(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic or Button) return true;
        }
        return false;
    }

    /// <summary>
    /// Works in two passes: button states are written into their targets' tint first, since a
    /// graphic such as Text multiplies tint into its colour while emitting.
    /// </summary>
    void EmitElement(ref Element e)
    {
        var comps = e.go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Button b || b.IsDestroyed) continue;
            var target = b.Target;
            if (target is not null) target.tint = b.StateTint(e.interactable);
        }
        var multiply = new Color(1f, 1f, 1f, e.alpha);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            g.Emit(emitter, e.frame.size, multiply);
        }
    }

    /// <summary>
    /// World sprites, world texts and world-space canvases seen through the camera (the main camera
    /// when none is given), for a window of this size: first the sprites that belong in the scene, then
    /// the rest over it, each part ordered by sorting order and then far to near. Sprites of plain
    /// shapes come as <see cref="WorldQuad"/>s, icons as triangles; the parts of a <see cref="WorldLabel"/>
    /// are placed as one.
    /// </summary>
    public UiDrawList BuildWorldDrawList(int width, int height, Camera? camera = null)
    {
        worldList.Clear();
        camera ??= Runtime.FindSystem<RenderWorld>()?.MainCamera;
        if (camera is null || !camera.isActiveAndEnabled) return worldList;
        var proj = Projector.From(camera, width, height);
        UpdateLayout(new Vector2(width, height));
        emitter.List = worldList;
        emitter.Measurer = TextMeasurer;
        // Must come before gathering: it sets each label's placed flag, scale, alpha and
        // toScreenPlace, which the loops below and the emit methods read.
        PlaceLabels(camera, proj);

        int n = 0;
        // An upper bound, as a sprite, text or range adds at most one item, so the loops below
        // need no bounds check of their own.
        int need = sprites.Count + texts.Count + rangeCount;
        if (items.Length < need) items = new WorldItem[Math.Max(need, items.Length * 2)];
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var label = LabelOf(s);
            // A label left unplaced is nearer than the near plane or faded out, and its parts are
            // dropped with it.
            if (label is not null && !label.placed) continue;
            // A sprite under a label goes over the scene even when its depthTest is set, so that
            // it stays with the label's texts, which are in group 1 too.
            int group = s.depthTest && label is null ? 0 : 1;
            // The index n++ is evaluated before the initializer, so seq is the slot plus one:
            // still unique and rising.
            items[n++] = new WorldItem { kind = 0, index = i, group = group, order = s.sortingOrder, depth = Vector3.Transform(s.transform.position, proj.view).Z, seq = n };
        }
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var label = LabelOf(t);
            if (label is not null && !label.placed) continue;
            items[n++] = new WorldItem { kind = 1, index = i, group = 1, order = t.sortingOrder, depth = Vector3.Transform(t.transform.position, proj.view).Z, seq = n };
        }
        for (int r = 0; r < rangeCount; r++)
        {
            var c = ranges[r].canvas;
            if (c.renderMode != RenderMode.WorldSpace) continue;
            items[n++] = new WorldItem { kind = 2, index = r, group = 1, order = c.sortingOrder, depth = Vector3.Transform(c.transform.position, proj.view).Z, seq = n };
        }
        items.AsSpan(0, n).Sort(ItemOrder);
        for (int i = 0; i < n; i++)
        {
            ref var it = ref items[i];
            // Tests the transform's position alone, so an object is skipped whole once that point
            // is nearer than the near plane.
            if (it.depth < proj.near) continue;
            switch (it.kind)
            {
                case 0:
                {
                    var s = sprites[it.index];
                    // The label field can be read directly, because LabelOf refreshed it for this
                    // sprite while gathering.
                    EmitSprite(s, camera, proj, s.label, it.group == 0);
                    break;
                }
                case 1:
                {
                    var t = texts[it.index];
                    EmitWorldText(t, proj, t.label);
                    break;
                }
                default: EmitWorldCanvas(ref ranges[it.index], proj); break;
            }
        }
        return worldList;
    }

    /// <summary>
    /// Group outranks sorting order, which outranks depth. The depth comparison is reversed so far
    /// items come first: of depths 4 and 10 in the same group and order, 10 is drawn first and 4
    /// covers it.
    /// </summary>
    static int CompareItems(WorldItem a, WorldItem b)
    {
        if (a.group != b.group) return a.group.CompareTo(b.group);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        return a.seq.CompareTo(b.seq);
    }

    // ---------------- sprites and texts ----------------

    /// <summary>The sprite's rectangle in the world, through an extra world transform (a label's placement).</summary>
    static WorldQuad Quad(SpriteRenderer s, Camera camera, in Matrix4x4 extra)
    {
        var size = s.size;
        // Shifts the rectangle so its pivot sits on the transform: size 2 by 1 with pivot (0.5,
        // 0.5) starts at (-1, -0.5). The quad's origin is thus a corner, and right and up are full
        // edges.
        var offset = Matrix4x4.CreateTranslation(-s.pivot.X * size.X, -s.pivot.Y * size.Y, 0f);
        var m = offset * Placement(s, camera) * extra;
        return new WorldQuad
        {
            origin = m.Translation,
            right = Vector3.TransformNormal(new Vector3(size.X, 0f, 0f), m),
            up = Vector3.TransformNormal(new Vector3(0f, size.Y, 0f), m),
            size = size,
        };
    }

    /// <summary>
    /// A billboard takes its axes from the camera and keeps just its own position and X and Y
    /// scale; its own rotation is ignored.
    /// </summary>
    static Matrix4x4 Placement(SpriteRenderer s, Camera camera)
    {
        var t = s.transform;
        if (!s.billboard) return t.localToWorldMatrix;
        var ct = camera.transform;
        var sc = t.lossyScale;
        var r = ct.right * sc.X;
        var u = ct.up * sc.Y;
        var f = ct.forward;
        var p = t.position;
        return new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, p.X, p.Y, p.Z, 1f);
    }

    void EmitSprite(SpriteRenderer s, Camera camera, in Projector proj, WorldLabel? label, bool depthTest)
    {
        // Written as a negated comparison so that a NaN arc is rejected along with zero and
        // negative ones.
        if (!Visible(s) || !(s.arc > 0f)) return;
        var c = s.color;
        if (label is not null) c = c.WithAlpha(c.a * label.alpha);
        var extra = label?.toScreenPlace ?? Matrix4x4.Identity;
        var shape = s.sprite?.shape ?? SpriteShape.Rectangle;
        if (shape != SpriteShape.Icon)
        {
            var q = Quad(s, camera, extra);
            q.shape = shape;
            // Limits the radius to half the shorter side: on a 4 by 2 sprite a radius of 3 becomes
            // 1. The sprite is non-null here, since a missing one was given the Rectangle shape.
            q.cornerRadius = shape == SpriteShape.RoundedRectangle ? MathF.Min(MathF.Max(0f, s.sprite!.cornerRadius), MathF.Min(s.size.X, s.size.Y) * 0.5f) : 0f;
            q.ringThickness = shape == SpriteShape.Ring ? Mathf.Clamp01(s.sprite!.ringThickness) : 0f;
            q.arc = s.arc;
            q.arcClockwise = s.arcClockwise;
            q.color = c;
            worldList.AddQuad(q, depthTest);
            return;
        }
        var size = s.size;
        var offset = Matrix4x4.CreateTranslation(-s.pivot.X * size.X, -s.pivot.Y * size.Y, 0f);
        emitter.SetWorld(offset * Placement(s, camera) * extra * proj.view, proj, size * 0.5f);
        var a = emitter.ScratchA;
        a.Clear();
        ShapeTessellator.Build(s.sprite, size.X, size.Y, emitter.PixelsPerUnit, false, a);
        // A quad carries its arc as data, but an icon's triangles have to be cut here. Fill reads
        // the whole shape from one scratch list and writes the cut one to the other.
        if (s.arc < 1f)
        {
            var b = emitter.ScratchB;
            b.Clear();
            ShapeTessellator.Fill(a, b, FillMethod.Radial360, Image.Origin360.Top, s.arc, s.arcClockwise, size.X, size.Y);
            emitter.EmitTriangles(b, c, depthTest);
        }
        else emitter.EmitTriangles(a, c, depthTest);
    }

    // Where a world text's block lands: its top-left corner, size and glyph height in pixels.
    bool TextBlock(WorldText w, in Projector proj, WorldLabel? label, out float left, out float top, out float blockW, out float blockH)
    {
        left = top = blockW = blockH = 0f;
        var s = w.text;
        if (s.Length == 0 || !(w.color.a > 0.001f)) return false;
        var t = w.transform;
        var pos = t.position;
        float k = 1f;
        if (label is not null)
        {
            pos = Vector3.Transform(pos, label.toScreenPlace);
            // The placement matrix moves just the anchor point, so the label's scale has to be
            // applied to the glyph height separately.
            k = label.scale;
        }
        var v = Vector3.Transform(pos, proj.view);
        if (!proj.Project(v, out var anchor)) return false;
        // For example, font size 0.5 at scale 2 with 40 pixels per unit and a label scale of 0.5
        // gives 20 pixels.
        float px = w.fontSize * MathF.Abs(t.lossyScale.Y) * proj.PixelsPerUnit(v.Z) * k;
        if (!(px > 0.5f)) return false;
        var m = TextMeasurer;
        // With infinite width, lines break at line feeds alone.
        worldLines.Break(s, px, float.PositiveInfinity, m);
        float lineH = m.LineHeight(px);
        blockW = worldLines.MaxWidth();
        blockH = worldLines.count * lineH;
        // TextAnchor counts three columns per row: MiddleRight is 5, so row 1 and column 2, which
        // puts the block's right edge and vertical middle on the anchor.
        int row = (int)w.alignment / 3;
        int col = (int)w.alignment % 3;
        left = col switch { 0 => anchor.X, 1 => anchor.X - blockW * 0.5f, _ => anchor.X - blockW };
        top = row switch { 0 => anchor.Y, 1 => anchor.Y - blockH * 0.5f, _ => anchor.Y - blockH };
        return true;
    }

    void EmitWorldText(WorldText w, in Projector proj, WorldLabel? label)
    {
        // Measured again even for labelled texts, because other texts have since reused worldLines
        // and PlaceLabels may have shifted the label after measuring.
        if (!TextBlock(w, proj, label, out float left, out float top, out float blockW, out _)) return;
        float k = label?.scale ?? 1f;
        var pos = label is null ? w.transform.position : Vector3.Transform(w.transform.position, label.toScreenPlace);
        // Must stay the same formula as in TextBlock, or the glyphs would not match the line
        // widths measured there.
        float px = w.fontSize * MathF.Abs(w.transform.lossyScale.Y) * proj.PixelsPerUnit(Vector3.Transform(pos, proj.view).Z) * k;
        var color = label is null ? w.color : w.color.WithAlpha(w.color.a * label.alpha);
        float lineH = TextMeasurer.LineHeight(px);
        // Centres the glyphs in their line: a 23 pixel line with 20 pixel glyphs leaves 1.5 above.
        float pad = (lineH - px) * 0.5f;
        int col = (int)w.alignment % 3;
        // The block's lines were broken by TextBlock just now.
        for (int i = 0; i < worldLines.count; i++)
        {
            float lw = worldLines.width[i];
            // The block is already aligned to the anchor; this aligns each line inside it. A
            // centred line of 60 in a block of 100 starts 20 in.
            float x = col switch { 0 => left, 1 => left + (blockW - lw) * 0.5f, _ => left + blockW - lw };
            worldList.AddText(w.text, worldLines.start[i], worldLines.length[i], new Vector2(x, top + i * lineH + pad), px, 0f, color);
        }
    }

    /// <summary>
    /// The canvas was sorted as one item, so its elements are emitted in range order whatever their
    /// own depth.
    /// </summary>
    void EmitWorldCanvas(ref CanvasRange range, in Projector proj)
    {
        var canvasToView = range.canvas.transform.localToWorldMatrix * proj.view;
        for (int i = range.first; i < range.first + range.count; i++)
        {
            ref var e = ref elements[i];
            if (!HasGraphics(e.go)) continue;
            var m = Matrix3x2.CreateTranslation(e.frame.rectMin) * e.frame.toCanvas;
            // Lifts the 2D transform into the canvas's z = 0 plane, with the translation in the
            // last row. There is no y flip as on the overlay, since this leads to view space and
            // not to window pixels.
            var m4 = new Matrix4x4(m.M11, m.M12, 0f, 0f, m.M21, m.M22, 0f, 0f, 0f, 0f, 1f, 0f, m.M31, m.M32, 0f, 1f);
            emitter.SetWorld(m4 * canvasToView, proj, e.frame.size * 0.5f);
            EmitElement(ref e);
        }
    }
}
