/*
 * Checks the life of a building plot: loading its saved progress, being poured brick by brick,
 * completing, being knocked down and standing again. A test builds a small world from Info records
 * and saved values, gives the hero rocks with Hero, and moves him in or out with Put. While he
 * stands inside, each timer tick takes a rock and throws a brick, and only the landing raises
 * brickUsed, the label and the save, so rocks and progress differ while a brick is in flight.
 * HubLog records the events with their times and must exist before the frame that raises them.
 * Times are simulated, so the number and length of the frames a test runs decide what has happened
 * when it asserts.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;
using static Kestrune.Game.Tests.BaseWorld;

namespace Kestrune.Game.Tests;

public class BuildingPlotTests
{
    /// <summary>
    /// Both points are meant for a plot at the origin; a second plot sits 20 units to the side, so
    /// the hero pours into one at a time.
    /// </summary>
    static readonly Vector3 Inside = new(0f, 0f, -1.2f);
    static readonly Vector3 Away = new(0f, 0f, -30f);

    // stages, bricks needed, bricks poured -> the stage shown
    [Theory]
    [InlineData(4, 30, 0, 0)]
    [InlineData(4, 30, 9, 0)]
    [InlineData(4, 30, 10, 1)]
    [InlineData(4, 30, 19, 1)]
    [InlineData(4, 30, 20, 2)]
    [InlineData(4, 30, 29, 2)]
    [InlineData(4, 30, 30, 3)]
    [InlineData(4, 30, 45, 3)]
    [InlineData(2, 30, 29, 0)]
    [InlineData(2, 30, 30, 1)]
    [InlineData(3, 7, 3, 0)]
    [InlineData(3, 7, 4, 1)]
    [InlineData(4, 0, 0, 3)]
    [InlineData(1, 30, 30, -1)]
    [InlineData(0, 30, 30, -1)]
    // In single precision 1/13 * 91 comes out a little above 7 while 1/13 * 104 is exactly 8: the eighth
    // stage (7) is skipped, and the eighth brick shows the ninth.
    [InlineData(14, 13, 6, 6)]
    [InlineData(14, 13, 7, 6)]
    [InlineData(14, 13, 8, 8)]
    public void TheStageRuleShowsTheHighestStageReached(int stages, int bricks, int poured, int shown)
    {
        // The stages are spread evenly, bricks / (stages - 1) apart: 4 stages over 30 bricks begin
        // at 0, 10, 20 and 30. With 3 stages over 7 bricks the middle one begins at 3.5, so 3
        // bricks still show stage 0 and 4 show stage 1. Pouring too much stays at the last stage,
        // a plot that needs no bricks shows its last stage at once, and fewer than two stages give
        // -1.
        Assert.Equal(shown, BaseController.ReachedStep(stages, bricks, poured));
    }

    [Fact]
    public void APlotLoadsItsSavedProgressAndShowsOnlyTheHighestStage()
    {
        using var w = With(out var plots, [Info(BaseType.BarrackArcher), Info(BaseType.Marketplace, at: new Vector3(20f, 0f, 0f))], ("BarrackArcher", 25), ("Marketplace", 30));
        w.Frames(1);
        var (archer, market) = (plots[0], plots[1]);

        // 25 of 30 is past the threshold of 20 but short of 30, hence stage 2.
        Assert.Equal(new[] { 2 }, ShownSteps(archer));
        Assert.Equal("25/30", archer.label!.text);
        Assert.True(archer.label.gameObject.activeSelf);
        Assert.False(archer.baseComplete);
        Assert.Equal(Layer.Objects, archer.gameObject.layer);
        Assert.False(archer.baseUpgradePopup!.gameObject.activeSelf);

        // A plot saved with all its bricks loads as finished: the label gives way to the upgrade
        // zone, and the layer changes from Objects to Player.
        Assert.Equal(new[] { 3 }, ShownSteps(market));
        Assert.True(market.baseComplete);
        Assert.False(market.label!.gameObject.activeSelf);
        Assert.Equal(Layer.Player, market.gameObject.layer);
        Assert.True(market.baseUpgradePopup!.gameObject.activeSelf);
        Assert.Equal(BaseType.Marketplace, market.baseUpgradePopup.baseType);
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void AtStartAnIncompletePlotAsksForItsArrowAndACompleteBarrackStartsItsRing()
    {
        using var w = With(out _, [Info(BaseType.BarrackArcher, bricks: 60), Info(BaseType.Hospital, at: new Vector3(20f, 0f, 0f)), Info(BaseType.Blacksmith, bricks: 5, at: new Vector3(-20f, 0f, 0f))], ("BarrackArcher", 60));
        // The log has to be listening before the first frame, because the plots raise their start
        // events in it.
        using var log = new HubLog();
        w.Frames(1);
        Assert.Equal(new[] { "spawn start Archer 5", "arrow 4", "arrow 3" }, log.Whats());
    }

    [Fact]
    public void AnEnemyPlotShowsItsFinishedModelAndNeverPours()
    {
        using var w = With(out var plots, Info(BaseType.EnemyTownHall, bricks: 0, enemy: true), Info(BaseType.WatchTower, bricks: 0, enemy: true, at: new Vector3(20f, 0f, 0f)));
        var hall = plots[0];
        // The tower carries a health component, as enemy structures do.
        Assert.Equal(new[] { 3 }, ShownSteps(hall));
        Assert.True(hall.baseComplete);
        Assert.False(hall.enabled);
        var hero = Hero(10);
        // He stands on the plot for a full second, several ticks of an ordinary plot, so the
        // untouched 10 rocks show that no pouring began.
        w.Put(hero, Vector3.Zero);
        w.Seconds(1f);
        Assert.Equal(10, PPController.GetItem(PPKeys.Rock));
        Assert.Equal(0, Prefs.GetInt("EnemyTownHall"));
    }

    [Fact]
    public void AnEnemyPlotWithHealthIsOnTheEnemyLayer()
    {
        BaseController? plot = null;
        using var w = GameWorld.With(() =>
        {
            Services();
            plot = BaseContent.Plot(Info(BaseType.EnemyTownHall, bricks: 0, enemy: true), BrickModels.All());
            // The health component is added while the scene is still being built, and the test
            // runs no frame of its own before it reads the layer.
            plot.gameObject.AddComponent<ObjectLife>().health = 500;
        });
        Assert.Equal(Layer.Enemy, plot!.gameObject.layer);
    }

    // plot kind, seconds between ticks, extra delay of the completion
    [Theory]
    [InlineData(BaseType.BarrackSwordsman, 0.2f, 0f)]
    [InlineData(BaseType.WatchTower, 0.035f, 0.6f)]
    public void PouringTakesOneRockPerTickAndFliesABrickThatLandsBeforeTheNext(BaseType type, float tick, float callDelay)
    {
        // The watch tower's bricks fly for only 0.035 - 0.03 = 0.005 s, so the steps must be this
        // short to see each landing before the next tick.
        const float dt = 0.005f;
        using var w = With(out var plots, Info(type, bricks: 8));
        using var log = new HubLog();
        w.Frames(1);
        var plot = plots[0];
        var hero = Hero(20);
        w.Put(hero, Inside, dt);
        float entered = Time.time;
        var labels = new List<string>();
        string last = plot.label!.text;
        Assert.True(w.Until(() =>
        {
            // Sampled once per step and kept only on a change; two landings within one step would
            // lose a label and fail the list below.
            if (plot.label.text != last) labels.Add(last = plot.label.text);
            return log.Count("base create " + (int)type) > 0;
        }, 5f, dt));

        var ticks = log.Times("use rock");
        Assert.Equal(8, ticks.Length);
        // The first tick comes 0.1 s after he enters, whatever the plot's own interval; the
        // margins allow for whole steps.
        Assert.InRange(ticks[0] - entered, 0.1f - dt, 0.1f + 2 * dt + 0.02f);
        for (int i = 1; i < ticks.Length; i++) Assert.Equal(tick, ticks[i] - ticks[i - 1], 0.0051f);
        Assert.Equal(12, PPController.GetItem(PPKeys.Rock));
        Assert.Equal(new[] { "1/8", "2/8", "3/8", "4/8", "5/8", "6/8", "7/8", "8/8" }, labels);
        Assert.Equal(8, Prefs.GetInt(type.ToString()));
        // Each brick lands a flight of tick - 0.03 s after its tick; the last one completes the plot after the call delay.
        float completed = log.Times("base create " + (int)type)[0];
        // For the barrack this is 0.2 - 0.03 = 0.17 s after the last tick, for the watch tower
        // 0.005 + 0.6 = 0.605 s.
        Assert.Equal(ticks[^1] + (tick - 0.03f) + callDelay, completed, 0.0151f);
        Assert.True(plot.baseComplete);
    }

    [Fact]
    public void EachLandedBrickSavesTheProgressAndNewStagesComeWithAPuff()
    {
        using var w = With(out var plots, Info(BaseType.Marketplace, bricks: 9));
        var plot = plots[0];
        var hapt = w.Haptics;
        var hero = Hero(4);
        w.Put(hero, Inside);
        Assert.True(w.Until(() => Prefs.GetInt("Marketplace") == 3, 2f));
        // With 4 stages over 9 bricks the third brick reaches stage 1. During pouring the new
        // stage joins the earlier one, whereas a loaded plot shows only its highest.
        Assert.Equal(new[] { 0, 1 }, ShownSteps(plot));
        // Three bricks have landed but there is one haptic call, so it does not come with every
        // brick.
        Assert.Single(hapt.Calls);
        var puff = EngineObject.FindObjectsOfType<ParticleSystem>().Single(p => p.name.StartsWith("BuildStepParticle", StringComparison.Ordinal));
        Assert.True(puff.isPlaying);
        Assert.True(Pool.IsSpawned(puff.gameObject));
        // The puff is borrowed from the pool and has to be back there after about two seconds.
        w.Seconds(2.1f);
        Assert.False(Pool.IsSpawned(puff.gameObject));
        // Four rocks, four bricks, and then the pouring stops by itself.
        Assert.Equal(4, Prefs.GetInt("Marketplace"));
        Assert.Equal(0, PPController.GetItem(PPKeys.Rock));
        Assert.False(plot.IsInvoking(nameof(BaseController.StartUpgrade)));
    }

    [Fact]
    public void ABarrackCompletesGrantsItsSoldiersAndPopsUpItsBuilding()
    {
        using var w = With(out var plots, Info(BaseType.BarrackSwordsman, bricks: 3));
        using var log = new HubLog();
        w.Frames(1);
        var plot = plots[0];
        var hero = Hero(3);
        w.Put(hero, Inside);
        // The last brick's landing saves the progress, the first soldiers and the start of the attacks together.
        Assert.True(w.Until(() => Prefs.GetInt("BarrackSwordsman") == 3, 2f));
        Assert.Equal(5, PPController.GetSoldierCount(NPCType.Swordsman));
        Assert.Equal(1, PPController.GetItem(PPKeys.AttackStart));
        Assert.True(plot.baseComplete);
        Assert.Equal(Layer.Player, plot.gameObject.layer);
        Assert.False(plot.label!.gameObject.activeSelf);
        // For a moment no stage shows: the earlier ones are gone and the finished building is
        // still at scale zero, waiting for its pop-up. What must survive an interruption is
        // already saved by now.
        Assert.Empty(ShownSteps(plot));
        Assert.Equal(Vector3.Zero, plot.steps[3].localScale);
        float landed = Time.time;

        // The announcement and the upgrade zone come by the next frame, not later with the pop-up.
        w.Frames(1);
        Assert.Equal(1, log.Count("base create 5"));
        Assert.True(plot.baseUpgradePopup!.gameObject.activeSelf);
        var sparks = EngineObject.FindObjectsOfType<ParticleSystem>().Single(p => p.name.StartsWith("BuildCompleteParticle", StringComparison.Ordinal));
        Assert.True(sparks.isPlaying);

        Assert.True(w.Until(() => log.Count("spawn start Swordsman 3") == 1, 1f));
        // The ring starts 0.25 s after the landing; the upper bound adds 0.02 s and three frames
        // of slack. The 3 in the log entry is not the number of soldiers, which is 5.
        Assert.InRange(Time.time - landed, 0.25f, 0.25f + 0.02f + 3f / 60f);
        Assert.Equal(new[] { 3 }, ShownSteps(plot));
        Assert.Equal(Vector3.One, plot.steps[3].localScale);
        Assert.Equal(0f, plot.steps[3].localPosition.Y);
        Assert.Equal(0, PPController.GetItem(PPKeys.Rock));
        // Still 5: starting the ring does not grant the soldiers a second time.
        Assert.Equal(5, PPController.GetSoldierCount(NPCType.Swordsman));
        w.Seconds(2.1f);
        Assert.False(Pool.IsSpawned(sparks.gameObject));
    }

    [Fact]
    public void OtherPlotsGrantNothing()
    {
        using var w = With(out _, Info(BaseType.Marketplace, bricks: 2));
        using var log = new HubLog();
        w.Frames(1);
        var hero = Hero(2);
        w.Put(hero, Inside);
        // Two bricks are down after about 0.1 + 0.2 + 0.17 = 0.47 s, which leaves a good second
        // for any unwanted grant to appear.
        w.Seconds(1.5f);
        Assert.Equal(1, log.Count("base create 1"));
        Assert.Equal(0, log.Entries.Count(e => e.what.StartsWith("spawn start", StringComparison.Ordinal)));
        Assert.Equal(0, PPController.GetItem(PPKeys.AttackStart));
        foreach (var kind in Enum.GetValues<NPCType>()) Assert.Equal(0, PPController.GetSoldierCount(kind));
    }

    // How the plot goes away in the moment between the last brick and the pop-up of the building.
    public enum Interruption
    {
        /// <summary>
        /// The same plot object is switched off before its pop-up and switched on again later.
        /// </summary>
        Deactivated,
        /// <summary>
        /// The plot is built anew, so it can recover only what was saved.
        /// </summary>
        SceneReloaded,
    }

    [Theory]
    [InlineData(Interruption.Deactivated)]
    [InlineData(Interruption.SceneReloaded)]
    public void ABarrackInterruptedRightAfterItsLastBrickKeepsItsSoldiers(Interruption how)
    {
        var info = Info(BaseType.BarrackArcher, bricks: 2);
        var w = GameWorld.With(() => { });
        try
        {
            // Registering the plot as a scene lets the same builder run twice, once for the first
            // visit and once for the reload.
            w.Rt.RegisterScene(11, "Plot", () =>
            {
                Services();
                BaseContent.Plot(info, BrickModels.All());
            });
            w.Rt.LoadSceneNow(11);
            w.Frames(1);
            var plot = EngineObject.FindObjectOfType<BaseController>()!;
            var hero = Hero(2);
            using var log = new HubLog();
            w.Put(hero, Inside);
            // Stops in the frame where the last brick lands, before the 0.25 s to the pop-up have
            // passed.
            Assert.True(w.Until(() => plot.baseComplete, 2f));
            if (how == Interruption.Deactivated)
            {
                plot.gameObject.SetActive(false);
                w.Seconds(1f);
                Assert.Equal(3, PPController.GetSoldierCount(NPCType.Archer));
                // Back on, it shows its finished building and its upgrade zone.
                plot.gameObject.SetActive(true);
                Assert.Equal(new[] { 3 }, ShownSteps(plot));
                Assert.Equal(Vector3.One, plot.steps[3].localScale);
                Assert.True(plot.baseUpgradePopup!.gameObject.activeSelf);
                // and its ring starts for the soldiers it granted, once
                w.Seconds(1f);
                Assert.Equal(1, log.Count("spawn start Archer 5"));
            }
            else
            {
                w.Rt.LoadSceneNow(11);
                w.Frames(2);
                var again = EngineObject.FindObjectOfType<BaseController>()!;
                Assert.True(again.baseComplete);
                Assert.Equal(new[] { 3 }, ShownSteps(again));
            }
            // Three in both cases: the grant is neither lost by the interruption nor repeated when
            // the plot comes back, which would give 6.
            Assert.Equal(3, PPController.GetSoldierCount(NPCType.Archer));
            Assert.Equal(1, PPController.GetItem(PPKeys.AttackStart));
            Assert.False(w.Log.Has(LogType.Error, ""));
        }
        finally
        {
            w.Dispose();
        }
    }

    [Fact]
    public void LeavingWithABrickInFlightLetsItLandAndStartsNoMore()
    {
        using var w = With(out var plots, Info(BaseType.Hospital, bricks: 10));
        using var log = new HubLog();
        w.Frames(1);
        var plot = plots[0];
        var hero = Hero(10);
        w.Put(hero, Inside);
        Assert.True(w.Until(() => log.Count("use rock") == 3, 2f));
        // The third rock is already taken but its brick is still flying, so brickUsed is one
        // behind the ticks.
        Assert.Equal(2, plot.brickUsed);
        w.Put(hero, Away);
        Assert.True(w.Until(() => plot.brickUsed == 3, 0.3f));
        w.Seconds(1f);
        Assert.Equal(3, plot.brickUsed);
        Assert.Equal(3, log.Count("use rock"));
        // 10 - 3 = 7: a rock is paid at its tick, so the brick that landed after he left costs
        // nothing more.
        Assert.Equal(7, PPController.GetItem(PPKeys.Rock));
        Assert.False(AudioManager.Instance!.baseConstructing!.isPlaying);
        Assert.Equal("3/10", plot.label!.text);

        // Coming back resumes where it stopped.
        w.Put(hero, Inside);
        Assert.True(w.Until(() => plot.baseComplete, 3f));
        Assert.Equal(10, Prefs.GetInt("Hospital"));
        Assert.Equal(0, PPController.GetItem(PPKeys.Rock));
    }

    [Fact]
    public void WithoutRocksTheTickStopsTheTimerAndTheSoundUntilTheHeroComesBack()
    {
        using var w = With(out var plots, Info(BaseType.Blacksmith, bricks: 10));
        var plot = plots[0];
        var hero = Hero(0);
        w.Put(hero, Inside);
        w.Frames(2);
        // Entering starts the sound even with no rocks; the first tick, 0.1 s later, finds none
        // and stops both timer and sound.
        Assert.True(AudioManager.Instance!.baseConstructing!.isPlaying);
        w.Seconds(0.3f);
        Assert.False(plot.IsInvoking(nameof(BaseController.StartUpgrade)));
        Assert.False(AudioManager.Instance.baseConstructing.isPlaying);
        Assert.Equal(0, plot.brickUsed);

        // Rocks arriving while he stands there do not restart it; walking out and in again does.
        PPController.SetItem(PPKeys.Rock, 2);
        w.Seconds(0.5f);
        Assert.Equal(0, plot.brickUsed);
        // Pouring is started by entering, so he has to leave first for the second Put to count.
        w.Put(hero, Away);
        w.Put(hero, Inside);
        w.Seconds(1f);
        Assert.Equal(2, plot.brickUsed);
    }

    [Fact]
    public void SlowFramesNeverPourMoreBricksThanThePlotNeeds()
    {
        using var w = With(out var plots, Info(BaseType.Marketplace, bricks: 6));
        var plot = plots[0];
        var hero = Hero(20);
        // At 20 frames a second a brick is still in the air when the next tick comes.
        w.Put(hero, Inside, 0.05f);
        // A flight of 0.17 s ends only on the fourth 0.05 s frame, about when the next tick is
        // due. A tick that counted landed bricks alone could take a seventh rock; 20 - 6 = 14 left
        // shows that bricks in the air count too.
        w.Seconds(4f, 0.05f);
        Assert.True(plot.baseComplete);
        Assert.Equal(6, Prefs.GetInt("Marketplace"));
        Assert.Equal(14, PPController.GetItem(PPKeys.Rock));
    }

    [Fact]
    public void ABrickAWatchTowerHidGoesBackToThePoolAndOtherPlotsShowItAgain()
    {
        var shared = new[] { BrickKind.RedBrick };
        using var w = With(out var plots,
            Info(BaseType.WatchTower, bricks: 5, templates: shared),
            Info(BaseType.Hospital, bricks: 5, templates: shared, at: new Vector3(20f, 0f, 0f)));
        // Four rocks for a plot of five leave the tower unfinished, and its fast ticks use them up
        // well within the second.
        var hero = Hero(4);
        w.Put(hero, Inside);
        w.Seconds(1f);
        // The tower's own invisible bricks and the builder's thrown ones went back to the pool.
        Assert.True(w.Rt.GetSystem<PoolSystem>().FreeCount >= 2);

        var seen = new List<bool>();
        // Looks among the root objects for spawned red bricks near the second plot, X above 10,
        // and notes whether the first child, which a tower switches off, is active.
        void Watch()
        {
            var roots = new List<GameObject>();
            w.Rt.GetRootObjects(roots);
            foreach (var r in roots)
            {
                if (r.name.StartsWith("RedBrick", StringComparison.Ordinal) && Pool.IsSpawned(r) && r.transform.position.X > 10f)
                    seen.Add(r.transform.GetChild(0).gameObject.activeSelf);
            }
        }
        PPController.SetItem(PPKeys.Rock, 3);
        w.Put(hero, new Vector3(20f, 0f, -1.2f));
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            Watch();
        }
        Assert.Equal(3, plots[1].brickUsed);
        // Assert.All passes on an empty list, so this makes sure that at least one brick was seen
        // in flight.
        Assert.NotEmpty(seen);
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void TheUpgradeZoneOfACompletedBuildingAsksForItsPopup()
    {
        using var w = With(out var plots, [Info(BaseType.Blacksmith, bricks: 40)], ("Blacksmith", 40));
        using var log = new HubLog();
        w.Frames(1);
        var zone = plots[0].baseUpgradePopup!;
        var hero = Hero(0);
        w.Put(hero, zone.transform.position);
        w.Frames(1);
        w.Put(hero, Away);
        // The filter drops the events of the start, leaving one request on entering the zone and
        // one on leaving it.
        Assert.Equal(new[] { "upgrade show Blacksmith", "upgrade close" }, log.Whats().Where(s => s.StartsWith("upgrade", StringComparison.Ordinal)));
    }

    [Fact]
    public void AKnockedDownPlotIsPouredAgainWithoutANewAnnouncement()
    {
        using var w = With(out var plots, [Info(BaseType.BarrackSpearman, bricks: 4)], ("BarrackSpearman", 4));
        using var log = new HubLog();
        w.Frames(1);
        var plot = plots[0];
        // A knock-down takes the plot back to stage 0 with its label showing, clears the saved
        // progress and withdraws the upgrade zone, while the _2nd key holds 100.
        plot.ResetBase();
        Assert.Equal(new[] { 0 }, ShownSteps(plot));
        Assert.Equal("0/4", plot.label!.text);
        Assert.True(plot.label.gameObject.activeSelf);
        Assert.Equal(0, Prefs.GetInt("BarrackSpearman"));
        Assert.Equal(100, Prefs.GetInt("BarrackSpearman_2nd"));
        Assert.False(plot.baseUpgradePopup!.gameObject.activeSelf);
        Assert.False(plot.baseComplete);
        // The layer stays until it is set again.
        Assert.Equal(Layer.Player, plot.gameObject.layer);
        plot.SetLayer();
        Assert.Equal(Layer.Objects, plot.gameObject.layer);

        var hero = Hero(4);
        w.Put(hero, Inside);
        w.Seconds(2f);
        Assert.True(plot.baseComplete);
        // A rebuilt plot completes without another "base create", although the barrack's ring does
        // start again.
        Assert.Equal(0, log.Count("base create 11"));
        // Three, not six: loading as a standing barrack and being rebuilt add up to a single
        // grant.
        Assert.Equal(3, PPController.GetSoldierCount(NPCType.Spearman));
        // Once at the start, as a standing barrack, and once more when it stands again.
        Assert.Equal(2, log.Count("spawn start Spearman 4"));
        Assert.True(plot.baseUpgradePopup.gameObject.activeSelf);
    }

    [Fact]
    public void TheRebuildOfferCompletesOnlyKnockedDownPlotsThatHaveHealth()
    {
        BaseController[] plots = null!;
        using var w = GameWorld.With(() =>
        {
            // The progress is saved before the plots are built, so the tower loads as finished and
            // can be knocked down.
            Prefs.SetInt("WatchTower", 40);
            Services();
            var bricks = BrickModels.All();
            plots = new[]
            {
                BaseContent.Plot(Info(BaseType.WatchTower, bricks: 40), bricks),
                BaseContent.Plot(Info(BaseType.Hospital, bricks: 40, at: new Vector3(20f, 0f, 0f)), bricks),
            };
            plots[0].gameObject.AddComponent<ObjectLife>();
        });
        using var log = new HubLog();
        w.Frames(1);
        var (tower, hospital) = (plots[0], plots[1]);
        tower.ResetBase();
        EventsController.RaiseRebuildAllBaseEvent();
        // The offer finishes the tower with no hero and no rocks. The hospital, never built and
        // without health, is passed over.
        Assert.True(tower.baseComplete);
        Assert.False(tower.label!.gameObject.activeSelf);
        Assert.Equal(40, Prefs.GetInt("WatchTower"));
        // The save is full at once, but brickUsed stays at 0 until SetLayer brings it to 40, so
        // the two must not be taken as equal in between.
        Assert.Equal(0, tower.brickUsed);
        tower.SetLayer();
        Assert.Equal(40, tower.brickUsed);
        Assert.Equal(Layer.Player, tower.gameObject.layer);
        Assert.False(hospital.baseComplete);
        Assert.Equal(0, Prefs.GetInt("Hospital"));
        w.Frames(2);
        // Only the rebuilt tower throws sparks, and like a poured rebuild it makes no new
        // announcement.
        Assert.Single(EngineObject.FindObjectsOfType<ParticleSystem>(), p => p.name.StartsWith("BuildCompleteParticle", StringComparison.Ordinal) && p.isPlaying);
        Assert.Equal(0, log.Count("base create 8"));
    }
}
