/*
 * Tests where RectTransforms land on the screen, given their anchors, pivot, offsets and parents.
 * Elements are laid out in canvas units of a 1080 x 1920 reference; the 540 x 960 window halves
 * them into pixels, counted from the lower-left corner. The layout is read back straight after a
 * change, without stepping the runtime, so it has to be up to date on every read. Expected values
 * are worked out by hand from the window size and that scale.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UILayoutTests
{
    static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the lower-left corner and the size, each within 1e-3, since the layout arithmetic
    /// is in floats.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Near(expected.xMin, actual.xMin);
        Near(expected.yMin, actual.yMin);
        Near(expected.width, actual.width);
        Near(expected.height, actual.height);
    }

    /// <summary>
    /// The 1080 x 960 window has a width ratio of 1 and a height ratio of 0.5. Matching halfway
    /// gives their geometric mean, 0.7071, not the average of 0.75; match 0 takes the width and 1
    /// the height. Expand picks the smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.5f)]
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(1080, 960, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.70710677f)]
    [InlineData(1080, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 960, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(1080, 960, ScreenMatchMode.Expand, 0.5f, 0.5f)]
    [InlineData(1080, 960, ScreenMatchMode.Shrink, 0.5f, 1f)]
    public void ScalerFollowsTheWindow(float w, float h, ScreenMatchMode mode, float match, float expected)
    {
        var s = new CanvasScaler { screenMatchMode = mode, matchWidthOrHeight = match };
        Near(expected, s.ScaleFor(new Vector2(w, h)), 1e-4f);
        // In this mode the window size plays no part and the set factor comes back as it is.
        s.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        s.scaleFactor = 2f;
        Assert.Equal(2f, s.ScaleFor(new Vector2(w, h)));
    }

    [Fact]
    public void AnchorsPivotAndScaleFactorPlaceElementsInPixels()
    {
        RectTransform corner = null!, inset = null!, centred = null!;
        Canvas canvas = null!;
        using var w = new UiWorld(_ =>
        {
            canvas = UiWorld.MakeCanvas();
            // top-right corner, pivot at its own top-right, 10 x 20 units in from the corner
            corner = UIElements.Element("corner", canvas, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), pivot: Vector2.One);
            // stretched with 20 units of margin on every side
            inset = UIElements.Element("inset", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, new(-40, -40));
            centred = UIElements.Element("centred", inset, new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 0), new(200, 100));
        });
        Assert.Equal(0.5f, canvas.scaleFactor);
        // The canvas is measured in units: 540 pixels / 0.5 = 1080.
        Near(new Vector2(1080, 1920).X, canvas.size.X);
        // The pivot lands at (540 - 5, 960 - 10) = (535, 950), and the 50 x 25 pixel box extends
        // left and down from there.
        Near(Rect.MinMaxRect(485, 925, 535, 950), corner.GetScreenRect());
        Near(Rect.MinMaxRect(10, 10, 530, 950), inset.GetScreenRect());
        // The rect is in units around the element's own pivot: 1080 - 40 = 1040 wide, so it starts
        // at -520.
        Near(new Rect(-520, -940, 1040, 1880), inset.rect);
        Near(Rect.MinMaxRect(270 + 50 - 50, 480 - 25, 270 + 50 + 50, 480 + 25), centred.GetScreenRect());

        // the window grows: the scale follows and the same layout lands in new pixels
        w.Rt.Input.ScreenSize = new Vector2(1080, 1920);
        Assert.Equal(1f, canvas.scaleFactor);
        // At scale 1 the margins are the full 10 and 20 pixels, so the corner moves to (1070,
        // 1900).
        Near(Rect.MinMaxRect(970, 1850, 1070, 1900), corner.GetScreenRect());
    }

    [Fact]
    public void ParentScaleAndRotationCarryToChildren()
    {
        RectTransform parent = null!, child = null!;
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            parent = UIElements.Element("p", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
            child = UIElements.Element("c", parent, new(1, 1), new(1, 1), Vector2.Zero, new(100, 100), pivot: Vector2.One);
        });
        // child's top-right corner sits on the parent's top-right corner: (270 + 100, 480 + 100) px
        Near(Rect.MinMaxRect(320, 530, 370, 580), child.GetScreenRect());

        parent.localScale = new Vector3(0.5f, 0.5f, 1f);
        // The parent's corner is now 50 pixels from the centre, at (320, 530), and the child
        // shrinks to 25 pixels a side.
        Near(Rect.MinMaxRect(295, 505, 320, 530), child.GetScreenRect());

        parent.localScale = Vector3.One;
        parent.localEulerAngles = new Vector3(0, 0, 90);
        // a quarter turn counter-clockwise moves the top-right corner to the top-left
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Index 2 is the corner that was top-right before the turn; its offset (100, 100) from the
        // centre becomes (-100, 100).
        Near(170f, corners[2].X, 1e-2f);
        Near(580f, corners[2].Y, 1e-2f);
        Near(Rect.MinMaxRect(170, 530, 220, 580), child.GetScreenRect());
    }

    [Fact]
    public void PositionIsTheScreenPointOfThePivotAndCanBeSet()
    {
        RectTransform icon = null!, nested = null!;
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            icon = UIElements.Element("icon", canvas, Vector2.Zero, Vector2.Zero, new(100, 100), new(80, 80));
            var holder = UIElements.Element("holder", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 0), new(300, 300));
            holder.localScale = new Vector3(2, 2, 1);
            nested = UIElements.Element("nested", holder, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        });
        // 100 units from the lower-left corner at scale 0.5 make 50 pixels.
        Near(50f, icon.position.X);
        Near(50f, icon.position.Y);

        icon.position = new Vector3(300, 700, 20);
        Near(300f, icon.position.X);
        Near(700f, icon.position.Y);
        // Setting the position works back to the anchored one: 300 / 0.5 = 600 and 700 / 0.5 =
        // 1400.
        Near(600f, icon.anchoredPosition.X);
        Near(1400f, icon.anchoredPosition.Y);

        // The holder's centre is at (270 + 25, 480) = (295, 480), so this target lies 50 pixels
        // right of it and 20 above.
        nested.position = new Vector3(345, 500, 0);
        Near(345f, nested.position.X);
        Near(500f, nested.position.Y);
        // one holder unit is 0.5 (canvas) x 2 (holder scale) = 1 pixel
        Near(50f, nested.anchoredPosition.X);
        Near(20f, nested.anchoredPosition.Y);
    }

    [Fact]
    public void OffsetsAndSizeHelpersKeepTheAnchors()
    {
        RectTransform r = null!;
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            // The anchors stretch along the bottom edge, so the width follows the canvas while the
            // height is fixed.
            r = UIElements.Element("r", canvas, new(0, 0), new(1, 0), Vector2.Zero, new(0, 100));
        });
        r.offsetMin = new Vector2(20, 10);
        r.offsetMax = new Vector2(-30, 110);
        // The offsets take 20 units off the left and 30 off the right, so the width is 1080 - 50 =
        // 1030; the height is 110 - 10 = 100.
        Near(new Rect(-515, -50, 1030, 100), r.rect);
        Near(Rect.MinMaxRect(10, 5, 525, 55), r.GetScreenRect());
        // Axis 0 is the width. The anchors still span the whole canvas, so the size delta has to
        // make up the difference: 500 - 1080 = -580.
        r.SetSizeWithCurrentAnchors(0, 500);
        Near(500f, r.rect.width);
        Assert.Equal(new Vector2(0, 0), r.anchorMin);
    }

    [Fact]
    public void ElementsOutsideACanvasUseTheirOwnSize()
    {
        using var w = new UiWorld();
        var go = new GameObject("loose");
        var r = go.AddComponent<RectTransform>();
        r.sizeDelta = new Vector2(40, 20);
        // With no canvas above it there is nothing to stretch against: the rect is the size delta
        // around the pivot, the screen rect is empty and conversion fails.
        Assert.Equal(new Rect(-20, -10, 40, 20), r.rect);
        Assert.Equal(default, r.GetScreenRect());
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, Vector2.Zero, out _));
    }
}
