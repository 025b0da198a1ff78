/*
 * Checks what follows the fall of the enemy town hall, when the chest, the portal and the wave
 * director each react to one raised event after delays of their own. A WaveWorld supplies the
 * scene and a record of named happenings such as "home" or "arm", which Count and When read back.
 * Tests step the time to just before and just after a delay, or use Until to wait for a condition
 * with a time limit. The last test needs no level: it builds one alarm box and moves a walker into
 * it.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>After the enemy town hall falls: the victory chest, the portal home and the wave director's part; and the town halls' alarms.</summary>
public class LevelEndTests
{
    /// <summary>
    /// One simulation step. The time ranges below allow a few of these, since things happen on
    /// whole frames and not at exact times.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The portal's two effects are found by child position, so the order of its children matters
    /// here.
    /// </summary>
    static ParticleSystem Effect(Transform portal, int child) => portal.GetChild(child).GetComponent<ParticleSystem>()!;

    [Fact]
    public void TheChestOpensFourSecondsAfterTheFallAndOffersTheRewardJustBeforeItsBurstEnds()
    {
        using var w = new WaveWorld();
        var chest = w.W.Find<WinChest>();
        Assert.True(chest.chestSparkleParticle!.isPlaying);
        // The 1.4 s expected below rests on this length: the reward comes 0.6 s before a burst of
        // 2 s ends.
        Assert.Equal(2f, chest.chestOpenParticle!.duration);
        float t0 = w.Now;
        EventsController.RaiseEnemyTownHallFallEvent();
        // The two waits enclose the delay: still closed at 3.9 s, open at 4.05 s.
        w.Seconds(3.9f);
        Assert.False(chest.animator!.GetBool("IsOpen"));
        w.Seconds(0.15f);
        Assert.True(chest.animator.GetBool("IsOpen"));
        Assert.False(chest.chestSparkleParticle.isEmitting);
        // the opening animation releases the burst, and the reward follows 1.4 s later (its 2 s less 0.6)
        Assert.True(w.Until(() => chest.chestOpenParticle.isPlaying, 2f));
        float burst = w.Now;
        Assert.True(w.Until(() => w.Count("coin reward") == 1, 3f));
        Assert.InRange(w.When("coin reward") - burst, 1.4f - Frame, 1.4f + 3 * Frame);
        Assert.True(burst - t0 > 4f);
        // Reaching home gets the chest ready for the next level: the lid closes and the sparkle,
        // stopped at the opening, starts again.
        EventsController.RaiseReachHomeEvent();
        Assert.False(chest.animator.GetBool("IsOpen"));
        Assert.True(chest.chestSparkleParticle.isEmitting);
    }

    [Fact]
    public void OnTheEnemySideThePortalOpensAtTheHeroAndWalkingOutOfItTakesHimHome()
    {
        using var w = new WaveWorld();
        var hero = w.Hero;
        var portal = w.W.Find<Teleporter>();
        var trigger = portal.myCollider!;
        Assert.False(trigger.enabled);
        // At z = 25 the portal opens, while the home-side test finds none at z = 20, so the border
        // between the sides lies between the two.
        hero.transform.position = new Vector3(3f, 0f, 25f);
        w.W.Frames(2);
        EventsController.RaiseEnemyTownHallFallEvent();
        w.Seconds(4.1f);
        Assert.True(trigger.enabled);
        Assert.True(Vec3.FlatDistance(portal.transform.position, new Vector3(3f, 0f, 25f)) < 0.2f);
        Assert.True(Effect(portal.transform, 0).isPlaying && Effect(portal.transform, 1).isPlaying);
        // nothing happens while he stands in it, nor when a soldier leaves it
        var soldier = w.Soldiers(w.Entry(NPCType.Swordsman, false), 1, NPCState.Ready)[0];
        // The agent is switched off so that it does not move the soldier away from the positions
        // set by hand.
        soldier.SetNavAgent(false);
        soldier.transform.position = portal.transform.position;
        w.Seconds(0.5f);
        soldier.transform.position = new Vector3(20f, 0f, 30f);
        // Five seconds are more than the 3 s between leaving the portal and getting home, so a
        // journey wrongly started by the soldier would show up here.
        w.Seconds(5f);
        Assert.Equal(0, w.Count("home"));
        Assert.True(trigger.enabled);
        // he takes the coin reward, which holds the stick while it is up, and walks out
        w.DeclineReward();
        var stick = new StickDriver(w.W.Rt);
        // The stick is pushed again at each check, until the trigger switches off, which is the
        // sign that the hero left the portal and was moved.
        Assert.True(w.Until(() =>
        {
            stick.Push(new Vector3(1f, 0f, 0f));
            return !trigger.enabled;
        }, 3f));
        stick.Release();
        float left = w.Now;
        Assert.True(Vec3.FlatDistance(hero.transform.position, Teleporter.HomePoint) < 0.5f);
        Assert.Equal(Teleporter.HomePoint, portal.transform.position);
        // The effects end apart: the second stops at once, the first goes on at the home point for
        // about another second.
        Assert.False(Effect(portal.transform, 1).isEmitting);
        Assert.True(Effect(portal.transform, 0).isEmitting);
        w.Seconds(1.05f);
        Assert.False(Effect(portal.transform, 0).isEmitting);
        Assert.True(w.Until(() => w.Count("home") == 1, 3f));
        // The level ends 3 s after the hero leaves the portal, not when he arrives, and the level
        // number has gone up to 2 by then.
        Assert.InRange(w.When("home") - left, 3f - 2 * Frame, 3f + 3 * Frame);
        Assert.Equal(2, PPController.GetItem(PPKeys.LevelNo));
    }

    [Fact]
    public void AHeroSwitchedOffInTheOpenPortalIsNotTakenHome()
    {
        using var w = new WaveWorld();
        var hero = w.Hero;
        hero.transform.position = new Vector3(-3f, 0f, 60f);
        w.W.Frames(2);
        EventsController.RaiseEnemyTownHallFallEvent();
        w.Seconds(4.2f);
        var portal = w.W.Find<Teleporter>();
        Assert.True(portal.myCollider!.enabled);
        // He vanishes while inside the trigger. That must not count as walking out, so the portal
        // stays open, and 4 s is long enough for the 3 s journey to have shown.
        hero.gameObject.SetActive(false);
        w.Seconds(4f);
        Assert.True(portal.myCollider.enabled);
        Assert.Equal(0, w.Count("home"));
        Assert.False(w.W.Log.Has(LogType.Error, ""));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-5f)]
    public void OnTheHomeSideNoPortalOpensAndTheLevelEndsSevenSecondsAfterTheFall(float z)
    {
        using var w = new WaveWorld();
        w.Hero.transform.position = new Vector3(2f, 0f, z);
        w.W.Frames(2);
        var portal = w.W.Find<Teleporter>();
        float t0 = w.Now;
        EventsController.RaiseEnemyTownHallFallEvent();
        Assert.True(w.Until(() => w.Count("home") == 1, 8f));
        // With no portal to walk through, the level ends by itself 7 s after the fall, wherever on
        // the home side the hero stands.
        Assert.InRange(w.When("home") - t0, 7f - Frame, 7f + 3 * Frame);
        Assert.False(portal.myCollider!.enabled);
        Assert.Equal(Teleporter.HomePoint, portal.transform.position);
    }

    [Fact]
    public void AVictoryHandsTheAttackersToTheFreeUnitOfferAndWipesTheEnemyOutOnceEach()
    {
        using var w = new WaveWorld();
        w.Freeze();
        var d = w.Director;
        var offer = new GameObject("FreeUnitPopup").AddComponent<FreeUnitPopupUI>();
        d.freeUnitPopup = offer;
        var ours = w.Soldiers(w.Entry(NPCType.Swordsman, false), 3);
        // This one is no longer attacking, so it must stay in its own list while the other two are
        // handed to the offer.
        ours[2].state = NPCState.Ready;
        var theirs = w.Soldiers(w.Entry(NPCType.Spearman, true), 3).Concat(w.Soldiers(w.Entry(NPCType.Archer, true), 2, NPCState.Ready)).ToList();
        foreach (var s in theirs) s.life!.SetHealth(1500);
        d.startAttacking = true;
        d.TargetingPass();
        // Each change of health is counted per soldier, so (0, 1) below means that a single blow
        // took all 1500, with no repeat.
        var blows = theirs.ToDictionary(s => s, _ => 0);
        foreach (var s in theirs) s.life!.OnHealthChangeEvent += () => blows[s]++;
        // The countdown is started so that the fall has one to cancel.
        d.StartAttackIn(35f);
        EventsController.RaiseEnemyTownHallFallEvent();
        Assert.False(d.attackTimerTween!.IsActive());
        Assert.False(d.aiSpawner!.keepEnemySpawning);
        Assert.False(d.startAttacking);
        // The offer holds the two attackers in reverse order, the last of the list first.
        Assert.Equal(ours.Take(2).Reverse(), offer.soldiers);
        Assert.Equal(new[] { ours[2] }, w.Entry(NPCType.Swordsman, false).list);
        // The enemy's soldiers die together 2 s after the fall: alive at 1.9 s, dead at 2.1 s.
        w.Seconds(1.9f);
        Assert.All(theirs, s => Assert.True(s.life!.health > 0));
        w.Seconds(0.2f);
        Assert.All(theirs, s => Assert.Equal((0, 1), (s.life!.health, blows[s])));
        Assert.All(theirs, s => Assert.True(s.isDead));
        // home: the enemy's soldiers are gone, its production allowed again and the next countdown armed 2 s later
        int armed = w.Count("arm");
        EventsController.RaiseReachHomeEvent();
        // The lists and the saved count are emptied at once, but the objects themselves are
        // checked as destroyed 2.1 s later, so code that still holds a soldier may meet it in
        // between.
        Assert.All(w.Director.enemySpawnDataList, e => Assert.Empty(e.list));
        Assert.Equal(0, PPController.GetItem(PPKeys.EnemyCount));
        w.Seconds(2.1f);
        Assert.All(theirs, s => Assert.True(s.IsDestroyed));
        Assert.Equal(armed + 1, w.Count("arm"));
        Assert.True(d.aiSpawner.keepEnemySpawning);
    }

    [Fact]
    public void WithoutTheFreeUnitOfferTheAttackersWalkBackToTheirSlotsForTheNextWave()
    {
        using var w = new WaveWorld();
        w.Director.freeUnitPopup = null;
        w.Freeze();
        var entry = w.Entry(NPCType.Archer, false);
        var ours = w.Soldiers(entry, 2);
        // The soldiers are first sent far off, so a destination at their slots can come from
        // nothing but the fall.
        foreach (var s in ours) s.SetDestination(new Vector3(0f, 0f, 110f));
        EventsController.RaiseEnemyTownHallFallEvent();
        var path = entry.DefendPath!;
        Assert.All(ours, s => Assert.Equal(NPCState.Awake, s.state));
        // A soldier's slot is a point on the defend path, at the fraction that points holds for
        // its posIndex.
        Assert.All(ours, s => Assert.True(Vec3.FlatDistance(WaveWorld.Destination(s), path.GetPointAtFraction(NPCController.points[s.posIndex])) < 0.01f));
        // Unlike with the offer, nobody leaves the list, and the order stays the same.
        Assert.Equal(ours, entry.list);
    }

    [Fact]
    public void TheEnemyHeroWaitsAtItsPointMarchesWithTheWaveAndFallsWithItsBase()
    {
        using var w = new WaveWorld();
        var d = w.Director;
        var go = new GameObject("EnemyHero") { layer = Layer.Enemy, tag = Tag.Enemy };
        go.transform.position = new Vector3(4f, 0f, 112f);
        go.AddComponent<NavMeshAgent>();
        go.AddComponent<NavmeshMovement>();
        var life = go.AddComponent<NPCLife>();
        var hero = go.AddComponent<EnemyHeroController>();
        w.W.Frames(2);
        life.SetHealth(300);
        d.enemyHero = hero;
        d.StartAttackIn(35f);
        w.Seconds(2.1f);
        // Within about 2 s of the countdown's start the hero has been ordered to its defend point.
        Assert.True(Vec3.FlatDistance(WaveWorld.Destination(hero), d.enemyHeroDefendPoint!.position) < 0.01f);
        // once in place it is sent back no more
        hero.state = NPCState.Ready;
        hero.SetDestination(new Vector3(4f, 0f, 112f));
        Assert.True(w.Until(() => w.Count("wave") == 1, 35f));
        Assert.Equal(NPCState.Attacking, hero.state);
        Assert.True(Vec3.FlatDistance(WaveWorld.Destination(hero), d.enemyHeroAttackPoint!.position) < 0.01f);
        w.Seconds(3.5f);
        Assert.True(w.Until(() => w.Count("arm") == 2, 1f));
        w.Seconds(2.1f);
        // The same 2 s have passed since the second countdown was armed, yet no new order to the
        // defend point has come.
        Assert.NotEqual(d.enemyHeroDefendPoint.position.Z, WaveWorld.Destination(hero).Z);
        // it is counted among the enemy's attackers only during a pass, and strikes back at an attack on its base
        Assert.DoesNotContain(hero, d.allEnemy);
        // An attack on the base pulls the hero out of what it was doing, which its Override state
        // shows.
        d.PlayerAttackTownhall(w.Hero.transform);
        Assert.Equal(NPCState.Override, hero.state);
        EventsController.RaiseEnemyTownHallFallEvent();
        w.Seconds(2.1f);
        // The hero's 300 health go the way of its soldiers', down to zero about 2 s after the
        // fall.
        Assert.Equal(0, life.health);
    }

    /// <summary>
    /// attackLayer names the side whose fighters are reported, not the side that owns the hall. A
    /// collider needs both that layer and health; a null means nothing may be reported.
    /// </summary>
    [Theory]
    // (the alarm reports, the collider's layer, it has health) => reported
    [InlineData(Layer.Player, Layer.Player, true, "player attack")]
    [InlineData(Layer.Player, Layer.Enemy, true, null)]
    [InlineData(Layer.Player, Layer.Player, false, null)]
    [InlineData(Layer.Enemy, Layer.Enemy, true, "enemy attack")]
    [InlineData(Layer.Enemy, Layer.Player, true, null)]
    public void ATownHallsAlarmReportsOnlyTheOtherSidesFighters(int attackLayer, int layer, bool life, string? reported)
    {
        var heard = new List<string>();
        using var w = GameWorld.With(() =>
        {
            var alarm = new GameObject("Alarm");
            var box = alarm.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(6f, 4f, 6f);
            alarm.AddComponent<TriggerBaseAttackEvent>().attackLayer = attackLayer;
        });
        EventsController.OnPlayerAttackTownhallEvent += _ => heard.Add("player attack");
        EventsController.OnEnemyAttackTownhallEvent += _ => heard.Add("enemy attack");
        var walker = new GameObject("Walker") { layer = layer };
        // The walker starts 10 units away, outside the box that reaches 3 units from its centre,
        // and frames run before it is moved in, so the alarm sees it enter.
        walker.transform.position = new Vector3(0f, 0f, 10f);
        walker.AddComponent<CapsuleCollider>();
        if (life) walker.AddComponent<ObjectLife>();
        w.Frames(3);
        walker.transform.position = Vector3.Zero;
        w.Frames(3);
        // The whole list is compared, so standing in the box for three frames must give one report
        // and not one per frame.
        Assert.Equal(reported is null ? [] : new[] { reported }, heard);
    }
}
