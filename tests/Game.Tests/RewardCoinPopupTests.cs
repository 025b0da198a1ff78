using System.Numerics;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>The coin reward of a won level in the real game scene: its ladder, its buttons and what its close sets going.</summary>
public class RewardCoinPopupTests
{
    static GameWorld Game(ScriptedAdMediation? ads = null, params (string key, int value)[] save) => UpgradePopups.Game(ads, save);

    static RewardCoinPopup Popup(GameWorld w) => w.Find<RewardCoinPopup>();

    static Button Claim(GameWorld w) => Popup(w).upgradeAd!.button!;

    static Button Decline(GameWorld w) => Popup(w).noThanks!.GetComponent<Button>()!;

    /// <summary>The chest asks for the reward; the popup has opened, grown and shown its video button once this returns.</summary>
    static RewardCoinPopup Offer(GameWorld w)
    {
        EventsController.RaiseRewardCoinPopupEvent();
        w.Seconds(RewardCoinPopup.OpenDelay + RewardCoinPopup.VideoButtonDelay + 0.05f);
        var popup = Popup(w);
        Assert.True(popup.isOpened);
        return popup;
    }

    /// <summary>Waits for the decline button and presses it; the popup has shrunk away once this returns.</summary>
    static void TakePlain(GameWorld w)
    {
        Assert.True(w.Until(() => Decline(w).gameObject.activeInHierarchy, RewardCoinPopup.DeclineDelay));
        w.Tap(Decline(w));
        w.Seconds(0.25f);
    }

    static void TakeVideo(GameWorld w, ScriptedAdMediation sdk)
    {
        w.Tap(Claim(w));
        UpgradePopups.Watch(w, sdk, toTheEnd: true);
        sdk.FinishLoad();
        w.Frames(1);
    }

    static int Coins => PPController.GetItem(PPKeys.Coin);

    static int SavedMultiplier => PPController.GetItem(PPKeys.CoinMultiplier);

    // saved multiplier before, video => offered, coins paid, saved afterwards
    [Theory]
    [InlineData(0, false, 3, 100, 5)]
    [InlineData(2, false, 3, 100, 5)]
    [InlineData(3, false, 3, 100, 5)]
    [InlineData(5, false, 5, 100, 7)]
    [InlineData(7, false, 7, 100, 7)]
    [InlineData(1, true, 3, 300, 3)]
    [InlineData(5, true, 5, 500, 3)]
    [InlineData(7, true, 7, 700, 3)]
    public void TheRewardPaysItsRungAndMovesTheLadder(int saved, bool video, int offered, int paid, int savedAfter)
    {
        var sdk = new ScriptedAdMediation();
        using var w = Game(sdk, ("CoinMultiplier", saved), ("Coin", 40), ("RateFirstTowerFall", 1));
        w.VideoReady(sdk);
        var popup = Offer(w);
        Assert.Equal("+100", popup.earned!.text);
        Assert.Equal("Claim x" + offered, popup.upgradeAd!.descText!.text);
        Assert.Equal((100 * offered).ToString(), popup.toEarn!.text);
        // A game that ends now offers the next rung next time, as if declined.
        Assert.Equal(RewardCoinPopup.NextMultiplier(offered), SavedMultiplier);
        if (video) TakeVideo(w, sdk);
        else TakePlain(w);
        Assert.Equal(40 + paid, Coins);
        Assert.Equal(savedAfter, SavedMultiplier);
        Assert.False(popup.isOpened);
        Assert.Equal(new Vector3(0f), popup.transform.localScale);
    }

    [Fact]
    public void InOneSceneTheLadderClimbsToSevenStaysThereAndAVideoSendsItBackToThree()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Game(sdk, ("RateFirstTowerFall", 1));
        w.VideoReady(sdk);
        var offered = new List<string>();
        var paid = new List<int>();
        foreach (bool video in new[] { false, false, false, true, false })
        {
            int before = Coins;
            offered.Add(Offer(w).upgradeAd!.descText!.text);
            if (video) TakeVideo(w, sdk);
            else TakePlain(w);
            paid.Add(Coins - before);
        }
        Assert.Equal(["Claim x3", "Claim x5", "Claim x7", "Claim x7", "Claim x3"], offered);
        Assert.Equal([100, 100, 100, 700, 100], paid);
    }

    [Fact]
    public void TheCoinsAreSavedTheMomentTheRewardIsTaken()
    {
        using var w = Game(save: ("Coin", 25));
        var heard = new List<int>();
        EventsController.OnPlayerGetCoinEvent += (n, _) => heard.Add(n);
        var popup = Offer(w);
        w.Seconds(RewardCoinPopup.DeclineDelay);
        popup.OnNoThanksPressed();
        // In the same frame, before the floating number has risen: nothing is lost to a quit.
        Assert.Equal(125, Coins);
        Assert.Equal([100], heard);
        // A second press during the shrink pays nothing more.
        popup.OnNoThanksPressed();
        w.Seconds(1f);
        Assert.Equal(125, Coins);
    }

    [Fact]
    public void ARewardOnCoinsNearTheTopStopsThereRatherThanWrappingRound()
    {
        using var w = Game(save: ("Coin", int.MaxValue - 40));
        Offer(w);
        TakePlain(w);
        Assert.Equal(int.MaxValue, Coins);
    }

    [Fact]
    public void ItsButtonsComeLateAndWithoutAVideoNothingIsGrantedAndItStaysUsable()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Game(sdk, ("Coin", 10), ("CoinMultiplier", 5));
        var popup = Popup(w);
        EventsController.RaiseRewardCoinPopupEvent();
        w.Seconds(0.45f);
        Assert.False(popup.isOpened);
        w.Seconds(0.1f);
        Assert.True(popup.isOpened && RewardCoinPopup.HasShownReward);
        Assert.False(Claim(w).gameObject.activeInHierarchy || Decline(w).gameObject.activeInHierarchy);
        w.Seconds(0.3f);
        Assert.True(Claim(w).gameObject.activeInHierarchy);
        Assert.False(Decline(w).gameObject.activeInHierarchy);

        // No video loaded: the notice, nothing paid; the second entry to the video gives the controls back too.
        var notice = GameService.Instance!.Ads!.noAdsPopup!;
        w.Tap(Claim(w));
        Assert.True(notice.activeSelf);
        notice.SetActive(false);
        popup.OnTakeRewardPressed();
        Assert.True(notice.activeSelf && popup.canvasGroup!.interactable);
        notice.SetActive(false);

        // A video closed early: nothing paid, still open.
        w.VideoReady(sdk);
        w.Tap(Claim(w));
        UpgradePopups.Watch(w, sdk, toTheEnd: false);
        Assert.True(popup.isOpened && popup.canvasGroup.interactable);
        Assert.Equal((10, 7), (Coins, SavedMultiplier));

        TakePlain(w);
        Assert.Equal((110, 7), (Coins, SavedMultiplier));
    }

    [Fact]
    public void ItStandsAloneClosesTheOthersAndOnlyADefeatClosesIt()
    {
        using var w = Game(save: ("PlayerTownHall", 20));
        var ui = w.Find<UIManager>();
        var other = RecordingPopup.Add(ui, BaseType.PlayerTownHall);
        w.Frames(1);
        w.Open(BaseType.PlayerTownHall);
        Assert.True(other.isOpened);
        var popup = Offer(w);
        Assert.False(other.isOpened);
        Assert.Same(popup, IPopup.LastPopup);

        // A second request from the chest opens nothing anew and keeps its buttons.
        EventsController.RaiseRewardCoinPopupEvent();
        w.Seconds(RewardCoinPopup.DeclineDelay);
        Assert.Equal(["open", "close"], other.Heard);
        Assert.True(Claim(w).gameObject.activeInHierarchy && Decline(w).gameObject.activeInHierarchy);

        // Zone popups stay shut, and the call for every popup to close passes it by.
        w.Leave();
        w.Open(BaseType.PlayerTownHall);
        Assert.False(other.isOpened);
        EventsController.RaiseCloseOtherPopupEvent(null);
        w.Seconds(0.25f);
        Assert.True(popup.isOpened);

        // The town hall's fall closes it, paying nothing, and lets the popups open again.
        EventsController.RaisePlayerTowerFallEvent();
        w.Seconds(0.25f);
        Assert.False(popup.isOpened || RewardCoinPopup.HasShownReward);
        Assert.Null(IPopup.LastPopup);
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void ASceneThatGoesWhileTheRewardShowsLeavesNothingWaitingForItsClose()
    {
        using var w = Game(save: ("RateFirstTowerFall", 1));
        Offer(w);
        w.LoadGame();
        w.Frames(1);
        Assert.False(RewardCoinPopup.HasShownReward);
        // The next level's reward opens, and the way home arms the countdown as usual.
        var popup = Offer(w);
        Assert.Equal(1, popup.levelCleared);
        TakePlain(w);
        int armed = 0;
        EventsController.OnWaveTimerStartEvent += () => armed++;
        EventsController.RaiseReachHomeEvent();
        w.Seconds(2.1f);
        Assert.Equal(1, armed);
    }

    // Closings in one scene, and whether the hero was home at each => the closings after which the prompt opened.
    [Theory]
    [InlineData(0, 1, false, new[] { 1 })]
    [InlineData(0, 1, true, new[] { 1 })]
    [InlineData(1, 3, true, new[] { 1, 3 })]
    [InlineData(1, 3, false, new int[0])]
    public void TheFirstRewardAlwaysAsksForARatingAndLaterOnesWhenDueExceptTheSecondInAScene(int firstDone, int closings, bool home, int[] prompted)
    {
        var clock = new ManualClock(new DateTime(2024, 3, 7, 9, 5, 0));
        using var w = new GameWorld(clock: clock);
        Prefs.SetInt("RateFirstTowerFall", firstDone);
        Prefs.SetString(Rate.DailyRateTimeKey, "2024_1_1_0_0_0");
        w.LoadGame();
        w.Frames(1);
        var rate = GameService.Instance!.Rate!;
        var opened = new List<int>();
        for (int n = 1; n <= closings; n++)
        {
            // Four days since the last prompt: the three-day rule says yes at every closing.
            clock.Advance(TimeSpan.FromDays(4));
            var popup = Offer(w);
            // Only the popup hears of it: the level's other turns would bring their own checks.
            if (home) popup.HomeReach();
            TakePlain(w);
            w.Seconds(RewardCoinPopup.AfterCloseDelay - 0.1f);
            Assert.False(rate.m_Canvas!.activeSelf);
            w.Seconds(0.2f);
            if (rate.m_Canvas.activeSelf) opened.Add(n);
            rate.DoClose(0);
            w.Seconds(0.5f);
            Assert.Equal(n + 1, popup.levelCleared);
            Assert.Equal(!home, RewardCoinPopup.ShowRate);
        }
        Assert.Equal(prompted, opened.ToArray());
        Assert.Equal(1, PPController.GetItem(PPKeys.RateFirstTowerFall));
    }

    [Fact]
    public void OnTheWayHomeAfterTheRewardTheCoordinatorAsksForTheRatingWhenItIsDue()
    {
        var clock = new ManualClock(new DateTime(2024, 3, 7, 9, 5, 0));
        using var w = new GameWorld(clock: clock);
        Prefs.SetInt("RateFirstTowerFall", 1);
        Prefs.SetString(Rate.DailyRateTimeKey, "2024_1_1_0_0_0");
        w.LoadGame();
        w.Frames(1);
        var rate = GameService.Instance!.Rate!;
        int asked = Rate.RATE_SHOW_COUNT;
        Offer(w);
        TakePlain(w);
        Assert.True(RewardCoinPopup.ShowRate);
        Assert.Equal(asked, Rate.RATE_SHOW_COUNT);
        EventsController.RaiseReachHomeEvent();
        Assert.Equal(asked + 1, Rate.RATE_SHOW_COUNT);
        w.Seconds(1.9f);
        Assert.False(rate.m_Canvas!.activeSelf);
        w.Seconds(0.2f);
        Assert.True(rate.m_Canvas.activeSelf);
        Assert.Equal("2024_3_7_9_5_0", Prefs.GetString(Rate.DailyRateTimeKey));
    }

    // The hero comes home while the popup is up, or after it closed => the close arms the next countdown, or the director does.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheNextCountdownIsArmedByTheCloseOnlyWhenTheHeroIsHome(bool homeFirst)
    {
        using var w = new WaveWorld(("RateFirstTowerFall", 1));
        // On the enemy side the portal waits for him; at home the level ends 7 s after the fall.
        if (!homeFirst) w.Hero.transform.position = new Vector3(3f, 0f, 25f);
        w.W.Frames(2);
        EventsController.RaiseEnemyTownHallFallEvent();
        Assert.True(w.Until(() => w.Reward.isOpened, 8f));
        if (homeFirst)
        {
            Assert.True(w.Until(() => w.Count("home") == 1, 1f));
            Assert.True(w.Reward.isOpened);
            // The director's 2 s pass by while the reward shows: it leaves the arming to the close.
            w.Seconds(4f);
            Assert.Equal(0, w.Count("arm"));
            w.DeclineReward();
            Assert.False(RewardCoinPopup.ShowRate);
            // It closed as the shrink ended, 0.05 s before the decline helper returned.
            w.Seconds(RewardCoinPopup.AfterCloseDelay - 0.15f);
            Assert.Equal(0, w.Count("arm"));
            w.Seconds(0.2f);
            Assert.Equal(1, w.Count("arm"));
        }
        else
        {
            w.DeclineReward();
            Assert.True(RewardCoinPopup.ShowRate);
            w.Seconds(4f);
            Assert.Equal((0, 0), (w.Count("arm"), w.Count("home")));
            w.WalkOutOfThePortal();
            Assert.True(w.Until(() => w.Count("home") == 1, 3.2f));
            Assert.True(w.Until(() => w.Count("arm") == 1, 2.1f));
            Assert.InRange(w.When("arm") - w.When("home"), 1.95f, 2.05f);
        }
        w.Seconds(3f);
        Assert.Equal(1, w.Count("arm"));
        Assert.True(w.Director.waveTimerStarted);
    }
}
