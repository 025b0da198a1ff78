/*
 * Plays the enemy hero inside the loaded game scene, where other objects drive him, rather than
 * calling his methods in a bare world. Load writes saved values, loads the scene and lets it
 * settle; the wave tests use WaveWorld, which also gives access to the director and counts named
 * happenings. The tests then let simulated time pass and read the hero's state, position and
 * health. Waits have a time limit, so a hero who gets stuck fails the test instead of hanging it.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The enemy hero in the real game scene: where he stands, how he grows with the level, his heal trip to the enemy hospital, his death and his return.</summary>
public class EnemyHeroScenarioTests
{
    static GameWorld Load(params (string key, int value)[] saved)
    {
        var w = new GameWorld();
        // The values go into the store before the scene loads, because the hero takes his level
        // from them while it starts up.
        foreach (var (k, v) in saved) w.Rt.Store.SetInt(k, v);
        w.LoadGame();
        w.Frames(2);
        return w;
    }

    static BaseController EnemyPlot(BaseType type) =>
        EngineObject.FindObjectsOfType<BaseController>().First(p => p.isEnemy && p.baseType == type);

    [Fact]
    public void HeStandsBeforeTheEnemyTownHallAndIsLargerAndFinerAtLevelTenThanAtOne()
    {
        (int health, float scale, int sword, int shield) At(int level)
        {
            // Each level gets a world of its own, disposed before the next one is loaded, so
            // nothing carries over between the two readings.
            using var w = Load(("LevelNo", level));
            var h = w.Find<EnemyHeroController>();
            Assert.Equal(EnemyHeroContent.StartPosition, h.startPos);
            Assert.Equal((Tag.Enemy, Layer.Enemy, NPCState.Awake), (h.tag, h.gameObject.layer, h.state));
            Assert.True(h.startPos.Z < EnemyPlot(BaseType.EnemyTownHall).transform.position.Z);
            // Single throws unless exactly one child is active, so this also checks that no two
            // swords or shields show at once.
            int Shown(Transform holder) => Enumerable.Range(0, holder.childCount).Single(i => holder.GetChild(i).gameObject.activeSelf);
            return (h.life!.maxHealth, h.animator!.transform.parent!.localScale.X, Shown(h.weaponController!.swordPoint!), Shown(h.weaponController.shieldPoint!));
        }
        var first = At(1);
        var tenth = At(10);
        Assert.True(tenth.health > first.health && tenth.scale > first.scale, first + " then " + tenth);
        Assert.True(tenth.sword > first.sword && tenth.shield > first.shield, first + " then " + tenth);
    }

    [Fact]
    public void BadlyHurtHeWalksToTheEnemyHospitalHealsThereAndReturns()
    {
        using var w = Load(("PlayerHealthLevel", 2));
        var h = w.Find<EnemyHeroController>();
        var life = EnemyPlot(BaseType.Hospital).GetComponent<EnemyTower>()!;
        Assert.Same(life, h.hospital);
        Assert.True(life.health > 0);
        // He is first moved off his start, so that the walk back at the end has to lead to where
        // the trip began and not simply to startPos.
        h.GoBackToPosition(h.startPos + new Vector3(0f, 0f, -6f));
        w.Seconds(3f);
        var before = h.transform.position;
        h.life!.TakeDamage(h.life.health * 3 / 4);
        Assert.True(h.goingToHeal);
        Assert.True(BaseWorld.Until(w, () => !h.goingToHeal, 20f), "he reaches the enemy hospital");
        // The hospital heals him to the player's saved health level: 100 + 20 * 2 = 140, as both
        // his current and his highest health.
        Assert.Equal((140, 140), (h.life.health, h.life.maxHealth));
        Assert.True(BaseWorld.Until(w, () => Vec3.FlatDistance(h.transform.position, before) < 3f, 20f), "and walks back");
    }

    [Fact]
    public void KilledHeLiesUntilTheHeroComesHomeAfterAVictoryThenStandsAtHisStartForTheNewLevel()
    {
        using var w = Load(("LevelNo", 3));
        var h = w.Find<EnemyHeroController>();
        int before = h.life!.maxHealth;
        h.GoBackToPosition(new Vector3(0f, 0f, 95f));
        w.Seconds(4f);
        h.life.TakeDamage(1_000_000);
        var fell = h.transform.position;
        // Half a minute is left for any clean-up of the dead to act; he must neither be removed
        // nor shifted.
        w.Seconds(30f);
        Assert.True(h.isDead && !h.IsDestroyed);
        Assert.Equal(fell, h.transform.position);
        // the teleporter's home-coming: the level counter moves on first, then he stands up
        EventsController.RaiseReachHomeEvent();
        Assert.Equal(4, PPController.GetItem(PPKeys.LevelNo));
        Assert.Equal((false, NPCState.Awake, Layer.Enemy), (h.isDead, h.state, h.gameObject.layer));
        Assert.Equal(h.startPos, h.transform.position);
        // A higher maximum shows that he read level 4 when he stood up, which works only if the
        // counter moved before his own reaction to the same event.
        Assert.True(h.life.maxHealth > before);
        Assert.Equal(h.life.maxHealth, h.life.health);
    }

    [Fact]
    public void BeforeAWaveHeGoesBackToHisPointAndAtItsStartHeMarchesOnThePlayersBase()
    {
        using var w = new WaveWorld(("PlayerTownHall", 20), ("BarrackSwordsman", 500), ("Swordsman_Count", 2), ("AttackStart", 1));
        var d = w.Director;
        var h = w.W.Find<EnemyHeroController>();
        Assert.Same(h, d.enemyHero);
        var defend = d.enemyHeroDefendPoint!.position;
        Assert.True(w.Until(() => h.state == NPCState.Ready, 12f), "2 s after the countdown is armed he walks to his point and stands ready there");
        // Twice the stopping distance leaves room for an agent that halts short of its target.
        Assert.True(Vec3.FlatDistance(h.transform.position, defend) < 2f * h.agent!.stoppingDistance);
        Assert.True(w.Until(() => w.Count("wave") == 1, 40f));
        Assert.Equal(NPCState.Attacking, h.state);
        w.Seconds(8f);
        // Eight seconds after the wave starts he must be over 20 units nearer the player's side,
        // which lies towards lower Z.
        Assert.True(h.transform.position.Z < defend.Z - 20f, "he marches on the player's base: " + h.transform.position);
    }

    [Fact]
    public void FallenInAVictoryHeLiesUntilTheHeroIsHomeAndStandsAtHisStartForTheNextLevel()
    {
        using var w = new WaveWorld(("PlayerTownHall", 20), ("BarrackSwordsman", 500), ("AttackStart", 1));
        var h = w.W.Find<EnemyHeroController>();
        int levelOne = h.life!.maxHealth;
        Assert.True(w.Until(() => h.state == NPCState.Ready, 12f));
        var stood = h.transform.position;
        // Far more damage than the hall can hold, so a single hit brings the victory whatever the
        // tuning says.
        w.EnemyHall.TakeDamage(10_000_000);
        Assert.True(w.Until(() => h.isDead, 3f), "the victory takes the enemy side down, its hero with it");
        Assert.True(w.Until(() => w.Count("home") == 1, 30f), "the hero is taken home");
        Assert.Equal(2, PPController.GetItem(PPKeys.LevelNo));
        Assert.False(h.isDead);
        Assert.Equal(h.startPos, h.transform.position);
        // Guards the check before it: had he fallen at his start, being found there would prove
        // nothing.
        Assert.NotEqual(stood, h.startPos);
        Assert.True(h.life.maxHealth > levelOne);
        Assert.Equal((NPCState.Awake, Layer.Enemy), (h.state, h.gameObject.layer));
    }
}
