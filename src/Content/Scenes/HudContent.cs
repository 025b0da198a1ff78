using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>The counters, floating numbers, health bars and banners of the screen.</summary>
internal static class HudContent
{
    /// <summary>Where floating numbers of the hero's rocks appear: above his head.</summary>
    public static readonly Vector3 OverHead = new(0f, 3.4f, 0f);

    public static void Build(GameSceneParts scene)
    {
        var canvas = scene.Canvas.transform;
        var bar = Element("Counters", scene.Canvas, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -40f), new Vector2(-80f, 120f), new Vector2(0.5f, 1f));
        ScreenKit.Counter(bar, "Coins", GameIcons.Coin, PPKeys.Coin, "", 0f, new Vector2(0f, 1f), new Vector2(0f, 0f), 330f);
        ScreenKit.Counter(bar, "Rocks", GameIcons.Rock, PPKeys.Rock, "", 0f, new Vector2(0f, 1f), new Vector2(360f, 0f), 300f);
        ScreenKit.Counter(bar, "Level", null, PPKeys.LevelNo, "Level ", 1f, new Vector2(1f, 1f), new Vector2(0f, 0f), 290f);
        // The band of the counters and the room above them: world labels fade out before they pass under it.
        var band = Element("LabelKeepOut", scene.Canvas, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 180f), new Vector2(0.5f, 1f));
        band.gameObject.AddComponent<LabelKeepOut>();
        Banner(canvas);

        var floating = HudModels.FloatingText(scene.Hero.transform, OverHead);
        var ui = new GameObject("PlayerUI").AddComponent<PlayerUI>();
        ui.floatingText = floating;
        // Every soldier's blow shows its number for a moment, grown, raised and shrunk by three tweens: each soldier
        // has two ready (at the caps up to 1.4 a soldier were up at once).
        foreach (var entry in scene.Director.npcSpawnDataList.Concat(scene.Director.enemySpawnDataList))
        {
            foreach (var template in new[] { entry.soldierTemplate, entry.eliteTemplate })
            {
                if (template is not null) SoldierTemplates.Reserve(template, floating.gameObject, 2, tweensPerCopy: 3);
            }
        }
    }

    /// <summary>
    /// What the screen draws over what, once every builder has put its part in: the markers under the rest of
    /// the HUD (its counters, countdown, buttons and settings), the ride timer over it, and the banner over the
    /// whole HUD; the popups over all.
    /// </summary>
    public static void Stack(GameSceneParts scene)
    {
        var canvas = scene.Canvas.transform;
        var popups = scene.UI.transform;
        DrawnUnder(Named(canvas, "Markers"), Named(canvas, "WaveTimer"));
        DrawnUnder(Named(canvas, "MountTimer"), popups);
        DrawnUnder(Named(canvas, "MsgUI"), popups);
    }

    static Transform Named(Transform canvas, string name) =>
        canvas.Find(name) ?? throw new InvalidOperationException("the screen has no " + name);

    // Just before another child of the same parent, so drawn right under it.
    static void DrawnUnder(Transform t, Transform above)
    {
        int at = above.GetSiblingIndex();
        t.SetSiblingIndex(t.GetSiblingIndex() < at ? at - 1 : at);
    }

    // The message banner under the counters; it starts clear.
    static void Banner(Transform canvas)
    {
        var rect = Element("MsgUI", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(940f, 150f), new Vector2(0.5f, 1f));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        rect.gameObject.AddComponent<LabelKeepOut>();
        Panel(rect, new Color(0.55f, 0.12f, 0.1f, 0.88f));
        var text = Label(Filling("Text", rect, new Vector2(24f, 10f)), "", 64f, Color.Rgb(255, 236, 170));
        text.wrap = true;
        text.bestFit = true;
        text.maxSize = 64f;
        text.minSize = 30f;
        var msg = rect.gameObject.AddComponent<MsgUI>();
        msg.msgText = text;
        msg.canvasGroup = group;
    }
}
