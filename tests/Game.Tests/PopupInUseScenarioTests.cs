using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>
/// The popups a player is using, in the real game scene, played through the stick and the pointer: a press
/// counts only on a popup that has grown in, the reinforcement offer waits for a popup in use, and a hero
/// standing on a zone has its popup back once whatever displaced it has gone.
/// </summary>
public class PopupInUseScenarioTests
{
    static readonly (string, int)[] Base =
    [
        ("PlayerTownHall", 20), ("WatchTower", 40), ("AutoMiner", 30), ("BarrackSwordsman", 500), ("Swordsman_Count", 4), ("Coin", 500),
    ];

    /// <summary>The base of a game played before: its countdown armed at the start, a video ready.</summary>
    static (GameWorld w, ScriptedAdMediation ads) Counting()
    {
        var ads = new ScriptedAdMediation();
        var w = UpgradePopups.Game(ads, [.. Base, ("AttackStart", 1)]);
        w.VideoReady(ads);
        return (w, ads);
    }

    static Vector3 Pad(BaseType type) => EngineObject.FindObjectsOfType<BaseUpgradePopup>().First(p => p.baseType == type).transform.position;

    /// <summary>Steers the hero from a step in front of the zone onto its middle; the finger stays down.</summary>
    static void SteerOnto(GameWorld w, StickDriver stick, Vector3 pad)
    {
        var hero = w.Find<PlayerController>().transform;
        Assert.True(w.Until(() => stick.Toward(hero, pad + new Vector3(0f, 0f, -2.5f), 0.4f), 40f), "the hero reaches the zone");
        Assert.True(w.Until(() => stick.Toward(hero, pad, 0.25f), 5f), "the hero steps onto the zone");
    }

    static void StepOff(GameWorld w, StickDriver stick, Vector3 pad)
    {
        var hero = w.Find<PlayerController>().transform;
        Assert.True(w.Until(() => stick.Toward(hero, pad + new Vector3(0f, 0f, -2.5f), 0.4f), 5f), "the hero steps off the zone");
        stick.Release();
        w.Frames(2);
    }

    static Vector2 Centre(Component c)
    {
        var r = RectTransform.Of(c.gameObject).GetScreenRect();
        return new Vector2(r.x + r.width * 0.5f, Runtime.Current.Input.ScreenSize.Y - (r.y + r.height * 0.5f));
    }

    static void Lift(GameWorld w, Vector2 at)
    {
        w.Rt.Input.SetPointer(at, false);
        w.Frames(1);
    }

    [Fact]
    public void APriceButtonBuysOnlyForAPressThatWentDownOnItOnceItsPopupHadGrown()
    {
        using var w = UpgradePopups.Game(Base);
        var tower = UpgradePopups.Popup<WatchTowerPopupUI>(BaseType.WatchTower);
        var buy = tower.priceText!.transform.parent!.GetComponent<Button>()!;
        var pad = Pad(BaseType.WatchTower);
        var hero = w.Find<PlayerController>().transform;
        var stick = new StickDriver(w.Rt);
        int Level() => PPController.GetItem(PPKeys.TowerOneLevel);

        // Steered on, the finger lifted: once grown, a tap on the price buys a level.
        SteerOnto(w, stick, pad);
        stick.Release();
        Assert.True(w.Until(() => tower.isOpened, 1f));
        w.Seconds(IPopup.ScaleTime);
        var price = Centre(buy);
        w.Tap(buy);
        Assert.Equal(1, Level());
        w.Tap(tower.Named("Close"));
        w.Seconds(0.3f);
        StepOff(w, stick, pad);

        // Stepping on again, the finger lifts as the popup opens and comes down on the price while it still
        // grows (under the finger by then), and lifts once it has grown: nothing is bought.
        Assert.True(w.Until(() => { stick.Toward(hero, pad, 0.25f); return tower.isOpened; }, 5f));
        stick.Release();
        w.Seconds(0.1f);
        w.Rt.Input.SetPointer(price, true);
        w.Frames(1);
        Assert.Same(buy.gameObject, w.Rt.GetSystem<UISystem>().PressedObject);
        w.Seconds(IPopup.ScaleTime);
        Lift(w, price);
        Assert.Equal(1, Level());
        w.Tap(tower.Named("Close"));
        w.Seconds(0.3f);
        StepOff(w, stick, pad);

        // The thumb that steers the hero on slides onto the price once it has grown and lifts there: nothing either.
        SteerOnto(w, stick, pad);
        Assert.True(w.Until(() => tower.isOpened, 1f));
        w.Seconds(0.3f);
        w.Rt.Input.SetPointer(price, true);
        w.Frames(1);
        Lift(w, price);
        Assert.Equal(1, Level());
        Assert.True(tower.isOpened);
        Assert.Equal(470, PPController.GetItem(PPKeys.Coin));
    }

    [Fact]
    public void TheOfferWaitsForTheTowerPopupInUseAndLapsesWhenTheWaveComesFirst()
    {
        var (w, ads) = Counting();
        using var _ = w;
        var d = AIManager.Instance!;
        var offer = w.Find<FreeUnitPopupUI>();
        var hero = w.Find<PlayerController>();
        var tower = UpgradePopups.Popup<WatchTowerPopupUI>(BaseType.WatchTower);
        var buy = tower.priceText!.transform.parent!.GetComponent<Button>()!;
        var pad = Pad(BaseType.WatchTower);
        var stick = new StickDriver(w.Rt);
        int offers = 0;
        void Offered() => offers++;
        EventsController.OnRewardUnitPopupEvent += Offered;
        try
        {
            SteerOnto(w, stick, pad);
            stick.Release();
            Assert.True(w.Until(() => tower.isOpened, 1f));
            Assert.True(d.countdown > 12f, "the hero is on the zone before the offer is due");

            // The offer is due at 10 s; the player's tap, 0.6 s later, goes to the price he is aiming at.
            Assert.True(w.Until(() => offers == 1, 30f));
            w.Seconds(0.6f);
            w.Tap(buy);
            Assert.Equal(1, PPController.GetItem(PPKeys.TowerOneLevel));
            Assert.Empty(ads.Shows);
            Assert.True(tower.isOpened);
            Assert.False(offer.isOpened);
            Assert.False(EngineObject.Alive(IPopup.LastPopup));

            // Closed, the tower popup gives way and the offer takes the screen.
            w.Tap(tower.Named("Close"));
            Assert.False(tower.isOpened);
            Assert.True(w.Until(() => offer.isOpened, 1f));
            Assert.Same(offer, IPopup.LastPopup);
            w.Seconds(NoThanksShown);
            w.Tap(offer.noThanks!);
            Assert.True(w.Until(() => !EngineObject.Alive(IPopup.LastPopup), 0.5f));

            // The next countdown the hero stays on the mine's zone, away from the fighting, until the wave: that
            // offer lapses unseen.
            StepOff(w, stick, pad);
            var mine = UpgradePopups.Popup<AutoMinePopupUI>();
            var minePad = Pad(BaseType.AutoMiner);
            SteerOnto(w, stick, minePad);
            stick.Release();
            Assert.True(w.Until(() => mine.isOpened, 1f));
            Assert.Equal(1, offers);
            Assert.True(w.Until(() => offers == 2, 30f));
            Assert.False(hero.life!.isActive);
            int waves = 0;
            void Wave(string _, int kind) { if (kind == 0) waves++; }
            EventsController.OnSendMsgEvent += Wave;
            Assert.True(w.Until(() => waves == 1, 11f));
            EventsController.OnSendMsgEvent -= Wave;
            Assert.True(mine.isOpened);
            Assert.True(hero.life.isActive);
            w.Tap(mine.Named("Close"));
            w.Seconds(1f);
            Assert.False(offer.isOpened);
            Assert.False(EngineObject.Alive(IPopup.LastPopup));
        }
        finally
        {
            EventsController.OnRewardUnitPopupEvent -= Offered;
        }
    }

    const float NoThanksShown = FreeUnitPopupUI.NoThanksDelay + 0.1f;

    public enum Displacer { OfferUpOnArrival, TownHallFallAndRevive, VictoryAndReward, ItsOwnCloseButton }

    [Theory]
    [InlineData(Displacer.OfferUpOnArrival, true)]
    [InlineData(Displacer.TownHallFallAndRevive, true)]
    [InlineData(Displacer.VictoryAndReward, true)]
    // the player's own close keeps it closed until he steps off and on
    [InlineData(Displacer.ItsOwnCloseButton, false)]
    public void AHeroStandingOnTheMinesZoneHasItsPopupOnceWhateverDisplacedItHasGone(Displacer displacer, bool back)
    {
        var (w, ads) = Counting();
        using var _ = w;
        var d = AIManager.Instance!;
        var ui = w.Find<UIManager>();
        var mine = UpgradePopups.Popup<AutoMinePopupUI>();
        var offer = w.Find<FreeUnitPopupUI>();
        var pad = Pad(BaseType.AutoMiner);
        var stick = new StickDriver(w.Rt);

        if (displacer == Displacer.OfferUpOnArrival)
        {
            // Steering from a few steps away just before the offer opens, the hero walks onto the zone under it.
            var hero = w.Find<PlayerController>().transform;
            Assert.True(w.Until(() => stick.Toward(hero, pad + new Vector3(5f, 0f, 0f), 0.4f), 40f));
            stick.Release();
            Assert.True(w.Until(() => IPopup.LastPopup == offer, 40f));
            Assert.False(offer.isOpened);
            Assert.True(w.Until(() => stick.Toward(hero, pad, 0.25f), 5f));
            Assert.True(offer.isOpened);
            stick.Release();
            w.Frames(2);
            w.Seconds(4f);
            Assert.False(mine.isOpened);
            w.Tap(offer.noThanks!);
        }
        else
        {
            SteerOnto(w, stick, pad);
            stick.Release();
            Assert.True(w.Until(() => mine.isOpened, 1f));
            w.Seconds(0.3f);
            switch (displacer)
            {
                case Displacer.TownHallFallAndRevive:
                    // The hero lives and stays where he is: only the respawn screen comes between.
                    d.playerTownHall!.GetComponent<PlayerTownHall>()!.TakeDamage(1_000_000);
                    Assert.True(w.Until(() => ui.inRespawnScene, 5f));
                    w.Seconds(1f);
                    Assert.False(mine.isOpened);
                    ui.OnAdsFinished(true);
                    break;
                case Displacer.VictoryAndReward:
                    var hall = d.enemyTownHall!.GetComponent<EnemyTower>()!;
                    hall.TakeDamage(1_000_000);
                    var reward = w.Find<RewardCoinPopup>();
                    Assert.True(w.Until(() => reward.isOpened, 8f));
                    Assert.False(mine.isOpened);
                    Assert.True(w.Until(() => reward.noThanks!.gameObject.activeInHierarchy, 3f));
                    w.Tap(reward.noThanks!);
                    break;
                case Displacer.ItsOwnCloseButton:
                    w.Tap(mine.Named("Close"));
                    break;
            }
        }
        w.Seconds(0.6f);
        Assert.Equal(back, mine.isOpened);
        Assert.Equal(back, ui.opened);

        // Walking off closes it as ever, and stepping back on opens it.
        if (back) w.Tap(mine.Named("Close"));
        w.Seconds(0.3f);
        StepOff(w, stick, pad);
        Assert.False(mine.isOpened);
        SteerOnto(w, stick, pad);
        stick.Release();
        Assert.True(w.Until(() => mine.isOpened, 1f));
    }
}
