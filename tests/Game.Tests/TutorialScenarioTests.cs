using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;
using static Kestrune.Game.Tests.UpgradePopups;

namespace Kestrune.Game.Tests;

/// <summary>A new player's first base, from a fresh save to the first wave countdown, played only through the stick and the popups' buttons.</summary>
public class TutorialScenarioTests
{
    static TutorialManager Tutorial => TutorialManager.Instance!;

    static BaseController Plot(BaseType type) => Tutorial.baseInfos[type];

    static Transform? MarkedAt(int key) => Tutorial.arrowMarker.TryGetValue(key, out var m) ? m.GetComponent<ReturnHomeMarker>()!.target : null;

    sealed class Player(GameWorld w)
    {
        readonly StickDriver stick = new(w.Rt);
        public readonly Transform Hero = w.Find<PlayerController>().transform;
        public readonly HubLog Log = new();

        /// <summary>Walks through the points, a fresh press for each leg.</summary>
        public void Walk(params Vector3[] route)
        {
            foreach (var p in route)
            {
                Assert.True(w.Until(() => stick.Toward(Hero, p, 0.4f), 20f), "the hero got stuck on his way to " + p + " (at " + Hero.position + ")");
                stick.Release();
                w.Frames(1);
            }
        }

        /// <summary>Breaks the nearest standing rocks until the hero carries <paramref name="rocks"/>.</summary>
        public void Mine(int rocks)
        {
            Assert.True(w.Until(() =>
            {
                if (PPController.GetRockCount() >= rocks) return true;
                var near = TutorialManager.NearestRockTo(Hero.position);
                if (near is not null) stick.Push(near.position - Hero.position);
                return false;
            }, 240f), "only " + PPController.GetRockCount() + " rocks mined");
            stick.Release();
            // the last pieces are still in the air
            w.Seconds(1f);
        }

        /// <summary>From <paramref name="side"/> of the plot (a unit direction), into it until the bricks pour, then stands until it is built.</summary>
        public void Build(BaseType type, Vector3 side)
        {
            var plot = Plot(type);
            Assert.True(plot.gameObject.activeSelf, type + " is not on the field");
            var look = BuildingLooks.For(BuildingStyleOf(type));
            float reach = MathF.Abs(side.X) * look.Width * 0.5f + MathF.Abs(side.Z) * look.Depth * 0.5f;
            Walk(plot.transform.position + side * (reach + 1.4f));
            int poured = Log.Count("use rock");
            Assert.True(w.Until(() => { stick.Push(-side); return Log.Count("use rock") > poured; }, 5f), "no brick was poured into " + type);
            stick.Release();
            Assert.True(w.Until(() => Log.Count("base create " + (int)type) > 0, 30f), type + " was not finished (" + plot.brickUsed + "/" + plot.brickToUpgrade + ")");
            w.CloseBuildingInfo();
        }

        /// <summary>Onto the building's upgrade zone until its popup is up, then the finger lifts.</summary>
        public void StepOn(BaseType building, IPopup popup)
        {
            var zone = Plot(building).baseUpgradePopup!.transform.position;
            Assert.True(w.Until(() => { stick.Toward(Hero, zone, 0.1f); return popup.isOpened; }, 10f), "the " + building + " popup did not open");
            stick.Release();
            w.Seconds(0.3f);
        }

        public Vector3 Pile => w.Find<AutoMiner>().transform.position;
    }

    static BuildingStyle BuildingStyleOf(BaseType type) => type switch
    {
        BaseType.PlayerTownHall => BuildingStyle.TownHall,
        BaseType.Marketplace => BuildingStyle.Market,
        BaseType.AutoMiner => BuildingStyle.Mine,
        BaseType.Blacksmith => BuildingStyle.Blacksmith,
        BaseType.Hospital => BuildingStyle.Hospital,
        _ => BuildingStyle.Barrack,
    };

    static readonly Vector3 East = Vector3.UnitX, West = -Vector3.UnitX, North = Vector3.UnitZ;

    [Fact]
    public void ANewPlayerIsLedFromTheTownHallToTheFirstBarrackAndTheFirstCountdownAndAReloadResumesTheStep()
    {
        var ads = new ScriptedAdMediation();
        var analytics = new AnalyticsRecorder();
        using var w = new GameWorld(ads: ads, analytics: analytics).LoadGame();
        ads.FinishInit();
        w.Frames(1);
        var me = new Player(w);
        int armed = 0;
        void Armed() => armed++;
        EventsController.OnWaveTimerStartEvent += Armed;

        // Step 0: only the town hall's plot, marked; with empty hands the nearest rock is marked instead.
        Assert.Equal(0, Tutorial.tutorialState);
        Assert.Equal([BaseType.PlayerTownHall], TutorialTests.Shown());
        Assert.Same(Plot(BaseType.PlayerTownHall).transform, MarkedAt(0));
        w.Seconds(1.2f);
        Assert.True(Tutorial.tutorialMarker!.isActive);
        Assert.Same(TutorialManager.NearestRockTo(me.Hero.position), Tutorial.tutorialMarker.target);
        Assert.True(Tutorial.bridgeFence!.activeSelf);

        me.Mine(50);
        Assert.False(Tutorial.tutorialMarker.gameObject.activeSelf);
        me.Walk(new Vector3(10f, 0f, -10f));
        me.Build(BaseType.PlayerTownHall, East);
        Assert.Equal((1, 0), (Tutorial.tutorialState, PPController.GetCompleteBaseCount()));
        Assert.Same(Plot(BaseType.AutoMiner).transform, MarkedAt(2));

        // Step 1: the mine, round the north of the town hall, in from the north (the lizard waits in the west).
        me.Walk(new Vector3(7f, 0f, -11f), new Vector3(-14f, 0f, -11f));
        me.Build(BaseType.AutoMiner, North);
        w.Seconds(0.6f);
        Assert.Equal((2, 1), (Tutorial.tutorialState, PPController.GetCompleteBaseCount()));
        Assert.Equal([BaseType.PlayerTownHall, BaseType.Marketplace, BaseType.AutoMiner], TutorialTests.Shown());
        Assert.Same(Plot(BaseType.Marketplace).transform, MarkedAt(1));

        // Steps 2 and 3: stone from the rock fields for the market, then the blacksmith.
        me.Walk(new Vector3(-18f, 0f, -10f));
        me.Mine(70);
        me.Walk(new Vector3(-16f, 0f, -2f), new Vector3(-16f, 0f, -6f));
        me.Build(BaseType.Marketplace, West);
        w.Seconds(0.6f);
        Assert.Equal((3, 3), (Tutorial.tutorialState, PPController.GetCompleteBaseCount()));
        Assert.Same(Plot(BaseType.Blacksmith).transform, MarkedAt(3));
        me.Walk(new Vector3(-16f, 0f, 0f), new Vector3(16f, 0f, 0f));
        me.Mine(40);
        me.Walk(new Vector3(16f, 0f, -6f));
        me.Build(BaseType.Blacksmith, East);
        Assert.Equal(4, Tutorial.tutorialState);
        Assert.Same(Tutorial.collectMinerRock, MarkedAt(2));

        // Step 4: the mine's rocks, all of them.
        var pile = me.Pile;
        me.Walk(new Vector3(15.5f, 0f, -11f), new Vector3(-18f, 0f, -11f), new Vector3(-18f, 0f, -17f), pile);
        Assert.True(w.Until(() => Tutorial.tutorialState == 5, 2f), "the mine's rocks did not count (" + PPController.GetRockCount() + ")");
        Assert.Same(Plot(BaseType.Marketplace).transform, MarkedAt(1));
        int rocks = PPController.GetRockCount();
        Assert.True(rocks >= 24, "only " + rocks + " rocks from the mine");

        // A quit here: the reload comes back at step 5 with the same plots, markers and zones.
        var shown = TutorialTests.Shown();
        var markers = TutorialTests.Markers();
        w.Rt.LoadSceneNow(GameContent.RestartSceneIndex);
        w.Frames(2);
        Assert.Equal(5, Tutorial.tutorialState);
        Assert.Equal(shown, TutorialTests.Shown());
        Assert.Equal(markers, TutorialTests.Markers());
        Assert.Same(Plot(BaseType.Marketplace).transform, MarkedAt(1));
        Assert.Equal(rocks, PPController.GetRockCount());
        me.Log.Dispose();
        me = new Player(w);

        // Step 5: the market, the only popup that opens, sells the lot for the big price, free.
        Assert.False(Plot(BaseType.Blacksmith).baseUpgradePopup!.gameObject.activeSelf);
        var market = Popup<MarketPopupUI>();
        me.Walk(new Vector3(0f, 0f, -11f), new Vector3(-10.5f, 0f, -11f));
        me.StepOn(BaseType.Marketplace, market);
        Assert.True(market.tutorialHand!.activeSelf);
        w.Tap(market.adBuyButton!);
        Assert.Equal(6, Tutorial.tutorialState);
        int coins = PPController.GetItem(PPKeys.Coin);
        Assert.Equal(MarketPopupUI.AdCoins(rocks), coins);
        Assert.Same(Plot(BaseType.Blacksmith).transform, MarkedAt(3));
        w.Seconds(0.3f);

        // Step 6: the blacksmith's sword, where the hand points.
        var smith = Popup<BlackSmithPopupUI>();
        me.Walk(new Vector3(-10.5f, 0f, -11f), new Vector3(10.5f, 0f, -11f));
        me.StepOn(BaseType.Blacksmith, smith);
        Assert.True(smith.tutorialHand!.activeSelf);
        w.Tap(smith.Named("SwordRow", "Buy"));
        Assert.Equal(7, Tutorial.tutorialState);
        Assert.Equal(1, PPController.GetItem(PPKeys.DamageLevel));
        w.Tap(smith.Named("Close"));
        w.Seconds(0.3f);
        Assert.False(smith.isOpened);
        Assert.Equal(4, PPController.GetCompleteBaseCount());
        Assert.Same(Plot(BaseType.Hospital).transform, MarkedAt(4));

        // Step 7: stone from the mine again, for the hospital and the barrack.
        pile = me.Pile;
        me.Walk(new Vector3(-18f, 0f, -11f), new Vector3(-18f, 0f, -15f));
        var miner = w.Find<AutoMiner>();
        Assert.True(w.Until(() => miner.currentBrickCount >= 90, 60f), "the mine did not fill");
        me.Walk(pile, new Vector3(-18f, 0f, -17f), new Vector3(-18f, 0f, -11f), new Vector3(17f, 0f, -11f));
        Assert.True(PPController.GetRockCount() >= 90);
        me.Build(BaseType.Hospital, East);
        w.Seconds(0.6f);
        Assert.Equal((8, 5), (Tutorial.tutorialState, PPController.GetCompleteBaseCount()));
        Assert.Same(Plot(BaseType.BarrackSwordsman).transform, MarkedAt(5));
        Assert.True(Tutorial.bridgeFence.activeSelf);

        // Step 8: the first barrack; the fence falls and, once its information is closed, the first countdown.
        me.Walk(new Vector3(17f, 0f, -11f), new Vector3(15f, 0f, 14.5f), new Vector3(6.5f, 0f, 14.5f), new Vector3(6.5f, 0f, 10.5f));
        Assert.Equal(0, armed);
        me.Build(BaseType.BarrackSwordsman, West);
        Assert.Equal(9, Tutorial.tutorialState);
        Assert.Empty(TutorialTests.Markers());
        Assert.True(w.Until(() => armed > 0, 4.5f), "no countdown after the first barrack");
        Assert.False(Tutorial.bridgeFence.activeSelf);
        Assert.Equal(1, PPController.GetItem(PPKeys.AttackStart));
        // Each step was reported as it came, step 5 once more after the reload.
        Assert.Equal(
            ["build_townhall", "build_mine", "build_market", "build_blacksmith", "collect_mine_rock", "collect_mine_rock", "get_market_gold", "upgrade_at_blacksmith", "build_hospital", "build_first_barrack"],
            analytics.Of("tutorial").Select(p => p.Single(kv => kv.key == "step").value));
        Assert.False(w.Log.Has(LogType.Error, ""), string.Join("\n", w.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message)));
        EventsController.OnWaveTimerStartEvent -= Armed;
        me.Log.Dispose();
    }
}
