using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Makes screen elements under a parent: a placed rectangle, and the panel, picture, label and button
/// drawn in one. Positions and sizes are in the canvas's reference pixels, y up.
/// </summary>
public static class UIElements
{
    /// <summary>A rectangle under <paramref name="parent"/>, anchored and placed (pivot in the middle unless given).</summary>
    public static RectTransform Element(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        if (pivot is Vector2 p) r.pivot = p;
        return r;
    }

    /// <summary>A rectangle over the whole of its parent, less <paramref name="inset"/> on each side.</summary>
    public static RectTransform Filling(string name, Component parent, Vector2 inset = default)
    {
        var r = Element(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        r.offsetMin = inset;
        r.offsetMax = -inset;
        return r;
    }

    /// <summary>A rounded panel of one colour that lets the pointer through unless <paramref name="blocksPointer"/>.</summary>
    public static Image Panel(RectTransform rect, Color color, bool blocksPointer = false) => Picture(rect, Sprites.RoundedRect, color, blocksPointer);

    /// <summary>A sprite drawn over the rectangle, keeping its shape.</summary>
    public static Image Icon(RectTransform rect, Sprite sprite)
    {
        var img = Picture(rect, sprite, Color.White, false);
        img.preserveAspect = true;
        return img;
    }

    /// <summary>One line of text in the rectangle.</summary>
    public static Text Label(RectTransform rect, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var t = rect.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.wrap = false;
        return t;
    }

    /// <summary>A rounded, clickable panel with a caption in the middle.</summary>
    public static Button Button(RectTransform rect, Color color, string caption, float fontSize)
    {
        Panel(rect, color, blocksPointer: true);
        var button = rect.gameObject.AddComponent<Button>();
        Label(Filling("Caption", rect), caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A sprite (or plain colour when none) stretched over the rectangle.</summary>
    public static Image Picture(RectTransform rect, Sprite? sprite, Color color, bool blocksPointer)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var img = rect.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = blocksPointer;
        return img;
    }
}
