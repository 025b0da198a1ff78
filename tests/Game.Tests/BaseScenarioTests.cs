/*
 * Plays longer stretches of the game from end to end, where the other tests look at one part at a
 * time. Rocks reach the hero through events or his starting load, he walks a route onto a plot or
 * the mine, and the tests follow the result through the labels, the saved values, HubLog and the
 * counters on screen. Two tests reload the scene to see what lasts. After a reload plots and hero
 * belong to the old scene, so they have to be looked up or created again.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Staging;
using Kestrune.Engine;
using static Kestrune.Game.Tests.BaseWorld;

namespace Kestrune.Game.Tests;

/// <summary>
/// The real game scene, played with a stand-in for the hero that walks and carries rocks.
/// </summary>
public class BaseScenarioTests
{
    /// <summary>
    /// Single throws when there is no such plot or more than one, so a wrong table stops the test
    /// here.
    /// </summary>
    static BaseController PlotOf(BaseType type) =>
        EngineObject.FindObjectsOfType<BaseController>(true).Single(p => !p.isEnemy && p.baseType == type);

    /// <summary>
    /// Finds the counter by its object's name and reads the text of its child "Value"; renaming
    /// either in the scene breaks these tests.
    /// </summary>
    static string Counter(string name) => Runtime.Current.FindByName(name)!.transform.Find("Value")!.GetComponent<Text>()!.text;

    [Fact]
    public void TheFirstBarrackIsBuiltFromNothingGrantsItsSoldiersAndStaysBuiltAfterARestart()
    {
        using var w = new GameWorld().PastTheTutorial().LoadGame();
        using var log = new HubLog();
        var hero = StandInHero.Create(new Vector3(6f, 0f, -2f));
        // The rocks he mined reach his stack; the counter and a floating number show them.
        EventsController.RaiseBulkDepositRockEvent(60);
        w.Seconds(0.4f);
        Assert.Equal("60", Counter("Rocks"));

        var barrack = PlotOf(BaseType.BarrackSwordsman);
        Assert.Equal("0/50", barrack.label!.text);
        hero.WalkTo(new Vector3(6.8f, 0f, 6f)).WalkTo(new Vector3(6.8f, 0f, 10.5f)).WalkTo(new Vector3(8.2f, 0f, 10.5f));
        Assert.True(w.Until(() => log.Count("use rock") > 0, 5f));
        // The route leads past the second watch tower, which must not take any rocks on the way.
        Assert.Equal(0, PlotOf(BaseType.WatchTower2).brickUsed);

        var labels = new List<string>();
        var stageAt = new Dictionary<int, int>();
        string last = barrack.label.text;
        // The condition doubles as a sampler: each time it is asked it notes a changed label and,
        // through TryAdd, the brick count at which a stage was first seen. It starts with the
        // first rock used, before that brick has landed, or "1/50" would be missing from the list.
        Assert.True(w.Until(() =>
        {
            if (barrack.label.text != last) labels.Add(last = barrack.label.text);
            foreach (int s in ShownSteps(barrack)) stageAt.TryAdd(s, barrack.brickUsed);
            return log.Count("base create 5") > 0;
        }, 15f));

        // One rock a tick, every 0.2 s, the label counting each landed brick.
        var ticks = log.Times("use rock");
        Assert.Equal(50, ticks.Length);
        // Zip pairs each tick with the one after it, so each gap is checked by itself. The
        // tolerance of 0.02 s is a little more than one frame.
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.Equal(0.2f, p.Second - p.First, 0.02f));
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i + "/50"), labels);
        // Stage 1 at a third of the bricks, stage 2 at two thirds.
        Assert.Equal(17, stageAt[1]);
        // A stage changes with the first whole brick past its share: 50 / 3 = 16.7 gives 17, and
        // 100 / 3 = 33.3 gives 34.
        Assert.Equal(34, stageAt[2]);
        Assert.Equal(10, PPController.GetItem(PPKeys.Rock));
        Assert.Equal(5, PPController.GetSoldierCount(NPCType.Swordsman));
        Assert.Equal(1, PPController.GetItem(PPKeys.AttackStart));
        Assert.Equal(50, Prefs.GetInt("BarrackSwordsman"));

        w.Seconds(0.5f);
        Assert.Equal(new[] { 3 }, ShownSteps(barrack));
        Assert.True(barrack.baseUpgradePopup!.gameObject.activeSelf);
        var ring = barrack.steps[3].GetComponentInChildren<RadialTimerUI>()!;
        Assert.Equal("5", ring.counterText!.text);
        Assert.Equal(Layer.Player, barrack.gameObject.layer);

        // A restart finds it standing, with its soldiers, and its ring counting them.
        w.Rt.LoadSceneNow(GameContent.RestartSceneIndex);
        w.Frames(2);
        var again = PlotOf(BaseType.BarrackSwordsman);
        Assert.NotSame(barrack, again);
        Assert.True(again.baseComplete);
        Assert.Equal(new[] { 3 }, ShownSteps(again));
        Assert.False(again.label!.gameObject.activeSelf);
        Assert.Equal("5", again.steps[3].GetComponentInChildren<RadialTimerUI>()!.counterText!.text);
        // Still 5 and not 10: loading a finished barrack must not grant its soldiers a second
        // time.
        Assert.Equal(5, PPController.GetSoldierCount(NPCType.Swordsman));
        Assert.Equal(1, PPController.GetItem(PPKeys.AttackStart));
        Assert.Equal(10, PPController.GetItem(PPKeys.Rock));
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void APlotPouredPartWayKeepsItsBricksWhenTheHeroLeavesAndAfterARestart()
    {
        using var w = new GameWorld().LoadGame();
        var hall = PlotOf(BaseType.PlayerTownHall);
        var hero = Hero(8, new Vector3(0f, 0f, -8f));
        hero.WalkTo(new Vector3(0f, 0f, -12.8f));
        Assert.True(w.Until(() => hall.brickUsed == 5, 5f));
        // Dropping the rest of the route makes him turn back at once, with 3 of his 8 rocks
        // unspent.
        hero.route.Clear();
        hero.WalkTo(new Vector3(0f, 0f, -8f));
        w.Seconds(2f);
        // One more tick can fall while he is still walking off the plot, so 6 is allowed as well.
        // The later checks use the real number.
        Assert.InRange(hall.brickUsed, 5, 6);
        int poured = hall.brickUsed;
        Assert.Equal(8 - poured, PPController.GetItem(PPKeys.Rock));
        Assert.Equal(poured + "/20", hall.label!.text);

        w.Rt.LoadSceneNow(GameContent.RestartSceneIndex);
        w.Frames(1);
        hall = PlotOf(BaseType.PlayerTownHall);
        Assert.Equal(poured, hall.brickUsed);
        Assert.Equal(poured + "/20", hall.label!.text);
        Assert.Equal(new[] { 0 }, ShownSteps(hall));

        hero = Hero(30, new Vector3(0f, 0f, -8f));
        hero.WalkTo(new Vector3(0f, 0f, -12.8f));
        Assert.True(w.Until(() => hall.baseComplete, 8f));
        Assert.Equal(20, Prefs.GetInt("PlayerTownHall"));
        // Only the missing bricks are taken: with 5 poured before, 15 of the 30 rocks go and 15
        // stay.
        Assert.Equal(30 - (20 - poured), PPController.GetItem(PPKeys.Rock));
    }

    [Fact]
    public void TheBuiltMineFillsAndHandsItsStockToTheHero()
    {
        var store = new List<(string, int)> { ("PlayerTownHall", 20), ("AutoMiner", 30), ("AutoMinerBrick", 37) };
        using var w = new GameWorld();
        // Saved before LoadGame, because the plots and the mine take their state from these values
        // as the scene loads.
        foreach (var (k, v) in store) Prefs.SetInt(k, v);
        w.LoadGame();
        var miner = EngineObject.FindObjectOfType<AutoMiner>()!;
        w.Seconds(1f);
        // At level 0 a brick comes every 14 frames, so a second adds about 4 to the saved 37.
        Assert.True(miner.currentBrickCount > 37);
        using var log = new HubLog();
        var hero = Hero(2, new Vector3(-12f, 0f, -24f));
        hero.WalkTo(new Vector3(-18f, 0f, -24f)).WalkTo(new Vector3(-18f, 0f, -22f));
        Assert.True(w.Until(() => log.Entries.Any(e => e.what.StartsWith("deposit", StringComparison.Ordinal)), 5f));
        // Skips the 8 characters of "deposit " and reads the number, so "deposit 41" gives 41. The
        // stock keeps growing while he walks, so the amount cannot be fixed beforehand.
        int got = int.Parse(log.Entries.First(e => e.what.StartsWith("deposit", StringComparison.Ordinal)).what[8..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(got > 37);
        Assert.Equal(2 + got, PPController.GetItem(PPKeys.Rock));
        w.Seconds(0.5f);
        Assert.Equal((2 + got).ToString(System.Globalization.CultureInfo.InvariantCulture), Counter("Rocks"));
        Assert.Equal("+" + got, EngineObject.FindObjectsOfType<WorldText>().Select(t => t.text).First(t => t.StartsWith('+')));
    }

    [Fact]
    public void TheHudCountsAndTheBannerSpeaks()
    {
        using var w = new GameWorld();
        Prefs.SetInt("Coin", 2_500);
        Prefs.SetInt("LevelNo", 12);
        w.LoadGame();
        w.Frames(2);
        Assert.Equal("2.5k", Counter("Coins"));
        Assert.Equal("0", Counter("Rocks"));
        Assert.Equal("Level 12", Counter("Level"));
        var banner = w.Find<MsgUI>();
        Assert.Equal(0f, banner.canvasGroup!.alpha);
        EventsController.RaiseSendMsgEvent("Wave 4 started!", 0);
        w.Seconds(0.4f);
        Assert.Equal(1f, banner.canvasGroup.alpha);
        Assert.Equal("Wave 4 started!", banner.msgText!.text);
        // The banner is fully visible 0.4 s after the message and has to be gone again at 3.7 s.
        w.Seconds(3.3f);
        Assert.Equal(0f, banner.canvasGroup.alpha);
    }
}
