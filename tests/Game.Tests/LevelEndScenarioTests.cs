using System.Numerics;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>
/// The wave loop around the ends of a level, in the real game scene: no countdown, wave or reinforcement
/// offer between a town hall's fall and the next countdown, and one offer per countdown after it.
/// </summary>
public class LevelEndScenarioTests
{
    static readonly (string, int)[] PlayedBase =
    [
        ("PlayerTownHall", 20), ("BarrackSwordsman", 500), ("Swordsman_Count", 6), ("AttackStart", 1), ("Coin", 30),
    ];

    static bool After(WaveWorld w, string name, float t) => w.Heard.Any(h => h.name == name && h.at > t);

    [Theory]
    // inside the 3 s between a wave start and the next countdown, at their very end, and just past them
    [InlineData(0.5f)]
    [InlineData(2.9f)]
    [InlineData(3.5f)]
    public void AVictoryStopsTheLoopUntilTheCoinRewardClosesWhateverTheTimeSinceTheWaveStart(float afterWave)
    {
        using var w = new WaveWorld(PlayedBase);
        var d = w.Director;
        Assert.True(w.Until(() => w.Count("wave") == 1, 40f));
        w.Seconds(afterWave);
        w.EnemyHall.TakeDamage(1_000_000);
        float fell = w.Now;
        Assert.Equal(1, w.Count("victory"));

        // The hero is at home: the level ends 7 s later, and the coin reward stays up longer than a whole
        // countdown would run. Nothing of the loop moves under it.
        Assert.True(w.Until(() => w.Reward.isOpened, 8f), "the coin reward opens");
        string shown = d.attackTimer!.text;
        w.Seconds(45f);
        Assert.True(w.Reward.isOpened);
        Assert.Equal(1, w.Count("home"));
        Assert.False(After(w, "arm", fell));
        Assert.False(After(w, "free units", fell));
        Assert.False(After(w, "wave", fell));
        Assert.Equal(shown, d.attackTimer.text);
        Assert.False(w.W.Find<FreeUnitPopupUI>().isOpened);

        // Its close arms the one countdown of the next level, 2 s later.
        float closed = w.Now;
        w.DeclineReward();
        Assert.True(w.Until(() => After(w, "arm", fell), 2.5f));
        Assert.Equal(1, w.Heard.Count(h => h.name == "arm" && h.at > fell));
        Assert.True(w.Until(() => d.attackTimer.text == "Next Wave : 35.0", 1.5f));
        Assert.True(w.Until(() => After(w, "free units", closed), 27f), "the next countdown brings its offer");
        Assert.False(After(w, "wave", fell));
    }

    [Fact]
    public void AfterAVictoryTheNextCountdownBringsOneOfferWhoseVideoButtonPlaysItsVideo()
    {
        var ads = new ScriptedAdMediation();
        using var w = new WaveWorld(new GameWorld(ads: ads), PlayedBase);
        w.W.VideoReady(ads);
        var offer = w.W.Find<FreeUnitPopupUI>();
        var rate = GameService.Instance!.Rate!;
        w.Hero.transform.position = new Vector3(-24f, 0f, 24f);
        Assert.True(w.Until(() => w.Count("wave") == 1, 40f));
        w.Seconds(0.5f);
        w.EnemyHall.TakeDamage(1_000_000);
        float fell = w.Now;

        // The reward taken at once; the game's first reward brings the rating prompt, put off.
        Assert.True(w.Until(() => w.Reward.isOpened, 8f));
        w.DeclineReward();
        Assert.True(w.Until(() => rate.isOpen, 2.6f));
        w.W.Tap(Screens.ButtonNamed("Later"));
        // The hero lingers in the portal past the time a countdown from the wave start would have offered units.
        w.Seconds(25f);
        Assert.False(offer.isOpened);
        w.WalkOutOfThePortal();
        Assert.True(w.Until(() => w.Count("home") == 1, 3.5f));
        Assert.True(w.Until(() => After(w, "arm", fell), 2.5f));
        float armed = w.Now;

        // The countdown of the new level: no offer at 17 s, one at 10 s.
        Assert.True(w.Until(() => w.Director.countdown < 17.2f, 20f));
        Assert.False(offer.isOpened);
        Assert.False(EngineObject.Alive(IPopup.LastPopup));
        Assert.False(After(w, "free units", fell));
        Assert.True(w.Until(() => offer.isOpened, 8f));
        Assert.Equal(1, w.Heard.Count(h => h.name == "free units" && h.at > armed));
        Assert.True(w.Until(() => offer.upgradeAd!.activeInHierarchy, 0.5f));
        w.W.Tap(offer.upgradeAd!.GetComponent<Button>()!);
        Assert.Equal([("rewarded-main", FreeUnitPopupUI.UnitPlacement)], ads.Shows);
        Assert.False(w.W.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void NoOfferOpensOverThePlayersFallingTownHallNorForTheRestOfThatCountdown()
    {
        using var w = new WaveWorld(PlayedBase);
        var d = w.Director;
        var offer = w.W.Find<FreeUnitPopupUI>();
        // The town hall goes down 12 s before the wave: its 4 s sink spans the 10 s mark.
        Assert.True(w.Until(() => d.countdown < 12f, 40f));
        w.PlayerHall.TakeDamage(1_000_000);
        Assert.Contains(w.Heard, h => h.name == "Player TownHall Destroyed!");
        Assert.True(w.Until(() => w.Count("defeat") == 1, 4.5f));
        Assert.Equal(0, w.Count("free units"));
        Assert.False(offer.isOpened);
        Assert.False(EngineObject.Alive(IPopup.LastPopup));

        // Revived, the countdown runs on to its wave without an offer; the next countdown has one.
        w.W.Find<UIManager>().OnAdsFinished(true);
        Assert.True(w.Until(() => w.Count("wave") == 1, 12f));
        Assert.Equal(0, w.Count("free units"));
        Assert.True(w.Until(() => offer.isOpened, 30f));
        Assert.Equal(1, w.Count("free units"));
    }
}
