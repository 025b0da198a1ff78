/*
 * Plays soldiers through the loaded game scene and checks spawning, slot reuse, death, attacks and
 * retaliation. Most tests write saved progress with Load, pick a side's spawn entry with Entry,
 * run game time forward and then inspect that entry's list. Entries come from the static
 * AIManager.Instance, so a world has to be loaded before Entry is called. The test of attack means
 * uses a SoldierWorld instead, where soldiers are placed by hand and attacks are ordered directly.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;
using Kestrune.Staging;

namespace Kestrune.Game.Tests;

/// <summary>Soldiers in the real game scene: spawning from the barracks and the level table, fighting, dying, striking back at the hero.</summary>
public class SoldierScenarioTests
{
    /// <summary>
    /// Saved values are written before LoadGame so that the scene starts from them; a value set
    /// afterwards would miss whatever is read during loading.
    /// </summary>
    static GameWorld Load(params (string key, int value)[] saved)
    {
        var w = new GameWorld();
        foreach (var (k, v) in saved) w.Rt.Store.SetInt(k, v);
        w.LoadGame();
        return w;
    }

    /// <summary>
    /// The lists are indexed by the enum's number, so their order has to follow NPCType for both
    /// sides.
    /// </summary>
    static SoldierSpawnInfo Entry(NPCType kind, bool enemy) =>
        (enemy ? AIManager.Instance!.enemySpawnDataList : AIManager.Instance!.npcSpawnDataList)[(int)kind];

    /// <summary>The game times, on the spawner's 0.25 s grid, at which each entry made its soldiers.</summary>
    static List<float>[] Spawns(GameWorld w, float seconds, params SoldierSpawnInfo[] entries)
    {
        // Only growth of a list beyond its highest count so far is recorded, so a soldier dropped
        // from a list would hide the next one made. Rounding to quarters absorbs the frame offset:
        // a soldier seen at 3.02 s gives 12.08, rounds to 12 and is recorded as 3 s.
        var times = entries.Select(_ => new List<float>()).ToArray();
        int frames = (int)(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            w.Rt.Step(1f / 60f);
            for (int i = 0; i < entries.Length; i++)
            {
                while (times[i].Count < entries[i].list.Count) times[i].Add(MathF.Round(Time.timeSinceLevelLoad * 4f) / 4f);
            }
        }
        return times;
    }

    [Fact]
    public void AFinishedSwordsmanBarrackSpawnsItsSavedCountIntoSlotsOnTheDefencePath()
    {
        // The 500 finishes the barrack, and two ordinary soldiers plus one elite make the three
        // spawns expected below.
        using var w = Load(("BarrackSwordsman", 500), ("Swordsman_Count", 2), ("Swordsman_Count_Elite", 1), ("AttackStart", 1));
        var ours = Entry(NPCType.Swordsman, false);
        var ring = ours.radialTimerUI!;
        Assert.Equal((NPCType.Swordsman, 3f), (ring.NpcType, ring.spawnTime));
        var spawned = Spawns(w, 30f, ours, Entry(NPCType.Swordsman, true), Entry(NPCType.Archer, true));
        // one every 3 s on the 0.25 s grid, the elite first
        Assert.Equal(new[] { 3f, 6f, 9f }, spawned[0]);
        Assert.Equal("Swordsman Elite(Clone)", ours.list[0].name);
        // the enemy's level-1 soldiers come at their own, longer intervals: 4.9 s and 8.9 s, on the grid
        Assert.Equal(new[] { 5f, 10f }, spawned[1]);
        Assert.Equal(new[] { 9f }, spawned[2]);
        // The stored total agrees with the two ordinary soldiers and the one elite, so elites
        // count towards it.
        Assert.Equal(3, PPController.GetItem(PPKeys.TotalSoldier));
        var path = ours.DefendPath!;
        // The position in the list, the slot number and the index into NPCController.points are
        // the same here because nobody has died yet.
        for (int i = 0; i < ours.list.Count; i++)
        {
            var n = ours.list[i];
            Assert.Equal((NPCState.Ready, i, Tag.Player, Layer.Player), (n.state, n.posIndex, n.tag, n.gameObject.layer));
            Assert.True(Vec3.FlatDistance(n.transform.position, path.GetPointAtFraction(NPCController.points[i])) < 2f, n.name + " stands in its slot");
            Assert.True(Quat.Angle(Quaternion.Identity, n.transform.rotation) < 1f, n.name + " faces the enemy");
        }
        Assert.Equal(Tag.Enemy, Entry(NPCType.Swordsman, true).list[0].tag);
    }

    [Fact]
    public void EnemySoldiersOfEveryKindComeFromTheLevelTable()
    {
        using var w = Load(("LevelNo", 12));
        // A quarter second is one step of the spawner's grid, so 12 s leave room for about 48
        // spawns per entry, enough for the wanted count or the slot limit to decide the result.
        foreach (var e in AIManager.Instance!.enemySpawnDataList) e.spawnTime = 0.25f;
        w.Seconds(12f);
        var data = w.Find<DataManager>();
        foreach (var kind in Enum.GetValues<NPCType>())
        {
            var list = Entry(kind, true).list;
            int wanted = data.GetCurrentSoliderCount(kind);
            Assert.True(wanted > 0, kind + " is fielded at level 12");
            Assert.Equal(Math.Min(wanted, SoldierSpawnInfo.Slots), list.Count);
            Assert.All(list, n => Assert.Equal((kind, Layer.Enemy, false), (n.npcType, n.gameObject.layer, n.isElite)));
        }
        // No barrack was saved as built, so the player's side must stay empty even though the same
        // time has passed.
        Assert.Empty(AIManager.Instance.npcSpawnDataList.SelectMany(e => e.list));
    }

    [Fact]
    public void AnEntryKeepsAtMostTwentyInPlayAndAFallenSoldiersSlotIsHandedOutAgain()
    {
        // The saved 25 exceed the limit of 20, so it is the limit and not the saved count that
        // stops the spawning.
        using var w = Load(("BarrackSpearman", 500), ("Spearman_Count", 25));
        var ours = Entry(NPCType.Spearman, false);
        ours.spawnTime = 0.25f;
        w.Seconds(9f);
        Assert.Equal(20, ours.list.Count);
        Assert.Equal(Enumerable.Range(0, 20), ours.list.Select(n => n.posIndex));
        // The indices list holds slots given back by the dead; it stays empty while the first
        // twenty are numbered 0 to 19.
        Assert.Empty(ours.indices);
        var fallen = ours.list[7];
        fallen.life!.TakeDamage(1000);
        // The slot is given back at the moment of death, while the body still takes up a place in
        // the list. That is why no replacement appears until the entry is removed by hand.
        Assert.Equal(new[] { 7 }, ours.indices);
        // the fallen count until they are dropped from the list
        w.Seconds(1f);
        Assert.Equal(20, ours.list.Count);
        ours.list.Remove(fallen);
        w.Seconds(0.5f);
        Assert.Equal(20, ours.list.Count);
        Assert.Equal(7, ours.list[^1].posIndex);
        // a wave start hands out a fresh batch from slot 0 once there is room
        EventsController.RaiseSendMsgEvent("Wave Started! Attack The Enemy!", 0);
        // The wave start leaves no returned slots waiting, so the numbers seen below come from the
        // new batch counting from 0.
        Assert.Empty(ours.indices);
        // These three are destroyed and unlisted without being killed, which makes room without
        // going through the death path. Of 20 soldiers 17 remain, so Skip(17) below looks at the
        // replacements alone.
        for (int i = 0; i < 3; i++)
        {
            var gone = ours.list[0];
            EngineObject.Destroy(gone.gameObject);
            ours.list.RemoveAt(0);
        }
        w.Seconds(2f);
        Assert.Equal(new[] { 0, 1, 2 }, ours.list.Skip(17).Select(n => n.posIndex));
    }

    [Fact]
    public void TheDeadSinkLeaveTheirSlotsAndAreDroppedFromTheLists()
    {
        using var w = Load(("BarrackSwordsman", 500), ("Swordsman_Count", 8), ("BarrackArcher", 500), ("Archer_Count", 4));
        // Short intervals on both sides fill the field within the 15 s, so the fight starts with
        // complete groups.
        foreach (var e in AIManager.Instance!.npcSpawnDataList.Concat(AIManager.Instance.enemySpawnDataList)) e.spawnTime = 0.25f;
        w.Seconds(15f);
        var theirs = Entry(NPCType.Swordsman, true);
        Assert.Equal(2, theirs.list.Count);
        var victim = theirs.list[0];
        // The slot is noted while the soldier lives, to be looked for among the returned ones
        // after its death.
        int slot = victim.posIndex;
        var skirmish = Skirmish.Start(AIManager.Instance);
        // Until runs the world until the swordsman is dead or the 40 s are used up; a false result
        // fails the test with the message.
        Assert.True(BaseWorld.Until(w, () => victim.life!.health <= 0, 40f), "the enemy swordsman falls");
        Assert.Contains(slot, theirs.indices);
        // The dead move to the Disable layer at once, while sinking, unlisting and destruction
        // follow later.
        Assert.Equal(Layer.Disable, victim.gameObject.layer);
        w.Seconds(5f);
        // The height is read from the animator's transform, since it is the model that sinks.
        Assert.True(victim.animator!.transform.position.Y < -1f, "it sinks into the ground");
        Assert.DoesNotContain(victim, theirs.list);
        // Together with the 5 s above this makes 10.5 s since the fall, by which time the object
        // must be destroyed.
        w.Seconds(5.5f);
        Assert.True(victim.IsDestroyed);
        Assert.True(skirmish.passes > 0);
    }

    [Theory]
    // kind => the projectile it looses (none for the melee kinds)
    [InlineData(NPCType.Swordsman, null)]
    [InlineData(NPCType.Spearman, null)]
    [InlineData(NPCType.SpearHorseman, null)]
    [InlineData(NPCType.Giant, null)]
    [InlineData(NPCType.Archer, "Arrow")]
    [InlineData(NPCType.Horseman, "Arrow")]
    [InlineData(NPCType.Balista, "Bolt")]
    [InlineData(NPCType.Pyromancer, "FireBall")]
    [InlineData(NPCType.GriffinRider, "FireBall")]
    public void ToldToAttackEveryKindDealsItsDamageByItsOwnMeans(NPCType kind, string? projectile)
    {
        using var s = new SoldierWorld();
        var dealt = new List<int>();
        Action<int, Vector3> onDealt = (d, _) => dealt.Add(d);
        // The event is static and would outlive this test, so the handler is removed in the
        // finally block even when an assertion fails.
        EventsController.OnPlayerDamageDealEvent += onDealt;
        try
        {
            var ours = s.Soldier(kind, false, Vector3.Zero);
            var foes = new[] { new Vector3(-1f, 0f, 16f), new Vector3(1f, 0f, 16f) }.Select(p => s.Soldier(NPCType.Spearman, true, p)).ToArray();
            foreach (var f in foes)
            {
                // With 10000 health the targets outlast all eight passes, and an attack tag that
                // no object here carries keeps them from striking back.
                f.life!.SetHealth(10000);
                f.weaponController!.attackTag = "Nobody";
            }
            // as the director's targeting passes will: every 2 s, aim at the opponent and attack
            for (int pass = 0; pass < 8; pass++)
            {
                // The state is set again on each pass and the previous attack is ended first, so
                // every pass starts a new attack from the same footing.
                ours.state = NPCState.Attacking;
                ours.DisableAttack(false);
                ours.SetCurrentTarget(foes[0]);
                ours.DoAttack(foes[0].animator!.transform.position);
                s.W.Seconds(2f);
            }
            Assert.NotEmpty(dealt);
            // Health lost may exceed the sum of the events, but not fall below it: an event
            // without matching damage fails here.
            Assert.True(foes.Sum(f => 10000 - f.life!.health) >= dealt.Sum(), "every damage event is damage dealt");
            // Passing true includes inactive objects, so shots that have already landed and been
            // switched off are still found. For the melee kinds the same search must find nothing.
            var shots = EngineObject.FindObjectsOfType<Arrow>(true).Select(a => a.name)
                .Concat(EngineObject.FindObjectsOfType<FireBall>(true).Select(b => b.name)).ToList();
            if (projectile is null) Assert.Empty(shots);
            else Assert.Contains(shots, n => n.StartsWith(projectile, StringComparison.Ordinal));
            // each copy of a ball flies with its own flames and trails, not its template's
            foreach (var ball in EngineObject.FindObjectsOfType<FireBall>(true))
            {
                Assert.NotEmpty(ball.effects.Concat<Component>(ball.trails));
                Assert.All(ball.effects.Concat<Component>(ball.trails), e => Assert.True(e.transform.IsChildOf(ball.transform), e.name));
            }
        }
        finally
        {
            EventsController.OnPlayerDamageDealEvent -= onDealt;
        }
    }

    [Fact]
    public void TheHerosSwordMakesASoldierStrikeBackAndWalkBackAfterwards()
    {
        using var w = Load();
        var hero = w.Find<PlayerController>();
        hero.life!.isActive = false;
        var template = Entry(NPCType.Swordsman, true).soldierTemplate!;
        // The soldier stands 1.3 in front of the hero, within reach of his sword, and is turned to
        // face the other way round from its unrotated heading.
        var at = hero.transform.position + hero.transform.forward * 1.3f;
        var soldier = EngineObject.Instantiate(template, at, Quat.Euler(0f, 180f, 0f)).GetComponent<NPCController>()!;
        soldier.SetNavAgent(true);
        w.Frames(2);
        // The raised health lets the soldier survive the blow, without which there would be no
        // retaliation to observe.
        soldier.life!.SetHealth(1000);
        soldier.state = NPCState.Ready;
        // Taken after the first frames, just before the blow, because lastPosition must record
        // where the soldier stood when it was hit.
        var start = soldier.transform.position;
        // The blow is called directly instead of waiting for the swing animation, so the state can
        // be checked in the same frame.
        hero.playerWeapon!.SwordAttackCallback();
        Assert.Equal((NPCState.Override, true), (soldier.state, soldier.isAttackedByPlayer));
        Assert.Same(hero.transform, soldier.playerT);
        Assert.Equal(start, soldier.lastPosition);
        // the hero keeps priority over another attacker
        var other = EngineObject.Instantiate(Entry(NPCType.Archer, false).soldierTemplate!, at + new Vector3(6f, 0f, 0f), Quaternion.Identity);
        // A second attacker is reported while the hero is already the target, and playerT must not
        // change.
        soldier.AttackedByPlayer(other.transform);
        Assert.Same(hero.transform, soldier.playerT);
        w.Seconds(1f);
        Assert.True(Vec3.FlatDistance(soldier.navmeshMovement!.agent!.destination, hero.transform.position) < 0.5f, "it goes for the hero");
        // the hero steps far out of reach and strikes no more: 12 s after his last hit the soldier gives up
        hero.transform.position = new Vector3(-26f, 0f, 105f);
        w.Seconds(1f);
        Assert.True(Vec3.FlatDistance(soldier.navmeshMovement.agent.destination, hero.transform.position) < 0.5f, "it follows him");
        // The waits add up to 1 + 1 + 11.5 = 13.5 s since the blow, past the 12 s after which the
        // soldier gives up.
        w.Seconds(11.5f);
        // The soldier ends in Attacking, not in the Ready state it had before the blow.
        Assert.Equal((NPCState.Attacking, false), (soldier.state, soldier.isAttackedByPlayer));
        Assert.True(Vec3.FlatDistance(soldier.navmeshMovement.agent.destination, start) < 0.1f, "and walks back where it stood");
    }

    [Fact]
    public void ThePlayersSoldiersDoNotPourTheHerosBricksNorOpenHisPopups()
    {
        // Ten bricks are saved so that a wrong delivery would show as a lower count, and the
        // soldier is put right on the plot where the hero would deliver.
        using var w = Load(("Rock", 10));
        var plot = w.Find<BaseController>();
        var template = Entry(NPCType.Swordsman, false).soldierTemplate!;
        var soldier = EngineObject.Instantiate(template, plot.transform.position, Quaternion.Identity);
        w.Seconds(1.5f);
        Assert.Equal(10, PPController.GetRockCount());
        Assert.False(plot.IsInvoking(nameof(BaseController.StartUpgrade)));
        // The soldier must still be there and active, or the two checks above would pass without
        // anyone standing on the plot.
        Assert.True(soldier.activeInHierarchy);
    }
}
