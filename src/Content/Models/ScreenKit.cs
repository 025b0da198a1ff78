using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>The game's own screen elements, made of the engine's: a saved count on a panel with its icon.</summary>
internal static class ScreenKit
{
    /// <summary>The dark panel behind the counters, opaque enough that nothing of the scene behind gets in the way of the numbers.</summary>
    public static readonly Color CounterPanel = new(0.08f, 0.1f, 0.16f, 0.94f);

    /// <summary>
    /// A counter of the saved value <paramref name="key"/>, <paramref name="width"/> wide and as tall as
    /// <paramref name="parent"/>, anchored at <paramref name="anchorX"/> of its width: the icon on the left
    /// (when given), the value after <paramref name="prefix"/> beside it.
    /// </summary>
    public static PrefsToText Counter(RectTransform parent, string name, Sprite? icon, PPKeys key, string prefix, float anchorX, Vector2 pivot, Vector2 at, float width)
    {
        var panel = Element(name, parent, new Vector2(anchorX, 0f), new Vector2(anchorX, 1f), at, new Vector2(width, 0f), pivot);
        Panel(panel, CounterPanel);
        float textLeft = 30f;
        if (icon is not null)
        {
            Icon(Element("Icon", panel, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(88f, 88f), new Vector2(0f, 0.5f)), icon);
            textLeft = 118f;
        }
        var textRect = Element("Value", panel, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f));
        textRect.offsetMin = new Vector2(textLeft, 0f);
        textRect.offsetMax = new Vector2(-20f, 0f);
        Label(textRect, "", 60f, Color.White, icon is null ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft);
        var counter = textRect.gameObject.AddComponent<PrefsToText>();
        counter.key = key;
        counter.prefix = prefix;
        return counter;
    }
}
