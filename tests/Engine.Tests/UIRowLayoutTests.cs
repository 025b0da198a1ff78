/*
 * Checks that RowLayout centres the active children of a row, with the spacing between them, when
 * the runtime takes a step.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UIRowLayoutTests
{
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    [Fact]
    public void ARowCentresTheChildrenThatShowWithItsGapBetweenThem()
    {
        RectTransform a = null!, b = null!;
        using var w = new UiWorld(_ =>
        {
            var row = UIElements.Element("Row", UiWorld.MakeCanvas(), Middle, Middle, Vector2.Zero, new Vector2(800f, 100f));
            // A starts with corner anchors and an offset, so the test sees the row replace its
            // anchors and x but keep its y of 7.
            a = UIElements.Element("A", row, Vector2.Zero, Vector2.Zero, new Vector2(5f, 7f), new Vector2(200f, 80f));
            b = UIElements.Element("B", row, Middle, Middle, Vector2.Zero, new Vector2(300f, 80f), new Vector2(0f, 0.5f));
            row.gameObject.AddComponent<RowLayout>().spacing = 20f;
        });
        w.Rt.Step(1f / 60f);
        // 200 + 20 + 300 wide, centred: a from -260, b from -40 (its pivot at its left side).
        Assert.Equal((new Vector2(-160f, 7f), new Vector2(-40f, 0f)), (a.anchoredPosition, b.anchoredPosition));
        Assert.Equal((Middle, Middle), (a.anchorMin, a.anchorMax));

        // A hidden child takes up neither width nor gap, so A alone is centred at 0 instead of
        // -160.
        b.gameObject.SetActive(false);
        w.Rt.Step(1f / 60f);
        Assert.Equal(0f, a.anchoredPosition.X);
    }
}
