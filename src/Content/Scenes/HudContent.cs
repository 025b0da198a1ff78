using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The counters, floating numbers, health bars and banners of the screen.</summary>
internal static class HudContent
{
    /// <summary>Where floating numbers of the hero's rocks appear: above his head.</summary>
    public static readonly Vector3 OverHead = new(0f, 3.4f, 0f);

    /// <summary>Where they appear while there is no hero: the home point, over his head.</summary>
    public static readonly Vector3 HomePoint = new(6f, 0f, -2f);

    static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.72f);

    public static void Build(GameSceneParts scene)
    {
        var canvas = scene.Canvas.transform;
        var bar = Element("Counters", canvas, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -40f), new Vector2(-80f, 120f), new Vector2(0.5f, 1f));
        Counter(bar, "Coins", GameIcons.Coin, PPKeys.Coin, "", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0f), 330f);
        Counter(bar, "Rocks", GameIcons.Rock, PPKeys.Rock, "", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(360f, 0f), 300f);
        Counter(bar, "Level", null, PPKeys.LevelNo, "Level ", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0f), 290f);
        Banner(canvas);

        var floating = HudModels.FloatingText(null, HomePoint + OverHead);
        if (FindHero() is Transform hero)
        {
            floating.SetParent(hero, false);
            floating.localPosition = OverHead;
        }
        var ui = new GameObject("PlayerUI").AddComponent<PlayerUI>();
        ui.floatingText = floating;
    }

    // The hero is the scene's object tagged "Player", when one was built.
    static Transform? FindHero()
    {
        var roots = new List<GameObject>();
        Runtime.Current.GetRootObjects(roots);
        foreach (var go in roots)
        {
            if (go.CompareTag(Tag.Player)) return go.transform;
        }
        return null;
    }

    static void Counter(RectTransform bar, string name, Sprite? icon, PPKeys key, string prefix, Vector2 anchor, Vector2 pivot, Vector2 at, float width)
    {
        var panel = Element(name, bar.transform, anchor, new Vector2(anchor.X, 1f), at, new Vector2(width, 0f), pivot);
        panel.anchorMin = new Vector2(anchor.X, 0f);
        panel.anchorMax = new Vector2(anchor.X, 1f);
        var back = panel.gameObject.AddComponent<Image>();
        back.sprite = Sprites.RoundedRect;
        back.color = Panel;
        back.raycastTarget = false;
        float textLeft = 30f;
        if (icon is not null)
        {
            var img = Element("Icon", panel.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(88f, 88f), new Vector2(0f, 0.5f))
                .gameObject.AddComponent<Image>();
            img.sprite = icon;
            img.preserveAspect = true;
            img.raycastTarget = false;
            textLeft = 118f;
        }
        var textRect = Element("Value", panel.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f));
        textRect.offsetMin = new Vector2(textLeft, 0f);
        textRect.offsetMax = new Vector2(-20f, 0f);
        var text = textRect.gameObject.AddComponent<Text>();
        text.fontSize = 60f;
        text.alignment = icon is null ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        text.wrap = false;
        text.color = Color.White;
        var counter = textRect.gameObject.AddComponent<PrefsToText>();
        counter.key = key;
        counter.prefix = prefix;
    }

    // The message banner under the counters; it starts clear.
    static void Banner(Transform canvas)
    {
        var rect = Element("MsgUI", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(940f, 150f), new Vector2(0.5f, 1f));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var back = rect.gameObject.AddComponent<Image>();
        back.sprite = Sprites.RoundedRect;
        back.color = new Color(0.55f, 0.12f, 0.1f, 0.88f);
        back.raycastTarget = false;
        var textRect = Element("Text", rect.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        textRect.offsetMin = new Vector2(24f, 10f);
        textRect.offsetMax = new Vector2(-24f, -10f);
        var text = textRect.gameObject.AddComponent<Text>();
        text.fontSize = 64f;
        text.bestFit = true;
        text.maxSize = 64f;
        text.minSize = 30f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.Rgb(255, 236, 170);
        var msg = rect.gameObject.AddComponent<MsgUI>();
        msg.msgText = text;
        msg.canvasGroup = group;
    }

    static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        if (pivot is Vector2 p) r.pivot = p;
        return r;
    }
}
