using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The wave loop of the real game scene: the 35 s countdown, the wave start, the re-arming 3 s later, and how victory, defeat and revive cut into it.</summary>
public class WaveCountdownTests
{
    const float Frame = 1f / 60f;

    static string Text(WaveWorld w) => w.Director.attackTimer!.text;

    [Fact]
    public void ACountdownRunsThirtyFiveSecondsWhateverItIsAskedAndStartsAWaveThatReArmsThreeSecondsLater()
    {
        using var w = new WaveWorld();
        var d = w.Director;
        d.freeUnitPopup = new GameObject("FreeUnitPopup").AddComponent<FreeUnitPopupUI>();
        Assert.Equal(0f, d.attackUI!.alpha);
        Assert.Equal(0, w.Count("arm"));
        float t = w.Now;
        d.StartAttackIn(180f);
        d.StartAttackIn(60f);
        Assert.Equal(1, w.Count("arm"));
        // nothing for a second, then the first update reads the full 35
        Assert.True(w.Until(() => Text(w) != "", 2f));
        Assert.InRange(w.Now - t, 1f, 1f + 3 * Frame);
        Assert.Equal("Next Wave : 35.0", Text(w));
        w.Seconds(0.5f);
        Assert.Equal(1f, d.attackUI.alpha);
        w.Seconds(10f);
        Assert.StartsWith("Next Wave : 24.", Text(w));
        Assert.True(w.Until(() => w.Count("free units") > 0, 20f));
        // 0.1 s after the first update that reads 10 (11 s before the end)
        Assert.InRange(w.When("free units") - t, 1f + 24f + 0.1f, 1f + 24f + 0.1f + 3 * Frame);
        Assert.True(w.Until(() => w.Count("wave") > 0, 12f));
        Assert.InRange(w.When("wave") - t, 36f - Frame, 36f + 3 * Frame);
        Assert.Equal("", Text(w));
        Assert.True(d.startAttacking);
        Assert.False(d.waveTimerStarted);
        // the 3 s between the wave start and the next countdown the text stays empty
        w.Seconds(2.9f);
        Assert.Equal(("", 1), (Text(w), w.Count("arm")));
        Assert.True(w.Until(() => w.Count("arm") == 2, 0.3f));
        Assert.InRange(w.Heard.Last(h => h.name == "arm").at - t, 39f - Frame, 39f + 3 * Frame);
        // once per countdown, however long it runs
        w.Seconds(36.5f);
        Assert.Equal((2, 2), (w.Count("free units"), w.Count("wave")));
        Assert.Equal(1f, d.attackUI.alpha);
    }

    [Fact]
    public void WithoutAFreeUnitOfferInTheSceneTheCountdownOffersNothingAndTheHeroStaysVulnerable()
    {
        using var w = new WaveWorld();
        w.Director.freeUnitPopup = null;
        w.Director.StartAttackIn(35f);
        Assert.True(w.Until(() => w.Count("wave") == 1, 37f));
        Assert.Equal(0, w.Count("free units"));
        Assert.True(DataManager.Instance!.playerLife!.isActive);
    }

    [Theory]
    [InlineData(35f, "Next Wave : 35.0")]
    [InlineData(34.96f, "Next Wave : 35.0")]
    [InlineData(10.04f, "Next Wave : 10.0")]
    [InlineData(9.95f, "Next Wave : 10.0")]
    [InlineData(9.94f, "Next Wave : 9.9")]
    [InlineData(0.04f, "Next Wave : 0.0")]
    [InlineData(0f, "Next Wave : 0.0")]
    [InlineData(-0.2f, "Next Wave : -0.2")]
    [InlineData(120.5f, "Next Wave : 120.5")]
    public void TheCountdownReadsItsSecondsWithOneDecimal(float value, string text)
    {
        Assert.Equal(text, AIManager.WaveTimerText(value));
        Assert.Equal(value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), AIManager.WaveTimerText(value)["Next Wave : ".Length..]);
        // within a countdown the same text object each time, once made
        if (value is >= 0f and <= AIManager.WaveTimerDuration) Assert.Same(AIManager.WaveTimerText(value), AIManager.WaveTimerText(value));
    }

    /// <summary>Where a turning point falls: seconds after the wave start (negative: before it, during the countdown).</summary>
    public enum Cut { Victory, Defeat, DefeatThenRevive }

    [Theory]
    // a victory inside the 3 s after a wave start cancels the re-arm too: the way home arms the next countdown
    [InlineData(Cut.Victory, 1f, false)]
    // a defeat inside them cancels the re-arm: no countdown, nothing moves
    [InlineData(Cut.Defeat, 1f, false)]
    // and the revive then arms one at once
    [InlineData(Cut.DefeatThenRevive, 1f, true)]
    public void ATurningPointInsideTheThreeSecondsAfterAWaveStart(Cut cut, float after, bool armedAgain)
    {
        using var w = new WaveWorld();
        w.Director.StartAttackIn(35f);
        Assert.True(w.Until(() => w.Count("wave") == 1, 37f));
        w.Seconds(after);
        if (cut == Cut.Victory) EventsController.RaiseEnemyTownHallFallEvent();
        else EventsController.RaisePlayerTowerFallEvent();
        w.Seconds(2.5f);
        if (cut == Cut.DefeatThenRevive)
        {
            Assert.Equal(1, w.Count("arm"));
            EventsController.RaisePlayerReviveEvent();
            Assert.Equal(2, w.Count("arm"));
        }
        Assert.Equal(armedAgain, w.Count("arm") == 2);
        Assert.Equal(armedAgain, w.Director.waveTimerStarted);
    }

    [Fact]
    public void ADefeatPausesTheCountdownAndStopsTargetingAndSpawningUntilTheRevive()
    {
        using var w = new WaveWorld(("BarrackSwordsman", 500), ("Swordsman_Count", 3));
        var d = w.Director;
        d.StartAttackIn(35f);
        w.Seconds(12f);
        string before = Text(w);
        int ours = w.Entry(NPCType.Swordsman, false).list.Count;
        int theirs = d.enemySpawnDataList.Sum(e => e.list.Count);
        EventsController.RaisePlayerTowerFallEvent();
        w.Seconds(20f);
        Assert.Equal(before, Text(w));
        Assert.Equal(ours, w.Entry(NPCType.Swordsman, false).list.Count);
        Assert.Equal(theirs, d.enemySpawnDataList.Sum(e => e.list.Count));
        Assert.False(d.attackTimerTween!.IsPlaying());
        EventsController.RaisePlayerReviveEvent();
        // the same countdown plays on: no new one is armed
        Assert.Equal(1, w.Count("arm"));
        w.Seconds(1f);
        Assert.NotEqual(before, Text(w));
        Assert.True(w.Until(() => w.Count("wave") == 1, 25f));
        Assert.InRange(w.When("wave"), 36f + 20f, 36f + 21f);
        // the wave's fresh batch comes out of the barrack again
        w.Seconds(3.5f);
        Assert.True(w.Entry(NPCType.Swordsman, false).list.Count > ours, "the spawner runs again");
    }

    [Fact]
    public void ADefeatWhileTheFreeUnitOfferIsDueCancelsItForThatCountdown()
    {
        using var w = new WaveWorld();
        var d = w.Director;
        d.freeUnitPopup = new GameObject("FreeUnitPopup").AddComponent<FreeUnitPopupUI>();
        d.StartAttackIn(35f);
        Assert.True(w.Until(() => d.enableRewardUnitPopup, 30f));
        EventsController.RaisePlayerTowerFallEvent();
        w.Seconds(1f);
        EventsController.RaisePlayerReviveEvent();
        Assert.True(w.Until(() => w.Count("wave") == 1, 15f));
        Assert.Equal(0, w.Count("free units"));
    }
}

[Collection(RunsAlone.Name)]
public class WaveAllocationTests
{
    [Fact]
    public void ARunningCountdownOnTheScreenAllocatesNothingPerFrame()
    {
        using var w = new WaveWorld(("PlayerTownHall", 20), ("WatchTower", 40), ("WatchTower2", 40));
        var ui = w.W.Rt.GetSystem<UISystem>();
        void Frame()
        {
            ui.BuildWorldDrawList(540, 960);
            ui.BuildScreenDrawList(540, 960);
            w.W.Rt.Step(1f / 60f);
        }
        // (the soldiers are measured by the benches: none comes out here)
        foreach (var e in w.Director.enemySpawnDataList) e.spawnTime = 1e6f;
        // a first wave makes the countdown's texts and runs the targeting routine
        w.Director.StartAttackIn(35f);
        for (int i = 0; i < 60 * 40; i++) Frame();
        Assert.Equal(2, w.Count("arm"));
        for (int i = 0; i < 120; i++) Frame();
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 300; i++) Frame();
        }));
        Assert.StartsWith("Next Wave : 2", w.Director.attackTimer!.text);
    }
}
