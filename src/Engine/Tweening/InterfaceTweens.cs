using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Fades, fills and moves of screen-interface elements. Each tween has its element as its target.</summary>
public static class InterfaceTweens
{
    /// <summary>Fades a graphic's alpha (image, text).</summary>
    public static Tween TweenFade(this Graphic g, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        return Tweens.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration).SetTarget(g);
    }

    public static Tween TweenColor(this Graphic g, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        return Tweens.To(() => g.color, c => g.color = c, endValue, duration).SetTarget(g);
    }

    /// <summary>Fades a whole group of elements.</summary>
    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);
    }

    /// <summary>Fills or empties an image (radial or straight fill).</summary>
    public static Tween TweenFillAmount(this Image image, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.fillAmount, f => image.fillAmount = f, Mathf.Clamp01(endValue), duration).SetTarget(image);
    }

    /// <summary>Moves an element's anchored position.</summary>
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, endValue, duration).SetTarget(rt);
    }

    public static Tween TweenAnchorPosY(this RectTransform rt, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(() => rt.anchoredPosition.Y, y => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y), endValue, duration).SetTarget(rt);
    }

    /// <summary>Fades a world sprite (health bars, rings).</summary>
    public static Tween TweenFade(this SpriteRenderer s, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Tweens.To(() => s.color.a, a => s.color = s.color.WithAlpha(a), endAlpha, duration).SetTarget(s);
    }
}
