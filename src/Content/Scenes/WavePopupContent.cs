/*
 * Assembles popup components and their widgets in code. Build calls BaseInfo, Rebuild and
 * FreeUnits in turn; they get a popup and its frame from PopupKit, lay text and buttons into
 * frame.Body and store the parts the popup needs in its fields. The buttons only forward presses
 * to methods of the popup, so behaviour belongs there and layout here. Two popups are handed on by
 * assignment, to ui.baseInfoPopup and scene.Director.freeUnitPopup, so the UI and the director
 * must exist before Build runs.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The popups of the wave cycle, under the screen coordinator: the building information, the rebuild offer
/// and the free-reinforcement offer with its ten drop points and the portals of each soldier kind.
/// </summary>
internal static class WavePopupContent
{
    /// <summary>The drop points of the reinforcements: two rows of five in front of the barracks.</summary>
    public static readonly Vector3[] DropPoints = MakeDropPoints();

    /// <summary>
    /// FreeUnits sizes the offer row from these and Slot places each slot by them. The gap of 14
    /// between slots is written out in both methods, so it has to be changed in both.
    /// </summary>
    const float SlotWidth = 150f;
    const float SlotHeight = 190f;
    /// <summary>
    /// Anchor and pivot points as fractions of the parent, x from the left and y from the bottom,
    /// so y = 1 is the upper edge.
    /// </summary>
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Runs from the initializer of DropPoints, so it must not read the static vectors declared
    /// below that field, which are still unset then.
    /// </summary>
    static Vector3[] MakeDropPoints()
    {
        var points = new Vector3[FreeUnitPopupUI.OfferedSoldiers];
        for (int i = 0; i < points.Length; i++)
        {
            // Points 0 to 4 form the first row and 5 to 9 the second, which lies 3 further along z
            // and is shifted by half a column step, so the rows are staggered. Point 0 is (-8, 0,
            // 27), point 4 (8, 0, 27), point 5 (-6, 0, 30) and point 9 (10, 0, 30).
            int row = i / 5, col = i % 5;
            points[i] = new Vector3(-8f + col * 4f + row * 2f, 0f, 27f + row * 3f);
        }
        return points;
    }

    public static void Build(GameSceneParts scene)
    {
        BaseInfo(scene.UI);
        Rebuild(scene.UI);
        scene.Director.freeUnitPopup = FreeUnits(scene);
    }

    // ---- building information ----

    static void BaseInfo(UIManager ui)
    {
        var (popup, frame) = PopupKit.Popup<BaseInfoPopup>(ui, "BaseInfoPopup", "", 900f);
        popup.title = frame.Title;
        var text = Element("Info", frame.Body, new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        // The text stretches with the body; its lower edge is raised by the button's height plus
        // 40 so that it ends above the button.
        text.offsetMin = new Vector2(10f, PopupKit.ButtonHeight + 40f);
        text.offsetMax = new Vector2(-10f, 0f);
        popup.info = Paragraph(text, 58f);
        var ok = PopupKit.WideButton(frame.Body, "GotIt", Vector2.Zero, PopupKit.Buy, "Got it!");
        var okRect = RectTransform.Of(ok.gameObject);
        // Anchors and pivot move together, so the button is measured from the body's foot and
        // extends upward from there.
        okRect.anchorMin = okRect.anchorMax = okRect.pivot = Bottom;
        ok.onClick.AddBoundListener(popup, p => p.ClosePopup());
        ui.baseInfoPopup = popup;
    }

    // ---- rebuild offer ----

    static void Rebuild(UIManager ui)
    {
        var (popup, frame) = PopupKit.Popup<RebuildBasePopup>(ui, "RebuildBasePopup", "Rebuild the Towers?", 860f);
        NoCorner(frame);
        var text = Element("Info", frame.Body, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(-20f, 300f), Top);
        Paragraph(text, 58f).text = "Your towers have fallen. Watch a video and every fallen tower stands again at once.";

        // The video button's holder shows and hides; the press itself makes the popup wait for the video.
        var holder = Element("RebuildVideo", frame.Body, Bottom, Bottom, new Vector2(0f, 130f), new Vector2(PopupKit.PanelWidth - 200f, PopupKit.ButtonHeight), Bottom);
        // The holder's sizeDelta is its real size because both its anchors lie on one point; the
        // button takes it over to fill the holder.
        var (rebuild, _) = PopupKit.IconButton(holder, "Button", Vector2.Zero, holder.sizeDelta, PopupKit.Video, GameIcons.Video, "Rebuild");
        rebuild.onClick.AddBoundListener(popup, p => p.OnRebuildPressed());
        popup.upgradeAd = holder.gameObject.AddComponent<UpgradeAd>();
        popup.upgradeAd.AddButtonListener(RebuildBasePopup.VideoPlacement);
        // The decline text spans -10 to 90 from the foot and the video holder starts at 130, which
        // leaves 40 between them.
        var decline = NoThanks(frame.Body);
        decline.gameObject.AddComponent<Button>().onClick.AddBoundListener(popup, p => p.OnNoThanksPressed());
        popup.noThanks = decline;
    }

    // ---- free reinforcements ----

    static FreeUnitPopupUI FreeUnits(GameSceneParts scene)
    {
        var ui = scene.UI;
        var (popup, frame) = PopupKit.Popup<FreeUnitPopupUI>(ui, "FreeUnitPopup", "Free Reinforcements!", 1060f);
        NoCorner(frame);
        var text = Element("Info", frame.Body, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(-20f, 150f), Top);
        Paragraph(text, 56f).text = "Ten soldiers join you for the coming wave.";

        // Room for five slots and four gaps: 5 * 150 + 4 * 14 = 806. The row starts 180 below the
        // top, 30 under the text, which is 150 high.
        var row = Element("Offer", frame.Body, Top, Top, new Vector2(0f, -180f), new Vector2(5f * SlotWidth + 4f * 14f, SlotHeight), Top);
        var slots = new GameObject[FreeUnitPopupUI.OfferedKinds];
        for (int i = 0; i < slots.Length; i++) slots[i] = Slot(row, i);
        popup.buttons = slots;

        var take = PopupKit.IconButton(frame.Body, "TakeThem", new Vector2(0f, -160f), new Vector2(PopupKit.PanelWidth - 200f, PopupKit.ButtonHeight), PopupKit.Video, GameIcons.Video, "Call them").button;
        take.onClick.AddBoundListener(popup, p => p.OnTakeRewardPressed());
        popup.upgradeAd = take.gameObject;
        // Same place and size as the video button, so the two cover each other while both are
        // active. The popup holds the game object of each and can switch them separately; a press
        // on either ends in OnTakeRewardPressed.
        var coins = PopupKit.IconButton(frame.Body, "TakeCoins", new Vector2(0f, -160f), new Vector2(PopupKit.PanelWidth - 200f, PopupKit.ButtonHeight), PopupKit.Video, GameIcons.Coin,
            PopupText.Number(FreeUnitPopupUI.CoinReward)).button;
        coins.onClick.AddBoundListener(popup, p => p.OnTakeRewardPressed());
        popup.freeCoinButton = coins.gameObject;
        var decline = NoThanks(frame.Body);
        decline.gameObject.AddComponent<Button>().onClick.AddBoundListener(popup, p => p.OnNoThanksPressed());
        popup.noThanks = decline;

        var kinds = Enum.GetValues<NPCType>();
        var icons = new Sprite[kinds.Length];
        // The popup's icons are indexed by the enum's numeric value, so the NPCType values must
        // run from 0 without gaps; a larger value would fall outside the array.
        foreach (var kind in kinds) icons[(int)kind] = GameIcons.Emblem(kind);
        popup.icons = icons;
        popup.soliderSpawnInfos = scene.Director.npcSpawnDataList;
        popup.spawnPortal = PortalModels.Templates();
        popup.curveXZ = PortalModels.DepartureXZ();
        popup.curveY = PortalModels.DepartureY();
        popup.upgradeType = 0;

        var points = new GameObject("FreeUnitDropPoints").transform;
        for (int i = 0; i < DropPoints.Length; i++)
        {
            var p = Kit.Pivot(points, "DropPoint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero);
            // World position, set after the point has its parent. The children are made in the
            // order of DropPoints, so child i stands at DropPoints[i].
            p.position = DropPoints[i];
        }
        popup.spawnPoint = points;
        return popup;
    }

    // One offer slot: its frame (child 0), the kind's emblem (child 1) and the count (child 2) on a badge.
    static GameObject Slot(RectTransform row, int index)
    {
        // Measured from the row's top left corner in steps of 164: slot 1 starts at 164, and slot
        // 4 spans 656 to 806.
        var slot = Element("Slot" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), row, new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(index * (SlotWidth + 14f), 0f), new Vector2(SlotWidth, SlotHeight), new Vector2(0f, 1f));
        var frame = Filling("Frame", slot);
        Panel(frame, new Color(1f, 1f, 1f, 0.6f));
        // The badge hangs under the frame, not the slot, so it does not shift the child numbers of
        // the emblem and the count. The count below repeats its anchors, offset and size to lie
        // exactly on it; move both together.
        Picture(Element("Badge", frame, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(10f, -10f), new Vector2(78f, 78f), new Vector2(1f, 0f)), Sprites.Circle, PopupKit.CloseRed, false);
        Icon(Element("Icon", slot, Middle, Middle, new Vector2(0f, 18f), new Vector2(120f, 120f)), GameIcons.Emblem(NPCType.Swordsman));
        Label(Element("Count", slot, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(10f, -10f), new Vector2(78f, 78f), new Vector2(1f, 0f)), "0", 50f, Color.White);
        return slot.gameObject;
    }

    // ---- shared ----

    // The quiet way out, at the foot of the panel; it comes in after the offer.
    static Text NoThanks(RectTransform body)
    {
        var rect = Element("Decline", body, Bottom, Bottom, new Vector2(0f, -10f), new Vector2(400f, 100f), Bottom);
        var label = Label(rect, "No, thanks", 50f, PopupKit.Quiet);
        // The callers put a Button on this same object, so the text itself has to catch the
        // pointer.
        label.raycastTarget = true;
        return label;
    }

    static Text Paragraph(RectTransform rect, float size)
    {
        var text = Label(rect, "", size, PopupKit.Ink);
        // Long text wraps and shrinks to fit its rectangle, from the given size down to 34 at the
        // least.
        text.wrap = true;
        text.bestFit = true;
        text.minSize = 34f;
        text.maxSize = size;
        return text;
    }

    // An offer is left by its own control, which comes in after a moment, not by the corner's cross.
    static void NoCorner(PopupFrame frame) => frame.Panel.transform.Find("Close")?.gameObject.SetActive(false);
}
