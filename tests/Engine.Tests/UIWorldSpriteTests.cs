/*
 * Checks what the world draw list holds for sprites, world texts, world canvases and labels on a
 * 540 x 960 screen. A test builds its scene in the UiWorld callback, calls BuildWorldDrawList,
 * then changes a component and builds again to see the effect. Extent reduces a list to pixel
 * bounds and area, and TextCommand picks out its text. The expected pixels follow from a camera at
 * z -10, where one world unit at z 0 is Ppu pixels.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UIWorldSpriteTests
{
    /// <summary>
    /// Extent projects through Camera.main, which finds this camera by its tag. It stands at z -10
    /// looking along +z, so things at z 0 are 10 units away, the distance Ppu is worked out for.
    /// </summary>
    static Camera MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    static SpriteRenderer MakeSprite(string name, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var s = go.AddComponent<SpriteRenderer>();
        s.size = new Vector2(2, 2);
        s.color = color;
        return s;
    }

    // Triangles as they are; quads through the camera, covering their shape's part of the rectangle.
    static (Vector2 min, Vector2 max, float area) Extent(UiDrawList list)
    {
        // An empty list leaves min above max and the area at zero, so tests that expect nothing
        // drawn look at CommandCount instead.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float area = 0f;
        var cam = Camera.main!;
        foreach (var q in list.Quads)
        {
            // A quad's origin, right and up are in world space, so its corners are projected one
            // by one. The cross product of two projected edges gives the area, which is exact only
            // while the projection stays a parallelogram, as it does for a quad facing the camera.
            var p0 = cam.WorldToScreenPoint(q.origin, 540, 960, out _);
            var p1 = cam.WorldToScreenPoint(q.origin + q.right, 540, 960, out _);
            var p2 = cam.WorldToScreenPoint(q.origin + q.up, 540, 960, out _);
            var p3 = cam.WorldToScreenPoint(q.origin + q.right + q.up, 540, 960, out _);
            min = Vector2.Min(Vector2.Min(min, p0), Vector2.Min(Vector2.Min(p1, p2), p3));
            max = Vector2.Max(Vector2.Max(max, p0), Vector2.Max(Vector2.Max(p1, p2), p3));
            var a = p1 - p0;
            var b = p2 - p0;
            float rect = MathF.Abs(a.X * b.Y - a.Y * b.X);
            // A circle covers pi/4 of its square, and a ring loses the inner circle: with
            // thickness 0.5 it keeps 1 - 0.25 = 0.75 of that. The bounds above still take in the
            // whole rectangle, whatever the shape or arc.
            float part = q.shape switch { SpriteShape.Circle => MathF.PI / 4f, SpriteShape.Ring => MathF.PI / 4f * (1f - (1f - q.ringThickness) * (1f - q.ringThickness)), _ => 1f };
            area += rect * part * q.arc;
        }
        var v = list.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            min = Vector2.Min(min, v[i]);
            max = Vector2.Max(max, v[i]);
        }
        for (int i = 0; i < list.TriangleCount; i++)
        {
            var a = v[3 * i];
            var b = v[3 * i + 1];
            var c = v[3 * i + 2];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return (min, max, area);
    }

    // 1 / tan(30 deg) * 960 / 2 / 10: pixels per world unit at 10 units
    static readonly float Ppu = 1f / MathF.Tan(MathF.PI / 6f) * 48f;

    [Fact]
    public void SpritesProjectThroughTheMainCameraAndHideBehindIt()
    {
        SpriteRenderer s = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            s = MakeSprite("bar", Vector3.Zero, Color.Red);
        });
        var (min, max, area) = Extent(w.Ui.BuildWorldDrawList(540, 960));
        // Ppu is about 83.14, so the 2 x 2 sprite spans 186.9 to 353.1 across and covers 4 * 6912
        // = 27648 square pixels.
        Assert.Equal(270f - Ppu, min.X, 0.5f);
        Assert.Equal(270f + Ppu, max.X, 0.5f);
        Assert.Equal(480f - Ppu, min.Y, 0.5f);
        Assert.Equal(4f * Ppu * Ppu, area, 5f);

        // a fill scaled along x from a left pivot, as health bars do
        s.pivot = new Vector2(0f, 0.5f);
        // A quarter of the width of 2 is half a unit, growing rightwards from the pivot: 270 to
        // about 311.6.
        s.transform.localScale = new Vector3(0.25f, 1f, 1f);
        (min, max, area) = Extent(w.Ui.BuildWorldDrawList(540, 960));
        Assert.Equal(270f, min.X, 0.5f);
        Assert.Equal(270f + 0.5f * Ppu, max.X, 0.5f);

        s.transform.localScale = Vector3.One;
        s.arc = 0.5f;
        s.sprite = Sprites.Circle;
        (_, _, area) = Extent(w.Ui.BuildWorldDrawList(540, 960));
        // Half of a circle of radius 1 is pi/2 square units. The tolerance is two percent of the
        // area, not a fixed number of pixels.
        Assert.Equal(0.5f * MathF.PI * Ppu * Ppu, area, 0.02f * area);

        // Ten units behind the camera: no command may be left, not even an empty one.
        s.transform.position = new Vector3(0, 0, -20);
        Assert.Equal(0, w.Ui.BuildWorldDrawList(540, 960).CommandCount);

        s.transform.position = Vector3.Zero;
        s.gameObject.SetActive(false);
        Assert.Equal(0, w.Ui.BuildWorldDrawList(540, 960).CommandCount);
    }

    [Fact]
    public void BillboardsFaceTheCameraWhateverTheirTurn()
    {
        SpriteRenderer s = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            s = MakeSprite("ring", Vector3.Zero, Color.White);
            s.transform.rotation = Quat.Euler(0, 90, 0); // edge-on
        });
        // A quarter turn about y leaves the quad almost no projected width; as a billboard it gets
        // its full 4 square units back.
        Assert.True(Extent(w.Ui.BuildWorldDrawList(540, 960)).area < 1f);
        s.billboard = true;
        Assert.Equal(4f * Ppu * Ppu, Extent(w.Ui.BuildWorldDrawList(540, 960)).area, 5f);
    }

    [Fact]
    public void FarSpritesDrawFirstUnlessTheSortingOrderSaysOtherwise()
    {
        SpriteRenderer near = null!, far = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            near = MakeSprite("near", new Vector3(0, 0, 0), Color.Red);
            far = MakeSprite("far", new Vector3(0, 0, 5), Color.Blue);
        });
        var list = w.Ui.BuildWorldDrawList(540, 960);
        // Quads stand in drawing order, so index 0 is painted first and the last one ends on top.
        // The blue sprite is 15 units away and the red one 10.
        Assert.Equal(Color.Blue, list.Quads[0].color);
        Assert.Equal(Color.Red, list.Quads[^1].color);
        // The sorting order outranks distance: the farther sprite is now painted over the nearer
        // one.
        far.sortingOrder = 1;
        list = w.Ui.BuildWorldDrawList(540, 960);
        Assert.Equal(Color.Red, list.Quads[0].color);
        Assert.Equal(Color.Blue, list.Quads[^1].color);
    }

    [Fact]
    public void WorldTextsAndWorldCanvasesDrawAtTheirPlace()
    {
        WorldText label = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            var go = new GameObject("label");
            go.transform.position = new Vector3(0, 2, 0);
            label = go.AddComponent<WorldText>();
            label.text = "+100";
            label.fontSize = 0.5f;
            var cgo = new GameObject("WorldCanvas");
            var c = cgo.AddComponent<Canvas>();
            c.renderMode = RenderMode.WorldSpace;
            cgo.AddComponent<RectTransform>().sizeDelta = new Vector2(2, 2);
            UIElements.Element("fill", c, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        });
        var list = w.Ui.BuildWorldDrawList(540, 960);
        UiCommand text = default;
        foreach (var cmd in list.Commands) if (cmd.kind == UiCommandKind.Text) text = cmd;
        Assert.Equal("+100", UiDrawList.TextOf(text));
        Assert.Equal(0.5f * Ppu, text.fontSize, 0.01f);
        float width = 0f;
        foreach (var ch in "+100") width += ApproximateTextMeasurer.Instance.Advance(ch, text.fontSize);
        Assert.Equal(270f - width / 2f, text.origin.X, 0.01f);
        float lineH = ApproximateTextMeasurer.Instance.LineHeight(text.fontSize);
        // The line height cancels out, leaving the origin half a font size above the label's
        // centre: about 313.7 - 20.8 = 292.9.
        Assert.Equal(480f - 2f * Ppu - lineH / 2f + (lineH - text.fontSize) / 2f, text.origin.Y, 0.01f);
        // Extent reads quads and triangles but no text, so this area is the canvas's Image alone,
        // stretched over its 2 x 2 units.
        Assert.Equal(4f * Ppu * Ppu, Extent(list).area, 5f);

        label.transform.localScale = Vector3.Zero; // a floating text popping in from nothing
        list = w.Ui.BuildWorldDrawList(540, 960);
        foreach (var cmd in list.Commands) Assert.NotEqual(UiCommandKind.Text, cmd.kind);
    }

    [Fact]
    public void SpritesOfTheSceneComeFirstDepthTestedAndWidgetsAfterOverIt()
    {
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            var widget = MakeSprite("bar", new Vector3(0, 0, 5), Color.Red);
            // Without the depth test the bar is drawn after the whole depth-tested group, though
            // it is farther away than the mark and the near arrow.
            widget.depthTest = false;
            MakeSprite("mark", new Vector3(0, 0, 0), Color.Blue);
            var near = MakeSprite("arrow", new Vector3(0, 0, -5), Color.White);
            // Arrows come out as triangles and plain sprites as quads. Sorted by distance the
            // kinds alternate, so each sprite needs a command of its own and the order can be read
            // from the commands.
            near.sprite = Sprites.Arrow;
            var far = MakeSprite("arrow far", new Vector3(1, 0, 30), Color.White);
            far.sprite = Sprites.Arrow;
        });
        var list = w.Ui.BuildWorldDrawList(540, 960);
        var kinds = new List<(UiCommandKind, bool)>();
        foreach (var c in list.Commands) kinds.Add((c.kind, c.depthTest));
        // Far to near within the scene: the far arrow, the blue mark, the near arrow; then the bar over all.
        Assert.Equal([(UiCommandKind.Triangles, true), (UiCommandKind.Quads, true), (UiCommandKind.Triangles, true), (UiCommandKind.Quads, false)], kinds);
        Assert.Equal(Color.Red, list.Quads[^1].color);
        // Depths run 0 (near plane) to 1 (far plane): the far arrow's lie deeper than the near one's.
        var d = list.Depths;
        var first = list.Commands[0];
        var third = list.Commands[2];
        // For triangles, first counts triangles and not vertices, so the command's first vertex is
        // at three times that index: triangle 2 begins at vertex 6.
        Assert.InRange(d[3 * first.first], 0f, 1f);
        Assert.True(d[3 * first.first] > d[3 * third.first]);
    }

    /// <summary>
    /// Builds a text with a 2.4 x 1 panel as its child and a WorldLabel on the parent. The panel is
    /// parented without keeping its world position, so it sits exactly at the label and follows it
    /// when a test moves the label.
    /// </summary>
    static WorldText Label(Vector3 at, string text, out SpriteRenderer panel)
    {
        var go = new GameObject("Label");
        go.transform.position = at;
        var t = go.AddComponent<WorldText>();
        t.text = text;
        t.fontSize = 0.8f;
        var p = new GameObject("Panel");
        p.transform.SetParent(go.transform, false);
        panel = p.AddComponent<SpriteRenderer>();
        panel.size = new Vector2(2.4f, 1f);
        panel.billboard = true;
        go.AddComponent<WorldLabel>();
        return t;
    }

    /// <summary>
    /// Returns the first text command, or a default one with font size 0 when there is none, so a
    /// missing text fails the caller's size check.
    /// </summary>
    static UiCommand TextCommand(UiDrawList list)
    {
        foreach (var c in list.Commands) if (c.kind == UiCommandKind.Text) return c;
        return default;
    }

    [Fact]
    public void ALabelNearTheCameraKeepsItsCappedSizeAndItsPanelShrinksWithIt()
    {
        SpriteRenderer panel = null!;
        WorldText label = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            label = Label(new Vector3(0, 0, -8), "12/40", out panel); // 2 units from the camera
        });
        var list = w.Ui.BuildWorldDrawList(540, 960);
        // One world unit may take at most 7 percent of the screen height, 67.2 pixels. At 2 units
        // from the camera it would take about 416, so the cap decides: the text is 53.8 pixels and
        // the panel 161.3 x 67.2.
        float cap = 0.07f * 960f;
        Assert.Equal(0.8f * cap, TextCommand(list).fontSize, 0.01f);
        var (min, max, _) = Extent(list);
        Assert.Equal(1f * cap, max.Y - min.Y, 0.5f);
        Assert.Equal(2.4f * cap, max.X - min.X, 0.5f);
        Assert.Equal(480f, (min.Y + max.Y) / 2f, 0.5f);

        // Far away the cap does not bite: the label keeps its size in the world.
        label.transform.position = new Vector3(0, 0, 20);
        // At 30 units one world unit is about 27.7 pixels, below the cap of 67.2, so the text is
        // 0.8 * 27.7 = 22.2 pixels.
        Assert.Equal(0.8f * Ppu / 3f, TextCommand(w.Ui.BuildWorldDrawList(540, 960)).fontSize, 0.01f);
    }

    [Fact]
    public void ALabelAtTheSideMovesInWhileItsAnchorIsOnTheScreen()
    {
        WorldText label = null!;
        using var w = new UiWorld(u =>
        {
            MakeCamera();
            label = Label(new Vector3(3f, 0, 0), "0/40", out _); // anchor near the right edge
        });
        var (min, max, _) = Extent(w.Ui.BuildWorldDrawList(540, 960));
        // The anchor is at 270 + 3 * 83.14 = 519, still on the screen, but the panel reaches about
        // 81 pixels further right. It is shifted until its right edge keeps the margin.
        Assert.Equal(540f - UISystem.LabelEdgeMargin, max.X, 0.5f);
        var text = TextCommand(w.Ui.BuildWorldDrawList(540, 960));
        Assert.True(text.origin.X > min.X && text.origin.X < max.X);

        // Its anchor out of view: left where it is, cut by the edge.
        label.transform.position = new Vector3(4f, 0, 0);
        (min, _, _) = Extent(w.Ui.BuildWorldDrawList(540, 960));
        // The anchor is now at about 603, and the panel's left edge near 522. Had the label been
        // pulled in, that edge would lie below 379, so a bound of about 440 tells the two cases
        // apart.
        Assert.True(min.X > 540f - 1.2f * Ppu);
    }

    [Fact]
    public void ALabelFadesOutUnderTheScreenBandThatKeepsLabelsOut()
    {
        WorldText label = null!;
        SpriteRenderer panel = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            var canvas = UiWorld.MakeCanvas();
            // The top 120 pixels of the screen (240 canvas units at the 0.5 scale).
            var band = UIElements.Element("Counters", canvas, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 240f), new Vector2(0.5f, 1f));
            band.gameObject.AddComponent<LabelKeepOut>();
            label = Label(new Vector3(0, 0, 0), "35/50", out panel);
            // Under the usual cap of 67.2 pixels a unit the label would be smaller than its world
            // size of 83.14, and the positions worked out below from Ppu would be off.
            label.GetComponent<WorldLabel>()!.maxScreenScale = 1f; // its size as it is in the world
        });
        var list = w.Ui.BuildWorldDrawList(540, 960);
        Assert.Equal(1f, TextCommand(list).color.a, 3);
        Assert.Equal(1f, list.Quads[0].color.a, 3);

        // A quarter of it under the band: half faded.
        float top = 120f - 0.25f * Ppu; // the panel is one unit tall
        // Turns the wanted top edge, about pixel 99, into a world height: up from the screen's
        // middle at 480, less half a unit because the position is the panel's centre. A quarter
        // covered costs half the alpha, so the fade runs faster than the covered share.
        label.transform.position = new Vector3(0, (480f - top) / Ppu - 0.5f, 0);
        list = w.Ui.BuildWorldDrawList(540, 960);
        Assert.Equal(0.5f, list.Quads[0].color.a, 2);
        Assert.Equal(0.5f, TextCommand(list).color.a, 2);

        label.transform.position = new Vector3(0, 480f / Ppu - 0.5f, 0); // in the band
        // The panel runs from pixel 0 to about 83, wholly inside the 120 pixel band. A fully faded
        // label emits no commands rather than transparent ones.
        Assert.Equal(0, w.Ui.BuildWorldDrawList(540, 960).CommandCount);

        // Leaving the screen through the band: what is still on the screen is under it.
        label.transform.position = new Vector3(0, 480f / Ppu + 0.3f, 0);
        // Only the lowest 17 of its 83 pixels are still on the screen. The covered share must be
        // taken of that visible part; taken of the whole panel it would be a fifth, and the label
        // would still show.
        Assert.Equal(0, w.Ui.BuildWorldDrawList(540, 960).CommandCount);
    }

    [Fact]
    public void NoCameraDrawsNoWorldSprites()
    {
        // With no MakeCamera call there is nothing to project through, and the build gives an
        // empty list instead of failing.
        using var w = new UiWorld(_ => MakeSprite("s", Vector3.Zero, Color.White));
        Assert.Equal(0, w.Ui.BuildWorldDrawList(540, 960).CommandCount);
    }
}
