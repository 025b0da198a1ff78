using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The world widgets of the interface: plot labels, floating numbers, health bars and barrack rings,
/// all drawn over the scene. Labels, rings and floating numbers are world labels: capped in size near
/// the camera, kept on the screen and out from under the counters.
/// </summary>
internal static class HudModels
{
    // World widgets draw in this order: panels, then fills, then texts.
    public const int BackOrder = 0, FillOrder = 1, TextOrder = 2;

    static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.62f);

    /// <summary>A plot's "poured/needed" label on a dark panel.</summary>
    public static WorldText PlotLabel(Transform parent, Vector3 localPosition)
    {
        var go = Kit.Child(parent, "Label", localPosition);
        var text = go.AddComponent<WorldText>();
        text.fontSize = 0.85f;
        text.color = Color.White;
        text.sortingOrder = TextOrder;
        Billboard(go.transform, "Panel", Sprites.RoundedRect, new Vector2(2.6f, 1.1f), Panel, BackOrder);
        go.AddComponent<WorldLabel>();
        return text;
    }

    /// <summary>
    /// The floating-number template: child 0 the text, child 1 the rock icon, child 2 the coin icon,
    /// left of the text. It stays hidden; copies are taken from the pool.
    /// </summary>
    public static Transform FloatingText(Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject("FloatingText");
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var text = Kit.Child(go.transform, "Text").AddComponent<WorldText>();
        text.fontSize = 1.1f;
        text.color = Color.Rgb(255, 250, 230);
        text.sortingOrder = TextOrder;
        Icon(go.transform, "RockIcon", GameIcons.Rock);
        Icon(go.transform, "CoinIcon", GameIcons.Coin);
        go.AddComponent<WorldLabel>();
        go.AddComponent<PoolReturn>();
        return go.transform;
    }

    static void Icon(Transform parent, string name, Sprite sprite)
    {
        Billboard(parent, name, sprite, new Vector2(0.95f, 0.95f), Color.White, FillOrder, new Vector3(-1.15f, 0f, 0f));
    }

    /// <summary>A health bar under <paramref name="parent"/>, which must be or lie below an object with health.</summary>
    public static UIHealth HealthBar(Transform parent, Vector3 localPosition, float width, Color fillColor, bool autoFade)
    {
        var go = Kit.Child(parent, "HealthBar", localPosition);
        var bar = go.AddComponent<UIHealth>();
        var mask = Kit.Child(go.transform, "Mask").AddComponent<SpriteRenderer>();
        mask.sprite = Sprites.RoundedRectSmall;
        mask.size = new Vector2(width + 0.12f, 0.36f);
        mask.color = Color.Rgb(28, 30, 38);
        mask.sortingOrder = BackOrder;
        mask.depthTest = false;
        var fill = Kit.Child(go.transform, "Fill", new Vector3(-width * 0.5f, 0f, -0.01f)).AddComponent<SpriteRenderer>();
        fill.sprite = Sprites.Square;
        fill.size = new Vector2(width, 0.24f);
        fill.pivot = new Vector2(0f, 0.5f);
        fill.color = fillColor;
        fill.sortingOrder = FillOrder;
        fill.depthTest = false;
        var text = Kit.Child(go.transform, "Health", new Vector3(0f, 0.42f, 0f)).AddComponent<WorldText>();
        text.fontSize = 0.4f;
        text.sortingOrder = TextOrder;
        bar.mask = mask;
        bar.fill = fill;
        bar.healthText = text;
        bar.autoFade = autoFade;
        return bar;
    }

    /// <summary>A barrack's spawn ring with the count of soldiers owned in its middle.</summary>
    public static RadialTimerUI SpawnRing(Transform parent, Vector3 localPosition, NPCType kind, float spawnTime, Color color)
    {
        var go = Kit.Child(parent, "SpawnRing", localPosition);
        var ring = go.AddComponent<RadialTimerUI>();
        var disc = Billboard(go.transform, "Disc", Sprites.Circle, new Vector2(1.25f, 1.25f), Panel, BackOrder);
        var bg = Billboard(go.transform, "Back", Sprites.Ring, new Vector2(1.6f, 1.6f), Color.Rgb(40, 44, 56).WithAlpha(0f), BackOrder);
        var fill = Billboard(go.transform, "Fill", Sprites.Ring, new Vector2(1.6f, 1.6f), color, FillOrder);
        var count = Kit.Child(go.transform, "Count").AddComponent<WorldText>();
        count.fontSize = 0.6f;
        count.sortingOrder = TextOrder;
        go.AddComponent<WorldLabel>();
        ring._npcType = kind;
        ring.spawnTime = spawnTime;
        ring.fillImage = fill;
        ring.bgImage = bg;
        ring.counterText = count;
        return ring;
    }

    // A world sprite on its own child that always faces the camera.
    static SpriteRenderer Billboard(Transform parent, string name, Sprite sprite, Vector2 size, Color color, int order, Vector3 at = default)
    {
        var s = Kit.Child(parent, name, at).AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.billboard = true;
        s.size = size;
        s.color = color;
        s.sortingOrder = order;
        s.depthTest = false;
        return s;
    }
}
