/*
 * Checks the rules of a single soldier: health, slot, aim, retaliation and death. Most tests open
 * a SoldierWorld with saved values, take soldiers from it, call them directly and advance game
 * time through its W. They then read the outcome from the soldier's state, its agent's destination
 * or its spawn entry. The last three tests need no world, as they check static calculations for
 * melee damage, spawn intervals and fire.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>One soldier at a time, from the game's own templates: health, slots, aim, retaliation and death.</summary>
public class SoldierTests
{
    /// <summary>
    /// The player's rows fit 40 health plus 5 for each level, with a fifth more for an elite: level
    /// 1 gives 45, and 45 x 1.2 = 54 for the elite.
    /// </summary>
    [Theory]
    // side, hero health level, elite => health at start
    [InlineData(true, 0, false, 40)]
    [InlineData(true, 1, true, 51)]
    [InlineData(true, 2, true, 55)]
    [InlineData(false, 1, false, 45)]
    [InlineData(false, 1, true, 54)]
    [InlineData(false, 3, false, 55)]
    public void HealthAtStartFollowsTheSideTheLevelAndTheEliteRule(bool enemy, int level, bool elite, int expected)
    {
        using var s = new SoldierWorld(("PlayerHealthLevel", level));
        var npc = s.Soldier(NPCType.Swordsman, enemy, Vector3.Zero, elite);
        Assert.Equal(elite, npc.isElite);
        Assert.Equal((expected, expected), (npc.life!.health, npc.life.maxHealth));
    }

    [Fact]
    public void AHeroHealthLevelUpHealsThePlayersSoldiersToTheNewFullHealthOnly()
    {
        using var s = new SoldierWorld(("PlayerHealthLevel", 1));
        var ours = s.Soldier(NPCType.Archer, false, Vector3.Zero, elite: true);
        var theirs = s.Soldier(NPCType.Archer, true, new Vector3(5f, 0f, 0f), elite: true);
        ours.life!.TakeDamage(44);
        theirs.life!.TakeDamage(10);
        // The new level must be stored before the event is raised, because the event carries no
        // level. Our elite goes from 54 - 44 = 10 to the full 50 x 1.2 = 60, while the enemy stays
        // at 51 - 10 = 41.
        Prefs.SetInt("PlayerHealthLevel", 2);
        EventsController.RaisePlayerLevelUpEvent();
        Assert.Equal((60, 60), (ours.life.health, ours.life.maxHealth));
        Assert.Equal((41, 51), (theirs.life.health, theirs.life.maxHealth));
    }

    [Fact]
    public void TheSlotsFillTheMiddleFirstAndAPathSlotIsClampedToItsEnd()
    {
        for (int i = 0; i < 20; i++)
        {
            // Odd slots step above the middle and even ones below it: 1 gives 0.55, 2 gives 0.45,
            // 3 gives 0.6 and 18 gives 0.05. i / 2 is an integer division.
            float expected = i % 2 == 1 ? 0.5f + 0.05f * MathF.Ceiling(i / 2f) : 0.5f - 0.05f * (i / 2);
            if (i == 19) expected = 1f;
            Assert.Equal(expected, NPCController.points[i], 4);
        }
        using var s = new SoldierWorld();
        var npc = s.Soldier(NPCType.Swordsman, false, new Vector3(0f, 0f, -10f));
        var path = new GameObject("Path").AddComponent<PathCurve>();
        path.points = [new Vector3(0f, 0f, 0f), new Vector3(20f, 0f, 0f)];
        var agent = npc.navmeshMovement!.agent!;
        // The path is 20 long, so a slot's fraction times 20 is its X: 0.55 puts slot 1 at 11 and
        // 0.05 puts slot 18 at 1.
        foreach (var (slot, x) in new[] { (0, 10f), (1, 11f), (18, 1f), (19, 20f) })
        {
            npc.posIndex = slot;
            npc.SetPositionOnPath(path);
            Assert.Equal(x, agent.destination.X, 2);
        }
        // Valid slots run from 0 to 19. For a slot outside them the agent keeps the destination
        // that slot 19 gave it, X = 20.
        foreach (int bad in new[] { -1, 20 })
        {
            npc.posIndex = bad;
            npc.SetPositionOnPath(path);
            Assert.Equal(20f, agent.destination.X, 2);
        }
        // Slot 0 is valid and would lead to X = 10, so staying at 20 shows that the null path
        // alone stops the order.
        npc.posIndex = 0;
        npc.SetPositionOnPath(null);
        Assert.Equal(20f, agent.destination.X, 2);
    }

    [Theory]
    // kind => the animator flag its weapon step sets (none for the melee kinds)
    [InlineData(NPCType.Swordsman, null)]
    [InlineData(NPCType.Spearman, null)]
    [InlineData(NPCType.SpearHorseman, null)]
    [InlineData(NPCType.Giant, null)]
    [InlineData(NPCType.Archer, "BowAttack")]
    [InlineData(NPCType.Horseman, "BowAttack")]
    [InlineData(NPCType.Pyromancer, "BowAttack")]
    [InlineData(NPCType.GriffinRider, "BowAttack")]
    [InlineData(NPCType.Balista, "ShootBalista")]
    public void DoAttackAimsAtTheRetaliationTargetThenTheAssignedOpponentThenThePoint(NPCType kind, string? flag)
    {
        using var s = new SoldierWorld();
        var npc = s.Soldier(kind, false, Vector3.Zero);
        var agent = npc.navmeshMovement!.agent!;
        var weapon = npc.weaponController!;
        var point = new Vector3(6f, 2f, 6f);
        npc.DoAttack(point);
        // The destination drops to ground height, while the weapon fields checked below keep the
        // point's height of 2.
        Assert.Equal(new Vector3(6f, 0f, 6f), agent.destination);
        Assert.Equal(SoldierWorld.Table[kind].AttackStopDistance, agent.stoppingDistance);
        // For the melee kinds flag is null and equals none of the names, so all four animator
        // flags must be off.
        foreach (var f in new[] { "SwordAttack", "SpearAttack", "BowAttack", "ShootBalista" })
            Assert.Equal(f == flag, npc.animator!.GetBool(f));
        if (kind is NPCType.Archer or NPCType.Horseman) Assert.Equal(point, weapon.bowPos);
        if (kind is NPCType.Pyromancer or NPCType.GriffinRider) Assert.Equal(point, weapon.targetPos);

        var target = s.Soldier(NPCType.Swordsman, true, new Vector3(-8f, 0f, 12f));
        // The same point is passed again below, so the changed destination can only come from the
        // assigned target.
        npc.SetCurrentTarget(target);
        npc.DoAttack(point);
        Assert.Equal(new Vector3(-8f, 0f, 12f), agent.destination);
        // a living target is kept
        npc.SetCurrentTarget(s.Soldier(NPCType.Swordsman, true, new Vector3(8f, 0f, 12f)));
        Assert.Same(target, npc.currentTarget);

        var attacker = s.Soldier(NPCType.Swordsman, true, new Vector3(3f, 0f, -9f));
        // A retaliation target outranks both the living currentTarget and the point passed in.
        npc.AttackedByPlayer(attacker.transform);
        npc.DoAttack(point);
        Assert.Equal(new Vector3(3f, 0f, -9f), agent.destination);
    }

    [Fact]
    public void ARetaliationStartsIsRenewedByEachHitAndEndsWithTheWalkBack()
    {
        using var s = new SoldierWorld();
        var npc = s.Soldier(NPCType.Swordsman, false, new Vector3(0f, 0f, 0f), state: NPCState.Awake);
        var attacker = s.Soldier(NPCType.Swordsman, true, new Vector3(0f, 0f, 14f));
        attacker.life!.SetHealth(1000);
        // the two fight while the test runs; neither falls
        npc.life!.SetHealth(1000);
        // still walking to its first slot
        npc.state = NPCState.Awake;
        npc.AttackedByPlayer(attacker.transform);
        Assert.Equal((NPCState.Awake, false), (npc.state, npc.isAttackedByPlayer));

        npc.state = NPCState.Ready;
        npc.AttackedByPlayer(attacker.transform);
        // The place to walk back to is taken at the first hit. A later hit must not replace it, or
        // the soldier would return to wherever the fight had led.
        var start = npc.lastPosition;
        Assert.Equal((NPCState.Override, true), (npc.state, npc.isAttackedByPlayer));
        s.W.Seconds(0.3f);
        Assert.Equal(14f, npc.navmeshMovement!.agent!.destination.Z, 2);
        s.W.Seconds(4.7f);
        npc.AttackedByPlayer(attacker.transform);
        Assert.Equal(start, npc.lastPosition);
        // The second hit came at 5 s and starts the 12 s again. At 11.8 s after it the retaliation
        // still runs, although the first hit is 16.8 s old, and the next 0.4 s ends it.
        s.W.Seconds(11.8f);
        Assert.Equal(NPCState.Override, npc.state);
        s.W.Seconds(0.4f);
        Assert.Equal((NPCState.Attacking, false), (npc.state, npc.isAttackedByPlayer));
        Assert.Null(npc.playerT);
        Assert.Equal(start.Z, npc.navmeshMovement.agent.destination.Z, 2);
    }

    [Fact]
    public void ARetaliationEndsWithinHalfASecondOfItsTargetsDeath()
    {
        using var s = new SoldierWorld();
        var npc = s.Soldier(NPCType.Archer, false, Vector3.Zero);
        var attacker = s.Soldier(NPCType.Swordsman, true, new Vector3(0f, 0f, 20f));
        npc.AttackedByPlayer(attacker.transform);
        s.W.Seconds(1f);
        attacker.life!.TakeDamage(1000);
        // Only 1.55 s have passed since the hit, far from the 12 s limit, so it is the target's
        // death that ends the retaliation.
        s.W.Seconds(0.55f);
        Assert.Equal((NPCState.Attacking, false), (npc.state, npc.isAttackedByPlayer));
        Assert.False(npc.animator!.GetBool("BowAttack"));
    }

    [Fact]
    public void DeathRunsOnceCancelsTheRetaliationAndSinksTheSoldierAway()
    {
        using var s = new SoldierWorld(("EnemyCount", 5));
        var entry = new GameObject("Entry").AddComponent<SoldierSpawnInfo>();
        s.W.Frames(1);
        // A frame runs first, so whatever the entry's start-up put into indices is cleared too.
        // What is found there later comes from the soldier's death.
        entry.indices.Clear();
        var npc = s.Soldier(NPCType.Spearman, true, Vector3.Zero);
        npc.spawnInfo = entry;
        npc.posIndex = 3;
        var hero = s.Soldier(NPCType.Swordsman, false, new Vector3(0f, 0f, -3f));
        // This is shorter than the 5.5 s waited below. A retaliation left running would end after
        // 3 s and set Attacking, so finding Override then shows that death cancelled it.
        npc.playerAttackDuration = 3f;
        npc.AttackedByPlayer(hero.transform);
        var model = npc.animator!.transform;
        npc.life!.TakeDamage(1000);
        // Further damage, and a negative amount that would heal, must neither revive the soldier
        // nor repeat its death. EnemyCount falls once, from 5 to 4, and slot 3 is returned once.
        npc.life.TakeDamage(1000);
        npc.life.TakeDamage(-50);
        npc.life.TakeDamage(1000);
        Assert.Equal(4, Prefs.GetInt("EnemyCount"));
        Assert.Equal(new[] { 3 }, entry.indices.ToArray());
        Assert.Equal(Layer.Disable, npc.gameObject.layer);
        Assert.True(npc.animator.GetBool("IsDead"));
        Assert.False(npc.isAttackedByPlayer);
        s.W.Seconds(5.5f);
        Assert.Equal(NPCState.Override, npc.state);
        Assert.True(model.position.Y < -1.5f, "the dead soldier sinks into the ground");
        s.W.Seconds(7f);
        // the body is gone 10 s after death
        Assert.True(npc.IsDestroyed);
        Assert.Equal(4, Prefs.GetInt("EnemyCount"));
    }

    /// <summary>
    /// The result is cut to a whole number: 25 x 1.1 = 27.5 gives 27, and 9 x 1.1 = 9.9 stays 9, so
    /// an elite with less than 10 damage gains nothing.
    /// </summary>
    [Theory]
    // max damage, elite => one melee hit
    [InlineData(10, false, 10)]
    [InlineData(10, true, 11)]
    [InlineData(25, true, 27)]
    [InlineData(9, true, 9)]
    public void AnEliteMeleeHitIsATenthStronger(int maxDamage, bool elite, int hit) =>
        Assert.Equal(hit, NPCWeaponController.MeleeDamage(maxDamage, elite));

    /// <summary>
    /// The rows fit twice the base, less 1 and less 0.1 for each level, held at the base: 6 - 1 -
    /// 0.1 = 4.9 at level 1, while level 40 would give 1 and is kept at 3.
    /// </summary>
    [Theory]
    // base interval, level => enemy interval
    [InlineData(3f, 1, 4.9f)]
    [InlineData(3f, 10, 4f)]
    [InlineData(3f, 19, 3.1f)]
    [InlineData(3f, 20, 3f)]
    [InlineData(3f, 40, 3f)]
    [InlineData(6.5f, 1, 11.9f)]
    public void TheEnemyIntervalShrinksWithTheLevelTowardTheBase(float spawnTime, int level, float interval) =>
        Assert.Equal(interval, AISpawner.EnemyInterval(spawnTime, level), 3);

    /// <summary>
    /// The distance to the aim is held between 3 and 9 along its direction: an aim 1 away lands at
    /// 3, one 20 away at 9, and one 5 away is hit exactly. The elite rolls fit a tenth more,
    /// rounded to the nearest whole: 4.4 stays 4, while 5.5 becomes 6.
    /// </summary>
    [Fact]
    public void AFireLobLandsThreeToNineMetresTowardItsAim()
    {
        var from = new Vector3(1f, 0f, 1f);
        Assert.Equal(new Vector3(4f, 0f, 1f), PyroAttack.LandingPoint(from, new Vector3(2f, 0f, 1f)));
        Assert.Equal(new Vector3(1f, 0f, 10f), PyroAttack.LandingPoint(from, new Vector3(1f, 0f, 21f)));
        Assert.Equal(new Vector3(1f, 0f, 6f), PyroAttack.LandingPoint(from, new Vector3(1f, 0f, 6f)));
        // the elite rule of fire: a roll of 5 never stays 5
        Assert.Equal(new[] { 4, 6, 7, 8 }, new[] { 4, 5, 6, 7 }.Select(d => FireAttack.EliteFire(d, true)));
    }
}
