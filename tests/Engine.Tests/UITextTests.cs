/*
 * Checks how a screen Text breaks lines, picks a best-fit size and aligns itself. The first two
 * tests ask a bare Text for its line count or resolved size in a given rectangle; the last builds
 * a canvas in a UiWorld and reads the command that comes out of the screen draw list. Expected
 * widths are sums of the approximate measurer's advances, not fixed numbers.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UITextTests
{
    static readonly ApproximateTextMeasurer M = ApproximateTextMeasurer.Instance;

    static float Width(string s, float size)
    {
        float w = 0f;
        foreach (var c in s) w += M.Advance(c, size);
        return w;
    }

    [Fact]
    public void WrapsBetweenWordsAndInsideWordsTooLongForALine()
    {
        var t = new Text { fontSize = 10f, text = "one two three" };
        // One unit more than "one two" needs leaves no room for "three", so the break falls at the
        // second space.
        float oneTwo = Width("one two", 10f);
        Assert.Equal(2, t.LineCount(new Vector2(oneTwo + 1f, 100)));
        Assert.Equal(1, t.LineCount(new Vector2(1000, 100)));
        t.wrap = false;
        Assert.Equal(1, t.LineCount(new Vector2(10, 100)));
        // Newlines break even with wrapping off, and the empty line counts: a, b, blank, c.
        t.text = "a\nb\n\nc";
        Assert.Equal(4, t.LineCount(new Vector2(10, 100)));
        t.wrap = true;
        t.text = "abcdefghij";
        Assert.Equal(2, t.LineCount(new Vector2(Width("abcdef", 10f), 100)));
        t.text = null!;
        Assert.Equal("", t.text);
        Assert.Equal(0, t.LineCount(new Vector2(10, 10)));
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var t = new Text { bestFit = true, wrap = false, minSize = 10f, maxSize = 60f, text = "Level  12" };
        Assert.Equal(60f, t.ResolvedFontSize(new Vector2(1000, 200)));
        float s = t.ResolvedFontSize(new Vector2(200, 200));
        Assert.True(s < 60f && s >= 10f);
        Assert.True(Width("Level  12", s) <= 200f);
        // One unit larger overflows, so s lies within one unit of the largest size that fits.
        Assert.True(Width("Level  12", s + 1f) > 200f);
        // Nothing fits in 5 x 5; the search stops at minSize instead of going below it.
        Assert.Equal(10f, t.ResolvedFontSize(new Vector2(5, 5)));
        t.wrap = true; // wrapped onto two lines it fits larger
        Assert.True(t.ResolvedFontSize(new Vector2(200, 200)) > s);
        Assert.Equal(2, t.LineCount(new Vector2(200, 200)));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    public void AlignmentPlacesTheLineInItsRectangle(TextAnchor anchor, float fx, float fy)
    {
        Text label = null!;
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            // 400 x 200 units at the lower-left corner: pixels (0, 860) .. (200, 960) from the top
            var r = UIElements.Element("label", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 200), pivot: Vector2.Zero);
            label = r.gameObject.AddComponent<Text>();
            label.text = "1,250";
            label.fontSize = 40f;
        });
        label.alignment = anchor;
        var list = w.Ui.BuildScreenDrawList(540, 960);
        Assert.Equal(1, list.CommandCount);
        var c = list.Commands[0];
        Assert.Equal("1,250", UiDrawList.TextOf(c));
        Assert.Equal(20f, c.fontSize, 3);
        // The canvas is drawn at half scale, so 400 x 200 units become 200 x 100 pixels and font
        // size 40 becomes 20. fx and fy are the share of the leftover space placed before the
        // line: MiddleCenter gives X = 0.5 * (200 - lineW).
        float lineW = Width("1,250", 40f) * 0.5f;
        float lineH = M.LineHeight(40f) * 0.5f;
        Assert.Equal(fx * (200f - lineW), c.origin.X, 3);
        // The last term centres the 20 pixel font size within the taller line height.
        Assert.Equal(860f + fy * (100f - lineH) + (lineH - 20f) / 2f, c.origin.Y, 3);
        Assert.Equal(0f, c.rotation);
        Assert.False(label.raycastTarget);
    }
}
