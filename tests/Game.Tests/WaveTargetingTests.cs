/*
 * Checks how soldiers are given targets, how the two bases are shuffled and grown, and who answers
 * an attack on a base. Frozen supplies a world whose routines are stopped, with a wave marked as
 * running; each test then places soldiers, calls the director's method itself and reads the
 * soldiers' targets, destinations and states. A soldier with an opponent has currentTarget set,
 * while one sent to a structure has only a destination, so both are examined. The director's
 * allNPC and allEnemy lists are shared state that some tests clear or fill by hand.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>
/// The wave director's targeting pass, the layout of the bases and the defence reactions, in the real game
/// scene with its routines stopped so that each pass is run by hand.
/// </summary>
public class WaveTargetingTests
{
    static WaveWorld Frozen(params (string key, int value)[] saved)
    {
        var w = new WaveWorld(saved);
        w.Freeze();
        // Set by hand because no countdown runs here. Without it a pass only drops the fallen and
        // deals out no targets.
        w.Director.startAttacking = true;
        // the enemy hero stays out of these passes: his own tests follow him
        w.Director.enemyHero?.life?.TakeDamage(10_000_000);
        return w;
    }

    static float Flat(Vector3 a, Vector3 b) => Vec3.FlatDistance(a, b);

    [Fact]
    public void OpponentsAreDealtOutThreeAttackersEachAndTheRestGoForTheFirstStandingStructure()
    {
        // Four opponents at three attackers each take 12 of the 15. They are dealt in turn, so
        // soldiers 0, 4 and 8 share opponent 0, and soldiers 12 to 14 are left for the structure.
        using var w = Frozen();
        var foes = w.Soldiers(w.Entry(NPCType.Spearman, true), 4);
        var ours = w.Soldiers(w.Entry(NPCType.Swordsman, false), 15);
        w.Director.TargetingPass();
        Assert.Equal(foes, w.Director.allEnemy);
        for (int i = 0; i < 12; i++) Assert.Same(foes[i % 4], ours[i].currentTarget);
        var structure = w.Director.enemyBasePos[0];
        var aims = ours.Skip(12).Select(WaveWorld.Destination).ToList();
        Assert.All(ours.Skip(12), s => Assert.Null(s.currentTarget));
        // Each aim is the structure's position plus an offset of up to 3 m; the extra centimetre
        // allows for rounding. The three aims must differ, so the soldiers do not crowd onto one
        // point.
        Assert.All(aims, a => Assert.True(Flat(a, structure.position) <= 3.01f, "within 3 m of " + structure.name));
        Assert.Equal(3, aims.Distinct().Count());
    }

    [Fact]
    public void AGriffinRiderIsLeftToThoseWhoReachTheAir()
    {
        using var w = Frozen();
        var griffin = w.Soldiers(w.Entry(NPCType.GriffinRider, true), 1)[0];
        var entry = w.Entry(NPCType.Swordsman, false);
        var swordsman = w.Soldiers(entry, 1)[0];
        // an archer that joined the same list after him
        var archer = w.Soldiers(w.Entry(NPCType.Archer, false), 1)[0];
        // Moving the archer into the swordsman's list fixes the order in which the pass meets
        // them. The swordsman comes first and must leave the rider unassigned, so that the archer
        // behind him can still take it.
        w.Entry(NPCType.Archer, false).list.Remove(archer);
        entry.list.Add(archer);
        w.Director.TargetingPass();
        Assert.Null(swordsman.currentTarget);
        Assert.True(Flat(WaveWorld.Destination(swordsman), w.Director.enemyBasePos[0].position) <= 3.01f);
        Assert.Same(griffin, archer.currentTarget);
    }

    [Fact]
    public void WithoutOpponentsASideGoesForItsStructuresInTurnAndWalksBackOnceTheTownHallIsDown()
    {
        using var w = Frozen();
        var d = w.Director;
        var ours = w.Soldiers(w.Entry(NPCType.Swordsman, false), 3);
        var theirs = w.Soldiers(w.Entry(NPCType.Swordsman, true), 2);
        // nobody attacks on either side: each goes for the other's first standing structure
        foreach (var s in ours.Concat(theirs)) s.state = NPCState.Attacking;
        d.allNPC.Clear();
        // Turns a destination back into the structure it was meant for by taking the nearest
        // candidate, since the aim is offset and may be moved to free ground.
        Transform Aim(NPCController s, IEnumerable<Transform> candidates) => candidates.MinBy(c => Flat(c.position, WaveWorld.Destination(s)))!;
        void Pass(bool alone)
        {
            // fighting the other side is not what this looks at: each side sees nobody to fight
            foreach (var s in ours.Concat(theirs)) s.currentTarget = null;
            if (alone)
            {
                // A soldier who is Ready is not an opponent, so each side gets a pass in which it
                // attacks alone. The states are put back afterwards, ready for the next call.
                foreach (var s in theirs) s.state = NPCState.Ready;
                d.TargetingPass();
                foreach (var s in theirs) s.state = NPCState.Attacking;
                foreach (var s in ours) s.state = NPCState.Ready;
                d.TargetingPass();
                foreach (var s in ours) s.state = NPCState.Attacking;
            }
        }
        Pass(alone: true);
        var enemyStructures = d.enemyBasePos.Take(3).Append(d.enemyTownHall!).ToList();
        // the player's towers are not built in a new game: the enemy goes for the town hall
        var playerStructures = d.playerBasePos.ToList();
        Assert.All(ours, s => Assert.Same(d.enemyBasePos[0], Aim(s, enemyStructures)));
        // The lookup covers playerBasePos alone, so this also shows that the town hall is one of
        // its entries.
        Assert.All(theirs, s => Assert.Same(d.playerTownHall, Aim(s, playerStructures)));
        // the first three structures down: the town hall
        foreach (var t in d.enemyBasePos.Take(3)) t.GetComponent<ALife>()!.TakeDamage(100_000);
        Pass(alone: true);
        // (an aim inside the hall's walls is taken to the nearest free ground)
        Assert.All(ours, s => Assert.Same(d.enemyTownHall, Aim(s, enemyStructures)));
        // the town hall down as well: back to the slots on the defence path
        d.enemyTownHall!.GetComponent<ALife>()!.TakeDamage(1_000_000);
        // (the victory ends the wave; the rule is about a pass that still runs)
        d.startAttacking = true;
        foreach (var s in ours)
        {
            s.state = NPCState.Attacking;
            // Sends them somewhere else first; otherwise a destination left from an earlier pass
            // could be mistaken for the walk back.
            s.SetDestination(new Vector3(0f, 0f, 60f));
        }
        Pass(alone: true);
        var path = w.Entry(NPCType.Swordsman, false).DefendPath!;
        // The soldier's posIndex picks a fraction from NPCController.points, and the path turns
        // that fraction into the slot's position.
        Assert.All(ours, s => Assert.True(Flat(WaveWorld.Destination(s), path.GetPointAtFraction(NPCController.points[s.posIndex])) < 0.01f, s.name + " walks back to its slot"));
    }

    [Fact]
    public void EveryPassDrawsTheSameOffsetsAndLeavesTheGamesRandomNumbersAsTheyWere()
    {
        using var w = Frozen();
        var ours = w.Soldiers(w.Entry(NPCType.Swordsman, false), 4);
        Rand.InitState(77);
        var before = Rand.state;
        w.Director.TargetingPass();
        // A pass draws random offsets but must hand the shared generator back unchanged, or
        // running it would alter every later draw in the game.
        Assert.Equal(before, Rand.state);
        var first = ours.Select(WaveWorld.Destination).ToList();
        // A different seed before the second pass shows that the offsets do not come from the
        // game's generator state: the destinations must be identical.
        Rand.InitState(5);
        w.Director.TargetingPass();
        Assert.Equal(first, ours.Select(WaveWorld.Destination));
    }

    [Fact]
    public void TheFallenAreDroppedFromTheListsByEveryRunEvenBetweenWaves()
    {
        using var w = Frozen();
        w.Director.startAttacking = false;
        var ours = w.Soldiers(w.Entry(NPCType.Archer, false), 3);
        var theirs = w.Soldiers(w.Entry(NPCType.Archer, true), 2);
        ours[1].life!.TakeDamage(1000);
        theirs[0].life!.TakeDamage(1000);
        w.Director.TargetingPass();
        // The survivors keep their order, and both sides are cleaned in the same run. allNPC stays
        // empty because no wave is on.
        Assert.Equal(new[] { ours[0], ours[2] }, w.Entry(NPCType.Archer, false).list);
        Assert.Equal(new[] { theirs[1] }, w.Entry(NPCType.Archer, true).list);
        Assert.Empty(w.Director.allNPC);
    }

    [Fact]
    public void TheShuffleSwapsTheEnemysFirstThreeStructuresInPlaceAndTheOrderThePlayersAreAttackedIn()
    {
        using var w = Frozen();
        var d = w.Director;
        var order = d.enemyBasePos.ToList();
        var places = d.enemyBasePos.Select(t => t.position).ToList();
        var ours = d.playerBasePos.ToList();
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            d.ShuffleAllBase();
            // The list keeps its order while the transforms themselves trade places. Sorting the
            // first three positions shows that they are the same three spots; the remaining
            // structures must not move.
            Assert.Equal(order, d.enemyBasePos);
            Assert.Equal(places.Take(3).OrderBy(p => p.X).ThenBy(p => p.Z), d.enemyBasePos.Take(3).Select(t => t.position).OrderBy(p => p.X).ThenBy(p => p.Z));
            Assert.Equal(places.Skip(3), d.enemyBasePos.Skip(3).Select(t => t.position));
            Assert.Equal(ours.OrderBy(t => t.name), d.playerBasePos.OrderBy(t => t.name));
            seen.Add(string.Join(",", d.enemyBasePos.Take(3).Select(t => t.position.X)) + "|" + string.Join(",", d.playerBasePos.Select(t => t.name + t.position.X)));
        }
        // Three enemy structures can stand in only 3! = 6 arrangements, so more than six different
        // results need the player's order to vary as well.
        Assert.True(seen.Count > 6, "the shuffles differ");
    }

    /// <summary>
    /// The last standing child is the level plus 2, capped at 8: level 2 keeps children 2 to 4
    /// active, and level 9 stops at 8 instead of 11.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(4, 6)]
    [InlineData(9, 8)]
    public void TheEnemyBaseGrowsWithTheLevel(int level, int lastStanding)
    {
        using var w = Frozen(("LevelNo", level));
        var d = w.Director;
        Assert.True(d.enemyBase!.childCount >= 9);
        // Switched off beforehand so that a call which wrongly touched the first two children
        // would show up by turning it on again.
        d.enemyBase.GetChild(0).gameObject.SetActive(false);
        d.SetEnemyBase();
        for (int c = 2; c < d.enemyBase.childCount; c++) Assert.Equal(c <= lastStanding, d.enemyBase.GetChild(c).gameObject.activeSelf);
        // the first two are the director's to leave alone
        Assert.False(d.enemyBase.GetChild(0).gameObject.activeSelf);
        Assert.True(d.enemyBase.GetChild(1).gameObject.activeSelf);
    }

    [Theory]
    // (player side attacking, enemy side attacking, the attacker is the hero) => a ready enemy soldier strikes back
    [InlineData(2, 2, false, true)]
    [InlineData(3, 2, false, true)]
    [InlineData(1, 2, false, false)]
    [InlineData(1, 2, true, true)]
    [InlineData(0, 0, true, true)]
    public void AnAttackOnTheEnemyBaseSendsADefenderUnlessThePlayersSideIsOutnumbered(int npc, int enemy, bool hero, bool defended)
    {
        using var w = Frozen();
        var d = w.Director;
        var ready = w.Soldiers(w.Entry(NPCType.Spearman, true), 3, NPCState.Ready);
        var hors = w.Soldiers(w.Entry(NPCType.Swordsman, true), 1, NPCState.Awake);
        // At least one attacker is made even when npc is 0, because attackers[0] is read below;
        // Take(npc) then keeps him out of the count.
        var attackers = w.Soldiers(w.Entry(NPCType.Swordsman, false), Math.Max(1, npc));
        d.allNPC.Clear();
        d.allNPC.AddRange(attackers.Take(npc));
        d.allEnemy.Clear();
        // The list serves as a head count here, so the same soldier may be added repeatedly. One
        // defender goes out when npc is at least enemy, as with 2 against 2, or when the attacker
        // is the hero, even at 1 against 2.
        for (int i = 0; i < enemy; i++) d.allEnemy.Add(ready[0]);
        var attacker = hero ? w.Hero.transform : attackers[0].transform;
        d.PlayerAttackTownhall(attacker);
        var striking = ready.Where(s => s.state == NPCState.Override).ToList();
        Assert.Equal(defended ? 1 : 0, striking.Count);
        if (defended) Assert.Same(attacker, striking[0].playerT);
        Assert.Equal(NPCState.Awake, hors[0].state);
    }

    /// <summary>
    /// The mirror of the rule above: a defender goes out when enemy is at least npc, so 2 against 2
    /// is answered and 3 against 2 is not.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 2, false)]
    public void AnAttackOnThePlayersBaseSendsADefenderUnlessTheEnemyIsOutnumbered(int npc, int enemy, bool defended)
    {
        using var w = Frozen();
        var d = w.Director;
        var ready = w.Soldiers(w.Entry(NPCType.Archer, false), 2, NPCState.Ready);
        var attacker = w.Soldiers(w.Entry(NPCType.Swordsman, true), 1)[0];
        d.allNPC.Clear();
        for (int i = 0; i < npc; i++) d.allNPC.Add(ready[0]);
        d.allEnemy.Clear();
        for (int i = 0; i < enemy; i++) d.allEnemy.Add(attacker);
        d.EnemyAttackTownhall(attacker.transform);
        Assert.Equal(defended ? 1 : 0, ready.Count(s => s.state == NPCState.Override && s.playerT == attacker.transform));
    }

    [Fact]
    public void WithNobodyReadyAnAttackOnABaseChangesNothing()
    {
        using var w = Frozen();
        var attacking = w.Soldiers(w.Entry(NPCType.Swordsman, false), 2);
        var theirs = w.Soldiers(w.Entry(NPCType.Swordsman, true), 2);
        w.Director.PlayerAttackTownhall(attacking[0].transform);
        w.Director.EnemyAttackTownhall(theirs[0].transform);
        // With everyone already Attacking there is no Ready soldier to pick, and the call must not
        // pull a fighter out of the wave instead.
        Assert.All(attacking.Concat(theirs), s => Assert.Equal(NPCState.Attacking, s.state));
    }
}
