/*
 * Checks on screen placement and label fading, each on a small scene built in a UiWorld. A test
 * sets up its objects in the build callback, asks the UISystem for a draw list, and then reads
 * either a text's alpha from the commands or an element's rectangle through Placed. Expected
 * figures are worked out in pixels: the canvas scale is 0.5 and the screen centre is (270, 480),
 * so a canvas offset of (20, 10) lands at (280, 485).
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>What keeps clear of what on the screen: labels under the HUD and over a body, elements kept apart, a cover.</summary>
public class UIKeepClearTests
{
    // Pixels per world unit ten units ahead of the camera, on the 540 x 960 screen.
    static readonly float Ppu = 1f / MathF.Tan(MathF.PI / 6f) * 48f;

    static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// Ten units back from z = 0, the distance Ppu is worked out for; moving the camera would upset
    /// the expected pixel sizes.
    /// </summary>
    static Camera MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    static WorldText Label(Vector3 at, string text, Transform? parent = null)
    {
        var go = new GameObject("Label");
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after the parent, so the place is in world space even for a label that hangs under a
        // body.
        go.transform.position = at;
        var t = go.AddComponent<WorldText>();
        t.text = text;
        t.fontSize = 0.5f;
        var p = new GameObject("Panel");
        p.transform.SetParent(go.transform, false);
        var panel = p.AddComponent<SpriteRenderer>();
        panel.size = new Vector2(1.2f, 0.6f);
        panel.billboard = true;
        go.AddComponent<WorldLabel>().maxScreenScale = 1f;
        return t;
    }

    /// <summary>
    /// Takes the first text command with exactly this text, so labels in one scene need different
    /// texts. A label missing from the list gives 0, the same as one drawn fully faded.
    /// </summary>
    static float TextAlpha(UiDrawList list, string text)
    {
        foreach (var c in list.Commands)
        {
            if (c.kind == UiCommandKind.Text && c.text == text) return c.color.a;
        }
        return 0f;
    }

    /// <summary>
    /// Gives the rectangle from the latest screen build, so BuildScreenDrawList has to run first;
    /// an element with none fails here by name.
    /// </summary>
    static Rect Placed(UiWorld w, Component c)
    {
        Assert.True(w.Ui.TryGetPlacedRect(c.gameObject, out var r), c.name + " was not laid out");
        return r;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// The label sits at the screen centre, under a 200 pixel square panel, and its alpha should be
    /// one minus the panel's: a panel at 0.5 leaves the label at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void ALabelUnderAKeepOutElementFadesAsFarAsTheElementShows(float shown, float labelAlpha)
    {
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            var panel = UIElements.Element("Button", UiWorld.MakeCanvas(), Middle, Middle, Vector2.Zero, new Vector2(400f, 400f));
            panel.gameObject.AddComponent<CanvasGroup>().alpha = shown;
            panel.gameObject.AddComponent<LabelKeepOut>();
            Label(Vector3.Zero, "3/40");
        });
        Assert.Equal(labelAlpha, TextAlpha(w.Ui.BuildWorldDrawList(540, 960), "3/40"), 2);
    }

    /// <summary>
    /// The body reaches one unit above and below the origin. Both "over" and "own" lie within that,
    /// so only the parent tells them apart, while "above" at 2.5 clears it even with its panel's
    /// half height of 0.3.
    /// </summary>
    [Fact]
    public void ALabelOverABodyInSightFadesUnlessItIsTheBodysOwn()
    {
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            var body = new GameObject("Figure");
            var sight = body.AddComponent<KeepInSight>();
            sight.center = Vector3.Zero;
            sight.size = new Vector3(3f, 2f, 1f);
            Label(new Vector3(0f, 0.2f, 0f), "over", null);
            Label(new Vector3(0f, -0.2f, 0f), "own", body.transform);
            Label(new Vector3(0f, 2.5f, 0f), "above", null);
        });
        var list = w.Ui.BuildWorldDrawList(540, 960);
        Assert.Equal((0f, 1f, 1f), (TextAlpha(list, "over"), TextAlpha(list, "own"), TextAlpha(list, "above")));
    }

    // An icon 100 canvas units wide (50 pixels) under the canvas at a place, and an arrow inside it.
    static RectTransform Icon(Component parent, string name, Vector2 at, bool spread)
    {
        var icon = UIElements.Element(name, parent, Middle, Middle, at, new Vector2(100f, 100f));
        UIElements.Picture(icon, null, Color.White, blocksPointer: false);
        icon.gameObject.AddComponent<KeepApart>().spread = spread;
        // The arrow's centre is 70 canvas units up, beyond the icon's half height of 50, which
        // makes the 35 pixels checked in the test.
        UIElements.Picture(UIElements.Element("Arrow", icon, Middle, Middle, new Vector2(0f, 70f), new Vector2(40f, 30f)), null, Color.White, false);
        return icon;
    }

    [Fact]
    public void ElementsKeptApartOnOneSpotSpreadApartAndOneThatStaysIsLeftWhereItIs()
    {
        var spreading = new RectTransform[3];
        RectTransform staying = null!;
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            // Pulled in to one place by the right edge, and one on its own target there.
            staying = Icon(canvas, "OnTarget", new Vector2(300f, 0f), spread: false);
            for (int i = 0; i < spreading.Length; i++) spreading[i] = Icon(canvas, "Edge" + i, new Vector2(300f, 0f), spread: true);
        });
        w.Ui.BuildScreenDrawList(540, 960);
        var fixedAt = Placed(w, staying);
        Assert.Equal(new Vector2(420f, 480f), fixedAt.center);
        // Two icons 50 pixels wide side by side touch when their centres are 50 apart; the gap is
        // added and half a pixel allowed for rounding. It is a straight distance between centres,
        // not a test of the boxes.
        float need = 50f + UISystem.ApartGap - 0.5f;
        for (int i = 0; i < spreading.Length; i++)
        {
            var r = Placed(w, spreading[i]);
            Assert.True(Vector2.Distance(r.center, fixedAt.center) >= need, spreading[i].name + " still on the one that stays");
            Assert.True(r.xMin >= 0f && r.xMax <= 540f && r.yMin >= 0f && r.yMax <= 960f, spreading[i].name + " off the screen");
            for (int j = i + 1; j < spreading.Length; j++)
                Assert.True(Vector2.Distance(r.center, Placed(w, spreading[j]).center) >= need, spreading[i].name + " on " + spreading[j].name);
            // The arrow goes with its icon.
            var arrow = Placed(w, spreading[i].transform.GetChild(0));
            Assert.Equal(r.center.X, arrow.center.X, 0.5f);
            Assert.Equal(r.center.Y + 35f, arrow.center.Y, 0.5f);
        }
        // Only the placement moved: the elements' own positions are as they were set.
        Assert.All(spreading, s => Assert.Equal(new Vector2(300f, 0f), s.anchoredPosition));
    }

    /// <summary>
    /// Here spread is false and the icon still has to move: the flag holds it in place against
    /// other icons, not against a body.
    /// </summary>
    [Fact]
    public void AnElementKeptApartMovesOffABodyInSight()
    {
        RectTransform icon = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            var body = new GameObject("Figure").AddComponent<KeepInSight>();
            body.center = Vector3.Zero;
            body.size = new Vector3(1f, 2f, 0.01f);
            icon = Icon(UiWorld.MakeCanvas(), "OnTarget", new Vector2(20f, 10f), spread: false);
        });
        w.Ui.BuildScreenDrawList(540, 960);
        // The body is 1 by 2 units, about 83 by 166 pixels round the centre, and its depth of 0.01
        // keeps perspective from widening it noticeably. From (280, 485) the way out, before the
        // gap, is about 57 pixels right, 77 left, 103 up or 113 down, so right is the shortest.
        var onScreen = new Rect(270f - 0.5f * Ppu, 480f - Ppu, Ppu, 2f * Ppu);
        var r = Placed(w, icon);
        Assert.False(Overlap(r, onScreen), $"{r} over the body at {onScreen}");
        // The shortest way out: to the right of it, at its own height.
        Assert.Equal(onScreen.xMax + UISystem.ApartGap + 25f, r.center.X, 1f);
        Assert.Equal(485f, r.center.Y, 0.5f);
    }

    /// <summary>
    /// The root is at a tenth of its size, so the panel is 400 x 0.5 x 0.1 = 20 pixels wide. By the
    /// same scale a plain filling element would be 54 by 96 pixels, and the point (10, 10) would
    /// miss it; only ScreenCover makes the dim reach there.
    /// </summary>
    [Fact]
    public void ACoverFillsItsCanvasAtOnceWhileThePanelBesideItGrows()
    {
        RectTransform root = null!, dim = null!, panel = null!;
        using var w = new UiWorld(_ =>
        {
            root = UIElements.Filling("Popup", UiWorld.MakeCanvas());
            root.localScale = new Vector3(0.1f, 0.1f, 1f);
            dim = UIElements.Filling("Dim", root);
            UIElements.Picture(dim, null, Color.Black, blocksPointer: true);
            dim.gameObject.AddComponent<ScreenCover>();
            panel = UIElements.Element("Panel", root, Middle, Middle, Vector2.Zero, new Vector2(400f, 400f));
            UIElements.Picture(panel, null, Color.White, blocksPointer: true);
        });
        w.Ui.BuildScreenDrawList(540, 960);
        var whole = new Rect(0f, 0f, 540f, 960f);
        Assert.Equal(whole, Placed(w, dim));
        Assert.Equal(whole, dim.GetScreenRect());
        Assert.Equal(20f, Placed(w, panel).width, 0.01f);
        // The dim takes the presses round the panel.
        Assert.Same(dim.gameObject, w.Ui.Raycast(new Vector2(10f, 10f)));

        // At zero scale the popup shows nothing, and its cover must go too, or it would still fill
        // the screen. The list is built again because placements change only with a build.
        root.localScale = Vector3.Zero;
        w.Ui.BuildScreenDrawList(540, 960);
        Assert.False(w.Ui.TryGetPlacedRect(dim.gameObject, out _));
    }
}
