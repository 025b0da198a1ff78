using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Whole levels of the real game scene, seeded, played through the stick: waves until the enemy town hall falls and the way home, and a hero who falls in a wave.</summary>
public class WaveScenarioTests
{
    /// <summary>A base with a town hall, both watch towers and two barracks of a game played before.</summary>
    static readonly (string, int)[] PlayedBase =
    [
        ("PlayerTownHall", 20), ("WatchTower", 40), ("WatchTower2", 40),
        ("BarrackSwordsman", 500), ("Swordsman_Count", 10), ("BarrackArcher", 500), ("Archer_Count", 6), ("AttackStart", 1),
    ];

    static void WalkTo(WaveWorld w, Vector3 point)
    {
        var stick = new StickDriver(w.W.Rt);
        var hero = w.Hero.transform;
        Assert.True(w.Until(() => stick.Toward(hero, point, 0.6f), 30f), "the hero walks to " + point);
        stick.Release();
    }

    [Fact]
    public void WavesRunUntilTheEnemyTownHallFallsThenThePortalTakesTheHeroHomeToAStrongerEnemyBase()
    {
        using var w = new WaveWorld(PlayedBase);
        var d = w.Director;
        // the countdown of a game played before is armed at the start
        Assert.True(d.waveTimerStarted);
        // the hero waits on his flank of the field, past the middle of his half
        WalkTo(w, new Vector3(-24f, 0f, 24f));
        Assert.True(w.Until(() => w.Count("victory") == 1, 300f), "the enemy town hall falls");
        Assert.True(w.Count("wave") >= 1);
        Assert.Equal(0, w.Count("defeat"));
        float t0 = w.When("victory");
        Assert.Contains(w.Heard, h => h.name == "wave" && h.at < t0);
        // the enemy's side is wiped out 2 s later
        w.Seconds(2.2f);
        Assert.All(d.enemySpawnDataList.SelectMany(e => e.list), s => Assert.True(s.life!.health <= 0));
        // the chest opens and the portal opens at the hero
        w.Seconds(2f);
        var chest = w.W.Find<WinChest>();
        var portal = w.W.Find<Teleporter>();
        Assert.True(chest.animator!.GetBool("IsOpen"));
        Assert.True(portal.myCollider!.enabled);
        Assert.True(Vec3.FlatDistance(portal.transform.position, w.Hero.transform.position) < 1f);
        Assert.True(w.Until(() => w.Count("coin reward") == 1, 4f));
        // he takes the coin reward, walks out of the portal and arrives home
        w.DeclineReward();
        var stick = new StickDriver(w.W.Rt);
        Assert.True(w.Until(() =>
        {
            stick.Push(new Vector3(0f, 0f, 1f));
            return !portal.myCollider.enabled;
        }, 5f));
        stick.Release();
        Assert.True(Vec3.FlatDistance(w.Hero.transform.position, Teleporter.HomePoint) < 0.5f);
        Assert.True(w.Until(() => w.Count("home") == 1, 4f));
        Assert.Equal(2, PPController.GetItem(PPKeys.LevelNo));
        Assert.Equal(0, PPController.GetItem(PPKeys.EnemyCount));
        Assert.All(d.enemySpawnDataList, e => Assert.Empty(e.list));
        Assert.False(chest.animator.GetBool("IsOpen"));
        // the enemy base stands again with level 2's health, one structure more
        Assert.Equal(700, w.EnemyHall.health);
        Assert.All(d.enemyBasePos.Take(4), t => Assert.Equal(280, t.GetComponent<EnemyTower>()!.health));
        w.Seconds(0.6f);
        Assert.True(d.enemyBase!.GetChild(4).gameObject.activeSelf);
        Assert.Equal(280, d.enemyBase.GetChild(4).GetComponent<EnemyTower>()!.health);
        // and the next countdown runs
        w.Seconds(2f);
        Assert.Contains(w.Heard, h => h.name == "arm" && h.at > w.When("home"));
        string text = d.attackTimer!.text;
        w.Seconds(1.5f);
        Assert.StartsWith("Next Wave : ", d.attackTimer.text);
        Assert.NotEqual(text, d.attackTimer.text);
        Assert.True(d.waveTimerStarted);
        Assert.False(d.startAttacking);
    }

    [Fact]
    public void AHeroWhoFallsInAWaveFreezesTheLoopUntilTheRespawnScreenRevivesHim()
    {
        using var w = new WaveWorld(PlayedBase);
        var d = w.Director;
        var swordsmen = w.Entry(NPCType.Swordsman, false);
        Assert.True(w.Until(() => w.Count("wave") == 1, 40f));
        w.Seconds(4.5f);
        DataManager.Instance!.playerLife!.TakeDamage(1_000_000);
        Assert.Equal(1, w.Count("defeat"));
        var screen = w.W.Find<UIManager>();
        Assert.True(screen.respawnUI!.activeSelf);
        string text = d.attackTimer!.text;
        int made = swordsmen.list.Count;
        var before = swordsmen.list.ToList();
        var fallen = swordsmen.list[0];
        fallen.life!.TakeDamage(10_000);
        w.Seconds(12f);
        // the countdown stands still, the barracks make nobody and no pass drops the fallen
        Assert.Equal(text, d.attackTimer.text);
        Assert.Equal(made, swordsmen.list.Count);
        Assert.Contains(fallen, swordsmen.list);
        // the respawn screen's revive (its video watched) resumes the loop
        screen.OnAdsFinished(true);
        w.Seconds(2.1f);
        Assert.DoesNotContain(fallen, swordsmen.list);
        Assert.NotEqual(text, d.attackTimer.text);
        w.Seconds(3f);
        Assert.NotEmpty(swordsmen.list.Except(before));
        // the countdown that was paused plays on: none is armed anew
        Assert.Equal(1, w.Count("arm"));
        Assert.True(w.Until(() => w.Count("wave") == 2 || w.Count("victory") == 1, 40f), "the fight goes on to its end");
    }
}
