using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;
using static Kestrune.Game.Tests.BaseWorld;

namespace Kestrune.Game.Tests;

/// <summary>The whole road with the real hero, played only through the on-screen stick: mine, carry, build, restart.</summary>
public class BuildThroughTheStickTests
{
    static BaseController PlotOf(BaseType type) =>
        EngineObject.FindObjectsOfType<BaseController>(true).Single(p => !p.isEnemy && p.baseType == type);

    static string RockCounter() => Runtime.Current.FindByName("Rocks")!.transform.Find("Value")!.GetComponent<Text>()!.text;

    /// <summary>Walks the hero through a list of points with the stick; false if he gets stuck.</summary>
    static bool Walk(GameWorld w, StickDriver stick, Transform hero, params Vector3[] route)
    {
        foreach (var p in route)
        {
            int guard = 60 * 20;
            while (!stick.Toward(hero, p, 0.4f))
            {
                w.Frames(1);
                if (--guard == 0) return false;
            }
        }
        stick.Release();
        w.Frames(1);
        return true;
    }

    [Fact]
    public void MinedStoneBuildsTheFirstBarrackWhichGrantsItsSoldiersAndSurvivesARestart()
    {
        using var w = new GameWorld().PastTheTutorial().LoadGame();
        using var log = new HubLog();
        var hero = w.Find<PlayerController>().transform;
        var stick = new StickDriver(w.Rt);

        // Mine the rocks of the right flank, one after another, until the stack holds enough for a barrack.
        foreach (var rockAt in FieldContent.RockPositions.Where(p => p.X > 0).OrderBy(p => Vector3.Distance(p, hero.position)))
        {
            int guard = 60 * 30;
            while (PPController.GetItem(PPKeys.Rock) < 50 && --guard > 0)
            {
                var rock = RockController.RockList.FirstOrDefault(r => Vector3.Distance(r.position, rockAt) < 0.01f);
                if (rock is null) break;
                stick.Push(rockAt - hero.position);
                w.Frames(1);
            }
            if (PPController.GetItem(PPKeys.Rock) >= 50) break;
        }
        stick.Release();
        w.Seconds(1f);
        int rocks = PPController.GetItem(PPKeys.Rock);
        Assert.True(rocks >= 50, "only " + rocks + " rocks mined");
        Assert.Equal(rocks.ToString(System.Globalization.CultureInfo.InvariantCulture), RockCounter());

        // Between the rock field and the plots, round the barrack row, and into the swordsman barrack from
        // its west side, so that no other plot is crossed on the way.
        var barrack = PlotOf(BaseType.BarrackSwordsman);
        Assert.Equal("0/50", barrack.label!.text);
        Assert.True(Walk(w, stick, hero,
            new Vector3(15f, 0f, hero.position.Z), new Vector3(15f, 0f, 14.5f), new Vector3(6.5f, 0f, 14.5f), new Vector3(6.5f, 0f, 10.5f)),
            "the hero got stuck on his way");
        Assert.Equal(0, log.Count("use rock"));
        stick.Push(new Vector3(1f, 0f, 0f));
        Assert.True(w.Until(() => log.Count("use rock") > 0, 5f), "no brick was poured");
        stick.Release();
        Assert.Equal(0, PlotOf(BaseType.WatchTower2).brickUsed);

        var labels = new List<string>();
        var stageAt = new Dictionary<int, int>();
        string last = barrack.label.text;
        Assert.True(w.Until(() =>
        {
            if (barrack.label.text != last) labels.Add(last = barrack.label.text);
            foreach (int s in ShownSteps(barrack)) stageAt.TryAdd(s, barrack.brickUsed);
            return log.Count("base create 5") > 0;
        }, 20f), "the barrack was not completed");

        // One rock a tick, the label counting every landed brick, the stages showing on the way.
        var ticks = log.Times("use rock");
        Assert.Equal(50, ticks.Length);
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.Equal(0.2f, p.Second - p.First, 0.02f));
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i + "/50"), labels);
        Assert.Equal(17, stageAt[1]);
        Assert.Equal(34, stageAt[2]);
        Assert.Equal(rocks - 50, PPController.GetItem(PPKeys.Rock));
        Assert.Equal(5, Prefs.GetInt("Swordsman_Count"));
        Assert.Equal(1, Prefs.GetInt("AttackStart"));
        Assert.Equal(50, Prefs.GetInt("BarrackSwordsman"));
        w.Seconds(0.5f);
        Assert.Equal(new[] { 3 }, ShownSteps(barrack));

        // A restart finds the barrack standing and the soldiers kept.
        w.Rt.LoadSceneNow(GameContent.RestartSceneIndex);
        w.Frames(2);
        var again = PlotOf(BaseType.BarrackSwordsman);
        Assert.True(again.baseComplete);
        Assert.Equal(new[] { 3 }, ShownSteps(again));
        Assert.Equal(5, Prefs.GetInt("Swordsman_Count"));
        Assert.Equal(1, Prefs.GetInt("AttackStart"));
        Assert.False(w.Log.Has(LogType.Error, ""), string.Join("\n", w.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message)));
    }
}
