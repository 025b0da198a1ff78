/*
 * Plays popups, the respawn screen, restarts and rewarded videos against a loaded game scene. Each
 * test makes its own world, then acts through stick pushes, button taps or events raised on
 * EventsController, and steps frames or seconds before it reads the result. RecordingPopup notes
 * its hooks in Heard, so the order and number of openings, closings and upgrades are checked as
 * well as the final state. Where a video matters, the test plays the ad network itself through
 * ScriptedAdMediation: Display, Reward and Hide in that order make a watched video, while Hide
 * without Reward makes one closed early.
 */
using System.Numerics;
using AdRelay;
using Kestrune.Content;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>The popups and the respawn screen in the real game scene, played through the stick and the pointer.</summary>
public class PopupScenarioTests
{
    // The finished town hall's upgrade zone lies in front of it, at (0, -20).
    static readonly Vector3 TownHallZone = new(0f, 0f, -20f);

    /// <summary>
    /// Makes the world first, then writes the save, then loads the scene. The save has to be in
    /// place before LoadGame, because the scene's objects take their starting state from it.
    /// </summary>
    static GameWorld Game(ScriptedAdMediation? ads = null, params (string key, int value)[] save)
    {
        var w = new GameWorld(ads: ads);
        foreach (var (k, v) in save) Prefs.SetInt(k, v);
        return w.LoadGame();
    }

    /// <summary>
    /// Steers anew on every step until Toward reports arrival or the time runs out. The finger is
    /// not lifted here, so calls can be chained into one unbroken drag. The failure message is
    /// built after the walk, so it shows where the hero got stuck.
    /// </summary>
    static void Walk(GameWorld w, StickDriver stick, Transform hero, Vector3 to, float seconds = 8f) =>
        Assert.True(w.Until(() => stick.Toward(hero, to), seconds), "the hero did not reach " + to + " (at " + hero.position + ")");

    [Fact]
    public void SteppingOntoAFinishedBuildingsZoneOpensItsPopupAndLocksTheStickAndSteppingOffClosesIt()
    {
        using var w = Game(save: ("PlayerTownHall", 20));
        var ui = w.Find<UIManager>();
        var popup = RecordingPopup.Add(ui, BaseType.PlayerTownHall);
        var hero = w.Find<PlayerController>().transform;
        var stick = new StickDriver(w.Rt);
        // The new popup needs a frame to set itself up before its scale can be expected to be
        // zero.
        w.Frames(1);
        Assert.Equal(Vector3.Zero, popup.transform.localScale);

        // Round the town hall to the pad in front of it, steering all the way.
        Walk(w, stick, hero, new Vector3(6f, 0f, -22.5f));
        // Both legs end at z = -22.5, 2.5 units short of the zone's centre, so the last stretch
        // onto the pad is left to the next step, which watches for the opening.
        Walk(w, stick, hero, new Vector3(1.5f, 0f, -22.5f));
        // The condition steers and then returns the popup's state, so the walk stops on the very
        // step the popup opens, with the finger still down. The stick check further on depends on
        // that.
        Assert.True(w.Until(() => { stick.Toward(hero, TownHallZone); return popup.isOpened; }, 4f));
        Assert.True(ui.opened);
        Assert.Same(popup, ui.currentPopup);
        // Opening sets isOpened at once, but the scale grows over time; a quarter of a second is
        // enough to reach full size.
        w.Seconds(0.25f);
        Assert.Equal(1f, popup.transform.localScale.X, 3);
        // Still steering: the stick works on until the finger lifts.
        Assert.True(ui.joystick!.enabled);

        // Off the pad: it closes at once and shrinks away.
        Assert.True(w.Until(() => { stick.Toward(hero, new Vector3(0f, 0f, -24f)); return !popup.isOpened; }, 4f));
        Assert.False(ui.opened);
        w.Seconds(0.25f);
        Assert.Equal(0f, popup.transform.localScale.X, 3);
        Assert.Equal(["open", "close"], popup.Heard);

        // Back on, and the finger lifts: the stick locks and the hero stands.
        Assert.True(w.Until(() => { stick.Toward(hero, TownHallZone); return popup.isOpened; }, 4f));
        // The popup stays open for ten frames with the finger still down, so it is the lift that
        // follows, not the opening, that locks the stick.
        w.Frames(10);
        stick.Release();
        w.Frames(2);
        Assert.False(ui.joystick.enabled);
        var at = hero.position;
        // A fresh press held for twenty frames would move the hero if the stick still listened. It
        // is lifted again afterwards so that the tap on the close button starts as a press of its
        // own.
        w.Rt.Input.SetPointer(new Vector2(270f, 740f), true);
        w.Frames(20);
        Assert.True(Vector3.Distance(at, hero.position) < 0.05f);
        w.Rt.Input.SetPointer(new Vector2(270f, 740f), false);
        w.Frames(1);

        // Its close button frees the stick once the shrink is over.
        w.Tap(popup.GetComponentsInChildren<Button>().Single(b => b.name == "Close"));
        // The popup counts as closed from the tap on, while the stick stays off until the shrink
        // has ended, hence the two checks on either side of the wait.
        Assert.False(popup.isOpened);
        Assert.False(ui.joystick.enabled);
        w.Seconds(0.25f);
        Assert.True(ui.joystick.enabled);
        Assert.False(ui.opened);
        Assert.Equal(["open", "close", "open", "close"], popup.Heard);
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void AnExclusivePopupBlocksZonePopupsAndClosingOthersSparesOnlyTheAsker()
    {
        using var w = Game();
        var ui = w.Find<UIManager>();
        var zone = RecordingPopup.Add(ui, BaseType.Blacksmith, "Zone");
        var other = RecordingPopup.Add(ui, BaseType.Hospital, "Other");
        var exclusive = RecordingPopup.Add(ui, BaseType.Marketplace, "Exclusive");
        w.Frames(1);
        exclusive.OpenPopup();
        // Opening the popup directly does not go through a zone event, so the test itself records
        // it as the exclusive one in LastPopup. That entry is what turns the Blacksmith zone away.
        IPopup.LastPopup = exclusive;
        EventsController.RaiseUpgradeShowEvent(BaseType.Blacksmith);
        Assert.False(zone.isOpened);
        Assert.True(ui.opened);
        EventsController.RaiseUpgradeCloseEvent();
        Assert.False(ui.opened);

        // Gone, it holds nothing any more.
        EngineObject.Destroy(exclusive.gameObject);
        // Destroy needs the frame to take effect. The test does not reset LastPopup, so a popup
        // that is gone must not count as holding the screen.
        w.Frames(1);
        EventsController.RaiseUpgradeShowEvent(BaseType.Blacksmith);
        Assert.True(zone.isOpened);

        // Two zone entries in a row: the second finds the screen taken.
        EventsController.RaiseUpgradeShowEvent(BaseType.Hospital);
        Assert.False(other.isOpened);

        // Opened directly, this popup skips the check that turned its zone entry away, so two are
        // open at once. Naming it as the asker closes only the other one; passing null spares
        // nobody.
        other.OpenPopup();
        EventsController.RaiseCloseOtherPopupEvent(other);
        Assert.False(zone.isOpened);
        Assert.True(other.isOpened);
        EventsController.RaiseCloseOtherPopupEvent(null);
        Assert.False(other.isOpened);
        // The wait covers the shrinking and gives the pending Hospital entry time to open its
        // popup, which is the third entry in its list.
        w.Seconds(0.3f);
        Assert.Equal(["open", "close"], zone.Heard);
        // The second zone's entry found the screen taken; with the hero still on it, its popup comes once the screen is free.
        Assert.Equal(["open", "close", "open"], other.Heard);
    }

    [Fact]
    public void TheBuildingIntroductionHoldsTheScreenUntilItCloses()
    {
        using var w = Game();
        var ui = w.Find<UIManager>();
        var zone = RecordingPopup.Add(ui, BaseType.Blacksmith, "Zone");
        var intro = RecordingPopup.Add(ui, BaseType.PlayerTownHall, "Intro");
        // The scene's own introduction makes way for the recording one.
        ui.baseInfoPopup!.gameObject.SetActive(false);
        // The field must be null, not just point to a hidden object, for the first create event to
        // run without an introduction.
        ui.baseInfoPopup = null;
        w.Frames(1);

        // With no introduction popup a finished building holds nothing.
        EventsController.RaiseBaseCreateEvent((int)BaseType.Blacksmith);
        Assert.False(ui.opened);

        ui.baseInfoPopup = intro;
        EventsController.RaiseBaseCreateEvent((int)BaseType.Blacksmith);
        intro.OpenPopup();
        // The introduction has to be the current popup for the hold to work: the upgrade close
        // event below, which otherwise clears ui.opened, then leaves it set.
        ui.SetCurrentPopup(intro);
        Assert.True(ui.opened);
        EventsController.RaiseUpgradeShowEvent(BaseType.Blacksmith);
        Assert.False(zone.isOpened);
        EventsController.RaiseUpgradeCloseEvent();
        Assert.True(ui.opened);
        Assert.True(intro.isOpened);

        intro.ClosePopup();
        w.Seconds(0.3f);
        Assert.False(ui.opened);
        EventsController.RaiseUpgradeShowEvent(BaseType.Blacksmith);
        Assert.True(zone.isOpened);

        // A defeat hides it; a revive brings it back.
        EventsController.RaisePlayerTowerFallEvent();
        Assert.False(intro.gameObject.activeSelf);
        // Called directly with true, this stands for a video watched to the end, without going
        // through the ad network.
        ui.OnAdsFinished(true);
        Assert.True(intro.gameObject.activeSelf);
    }

    /// <summary>
    /// The first string of a row also picks the way the defeat is brought about. The test compares
    /// it with "the hero dies" and treats any other text as the fall of the town hall, so the two
    /// wordings must stay the same.
    /// </summary>
    public static TheoryData<string, string> Defeats() => new()
    {
        { "the hero dies", "You are dead!" },
        { "the town hall falls", "Townhall Destroyed!" },
    };

    [Theory]
    [MemberData(nameof(Defeats))]
    public void ADefeatShowsTheRespawnScreenClosesThePopupAndBlocksTheZones(string defeat, string title)
    {
        using var w = Game();
        var ui = w.Find<UIManager>();
        var popup = RecordingPopup.Add(ui, BaseType.Blacksmith);
        w.Frames(1);
        EventsController.RaiseUpgradeShowEvent(BaseType.Blacksmith);
        Assert.True(popup.isOpened);
        Assert.False(ui.respawnUI!.activeSelf);

        // The damage is far above the hero's health, so one blow kills him whatever his armour
        // takes off.
        if (defeat == "the hero dies") DataManager.Instance!.playerLife!.TakeDamage(100_000);
        else EventsController.RaisePlayerTowerFallEvent();
        w.Frames(1);

        Assert.True(ui.respawnUI.activeSelf);
        Assert.Equal(title, ui.respawnTitle!.text);
        Assert.True(ui.inRespawnScene);
        Assert.False(popup.isOpened);
        w.Seconds(0.3f);
        // The closing popup leaves the stick off.
        Assert.False(ui.joystick!.enabled);
        // The close event goes first, so that a popup left marked as open cannot be the reason the
        // zone stays shut; the respawn screen alone must block it.
        EventsController.RaiseUpgradeCloseEvent();
        EventsController.RaiseUpgradeShowEvent(BaseType.Blacksmith);
        Assert.False(popup.isOpened);
    }

    [Fact]
    public void ReviveWaitsForAWatchedVideoThenBringsTheHeroBack()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Game(sdk);
        w.VideoReady(sdk);
        int revives = 0;
        void Revived() => revives++;
        // Counting the calls, rather than setting a flag, would show a revive granted twice for
        // one video.
        EventsController.OnPlayerReviveEvent += Revived;
        var ui = w.Find<UIManager>();
        var hero = w.Find<PlayerController>();
        DataManager.Instance!.playerLife!.TakeDamage(100_000);
        w.Frames(1);

        // A video closed early brings nothing: the screen stays and the zones stay shut.
        w.Tap(Screens.ButtonNamed("Revive"));
        Assert.Equal([("rewarded-main", "revive")], sdk.Shows);
        sdk.Display();
        w.Frames(1);
        Assert.True(ui.inRespawnScene);
        sdk.Hide();
        // The delay lets the outcome of the closed video settle, so a revive that came late would
        // be caught too.
        w.Seconds(1.2f);
        Assert.True(ui.respawnUI!.activeSelf);
        Assert.True(ui.inRespawnScene);
        Assert.Equal(0, revives);

        // Watched to the end: the hero rises and the stick works again.
        sdk.FinishLoad();
        // The first video is spent, so another must load and be noticed before the second tap can
        // show one.
        w.Frames(1);
        w.Tap(Screens.ButtonNamed("Revive"));
        sdk.Display();
        w.Frames(1);
        sdk.Reward();
        w.Frames(1);
        sdk.Hide();
        w.Frames(1);
        Assert.Equal(1, revives);
        Assert.False(ui.respawnUI.activeSelf);
        Assert.False(ui.inRespawnScene);
        Assert.True(ui.joystick!.enabled);
        // The respawn screen goes at once, but the hero takes time to rise, so his health, layer
        // and disabled flag are read only after this wait.
        w.Seconds(1.7f);
        var life = hero.life!;
        Assert.Equal(life.maxHealth, life.health);
        Assert.Equal(Layer.Player, hero.gameObject.layer);
        Assert.False(hero.disabled);
        var at = hero.transform.position;
        var stick = new StickDriver(w.Rt);
        stick.Push(new Vector3(0f, 0f, 1f));
        w.Seconds(0.5f);
        stick.Release();
        Assert.True(hero.transform.position.Z > at.Z + 1f);
        EventsController.OnPlayerReviveEvent -= Revived;
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void ReviveWithoutAVideoShowsTheNoticeAndKeepsTheRespawnScreen()
    {
        // No ad network is handed in and no video is made ready, so the tap on Revive can only end
        // in the notice.
        using var w = Game();
        var ui = w.Find<UIManager>();
        var popup = RecordingPopup.Add(ui, BaseType.Blacksmith);
        DataManager.Instance!.playerLife!.TakeDamage(100_000);
        w.Frames(1);

        w.Tap(Screens.ButtonNamed("Revive"));
        var notice = GameService.Instance!.Ads!.noAdsPopup!;
        Assert.True(notice.activeSelf);
        Assert.True(ui.respawnUI!.activeSelf);
        Assert.True(ui.inRespawnScene);
        // The notice lying over the respawn screen must not open the zones, and closing it with Ok
        // returns to that same screen.
        EventsController.RaiseUpgradeShowEvent(BaseType.Blacksmith);
        Assert.False(popup.isOpened);

        w.Tap(Screens.ButtonNamed("Ok"));
        Assert.False(notice.activeSelf);
        Assert.True(ui.respawnUI.activeSelf);
    }

    [Fact]
    public void RestartReloadsTheGameSceneWithProgressKept()
    {
        using var w = Game(save: [("Rock", 7), ("Coin", 40), ("PlayerTownHall", 20)]);
        var ui = w.Find<UIManager>();
        DataManager.Instance!.playerLife!.TakeDamage(100_000);
        w.Frames(1);
        w.Tap(Screens.ButtonNamed("Restart"));
        w.Frames(2);

        var again = w.Find<UIManager>();
        // A different UIManager proves that the scene was really rebuilt, so everything after this
        // is read from the new one.
        Assert.NotSame(ui, again);
        Assert.False(again.respawnUI!.activeSelf);
        Assert.False(again.inRespawnScene);
        Assert.True(again.joystick!.enabled);
        Assert.Equal((7, 40, 20), (PPController.GetItem(PPKeys.Rock), PPController.GetItem(PPKeys.Coin), Prefs.GetInt("PlayerTownHall")));
        Assert.True(DataManager.Instance!.playerLife!.health > 0);
    }

    [Fact]
    public void RestartingTenTimesLeavesOneOfEachKeptObject()
    {
        var sdk = new ScriptedAdMediation();
        using var w = new GameWorld(ads: sdk).BootToGame();
        w.VideoReady(sdk);
        var facade = AdsManager.Current;
        var root = GameService.Instance;
        // The baseline is taken once the services are up and a video is ready. A scene object that
        // failed to unsubscribe would add a handler per restart, ten by the end, and break the
        // comparison below.
        var handlers = w.Rt.EventHandlerCounts();
        for (int i = 0; i < 10; i++)
        {
            // The instance is looked up again in each round, since every restart brings a new
            // hero.
            DataManager.Instance!.playerLife!.TakeDamage(100_000);
            w.Frames(1);
            w.Tap(Screens.ButtonNamed("Restart"));
            w.Frames(2);
        }

        Assert.Single(EngineObject.FindObjectsOfType<GameService>(true));
        Assert.Single(EngineObject.FindObjectsOfType<Ads>(true));
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>(true));
        Assert.Single(EngineObject.FindObjectsOfType<MediationComp>(true));
        Assert.Single(EngineObject.FindObjectsOfType<DontDestroy>(true));
        Assert.Single(EngineObject.FindObjectsOfType<GameInstance>(true));
        Assert.Single(EngineObject.FindObjectsOfType<UIManager>(true));
        Assert.Same(facade, AdsManager.Current);
        Assert.Same(root, GameService.Instance);
        // Eleven loads of the game scene, the first and ten restarts, must share a single start of
        // the ad network.
        Assert.Equal(1, sdk.InitializeCalls);
        Assert.Equal(handlers, w.Rt.EventHandlerCounts());
        Assert.False(w.Log.Has(LogType.Error, ""));

        // The kept services still serve the new scene: its notice and its videos.
        Assert.False(GameService.Instance!.Ads!.noAdsPopup!.IsDestroyed);
        Assert.True(GameService.Instance.Ads.IsVideoAvailable());
    }

    [Fact]
    public void AVideoButtonGrantsItsUpgradeOnlyForAWatchedVideoAndNeverLeavesThePopupInert()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Game(sdk);
        var ui = w.Find<UIManager>();
        var popup = RecordingPopup.Add(ui, BaseType.Blacksmith);
        // With this set the popup stops taking input while its video is showing, so each way a
        // video can end has to make it usable again.
        popup.inertForVideo = true;
        w.Frames(1);
        EventsController.RaiseUpgradeShowEvent(BaseType.Blacksmith);
        w.Seconds(0.3f);
        var notice = GameService.Instance!.Ads!.noAdsPopup!;

        // No video yet: the notice, nothing granted, the popup still usable.
        w.Tap(popup.video!);
        Assert.True(notice.activeSelf);
        // The request failed before any video was shown, so the popup must not be left waiting for
        // an ending that will not come.
        Assert.True(popup.canvasGroup!.interactable);
        Assert.Equal(["open"], popup.Heard);
        notice.SetActive(false);

        // Closed early: nothing, and usable again.
        w.VideoReady(sdk);
        w.Tap(popup.video!);
        Assert.Equal([("rewarded-main", "test_video")], sdk.Shows);
        Assert.False(popup.canvasGroup.interactable);
        sdk.Display();
        sdk.Hide();
        w.Seconds(1.2f);
        Assert.True(popup.canvasGroup.interactable);
        Assert.Equal(["open"], popup.Heard);

        // Watched: the hook, then the upgrade of the button's variant, once.
        sdk.FinishLoad();
        w.Frames(1);
        w.Tap(popup.video!);
        sdk.Display();
        sdk.Reward();
        sdk.Hide();
        w.Seconds(1.2f);
        // The list spans all three taps: the one without a video and the one closed early added
        // nothing, and the watched one added its hook and upgrade once each, in that order.
        Assert.Equal(["open", "saw video", "upgrade 3"], popup.Heard);
        Assert.True(popup.isOpened);
        Assert.False(notice.activeSelf);
    }
}
