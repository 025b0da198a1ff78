/*
 * Tests how images are cut by their fill settings and faded by canvas groups. The first tests work
 * on bare triangle buffers: Shape tessellates a sprite or rectangle, Filled cuts it, and area and
 * Centroid tell how much is left and where. The later ones build a whole canvas and measure the
 * triangles of the screen draw list, in pixels at scale 0.5. Comparing areas and centroids keeps
 * the tests independent of how a shape is split into triangles.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UIFillTests
{
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountsArcsAndGroupAlphaStayWithinZeroAndOne(float set, float expected)
    {
        // NaN has to end up as 0, and an ordinary clamp would let it through because comparisons
        // with NaN are false. The components are made without a GameObject, so the properties
        // alone are under test.
        var image = new Image { fillAmount = set };
        Assert.Equal(expected, image.fillAmount);
        var ring = new SpriteRenderer { arc = set };
        Assert.Equal(expected, ring.arc);
        var group = new CanvasGroup { alpha = set };
        Assert.Equal(expected, group.alpha);
    }

    /// <summary>
    /// A null sprite gives a plain w x h rectangle. Its coordinates run from the lower-left corner,
    /// not from the centre, which the expected centroids below rely on.
    /// </summary>
    static TriBuffer Shape(Sprite? sprite, float w, float h)
    {
        var b = new TriBuffer();
        ShapeTessellator.Build(sprite, w, h, 1f, false, b);
        return b;
    }

    /// <summary>
    /// The cut goes into a new buffer, so one source shape can be filled several times in a test.
    /// </summary>
    static TriBuffer Filled(TriBuffer src, FillMethod m, int origin, float amount, bool cw, float w, float h)
    {
        var b = new TriBuffer();
        ShapeTessellator.Fill(src, b, m, origin, amount, cw, w, h);
        return b;
    }

    /// <summary>
    /// Weights the middle of each triangle by its area, so that many small triangles count no more
    /// than one large one covering the same region. An empty buffer gives zero instead of dividing
    /// by an area of zero.
    /// </summary>
    static Vector2 Centroid(TriBuffer b)
    {
        Vector2 s = Vector2.Zero;
        float area = 0f;
        for (int i = 0; i < b.count; i++)
        {
            var p = b.v[3 * i];
            var q = b.v[3 * i + 1];
            var r = b.v[3 * i + 2];
            // Half the cross product of two edges is the area; the absolute value makes the
            // winding irrelevant.
            float a = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
            s += (p + q + r) / 3f * a;
            area += a;
        }
        return area > 0f ? s / area : Vector2.Zero;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void RadialFillOfACircleCoversThatShareOfItsArea(float amount)
    {
        var circle = Shape(Sprites.Circle, 200, 200);
        float full = circle.Area();
        // The circle is a polygon drawn inside the true one of radius 100, so its area falls a
        // little short of 31416 but must stay within one percent.
        Assert.InRange(full, MathF.PI * 100 * 100 * 0.99f, MathF.PI * 100 * 100);
        var part = Filled(circle, FillMethod.Radial360, Image.Origin360.Top, amount, true, 200, 200);
        // The last argument is a tolerance in square units. Amounts 0 and 1 check that the cut
        // gives an empty shape and the whole one.
        Assert.Equal(amount * full, part.Area(), 0.5f);
    }

    [Fact]
    public void FillsStartAtTheirOriginAndTurnTheRightWay()
    {
        var square = Shape(null, 100, 100);
        // a quarter from the top, clockwise: the upper right quarter
        var c = Centroid(Filled(square, FillMethod.Radial360, Image.Origin360.Top, 0.25f, true, 100, 100));
        // The exact centroid of that quarter is (75, 75); the limit of 60 leaves room while still
        // telling the four quarters apart.
        Assert.True(c.X > 60 && c.Y > 60, c.ToString());
        // counter-clockwise: the upper left
        c = Centroid(Filled(square, FillMethod.Radial360, Image.Origin360.Top, 0.25f, false, 100, 100));
        Assert.True(c.X < 40 && c.Y > 60, c.ToString());
        // from the bottom, clockwise: the lower left
        c = Centroid(Filled(square, FillMethod.Radial360, Image.Origin360.Bottom, 0.25f, true, 100, 100));
        Assert.True(c.X < 40 && c.Y < 40, c.ToString());

        var bar = Shape(null, 400, 40);
        var left = Filled(bar, FillMethod.Horizontal, Image.OriginHorizontal.Left, 0.25f, true, 400, 40);
        Assert.Equal(0.25f * 400 * 40, left.Area(), 0.5f);
        // A quarter of 400 is a strip 100 wide, with its middle at 50 from the left end, or at 350
        // when filled from the right.
        Assert.Equal(50f, Centroid(left).X, 0.1f);
        var right = Filled(bar, FillMethod.Horizontal, Image.OriginHorizontal.Right, 0.25f, true, 400, 40);
        Assert.Equal(350f, Centroid(right).X, 0.1f);
        var up = Filled(Shape(null, 40, 400), FillMethod.Vertical, Image.OriginVertical.Bottom, 0.5f, true, 40, 400);
        // Half of 400 is 200 high, so the middle lies at 100.
        Assert.Equal(100f, Centroid(up).Y, 0.1f);

        // half of a half-circle sweep from the bottom edge, clockwise from the left: the upper-left quarter of the sweep
        var half = Filled(square, FillMethod.Radial180, Image.Origin180.Bottom, 0.5f, true, 100, 100);
        Assert.Equal(0.5f * 100 * 100, half.Area(), 0.5f);
        Assert.True(Centroid(half).X < 50f);
        // a quarter turn about the lower-left corner, clockwise from the top edge: half of the square, above the diagonal
        var corner = Filled(square, FillMethod.Radial90, Image.Origin90.BottomLeft, 0.5f, true, 100, 100);
        Assert.Equal(0.5f * 100 * 100, corner.Area(), 0.5f);
        // The triangle left has corners (0, 0), (0, 100) and (100, 100), so its centroid is near
        // (33, 67).
        Assert.True(Centroid(corner).Y > Centroid(corner).X);
    }

    [Fact]
    public void OnlyFilledImagesAreCutAndGroupsFadeWhatTheyHold()
    {
        Image simple = null!, filled = null!;
        CanvasGroup outer = null!, inner = null!;
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            var holder = UIElements.Element("holder", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            outer = holder.gameObject.AddComponent<CanvasGroup>();
            simple = UiWorld.Panel("simple", holder, new(-300, 0), new(200, 200));
            // This image keeps its default type, so the amount must have no effect on its area.
            simple.fillAmount = 0.5f;
            var sub = UIElements.Element("sub", holder, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            inner = sub.gameObject.AddComponent<CanvasGroup>();
            filled = UiWorld.Panel("filled", sub, new(300, 0), new(200, 200));
            filled.type = ImageType.Filled;
            filled.fillMethod = FillMethod.Horizontal;
            filled.fillAmount = 0.5f;
            filled.color = new Color(1, 0, 0, 0.8f);
        });
        var list = w.Ui.BuildScreenDrawList(540, 960);
        Assert.Equal(1, list.CommandCount); // both images in one run of triangles
        float simpleArea = 0f, filledArea = 0f;
        var v = list.Vertices;
        for (int i = 0; i < list.TriangleCount; i++)
        {
            var a = v[3 * i];
            var b = v[3 * i + 1];
            var c = v[3 * i + 2];
            float area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            // The images are centred at x = 120 and x = 420 pixels and are 100 wide, so the
            // screen's middle at 270 separates their triangles.
            if ((a.X + b.X + c.X) / 3f < 270f) simpleArea += area;
            else filledArea += area;
        }
        Assert.Equal(100f * 100f, simpleArea, 0.5f); // 200 units at scale 0.5
        Assert.Equal(50f * 100f, filledArea, 0.5f);

        outer.alpha = 0.5f;
        inner.alpha = 0.5f;
        list = w.Ui.BuildScreenDrawList(540, 960);
        // The first triangle belongs to the simple image, which is under the outer group alone: 1
        // x 0.5.
        Assert.Equal(0.5f, list.TriangleColors[0].a, 4);
        // The last triangle belongs to the filled image, whose own alpha is multiplied by both
        // groups: 0.8 x 0.5 x 0.5 = 0.2.
        Assert.Equal(0.8f * 0.25f, list.TriangleColors[^1].a, 4);

        inner.ignoreParentGroups = true;
        list = w.Ui.BuildScreenDrawList(540, 960);
        // The outer group no longer counts, which leaves 0.8 x 0.5 = 0.4.
        Assert.Equal(0.8f * 0.5f, list.TriangleColors[^1].a, 4);

        outer.alpha = 0f; // the inner group ignores it
        inner.ignoreParentGroups = false;
        list = w.Ui.BuildScreenDrawList(540, 960);
        // Fully transparent images are left out of the list, not drawn with alpha 0.
        Assert.Equal(0, list.TriangleCount);
    }

    [Fact]
    public void TrianglesComeCounterClockwiseOnTheScreen()
    {
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            UiWorld.Panel("icon", canvas, Vector2.Zero, new(300, 300)).sprite = Sprites.Shield;
            var turned = UiWorld.Panel("turned", canvas, new(0, 400), new(300, 300));
            turned.sprite = Sprites.RoundedRect;
            // A negative x scale mirrors the shape and so reverses its winding; the builder has to
            // turn these triangles round again.
            turned.rectTransform.localScale = new Vector3(-1, 1, 1);
        });
        var list = w.Ui.BuildScreenDrawList(540, 960);
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(list.TriangleCount > 20);
        var v = list.Vertices;
        for (int i = 0; i < list.TriangleCount; i++)
        {
            var a = v[3 * i];
            var b = v[3 * i + 1];
            var c = v[3 * i + 2];
            // Where y points down, a negative cross product means counter-clockwise to the viewer.
            // The strict comparison also rejects triangles without area.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f);
        }
    }
}
