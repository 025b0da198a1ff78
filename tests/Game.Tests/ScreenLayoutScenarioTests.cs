/*
 * Loads the game scene without a window, brings it to a crowded moment and measures where things
 * land on a 540 x 960 screen. The usual path is to store progress, load the game, let some seconds
 * pass so fades and markers settle, call BuildScreenDrawList to lay the screen out, and then read
 * rectangles through Placed. That order matters, because Placed reports the last layout and not
 * the present state. Rectangles are in pixels with y from the bottom, and HeroOnScreen turns the
 * camera's result round to match. Drawing order is checked apart from this, from the canvas's tree
 * alone.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>
/// The real game scene's screen in the later game: what is drawn over what, and what keeps clear of what
/// (the banner, the HUD, the world's labels, the markers, the hero, the settings row, a popup's dim).
/// </summary>
public class ScreenLayoutScenarioTests
{
    /// <summary>
    /// Layouts, projections and expected positions all use this one size; rectangles taken at
    /// different sizes could not be compared.
    /// </summary>
    const int W = 540, H = 960;

    static UISystem Ui(GameWorld w) => w.Rt.GetSystem<UISystem>();

    static Transform Canvas(GameWorld w) => w.Find<UIManager>().transform.parent!;

    // Where the last layout put an element, y from the bottom.
    static Rect Placed(GameWorld w, GameObject go)
    {
        // An element the layout did not place fails the test here, since an empty rectangle would
        // pass the checks that two things do not overlap.
        Assert.True(Ui(w).TryGetPlacedRect(go, out var r), go.name + " is not on the screen");
        return r;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge, such as 0 to 10 and 10
    /// to 20, do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // The hero's body as the screen shows it, y from the bottom.
    static Rect HeroOnScreen(GameWorld w)
    {
        var sight = w.Find<PlayerController>().GetComponent<KeepInSight>()!;
        var cam = Camera.main!;
        // Starting from the opposite extremes lets the first corner set both bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            // The three low bits of c pick the side on each axis, so 0 to 7 visits the eight
            // corners of the box: c = 5 gives +x, -y, +z. The corner is in the hero's own space
            // until the matrix takes it to the world.
            var corner = sight.center + sight.size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            var p = cam.WorldToScreenPoint(Vector3.Transform(corner, sight.transform.localToWorldMatrix), W, H, out _);
            // The projected y counts from the top, so it is turned round: 100 from the top of 960
            // becomes 860 from the bottom.
            min = Vector2.Min(min, new Vector2(p.X, H - p.Y));
            max = Vector2.Max(max, new Vector2(p.X, H - p.Y));
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    // Every element under the screen canvas in drawing order (a parent before its children, children in order).
    static List<string> DrawingOrder(Transform canvas)
    {
        var order = new List<string>();
        void Walk(Transform t, string path)
        {
            // The canvas itself has the empty path, so its children read "/MsgUI" and the like,
            // and an index in the list is a place in the drawing order.
            order.Add(path);
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).name);
        }
        Walk(canvas, "");
        return order;
    }

    [Fact]
    public void TheBannerIsDrawnOverTheWholeHudAndUnderEveryPopupAndTheMarkersUnderTheRestOfTheHud()
    {
        using var w = new GameWorld().PastTheTutorial(attacksBegun: true).LoadGame();
        var order = DrawingOrder(Canvas(w));
        // A missing name must throw: IndexOf's -1 is smaller than any real place and would pass as
        // "drawn under the banner".
        int At(string path) => order.IndexOf(path) is int i and >= 0 ? i : throw new InvalidOperationException(path + " is not on the canvas");
        int banner = At("/MsgUI");
        foreach (var hud in new[] { "/Joystick", "/Markers", "/WaveTimer", "/Counters", "/ShopButton", "/SettingsButton", "/Settings", "/MountTimer" })
            Assert.True(At(hud) < banner, hud + " is drawn over the banner");
        var popups = w.Find<UIManager>().transform;
        for (int i = 0; i < popups.childCount; i++)
            Assert.True(At("/UIManager/" + popups.GetChild(i).name) > banner, popups.GetChild(i).name + " is drawn under the banner");
        // The joystick and the ride timer are not in this list, so their order against the markers
        // is left open.
        foreach (var hud in new[] { "/WaveTimer", "/Counters", "/ShopButton", "/SettingsButton", "/Settings" })
            Assert.True(At("/Markers") < At(hud), hud + " is drawn under the markers");
    }

    [Fact]
    public void AWorldLabelFadesOutUnderEveryHudElementAndOverTheHeroAndShowsElsewhere()
    {
        using var w = new GameWorld().PastTheTutorial(attacksBegun: true).LoadGame();
        w.Seconds(2.5f); // the countdown has faded in
        // The settings, the banner and the ride timer are brought up together, so that one scene
        // holds all the places the label is tried under.
        w.Tap(Screens.ButtonNamed("SettingsButton"));
        EventsController.RaiseSendMsgEvent("Enemy TownHall Destroyed!", 1);
        w.Find<UIManager>().transform.parent!.Find("MountTimer")!.GetComponent<CanvasGroup>()!.alpha = 1f; // as a ride shows it
        w.Seconds(0.5f);

        var ui = Ui(w);
        var cam = Camera.main!;
        var plot = EngineObject.FindObjectsOfType<BaseController>().First(p => !p.isEnemy && p.label is not null);
        var label = plot.label!;
        // A text of its own lets AlphaAt pick this label out of the world's draw list.
        label.text = "probe";
        // Small enough to lie wholly under the smallest of them, a HUD button.
        label.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);

        // Puts the label 14 m along the ray through a screen point, builds the world's list again
        // and returns the alpha the label's text is drawn with. A label left out of the list
        // counts as 0, the same as one faded out.
        float AlphaAt(Vector2 screen)
        {
            var (origin, direction) = RectTransformUtility.ScreenPointToRay(cam, screen);
            label.transform.position = origin + direction * 14f;
            foreach (var c in ui.BuildWorldDrawList(W, H).Commands)
            {
                if (c.kind == UiCommandKind.Text && c.text == "probe") return c.color.a;
            }
            return 0f;
        }

        // The rectangles gathered below are those of this layout, made after the settings, banner
        // and timer came up.
        ui.BuildScreenDrawList(W, H);
        var canvas = Canvas(w);
        var marker = EngineObject.FindObjectsOfType<ReturnHomeMarker>().First(m => m.homeIcon!.gameObject.activeInHierarchy).homeIcon!.gameObject;
        var under = new (string what, Rect rect)[]
        {
            ("the counters", Placed(w, canvas.Find("Counters")!.GetChild(0).gameObject)),
            ("the countdown", Placed(w, canvas.Find("WaveTimer")!.gameObject)),
            ("the gear", Placed(w, canvas.Find("SettingsButton")!.gameObject)),
            ("the skin shop's button", Placed(w, canvas.Find("ShopButton")!.gameObject)),
            ("the open settings", Placed(w, canvas.Find("Settings")!.gameObject)),
            ("the banner", Placed(w, canvas.Find("MsgUI")!.gameObject)),
            ("the ride timer", Placed(w, canvas.Find("MountTimer")!.gameObject)),
            ("a marker", Placed(w, marker)),
            ("the hero's body", HeroOnScreen(w)),
        };
        foreach (var (what, rect) in under) Assert.True(AlphaAt(rect.center) < 0.02f, "a label shows under " + what);
        // The counterpart to the loop: at a free spot the label is drawn in full. Without it, a
        // label that never showed anywhere would pass.
        Assert.Equal(1f, AlphaAt(new Vector2(110f, 150f)), 2);
    }

    [Fact]
    public void MarkersPulledToOnePlaceOnTheEdgeSpreadApartAndNoMarkerCoversTheHero()
    {
        // Every plot out and none built but the town hall, and rocks on the hero's back: their hammers crowd the edges.
        using var w = new GameWorld().PastTheTutorial();
        // Progress and rocks are stored before LoadGame, so the scene is built from them.
        w.Rt.Store.SetInt(SaveKeys.Progress(BaseType.PlayerTownHall), 200);
        w.Rt.Store.SetInt("Rock", 25);
        w.LoadGame();
        w.Seconds(1f);
        Ui(w).BuildScreenDrawList(W, H);
        var hero = HeroOnScreen(w);
        var shown = EngineObject.FindObjectsOfType<ReturnHomeMarker>().Where(m => m.homeIcon!.gameObject.activeInHierarchy).ToList();
        // A visible arrow marks an icon that was pulled in from its target to the edge; icons
        // sitting on their targets have none.
        var edge = shown.Where(m => m.arrow!.gameObject.activeSelf).Select(m => Placed(w, m.homeIcon!.gameObject)).ToList();
        // With fewer icons at the edge, the spacing check below would have little or nothing to
        // compare.
        Assert.True(edge.Count >= 3, "only " + edge.Count + " markers at the edge");
        for (int i = 0; i < edge.Count; i++)
        {
            // Spread within the middle of the screen a marker keeps to, clear of the HUD round it.
            var c = edge[i].center;
            // EdgeShare is the margin as a part of each side. If it were 0.2, centres could lie
            // from 108 to 432 across and from 192 to 768 up, with half a pixel of slack for
            // rounding.
            float share = ReturnHomeMarker.EdgeShare;
            Assert.True(c.X >= share * W - 0.5f && c.X <= (1f - share) * W + 0.5f && c.Y >= share * H - 0.5f && c.Y <= (1f - share) * H + 0.5f, $"a marker at {c}");
            // Starting at i + 1 compares each pair once. Centres at least one icon's width apart
            // count as clear of each other.
            for (int j = i + 1; j < edge.Count; j++)
                Assert.True(Vector2.Distance(edge[i].center, edge[j].center) >= edge[i].width - 0.5f, $"markers at {edge[i].center} and {edge[j].center} overlap");
        }
        Assert.All(shown, m => Assert.False(Overlap(Placed(w, m.homeIcon!.gameObject), hero), m.name + " covers the hero"));
    }

    [Fact]
    public void AMarkerOnItsPlotJustBehindTheHeroStepsAsideOfHimAndStaysBesideThePlot()
    {
        using var w = new GameWorld();
        w.Rt.Store.SetInt(SaveKeys.Progress(BaseType.PlayerTownHall), 200);
        w.Rt.Store.SetInt(SaveKeys.TutorialState, 1);
        w.Rt.Store.SetInt("Rock", 25);
        w.LoadGame();
        var plot = EngineObject.FindObjectsOfType<BaseController>().Single(p => !p.isEnemy && p.baseType == BaseType.AutoMiner);
        // The hero stands 1.5 m nearer the camera than the plot, where an icon placed right on the
        // plot would fall on him; the second that follows lets the marker find its place.
        w.Find<PlayerController>().transform.position = plot.transform.position - new Vector3(0f, 0f, 1.5f);
        w.Seconds(1f);
        var marker = EngineObject.FindObjectsOfType<ReturnHomeMarker>().Single(m => m.target == plot.transform && m.homeIcon!.gameObject.activeInHierarchy);
        Assert.False(marker.arrow!.gameObject.activeSelf); // on its target, in view

        Ui(w).BuildScreenDrawList(W, H);
        var icon = Placed(w, marker.homeIcon!.gameObject);
        var hero = HeroOnScreen(w);
        Assert.False(Overlap(icon, hero), $"the marker at {icon} covers the hero at {hero}");
        var target = RectTransformUtility.WorldToScreenPoint(Camera.main, plot.transform.position);
        // Bounds the step aside to half the hero's width plus one icon: with a hero 60 pixels wide
        // and an icon of 40, at most 70 pixels from the plot's point.
        Assert.True(Vector2.Distance(icon.center, target) <= hero.width * 0.5f + icon.width, "the marker went far from its plot");
    }

    [Fact]
    public void TheSettingsCaptionsStandApartAndTheOpenRowLeavesTheCountdownAndTheCountersInSight()
    {
        using var w = new GameWorld().PastTheTutorial(attacksBegun: true).LoadGame();
        w.Seconds(2.5f);
        w.Tap(Screens.ButtonNamed("SettingsButton"));
        w.Seconds(0.5f);
        var ui = Ui(w);
        ui.BuildScreenDrawList(W, H);
        var canvas = Canvas(w);
        var row = canvas.Find("Settings")!;
        // The row has to be fully open before it is measured, or the checks for overlap would say
        // nothing about the open state.
        Assert.True(row.GetComponent<CanvasGroup>()!.alpha > 0.99f);
        var rowRect = Placed(w, row.gameObject);
        Assert.False(Overlap(rowRect, Placed(w, canvas.Find("WaveTimer")!.gameObject)), "the open settings cover the countdown");
        Assert.False(Overlap(rowRect, Placed(w, canvas.Find("Counters")!.GetChild(0).gameObject)), "the open settings cover the counters");

        // Each caption's words fit its own place, and two places side by side leave room between them.
        var captions = row.GetComponentsInChildren<Text>().Where(t => t.name == "Caption").OrderBy(t => Placed(w, t.gameObject).xMin).ToList();
        Assert.Equal(["Sound", "Music", "Vibration", "High view", "Privacy"], captions.Select(t => t.text));
        for (int i = 0; i < captions.Count; i++)
        {
            var r = Placed(w, captions[i].gameObject);
            // In canvas units, at the size the best fit settles on.
            var size = new Vector2(r.width, r.height) * 2f;
            // The doubling above turns pixels into canvas units, two to the pixel here, so a place
            // 60 pixels wide offers 120. The words' width is the sum of their characters' advances
            // at the fitted size, all on one line.
            float px = captions[i].ResolvedFontSize(size);
            float words = captions[i].text.Sum(ch => ui.TextMeasurer.Advance(ch, px));
            Assert.True(words <= size.X + 0.5f, captions[i].text + " runs out of its place");
            // CaptionGap is in canvas units while the rectangles are in pixels, hence the half; a
            // gap of 8 units would ask for 4 pixels, less the slack.
            if (i > 0) Assert.True(r.xMin - Placed(w, captions[i - 1].gameObject).xMax >= SettingsContent.CaptionGap * 0.5f - 0.5f, captions[i].text + " runs into " + captions[i - 1].text);
        }
    }

    [Fact]
    public void APopupDimsTheWholeScreenFromItsFirstFrameWhileItsPanelGrows()
    {
        using var w = new GameWorld().PastTheTutorial().LoadGame();
        var popup = EngineObject.FindObjectsOfType<WatchTowerPopupUI>().First();
        var dim = popup.transform.Find("Dim")!.gameObject;
        var panel = popup.transform.Find("Panel")!.gameObject;
        EventsController.RaiseUpgradeShowEvent(popup.baseType);
        w.Frames(2);
        // Makes sure the popup is caught while still growing; at full scale the check of the dim
        // below would prove nothing.
        Assert.InRange(popup.transform.localScale.X, 0.01f, 0.9f);
        var ui = Ui(w);
        ui.BuildScreenDrawList(W, H);
        // The dim is a child of the popup being scaled, yet must fill the window exactly, both now
        // and after the growth.
        Assert.Equal(new Rect(0f, 0f, W, H), Placed(w, dim));
        float growing = Placed(w, panel).width;
        w.Seconds(0.3f);
        // The layout is built again because Placed would otherwise return the panel's earlier
        // width. A panel first seen at 200 pixels must now be wider than 240.
        ui.BuildScreenDrawList(W, H);
        Assert.True(Placed(w, panel).width > growing * 1.2f);
        Assert.Equal(new Rect(0f, 0f, W, H), Placed(w, dim));
    }
}
