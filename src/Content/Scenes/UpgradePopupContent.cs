/*
 * Builds each building popup from code and wires it to its popup component. Build is the only
 * entry point; it calls one builder per kind of building, and the builder gets a component and a
 * frame from PopupKit, fills the frame's body, stores the labels, groups and buttons the component
 * needs in its fields, and registers it last. Level popups share LevelUp and hero popups share
 * HeroRow, and both take their buttons from PriceAndVideo. Presses go back to the component
 * through bound listeners. The class holds only constants, so all changing state lives in the
 * popups.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The upgrade popups of the player's buildings, built under the screen coordinator and registered for
/// their buildings: town hall, both watch towers, mine, market, the nine barracks, blacksmith, hospital.
/// Sizes are in the canvas's 1080 x 1920 reference pixels.
/// </summary>
internal static class UpgradePopupContent
{
    /// <summary>
    /// Height for a popup with two rows above its buying area, as the town hall and the towers
    /// have; the mine adds to it for a third row.
    /// </summary>
    const float LevelHeight = 780f;
    const float BuyWidth = 600f;
    // The price button and the video button side by side, across the body.
    const float PairWidth = 390f;
    /// <summary>
    /// Used twice, as the spacing inside the row and in the width of its holder, 2 x 390 + 24 =
    /// 804. Changing one use alone would leave the pair too wide or too narrow for the holder.
    /// </summary>
    const float PairGap = 24f;
    const float HeroRowHeight = 300f;

    /// <summary>
    /// Serves as anchor and, where passed last, as pivot too: the element then stands on its
    /// parent's bottom edge and keeps its place when the popup's height changes.
    /// </summary>
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Color Gain = Color.Rgb(46, 132, 58);

    /// <summary>
    /// Needs the scene's UI manager and texts to exist already. Only the barracks, blacksmith and
    /// hospital receive price lists here; the town hall, tower, mine and market builders are given
    /// none.
    /// </summary>
    public static void Build(GameSceneParts scene, PriceTable prices)
    {
        var ui = scene.UI;
        var texts = scene.Texts;
        TownHall(ui, texts);
        WatchTower(ui, BaseType.WatchTower, texts);
        WatchTower(ui, BaseType.WatchTower2, texts);
        Mine(ui, texts);
        Market(ui, texts);
        // Each barrack listed here also needs an entry in AIManager.BaseToNPC, because Barrack
        // looks up its soldier there before building anything.
        foreach (var barrack in PriceTable.Barracks) Barrack(ui, barrack, prices.Barrack(barrack), texts);
        Blacksmith(ui, prices, texts);
        Hospital(ui, prices, texts);
    }

    // ---- level popups ----

    static void TownHall(UIManager ui, BuildingTexts texts)
    {
        var (popup, frame) = PopupKit.Popup<TownHallPopupUI>(ui, "TownHallPopup", texts.Title(BaseType.PlayerTownHall), LevelHeight);
        popup.levelText = PopupKit.Row(frame.Body, 0, Sprites.Shield, "").caption;
        Note(frame.Body, 1, "Stronger walls hold out longer.");
        var (group, price, video) = LevelUp(frame.Body, popup, GameIcons.Rock, TownHallPopupUI.VideoPlacement);
        popup.priceText = price;
        popup.levelUpHolder = group;
        // This popup keeps the UpgradeAd component itself, whereas the tower and mine popups keep
        // its game object.
        popup.adUpgrade = video;
        PopupKit.Register(ui, BaseType.PlayerTownHall, popup, texts);
    }

    /// <summary>
    /// Both towers use one popup class, so the tower passed in must tell them apart everywhere: in
    /// the object's name (WatchTower2 gives "WatchTower2Popup"), the title, the level key and the
    /// registration.
    /// </summary>
    static void WatchTower(UIManager ui, BaseType tower, BuildingTexts texts)
    {
        var (popup, frame) = PopupKit.Popup<WatchTowerPopupUI>(ui, tower + "Popup", texts.Title(tower), LevelHeight);
        popup.baseType = tower;
        // Derived from the same value as baseType, so the level key and the building cannot drift
        // apart.
        popup.levelKey = WatchTowerPopupUI.KeyOf(tower);
        popup.levelText = PopupKit.Row(frame.Body, 0, Sprites.Sword, "").caption;
        Note(frame.Body, 1, "Its cannon hits harder and wider.");
        var (group, price, video) = LevelUp(frame.Body, popup, GameIcons.Coin, WatchTowerPopupUI.VideoPlacement);
        popup.priceText = price;
        popup.levelUpHolder = group;
        popup.adUpgrade = video.gameObject;
        PopupKit.Register(ui, tower, popup, texts);
    }

    static void Mine(UIManager ui, BuildingTexts texts)
    {
        // 780 + 170 = 950, which makes room for the second of the two figure rows under the level.
        var (popup, frame) = PopupKit.Popup<AutoMinePopupUI>(ui, "AutoMinePopup", texts.Title(BaseType.AutoMiner), LevelHeight + 170f);
        popup.levelText = PopupKit.Row(frame.Body, 0, GameIcons.Rock, "").caption;
        (popup.capacityText, popup.capacityAddText) = Figure(frame.Body, 1, "Capacity");
        (popup.perMinText, popup.perMinAddText) = Figure(frame.Body, 2, "Per minute");
        var (group, price, video) = LevelUp(frame.Body, popup, GameIcons.Coin, AutoMinePopupUI.VideoPlacement);
        popup.priceText = price;
        popup.levelUpHolder = group;
        popup.adUpgrade = video.gameObject;
        PopupKit.Register(ui, BaseType.AutoMiner, popup, texts);
    }

    // The buying area at the bottom of a level popup: the price button, and beside it the video button.
    static (CanvasGroup group, Text price, UpgradeAd video) LevelUp(RectTransform body, LevelPopupUI popup, Sprite currency, string placement)
    {
        // The area is exactly as wide as both buttons and their gap, 804, so the row inside has
        // room for the pair without overflowing.
        var area = Element("LevelUp", body, Bottom, Bottom, Vector2.Zero, new Vector2(2f * PairWidth + PairGap, PopupKit.ButtonHeight), Bottom);
        // One group over both buttons lets the popup treat the whole buying area as a unit through
        // levelUpHolder.
        var group = area.gameObject.AddComponent<CanvasGroup>();
        var (buy, price, video) = PriceAndVideo(area, currency, 0, placement);
        // The popup is handed to the listener as an argument, so the lambda captures nothing.
        // LevelPopupUI is enough as the type here, which is why three different popup classes can
        // share this method.
        buy.onClick.AddBoundListener(popup, p => p.OnButtonPressed());
        return (group, price, video);
    }

    // The price button and the video button in a row that centres what shows: the price alone, or the price
    // (greyed, when it falls short) and the video beside it.
    static (Button buy, Text price, UpgradeAd video) PriceAndVideo(RectTransform row, Sprite currency, int videoIndex, string placement)
    {
        // The layout places the buttons, so both are created at position zero. With the price
        // alone, 390 of the 804 is used and 207 stays free on either side; with the video too, the
        // row is full.
        row.gameObject.AddComponent<RowLayout>().spacing = PairGap;
        var size = new Vector2(PairWidth, PopupKit.ButtonHeight);
        var (buy, price) = PopupKit.PriceButton(row, "Buy", Vector2.Zero, size, currency, "");
        // The index tells apart video buttons within one popup: the blacksmith passes its Sword
        // and Shield values, while popups with a single video button pass 0.
        var video = PopupKit.VideoButton(row, "Video", Vector2.Zero, size, videoIndex, placement, "Upgrade");
        // Starts hidden, so the price stands alone until something activates the video button
        // through the returned reference.
        video.gameObject.SetActive(false);
        return (buy, price, video);
    }

    // A row of plain text.
    static void Note(RectTransform body, int index, string text)
    {
        var (_, caption) = PopupKit.Row(body, index, null, text);
        caption.alignment = TextAnchor.MiddleCenter;
        // The size is chosen between the two limits below, so a longer sentence shrinks towards 36
        // before it runs out of room.
        caption.bestFit = true;
        caption.minSize = 36f;
        caption.maxSize = 52f;
    }

    // A row with a caption, a value and what the next level adds to it.
    static (Text value, Text add) Figure(RectTransform body, int index, string caption)
    {
        var (row, _) = PopupKit.Row(body, index, null, caption);
        // Both labels hang from the row's right edge and stretch over its height. The value covers
        // 390 to 190 units in from that edge and the addition 180 to 20, which leaves 10 between
        // them; widening either one means moving the other.
        var value = Label(Element("Value", row, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-190f, 0f), new Vector2(200f, 0f), new Vector2(1f, 0.5f)),
            "", 60f, PopupKit.Ink, TextAnchor.MiddleRight);
        var add = Label(Element("Add", row, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-20f, 0f), new Vector2(160f, 0f), new Vector2(1f, 0.5f)),
            "", 52f, Gain, TextAnchor.MiddleRight);
        return (value, add);
    }

    // ---- market ----

    static void Market(UIManager ui, BuildingTexts texts)
    {
        var (popup, frame) = PopupKit.Popup<MarketPopupUI>(ui, "MarketPopup", texts.Title(BaseType.Marketplace), 900f);
        Note(frame.Body, 0, "Sell every rock you carry.");
        // Filled by both Sale calls in turn, so the first pair must be stored in the popup before
        // the second call overwrites it.
        Text rocks, coins;
        (popup.fullBuyButton, rocks, coins) = Sale(frame.Body, "FullBuy", 230f, PopupKit.Buy, video: false);
        popup.fullBuyButton.onClick.AddBoundListener(popup, p => p.OnFullBuyPressed());
        (popup.rockFullText, popup.coinFullText) = (rocks, coins);
        (popup.adBuyButton, rocks, coins) = Sale(frame.Body, "AdBuy", 0f, PopupKit.Video, video: true);
        popup.adBuyButton.onClick.AddBoundListener(popup, p => p.OnAdBuyPressed());
        (popup.rockAdText, popup.coinAdText) = (rocks, coins);
        var video = RectTransform.Of(popup.adBuyButton.gameObject);
        // Pivot and anchor are both the top right corner, so the badge sticks out 20 to the right
        // of the button and 40 above it. As a child of the button it moves and hides with it.
        var badge = Element("Multiplier", video, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(20f, 40f), new Vector2(130f, 130f), new Vector2(1f, 1f));
        Picture(badge, Sprites.Circle, PopupKit.CloseRed, false).preserveAspect = true;
        popup.multiplierText = Label(Filling("Text", badge), "", 56f, Color.White);

        popup.tutorialHand = Pointer(video, new Vector2(0f, 150f));
        PopupKit.Register(ui, BaseType.Marketplace, popup, texts);
    }

    // A sale button across the body, rocks for coins. Its children in order: rock, rock count, arrow, and the
    // pay side, whose second child is the video mark (hidden when the sale is free).
    static (Button button, Text rocks, Text coins) Sale(RectTransform body, string name, float y, Color color, bool video)
    {
        // Stretches over the body's width and is 190 high. The callers' offsets of 0 and 230
        // therefore leave 40 between the two sales; a taller button needs a larger offset.
        var button = Element(name, body, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, y), new Vector2(0f, 190f), Bottom);
        Panel(button, color, blocksPointer: true);
        Icon(Element("Rock", button, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(120f, 120f), new Vector2(0f, 0.5f)), GameIcons.Rock);
        var rocks = Label(Element("Rocks", button, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(190f, 120f), new Vector2(0f, 0.5f)),
            "", 64f, Color.White, TextAnchor.MiddleLeft);
        Icon(Element("Arrow", button, Middle, Middle, new Vector2(-40f, 0f), new Vector2(70f, 70f)), Sprites.Play);
        // Anchored to the right half with no extra size, so the positions of its children count
        // from the button's middle.
        var pay = Element("Pay", button, new Vector2(0.5f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        Icon(Element("Coin", pay, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 110f), new Vector2(0f, 0.5f)), GameIcons.Coin);
        // Created only for the video sale. In a free sale the pay side's second child is the coin
        // label.
        if (video) Icon(Element("VideoMark", pay, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(110f, 110f), new Vector2(1f, 0.5f)), GameIcons.Video);
        // Narrower in the video sale, ending 285 from the middle instead of 395, to leave space
        // for the mark on the right.
        var coins = Label(Element("Coins", pay, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(145f, 0f), new Vector2(video ? 140f : 250f, 120f), new Vector2(0f, 0.5f)),
            "", 64f, Color.White, TextAnchor.MiddleLeft);
        // Short amounts keep the 64 of the rock count; long ones shrink to stay inside the width
        // above.
        coins.bestFit = true;
        coins.minSize = 36f;
        coins.maxSize = 64f;
        return (button.gameObject.AddComponent<Button>(), rocks, coins);
    }

    // The tutorial's pointer over a button; hidden until the tutorial shows it.
    static GameObject Pointer(RectTransform over, Vector2 at)
    {
        var hand = Element("TutorialHand", over, Middle, Middle, at, new Vector2(130f, 130f));
        Icon(hand, GameIcons.Pointer);
        var pulse = hand.gameObject.AddComponent<TweenScaleAnim>();
        // The hand pulses in scale, not in position, so it keeps pointing at the same spot.
        pulse.isLoop = true;
        pulse.loopEndScale = 0.85f;
        pulse.loopDuration = 0.5f;
        hand.gameObject.SetActive(false);
        return hand.gameObject;
    }

    // ---- barracks ----

    static void Barrack(UIManager ui, BaseType barrack, ListData prices, BuildingTexts texts)
    {
        // The soldier kind is looked up once and decides npcType, barrackType and all three
        // emblems, so they always agree.
        var kind = AIManager.BaseToNPC[barrack];
        var (popup, frame) = PopupKit.Popup<BarrackPopupUI>(ui, barrack + "Popup", texts.Title(barrack), 1000f);
        popup.npcType = kind;
        popup.barrackType = BarrackPopupUI.BarrackOf(kind);
        popup.priceList = prices;
        var (_, counter) = PopupKit.Row(frame.Body, 0, GameIcons.Emblem(kind), "");
        popup.counterText = counter;

        var (coinGroup, plusCoin, coinArea) = Column(frame.Body, "BuyCoin", -1f, "Soldiers", GameIcons.Emblem(kind));
        var (buy, price) = PopupKit.PriceButton(coinArea, "Buy", new Vector2(0f, -190f), new Vector2(340f, PopupKit.ButtonHeight), GameIcons.Coin, "");
        buy.onClick.AddBoundListener(popup, p => p.OnButtonPressed());
        var (adGroup, plusAd, adArea) = Column(frame.Body, "BuyAd", 1f, "Elite", GameIcons.Emblem(kind));
        // The "+1" is fixed, so its label is dropped, while the coin button's price label is kept
        // for the popup to write.
        var (video, _) = PopupKit.IconButton(adArea, "Video", new Vector2(0f, -190f), new Vector2(340f, PopupKit.ButtonHeight), PopupKit.Video, GameIcons.Video, "+1");
        video.onClick.AddBoundListener(popup, p => p.OnAdButtonPressed());
        // Each side has its own group, so buying with coins and buying with a video can be shown
        // or blocked separately.
        popup.buyCoinHolder = coinGroup;
        popup.plusCoin = plusCoin;
        popup.priceText = price;
        popup.buyAdHolder = adGroup;
        popup.plusAd = plusAd;
        PopupKit.Register(ui, barrack, popup, texts);
    }

    // One of the barrack's two buying areas, left (-1) or right (1): a heading, the emblem, the count owned.
    static (CanvasGroup group, Text count, RectTransform area) Column(RectTransform body, string name, float side, string heading, Sprite emblem)
    {
        // Centres lie 210 to either side and each area is 400 wide, so they cover -410 to -10 and
        // 10 to 410, with 20 between them.
        var area = Element(name, body, Bottom, Bottom, new Vector2(side * 210f, 0f), new Vector2(400f, 560f), Bottom);
        Panel(area, new Color(1f, 1f, 1f, 0.45f));
        // Covers the button as well, because the caller adds it to the returned area afterwards.
        var group = area.gameObject.AddComponent<CanvasGroup>();
        Label(Element("Heading", area, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(360f, 80f), new Vector2(0.5f, 1f)), heading, 54f, PopupKit.Ink);
        Icon(Element("Emblem", area, Middle, Middle, new Vector2(-70f, 20f), new Vector2(130f, 130f)), emblem);
        var count = Label(Element("Count", area, Middle, Middle, new Vector2(80f, 20f), new Vector2(190f, 130f)), "", 88f, PopupKit.Ink);
        return (group, count, area);
    }

    // ---- hero popups ----

    static void Blacksmith(UIManager ui, PriceTable prices, BuildingTexts texts)
    {
        // Two rows and the gap between them take 624, and 250 more makes 874. Hospital adds the
        // same 250 around its content, so a change to the frame concerns both.
        var (popup, frame) = PopupKit.Popup<BlackSmithPopupUI>(ui, "BlacksmithPopup", texts.Title(BaseType.Blacksmith), 2f * HeroRowHeight + 24f + 250f);
        popup.damagePriceList = prices.Sword();
        popup.armorPriceList = prices.Shield();
        // The buttons stay local: they are needed only for the listeners and the tutorial's hand,
        // and the popup gets just the labels and video buttons.
        Button sword, shield;
        (popup.damageLevelText, sword, popup.damagePrice, popup.adUpgradeDamage) =
            HeroRow(frame.Body, 0, "Sword", Sprites.Sword, BlackSmithPopupUI.Sword, BlackSmithPopupUI.DamagePlacement);
        (popup.armorLevelText, shield, popup.armorPrice, popup.adUpgradeArmor) =
            HeroRow(frame.Body, 1, "Shield", Sprites.Shield, BlackSmithPopupUI.Shield, BlackSmithPopupUI.ArmorPlacement);
        sword.onClick.AddBoundListener(popup, p => p.OnDamageLevelUpPressed());
        shield.onClick.AddBoundListener(popup, p => p.OnArmorLevelUpPressed());
        popup.tutorialHand = Pointer(RectTransform.Of(sword.gameObject), new Vector2(0f, 130f));
        PopupKit.Register(ui, BaseType.Blacksmith, popup, texts);
    }

    /// <summary>
    /// Combines one hero row for the health level with a separate heal button at the bottom; the
    /// popup's height is the sum of both plus 30 between them.
    /// </summary>
    static void Hospital(UIManager ui, PriceTable prices, BuildingTexts texts)
    {
        var (popup, frame) = PopupKit.Popup<HospitalPopupUI>(ui, "HospitalPopup", texts.Title(BaseType.Hospital), HeroRowHeight + 30f + PopupKit.ButtonHeight + 250f);
        popup.priceList = prices.Health();
        Button level;
        (popup.levelUpText, level, popup.levelPriceText, popup.adUpgrade) =
            HeroRow(frame.Body, 0, "Health", Sprites.Heart, 0, HospitalPopupUI.VideoPlacement);
        level.onClick.AddBoundListener(popup, p => p.OnLevelUpPressed());
        var heal = Element("Heal", frame.Body, Bottom, Bottom, Vector2.Zero, new Vector2(BuyWidth, PopupKit.ButtonHeight), Bottom);
        // Apart from the health row, so healing can be shown or blocked without touching the level
        // upgrade.
        popup.healHolder = heal.gameObject.AddComponent<CanvasGroup>();
        // The heal price is written into the label once, here; the label itself is not handed to
        // the popup.
        var (healButton, _) = PopupKit.IconButton(heal, "HealButton", Vector2.Zero, new Vector2(BuyWidth, PopupKit.ButtonHeight), PopupKit.Buy, GameIcons.Coin,
            "Heal for " + PopupText.Number(HospitalPopupUI.HealPrice));
        healButton.onClick.AddBoundListener(popup, p => p.OnHealPressed());
        PopupKit.Register(ui, BaseType.Hospital, popup, texts);
    }

    // A hero level row: icon, name and level along its top, and under them the price button with, when the
    // coins fall short, the video button beside it.
    static (Text level, Button buy, Text price, GameObject video) HeroRow(RectTransform body, int index, string name, Sprite icon, int videoIndex, string placement)
    {
        var top = new Vector2(0f, 1f);
        // Rows hang from the top of the body, and a negative offset goes down: row 0 starts at 0,
        // row 1 at -324. The blacksmith's popup height relies on this same step.
        var row = Element(name + "Row", body, top, new Vector2(1f, 1f), new Vector2(0f, -index * (HeroRowHeight + 24f)), new Vector2(0f, HeroRowHeight), new Vector2(0.5f, 1f));
        Panel(row, new Color(1f, 1f, 1f, 0.45f));
        Icon(Element("Icon", row, top, top, new Vector2(24f, -16f), new Vector2(120f, 120f), top), icon);
        Label(Element("Name", row, top, top, new Vector2(164f, -16f), new Vector2(300f, 120f), top), name, 58f, PopupKit.Ink, TextAnchor.MiddleLeft);
        var level = Label(Element("Level", row, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-28f, -16f), new Vector2(330f, 120f), new Vector2(1f, 1f)), "", 52f, PopupKit.Ink, TextAnchor.MiddleRight);
        // Stands 20 above the row's bottom, while the name line ends 136 below its top. Of the 300
        // that leaves 144, so a higher ButtonHeight would run into the name and level.
        var buttons = Element("Buying", row, Bottom, Bottom, new Vector2(0f, 20f), new Vector2(2f * PairWidth + PairGap, PopupKit.ButtonHeight), Bottom);
        var (buy, price, video) = PriceAndVideo(buttons, GameIcons.Coin, videoIndex, placement);
        return (level, buy, price, video.gameObject);
    }
}
