/*
 * Runs three purchases from start to end: the blacksmith's sword, a barrack's soldiers and the
 * market's rock sale. Each test seeds saved values through UpgradePopups.Game, then moves the hero
 * with the shared helpers: Mine gathers rocks, Walk follows points, and StepOn enters a zone until
 * its popup opens. Taps on the popup then change the counters read back through PPController and
 * Prefs. Order matters, because the joystick is disabled while a popup is open, so a test waits
 * for it to shrink before walking on. Two of the tests also reload the scene to see what was kept.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;
using static Kestrune.Game.Tests.UpgradePopups;

namespace Kestrune.Game.Tests;

/// <summary>Spending in the real game scene, played only through the stick and the popups' buttons.</summary>
public class UpgradeScenarioTests
{
    /// <summary>
    /// Single makes the lookup throw unless exactly one plot on the player's side has this type.
    /// </summary>
    static Transform Zone(BaseType building) =>
        EngineObject.FindObjectsOfType<BaseController>(true).Single(p => !p.isEnemy && p.baseType == building).transform.Find("UpgradeZone")!;

    /// <summary>Walks the hero through the points with the stick, steering all the way.</summary>
    static void Walk(GameWorld w, StickDriver stick, Transform hero, params Vector3[] route)
    {
        // Each point has its own 20 s limit and counts as reached when Toward returns true, so a
        // long route needs enough points to keep every leg short.
        foreach (var p in route)
            Assert.True(w.Until(() => stick.Toward(hero, p, 0.4f), 20f), "the hero got stuck on his way to " + p + " (at " + hero.position + ")");
    }

    /// <summary>Walks onto a building's zone until its popup opens, lifts the finger and waits for the popup to grow.</summary>
    static void StepOn(GameWorld w, StickDriver stick, Transform hero, BaseType building, IPopup popup)
    {
        var zone = Zone(building).position;
        // The result of Toward is ignored here: the wait ends when the popup opens, wherever in
        // the zone the hero stands by then.
        Assert.True(w.Until(() => { stick.Toward(hero, zone, 0.1f); return popup.isOpened; }, 8f), "the " + building + " popup did not open (hero at " + hero.position + ")");
        stick.Release();
        w.Seconds(0.3f);
        Assert.False(w.Find<UIManager>().joystick!.enabled);
    }

    /// <summary>Breaks the rocks of one flank, nearest first, until the hero carries at least <paramref name="rocks"/>.</summary>
    static void Mine(GameWorld w, StickDriver stick, Transform hero, int rocks, float side)
    {
        // Sign gives -1, 0 or 1, so side must be exactly 1 or -1, and a rock at X = 0 would belong
        // to neither flank. The distances are taken once, when the loop starts, so the order does
        // not follow the hero as he moves.
        foreach (var rockAt in FieldContent.RockPositions.Where(p => MathF.Sign(p.X) == side).OrderBy(p => Vector3.Distance(p, hero.position)))
        {
            // The limit is per rock, just under 1800 frames. When it runs out the hero goes on to
            // the next rock, and the count at the end decides whether the test fails.
            int guard = 60 * 30;
            while (PPController.GetRockCount() < rocks && --guard > 0)
            {
                // A rock is broken once no listed rock lies within 0.01 of its place. Without this
                // the hero would push at an empty spot until the guard ran out.
                if (!RockController.RockList.Any(r => Vector3.Distance(r.position, rockAt) < 0.01f)) break;
                stick.Push(rockAt - hero.position);
                w.Frames(1);
            }
            if (PPController.GetRockCount() >= rocks) break;
        }
        stick.Release();
        // The last pieces are still in the air.
        w.Seconds(1f);
        // The total may exceed the request because pieces land after the stick is released, so
        // callers read the count again instead of relying on the number they asked for.
        Assert.True(PPController.GetRockCount() >= rocks, "only " + PPController.GetRockCount() + " rocks mined");
    }

    static int ShownBricks(GameWorld w) => w.Find<PlayerRockDepositor>().brickList.Count(b => b.activeSelf);

    [Fact]
    public void MinedStoneBuildsTheBlacksmithSoldStoneBuysTheSwordAndTheSwordIsKeptAfterARestart()
    {
        // The blacksmith is not among the seeded buildings, so its plot has to be paid for with
        // mined stone. The last pair is the stock of 150 waiting at the mine.
        using var w = UpgradePopups.Game(("PlayerTownHall", 20), ("Marketplace", 30), ("AutoMiner", 30), ("AutoMinerBrick", 150));
        using var log = new HubLog();
        var hero = w.Find<PlayerController>().transform;
        var stick = new StickDriver(w.Rt);
        Assert.Equal((10, "Sword 1"), Sword());

        // Stone for the blacksmith from the right flank, then into its plot from the east.
        Mine(w, stick, hero, 40, 1f);
        // The first leg keeps the hero's Z, so he leaves the rocks sideways before he turns along
        // X = 15.5.
        Walk(w, stick, hero, new Vector3(15.5f, 0f, hero.position.Z), new Vector3(15.5f, 0f, -6f));
        // The push lasts until the first brick is logged. After that the hero stands still and the
        // pouring goes on without the stick. The 3 in the awaited "base create 3" is the value of
        // BaseType.Blacksmith.
        Assert.True(w.Until(() => { stick.Push(new Vector3(-1f, 0f, 0f)); return log.Count("use rock") > 0; }, 5f), "no brick was poured");
        stick.Release();
        Assert.True(w.Until(() => log.Count("base create 3") > 0, 15f), "the blacksmith was not finished");
        Assert.Equal(40, Prefs.GetInt("Blacksmith"));
        w.CloseBuildingInfo();

        // The mine's stock, round the south of the base, then all of it to the market.
        var pile = w.Find<AutoMiner>().transform.position;
        // Stone left over from the building may still be carried, so the mine's 150 is measured as
        // a gain on this count.
        int before = PPController.GetRockCount();
        Walk(w, stick, hero, new Vector3(15.5f, 0f, -11f), new Vector3(-22f, 0f, -11f), new Vector3(-22f, 0f, pile.Z), pile);
        Assert.True(PPController.GetRockCount() >= before + 150, "the mine's stock was not taken");
        Walk(w, stick, hero, new Vector3(-22f, 0f, pile.Z), new Vector3(-22f, 0f, -11f), new Vector3(-10.5f, 0f, -11f));
        var market = Popup<MarketPopupUI>();
        StepOn(w, stick, hero, BaseType.Marketplace, market);
        int sold = PPController.GetRockCount();
        w.Tap(market.fullBuyButton!);
        // Eight rocks make one coin and the division drops the rest: 167 rocks give 20 coins, and
        // the 7 left over are gone too, as the count must read 0. The stock of 150 alone would
        // give 18, short of the 20 that the sword costs.
        int coins = sold / 8;
        Assert.True(coins >= 20, "only " + coins + " coins");
        Assert.Equal((0, coins), (PPController.GetRockCount(), PPController.GetItem(PPKeys.Coin)));
        // The sale closes the popup; the stick takes a new press once it has shrunk.
        w.Seconds(0.3f);

        // To the blacksmith's zone: the sword for the price it shows.
        Walk(w, stick, hero, new Vector3(-10.5f, 0f, -11f), new Vector3(10.5f, 0f, -11f));
        var smith = Popup<BlackSmithPopupUI>();
        StepOn(w, stick, hero, BaseType.Blacksmith, smith);
        Assert.True(FollowTarget.Instance!.isZooming);
        Assert.Equal("Level  1", smith.damageLevelText!.text);
        // The price is read from the popup, so the coins taken are checked against what the player
        // was shown.
        int price = int.Parse(smith.damagePrice!.text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(20, price);
        w.Tap(smith.Named("SwordRow", "Buy"));
        Assert.Equal(coins - price, PPController.GetItem(PPKeys.Coin));
        Assert.Equal(1, Prefs.GetInt("DamageLevel"));
        // One level adds 2 to the starting damage of 10 and swaps the sword model name along with
        // it.
        Assert.Equal((12, "Sword 2"), Sword());
        Assert.Equal("Level  2", smith.damageLevelText.text);

        // A restart keeps the level, the hero's sword and what the popup shows.
        w.Rt.LoadSceneNow(GameContent.RestartSceneIndex);
        w.Frames(2);
        Assert.Equal((12, "Sword 2"), Sword());
        Assert.Equal(coins - price, PPController.GetItem(PPKeys.Coin));
        w.Open(BaseType.Blacksmith);
        // The popup is looked up again because the earlier reference belongs to the scene before
        // the reload. The price has risen from 20 to 30 with the level.
        Assert.Equal(("Level  2", "30"), (Popup<BlackSmithPopupUI>().damageLevelText!.text, Popup<BlackSmithPopupUI>().damagePrice!.text));
        Assert.False(w.Log.Has(LogType.Error, ""), string.Join("\n", w.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message)));
    }

    [Fact]
    public void ABarrackSellsASoldierForItsPriceAndAnEliteForAVideoTheSpawnerMakesBothAndTheCountsAreKept()
    {
        var sdk = new ScriptedAdMediation();
        using var w = UpgradePopups.Game(sdk, ("PlayerTownHall", 20), ("BarrackSwordsman", 50), ("Swordsman_Count", 1), ("Coin", 100), ("AttackStart", 1));
        // The video has to be ready before the elite's button is tapped further down.
        w.VideoReady(sdk);
        // Soldiers are appended to this list as they come out, so its indexes give the order of
        // spawning.
        var ours = AIManager.Instance!.npcSpawnDataList.Single(e => e.npcType == NPCType.Swordsman);
        var hero = w.Find<PlayerController>().transform;
        var stick = new StickDriver(w.Rt);
        Walk(w, stick, hero, new Vector3(6f, 0f, 6.5f), new Vector3(10.5f, 0f, 6.5f));
        var barrack = Popup<BarrackPopupUI>(BaseType.BarrackSwordsman);
        StepOn(w, stick, hero, BaseType.BarrackSwordsman, barrack);
        // The one swordsman saved at the start must be out first, or the bought one could not be
        // told apart by its index.
        Assert.True(w.Until(() => ours.list.Count == 1, 5f), "the owned swordsman did not come out");
        Assert.Equal(("15", "1", "Total Number: 1"), (barrack.priceText!.text, barrack.plusCoin!.text, barrack.counterText!.text));

        w.Tap(barrack.Named("BuyCoin", "Buy"));
        // 100 coins less the price of 15 leaves 85, and the saved soldier count goes from 1 to 2.
        Assert.Equal((85, 2), (PPController.GetItem(PPKeys.Coin), PPController.GetSoldierCount(NPCType.Swordsman)));
        Assert.Equal("Total Number: 2", barrack.counterText.text);
        // The barrack turns out one more within its interval.
        Assert.True(w.Until(() => ours.list.Count == 2, AIManager.SpawnTimes[BaseType.BarrackSwordsman] + 0.5f), "the bought swordsman did not come out");
        Assert.DoesNotContain("Elite", ours.list[1].name, StringComparison.Ordinal);

        w.Tap(barrack.Named("BuyAd", "Video"));
        Watch(w, sdk, toTheEnd: true);
        // The elite is paid for by the video, so the coins stay at 85. It has a counter of its
        // own, and the popup's total adds both: 2 + 1 = 3.
        Assert.Equal((85, 1), (PPController.GetItem(PPKeys.Coin), PPController.GetEliteSoldierCount(NPCType.Swordsman)));
        Assert.Equal("Total Number: 3", barrack.counterText.text);
        Assert.True(w.Until(() => ours.list.Count == 3, AIManager.SpawnTimes[BaseType.BarrackSwordsman] + 0.5f), "the elite did not come out");
        Assert.Contains("Elite", ours.list[2].name, StringComparison.Ordinal);

        // After a restart the barrack turns out all three again, the elite first.
        w.Rt.LoadSceneNow(GameContent.RestartSceneIndex);
        w.Frames(2);
        Assert.Equal((85, 2, 1), (PPController.GetItem(PPKeys.Coin), PPController.GetSoldierCount(NPCType.Swordsman), PPController.GetEliteSoldierCount(NPCType.Swordsman)));
        var again = AIManager.Instance!.npcSpawnDataList.Single(e => e.npcType == NPCType.Swordsman);
        // Three soldiers at the swordsman interval of 3 s take about 9 s, so 12 s leaves a margin.
        Assert.True(w.Until(() => again.list.Count == 3, 12f), "the kept soldiers did not come out");
        Assert.Contains("Elite", again.list[0].name, StringComparison.Ordinal);
    }

    [Fact]
    public void TheMarketTakesEveryCarriedRockOffTheHerosBackForCoinsAndOpensAgainOnlyAfterASteppingOff()
    {
        using var w = UpgradePopups.Game(("PlayerTownHall", 20), ("Marketplace", 30), ("Coin", 3));
        var hero = w.Find<PlayerController>().transform;
        var stick = new StickDriver(w.Rt);
        Mine(w, stick, hero, 24, -1f);
        int rocks = PPController.GetRockCount();
        // The bricks on the back stop at the depositor's capacity while the rock count can go
        // higher.
        Assert.Equal(Math.Min(rocks, w.Find<PlayerRockDepositor>().Capacity), ShownBricks(w));
        Walk(w, stick, hero, new Vector3(-17f, 0f, -11f), new Vector3(-10.5f, 0f, -11f));
        var market = Popup<MarketPopupUI>();
        StepOn(w, stick, hero, BaseType.Marketplace, market);
        w.Tap(market.fullBuyButton!);

        // With 24 rocks the sale adds 3 coins to the 3 seeded ones, which makes 6.
        Assert.Equal((0, 3 + rocks / 8), (PPController.GetRockCount(), PPController.GetItem(PPKeys.Coin)));
        Assert.Equal(0, ShownBricks(w));
        Assert.False(market.isOpened);
        // The hero still stands in the zone for this second, which shows that staying there does
        // not open the popup again.
        w.Seconds(1f);
        Assert.False(market.isOpened);
        // The stick is free again once the popup has shrunk.
        Assert.True(w.Find<UIManager>().joystick!.enabled);

        // Moves the hero off the zone so that StepOn enters it afresh.
        Walk(w, stick, hero, new Vector3(-10.5f, 0f, -11.5f));
        StepOn(w, stick, hero, BaseType.Marketplace, market);
        Assert.Equal(("0", "0"), (market.rockFullText!.text, market.coinFullText!.text));
        Assert.False(market.fullBuyButton!.IsInteractable());
    }
}
