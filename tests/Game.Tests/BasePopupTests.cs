/*
 * Opens the building popups in a loaded game, presses their buttons through the pointer and
 * compares texts, saved values and raised events with the expected ones. Base starts a game from a
 * save in which the buildings stand; Open then brings up a building's popup and Tap presses inside
 * it. Money and levels are read back from Prefs, and an UpgradeLog notes what the rest of the game
 * was told. Tests with videos pass in a ScriptedAdMediation, which plays an advert only as far as
 * the test lets it.
 */
using Kestrune.Engine;
using Service;
using static Kestrune.Game.Tests.UpgradePopups;

namespace Kestrune.Game.Tests;

/// <summary>The town hall, watch-tower, mine and market popups in the game scene, pressed through the pointer.</summary>
public class BasePopupTests
{
    // Every building standing, so that every zone could open its popup.
    static readonly (string, int)[] Standing =
        [("PlayerTownHall", 20), ("AutoMiner", 30), ("Marketplace", 30), ("WatchTower", 40), ("WatchTower2", 40)];

    /// <summary>
    /// The standing buildings are joined with the values a test adds, so a test names only what it
    /// cares about.
    /// </summary>
    static GameWorld Base(ScriptedAdMediation? ads, params (string key, int value)[] save) => UpgradePopups.Game(ads, [.. Standing, .. save]);

    // A level popup by a short name: its building, its saved level and the currency it is paid in.
    static (BaseType building, string level, string currency) Of(string popup) => popup switch
    {
        "town hall" => (BaseType.PlayerTownHall, "PlayerTownHallLevel", "Rock"),
        "tower one" => (BaseType.WatchTower, "TowerOneLevel", "Coin"),
        "tower two" => (BaseType.WatchTower2, "TowerTwoLevel", "Coin"),
        "mine" => (BaseType.AutoMiner, "AutoMineLevel", "Coin"),
        _ => throw new ArgumentException(popup),
    };

    static LevelPopupUI LevelPopup(BaseType building) => Popup<LevelPopupUI>(building);

    // "buy": the price alone, pressable; "greyed+video": the price greyed beside the video button.
    static string Showing(LevelPopupUI p)
    {
        var buy = p.Named("LevelUp", "Buy");
        // activeSelf reads each button's own switch, whatever its parents' state.
        bool price = buy.gameObject.activeSelf, video = p.Named("LevelUp", "Video").gameObject.activeSelf;
        // With both buttons hidden, as at the last level, the text stays empty and the method
        // returns "none".
        string shown = price ? (buy.IsInteractable() ? "buy" : "greyed") : "";
        if (video) shown += (shown.Length > 0 ? "+" : "") + "video";
        return shown.Length > 0 ? shown : "none";
    }

    /// <summary>
    /// Prices rise in even steps from level 0: rocks 500 + 250 a level, tower coins 30 + 10, mine
    /// coins 48 + 8. The hall's level 19 thus costs 500 + 4750 = 5250, shown as 5.3k. The rows
    /// cover just enough money, one too little, and the last level, where no button is left however
    /// much is held.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Levels() => new()
    {
        // popup, saved level, currency held, price shown, button shown
        { "town hall", 0, 500, "500", "buy" },
        { "town hall", 0, 499, "500", "greyed+video" },
        { "town hall", 2, 5000, "1k", "buy" },
        { "town hall", 19, 99_999, "5.3k", "none" },
        { "tower one", 0, 30, "30", "buy" },
        { "tower one", 18, 209, "210", "greyed+video" },
        { "tower two", 19, 1000, "220", "none" },
        { "mine", 0, 48, "48", "buy" },
        { "mine", 18, 10, "192", "greyed+video" },
        { "mine", 19, 1000, "200", "none" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelPopupShowsItsLevelItsPriceAndTheButtonsThatFit(string name, int level, int held, string price, string shown)
    {
        var (building, levelKey, currency) = Of(name);
        using var w = Base(null, (levelKey, level), (currency, held));
        var popup = LevelPopup(building);
        w.Open(building);
        Assert.True(popup.isOpened);
        // Levels are saved from 0 but shown from 1, so saved level 19 reads as Level 20.
        Assert.Equal("Level  " + (level + 1), popup.levelText!.text);
        Assert.Equal(price, popup.priceText!.text);
        Assert.Equal(shown, Showing(popup));
        // 19 is the highest level that can be saved, and there the whole button area goes dead.
        Assert.Equal(level < 19, popup.levelUpHolder!.interactable);
        // On the screen: the price alone in the middle, or first with the video beside it, apart.
        var area = RectTransform.Of(popup.levelUpHolder.gameObject).GetScreenRect();
        var buy = RectTransform.Of(popup.Named("LevelUp", "Buy").gameObject).GetScreenRect();
        var video = RectTransform.Of(popup.Named("LevelUp", "Video").gameObject).GetScreenRect();
        // The last argument is a tolerance of one pixel, for rounding in the layout.
        if (shown == "buy") Assert.Equal(area.center.X, buy.center.X, 1f);
        // Video must stand wholly to the right of the price, and the pair must stay inside the
        // area.
        if (shown == "greyed+video") Assert.True(buy.xMax < video.xMin && buy.xMin >= area.xMin - 1f && video.xMax <= area.xMax + 1f, $"price {buy}, video {video} in {area}");
        if (popup is AutoMinePopupUI mine)
        {
            // what the mine itself holds and makes at that level, and what the next level adds
            var miner = w.Find<AutoMiner>();
            // At saved level 18 this gives a capacity of 210 + 180 = 390 and a rate of 265 + 270 =
            // 535.
            Assert.Equal((210 + 10 * level, 265 + 15 * level), (miner.autoMinerCapacity, miner.brickCreateRate));
            Assert.Equal((miner.autoMinerCapacity.ToString(), miner.brickCreateRate.ToString()), (mine.capacityText!.text, mine.perMinText!.text));
            // The additions stay on show at the last level too, since the row for level 19 runs
            // through here.
            Assert.Equal(("(+10)", "(+15)"), (mine.capacityAddText!.text, mine.perMinAddText!.text));
        }
    }

    /// <summary>
    /// Held minus the first price gives what is left: 700 - 500, 100 - 30, 100 - 48. Only rocks
    /// announce their payment, and that comes before the news of the level; coins paid for a tower
    /// or the mine leave no entry.
    /// </summary>
    public static TheoryData<string, int, int, string[], string> Purchases() => new()
    {
        // popup, held, held after, what the game hears, next price shown
        { "town hall", 700, 200, ["rocks -500", "town hall"], "750" },
        { "tower one", 100, 70, ["tower WatchTower"], "40" },
        { "tower two", 100, 70, ["tower WatchTower2"], "40" },
        { "mine", 100, 52, ["miner"], "56" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void BuyingALevelPaysItsPriceSavesTheLevelUnderItsKeyAndTellsTheGame(string name, int held, int after, string[] heard, string next)
    {
        var (building, levelKey, currency) = Of(name);
        using var w = Base(null, (currency, held));
        using var log = new UpgradeLog();
        var popup = LevelPopup(building);
        w.Open(building);
        w.Tap(popup.Named("LevelUp", "Buy"));

        Assert.Equal(after, Prefs.GetInt(currency));
        // The save had no level under this key, so the first purchase writes 1.
        Assert.Equal(1, Prefs.GetInt(levelKey));
        // Each tower keeps its own level.
        Assert.Equal(building == BaseType.WatchTower ? 1 : 0, Prefs.GetInt("TowerOneLevel"));
        // For the hall and the mine both towers' levels must stay 0.
        Assert.Equal(building == BaseType.WatchTower2 ? 1 : 0, Prefs.GetInt("TowerTwoLevel"));
        Assert.Equal(heard, log.Heard);
        Assert.Equal("Level  2", popup.levelText!.text);
        Assert.Equal(next, popup.priceText!.text);
        // Buying a level keeps the popup open, unlike a sale at the market.
        Assert.True(popup.isOpened);
        if (popup is AutoMinePopupUI mine)
        {
            // the mine grows at once, and the popup shows what it has now
            var miner = w.Find<AutoMiner>();
            // One level more than the start: 210 + 10 and 265 + 15.
            Assert.Equal((220, 280), (miner.autoMinerCapacity, miner.brickCreateRate));
            Assert.Equal(("220", "280"), (mine.capacityText!.text, mine.perMinText!.text));
        }
    }

    [Fact]
    public void TheTownHallsRocksLeaveTheCarriedStackToo()
    {
        using var w = Base(null, ("Rock", 530));
        var stack = w.Find<PlayerRockDepositor>();
        // Bricks stay in the list when they are used up and are only switched off, so the active
        // ones are counted.
        int Bricks() => stack.brickList.Count(b => b.activeSelf);
        // The stack cannot show more bricks than its capacity, while the saved count may be
        // higher.
        Assert.Equal(Math.Min(530, stack.Capacity), Bricks());
        w.Open(BaseType.PlayerTownHall);
        w.Tap(LevelPopup(BaseType.PlayerTownHall).Named("LevelUp", "Buy"));
        Assert.Equal(30, PPController.GetRockCount());
        // 530 - 500 leaves 30, and three records must agree on it: the saved count, the stack's
        // index and the bricks shown.
        Assert.Equal(30, stack.index);
        Assert.Equal(30, Bricks());
    }

    /// <summary>
    /// The placement is the name under which a popup asks for its video.
    /// </summary>
    public static TheoryData<string, string> Placements() => new()
    {
        { "town hall", "townhall_level_up" },
        { "tower two", "watchtower_level_up" },
        { "mine", "mine_level_up" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WithTooLittleTheVideoPaysForTheLevelButOnlyWhenWatchedToTheEnd(string name, string placement)
    {
        var sdk = new ScriptedAdMediation();
        var (building, levelKey, currency) = Of(name);
        // At saved level 3 the prices are 1250 rocks, 60 coins and 72 coins, so 20 is too little
        // for any of the popups.
        using var w = Base(sdk, (currency, 20), (levelKey, 3));
        using var log = new UpgradeLog();
        var popup = LevelPopup(building);
        w.Open(building);
        Assert.Equal("greyed+video", Showing(popup));

        // No video loaded: the notice, and nothing else; the price button pressed anyway asks for one too.
        var notice = GameService.Instance!.Ads!.noAdsPopup!;
        w.Tap(popup.Named("LevelUp", "Video"));
        Assert.True(notice.activeSelf);
        notice.SetActive(false);
        // Called directly, because a greyed button would not pass on a tap.
        popup.OnButtonPressed();
        Assert.True(notice.activeSelf);
        notice.SetActive(false);
        // Asking for a video that is not there changes neither the level nor the money.
        Assert.Equal((3, 20), (Prefs.GetInt(levelKey), Prefs.GetInt(currency)));

        w.VideoReady(sdk);
        w.Tap(popup.Named("LevelUp", "Video"));
        Assert.Equal(placement, sdk.Shows.Single().placement);
        // Closing the video early earns nothing: the level stays and no event goes out.
        Watch(w, sdk, toTheEnd: false);
        Assert.Equal(3, Prefs.GetInt(levelKey));
        Assert.Empty(log.Heard);

        // The first video has been shown, so another load is completed, and a frame run, before
        // the second attempt.
        sdk.FinishLoad();
        w.Frames(1);
        w.Tap(popup.Named("LevelUp", "Video"));
        Watch(w, sdk, toTheEnd: true);
        // The level rises while the 20 stay untouched: the video replaces the price and does not
        // top up the money.
        Assert.Equal((4, 20), (Prefs.GetInt(levelKey), Prefs.GetInt(currency)));
        Assert.Equal("Level  5", popup.levelText!.text);
        // One event only, the news of the level. For the town hall this means no rocks are
        // reported as spent.
        Assert.Single(log.Heard);
        Assert.True(popup.isOpened);
    }

    [Fact]
    public void TheLastLevelBoughtCapsThePopupForGood()
    {
        // 18 is the last level from which one can still buy; the step to 19 costs 48 + 8 x 18 =
        // 192 coins.
        using var w = Base(null, ("AutoMineLevel", 18), ("Coin", 1000));
        var popup = LevelPopup(BaseType.AutoMiner);
        w.Open(BaseType.AutoMiner);
        w.Tap(popup.Named("LevelUp", "Buy"));
        Assert.Equal(19, Prefs.GetInt("AutoMineLevel"));
        Assert.Equal(1000 - 192, Prefs.GetInt("Coin"));
        Assert.Equal("none", Showing(popup));
        Assert.False(popup.levelUpHolder!.interactable);
        // Closing and opening again shows that the cap is worked out from the saved level and does
        // not hang on the purchase just made.
        w.Leave();
        w.Open(BaseType.AutoMiner);
        Assert.Equal("Level  20", popup.levelText!.text);
        Assert.Equal("none", Showing(popup));
    }

    // ---- market ----

    static MarketPopupUI Market() => Popup<MarketPopupUI>();

    /// <summary>
    /// Eight rocks make a coin and the rest is dropped, and only then is the result multiplied by
    /// seven. So 7 rocks offer 0 for the video too, where 7 x 7 / 8 would give 6. With no coin to
    /// gain both buttons are off.
    /// </summary>
    public static TheoryData<int, string, string, bool> Offers() => new()
    {
        // rocks held, plain coins, video coins, buttons on
        { 0, "0", "0", false },
        { 7, "0", "0", false },
        { 8, "1", "7", true },
        { 1000, "125", "875", true },
        { 80_000, "10k", "70k", true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void TheMarketOffersAnEighthOfACoinPerRockOrSevenTimesThatForAVideo(int rocks, string plain, string video, bool on)
    {
        using var w = Base(null, ("Rock", rocks));
        var market = Market();
        w.Open(BaseType.Marketplace);
        // Rocks are written out in full even where the coins are shortened: 80000 beside 10k.
        string count = rocks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((count, plain), (market.rockFullText!.text, market.coinFullText!.text));
        Assert.Equal((count, video), (market.rockAdText!.text, market.coinAdText!.text));
        Assert.Equal("x7", market.multiplierText!.text);
        Assert.Equal((on, on), (market.fullBuyButton!.IsInteractable(), market.adBuyButton!.IsInteractable()));
    }

    [Fact]
    public void ASaleTakesEveryRockHeldAtThatMomentAndPaysForAllOfThem()
    {
        using var w = Base(null, ("Rock", 100), ("Coin", 5));
        using var log = new UpgradeLog();
        var market = Market();
        var stack = w.Find<PlayerRockDepositor>();
        w.Open(BaseType.Marketplace);
        // 100 / 8 = 12.5, cut to 12.
        Assert.Equal("12", market.coinFullText!.text);
        // More rocks come in while the popup is up.
        EventsController.RaiseBulkDepositRockEvent(20);
        // The sale must count the rocks at the press and not use the offer made on opening: 120 /
        // 8 = 15 coins, added to the 5 held.
        w.Tap(market.fullBuyButton!);

        Assert.Equal(0, PPController.GetRockCount());
        Assert.Equal(5 + 15, PPController.GetItem(PPKeys.Coin));
        Assert.Equal(["rocks -120", "coins +15"], log.Heard);
        // The carried stack has to empty along with the saved count.
        Assert.Equal(0, stack.brickList.Count(b => b.activeSelf));
        Assert.False(market.isOpened);
        // The popup reports itself closed at once, while UIManager is checked only after a quarter
        // of a second has passed.
        w.Seconds(0.25f);
        Assert.False(w.Find<UIManager>().opened);
    }

    [Fact]
    public void TheVideoSalePaysSevenTimesOnceWatchedAndNothingWhenClosedEarly()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Base(sdk, ("Rock", 64));
        w.VideoReady(sdk);
        var market = Market();
        w.Open(BaseType.Marketplace);
        w.Tap(market.adBuyButton!);
        Assert.Equal("extra_coin_market", sdk.Shows.Single().placement);
        Watch(w, sdk, toTheEnd: false);
        // A video closed early leaves the rocks unsold and the popup open for another try.
        Assert.Equal((64, 0), (PPController.GetRockCount(), PPController.GetItem(PPKeys.Coin)));
        Assert.True(market.isOpened);

        sdk.FinishLoad();
        w.Frames(1);
        w.Tap(market.adBuyButton!);
        Watch(w, sdk, toTheEnd: true);
        // 64 / 8 = 8 coins, times seven is 56, and all the rocks are gone.
        Assert.Equal((0, 56), (PPController.GetRockCount(), PPController.GetItem(PPKeys.Coin)));
        Assert.False(market.isOpened);
    }

    [Fact]
    public void InTheTutorialTheVideoSaleIsFreeAndThePlainOneFaintAndDead()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Base(sdk, ("Rock", 40));
        var market = Market();
        var videoMark = market.adBuyButton!.transform.Find("Pay/VideoMark")!.gameObject;
        var plainImage = market.fullBuyButton!.GetComponent<Image>()!;
        // Tutorial mode is switched on before the popup opens, and opening must not undo it.
        market.ReadyTutorial(true);
        w.Open(BaseType.Marketplace);
        Assert.True(market.tutorialHand!.activeInHierarchy);
        Assert.False(videoMark.activeSelf);
        Assert.Equal(0.6f, plainImage.color.a, 3);

        // The plain button is shown faint at 0.6 alpha, and pressing it must leave the 40 rocks
        // alone.
        w.Tap(market.fullBuyButton);
        Assert.Equal(40, PPController.GetRockCount());
        w.Tap(market.adBuyButton);
        // The seven-fold sale goes through without a video being asked for: 40 / 8 x 7 = 35 coins.
        Assert.Empty(sdk.Shows);
        Assert.Equal((0, 35), (PPController.GetRockCount(), PPController.GetItem(PPKeys.Coin)));

        // Leaving the tutorial must restore what it changed: hand hidden, video mark back, plain
        // button live and at full colour.
        market.ReadyTutorial(false);
        Assert.False(market.tutorialHand.activeSelf);
        Assert.True(videoMark.activeSelf);
        Assert.True(market.fullBuyButton.enabled);
        Assert.Equal(1f, plainImage.color.a, 3);
    }

    [Fact]
    public void EveryUpgradePopupIsTitledAsTheBuildingsFileNamesItsBuilding()
    {
        // The test changes a data file, so it works on a copy in a directory of its own and leaves
        // the checked-in files as they are.
        var dir = Path.Combine(Path.GetTempPath(), "kestrune-titles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The other data files are copied along, because the game loads its content from this
            // one directory.
            foreach (var f in Directory.GetFiles(Content.GameContent.DefaultDataDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            var path = Path.Combine(dir, Content.BuildingTexts.FileName);
            var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
            // Titles made from the type's name differ from building to building, so a title on the
            // wrong popup or one fixed in code shows up.
            foreach (var b in Content.BuildingTexts.Buildings) doc["buildings"]![b.ToString()]!["title"] = "The " + b;
            File.WriteAllText(path, doc.ToJsonString());
            using var game = new Content.GameHost(new Content.GameHostOptions { ContentDirectory = dir }).LoadGame();
            var entries = EngineObject.FindObjectOfType<UIManager>()!.popupInfos.Where(e => e.popup is not null).ToList();
            Assert.Equal(16, entries.Count);
            foreach (var e in entries)
            {
                Assert.Equal("The " + e.baseType, e.title);
                // The title must reach both the manager's entry and the text drawn in the popup's
                // bar.
                Assert.Equal(e.title, e.popup!.transform.Find("Panel/TitleBar/Title")!.GetComponent<Text>()!.text);
            }
        }
        finally
        {
            // The game is declared inside the try block, so it has been disposed by the time its
            // directory is deleted.
            Directory.Delete(dir, true);
        }
    }
}
