/*
 * Starts one-second tweens on an image, its canvas group and its rectangle, then steps the world
 * to look at them halfway and after their end. A last tween checks that destroying the element
 * also ends the tween.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class InterfaceTweenTests
{
    [Fact]
    public void FadesFillsAndMovesReachTheirEndsAndDieWithTheirElement()
    {
        Image? image = null;
        CanvasGroup? group = null;
        RectTransform? rect = null;
        using var w = new TestWorld(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            group = canvas.AddComponent<CanvasGroup>();
            var go = new GameObject("Image");
            go.transform.SetParent(canvas.transform, false);
            rect = go.AddComponent<RectTransform>();
            image = go.AddComponent<Image>();
        });
        var img = image!;
        img.TweenFade(0f, 1f);
        img.fillAmount = 0f;
        img.TweenFillAmount(2f, 1f);
        group!.TweenFade(0.5f, 1f);
        rect!.TweenAnchorPos(new Vector2(100f, -50f), 1f);
        // Thirty frames are half a second. A fill near 0.5 here shows that the target of 2 was
        // limited to 1 beforehand; otherwise it would be near 1.
        w.Frames(30);
        Assert.InRange(img.color.a, 0.4f, 0.6f);
        Assert.InRange(img.fillAmount, 0.4f, 0.6f);
        w.Frames(40);
        Assert.Equal(0f, img.color.a);
        Assert.Equal(1f, img.fillAmount); // a fill ends within 0..1
        Assert.Equal(0.5f, group!.alpha);
        Assert.Equal(new Vector2(100f, -50f), rect!.anchoredPosition);

        var fade = img.TweenFade(1f, 1f);
        EngineObject.Destroy(img.gameObject);
        w.Frames(5);
        Assert.False(fade.IsActive());
    }
}
