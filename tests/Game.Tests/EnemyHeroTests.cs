/*
 * Drives one enemy hero in a ChampionWorld, a small world with a hospital and no wave director, so
 * the tests give the orders themselves. Curves replaces his tuning with simple lines, which makes
 * his stats predictable from LevelNo. The tests then hurt him, raise events or send him to points,
 * let simulated time pass, and read the outcome. The rules under test depend on each other: health
 * decides on heal trips, his state decides whether he may be sent back, and death ends whatever he
 * was doing until the home-coming event revives him.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The enemy hero driven as the wave director and the events drive him: his level curves, his heal trips, his walk back, his death and his revival.</summary>
public class EnemyHeroTests
{
    /// <summary>
    /// With this line the curve returns level / max itself, so the stat level is that share of 20.
    /// </summary>
    static readonly AnimationCurve Line = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    static readonly AnimationCurve Flat = AnimationCurve.Constant(0f, 1f, 0f);

    /// <summary>
    /// Sets all three stats to one curve; the components of max are the last levels for health,
    /// damage and armour. ChampionWorld takes this as a set-up callback, so the tuning is in place
    /// when his stats are worked out.
    /// </summary>
    static void Curves(EnemyHeroController h, AnimationCurve curve, Vector3Int max)
    {
        h.healthUpgrade = h.damageUpgrade = h.armorUpgrade = curve;
        h.maxLevel = max;
    }

    /// <summary>A hero at stat level 0 everywhere: 100 health, hits counted in full.</summary>
    static ChampionWorld Plain(params (string, int)[] saved) => new(h => Curves(h, Flat, new Vector3Int(1, 1, 1)), saved);

    /// <summary>
    /// Finds the active child from index from onwards, or -1 if there is none. The assertion inside
    /// fails on a second active child, so a returned index is also the only one in that range.
    /// </summary>
    static int Shown(Transform holder, int from)
    {
        int shown = -1;
        for (int i = from; i < holder.childCount; i++)
        {
            if (!holder.GetChild(i).gameObject.activeSelf) continue;
            Assert.Equal(-1, shown);
            shown = i;
        }
        return shown;
    }

    /// <summary>
    /// Level 5 of 10 gives 0.5 * 20 = 10, and level 1 of 60 gives 0.33, cut to 0. Past the last
    /// level the curve keeps its end value, so 21 and 50 of 20 both stay at 20.
    /// </summary>
    [Theory]
    // game level, the level at the end of the curves => stat level c = truncate(curve(level / max) x 20)
    [InlineData(1, 20, 1)]
    [InlineData(2, 20, 2)]
    [InlineData(10, 20, 10)]
    [InlineData(5, 10, 10)]
    [InlineData(50, 20, 20)]
    [InlineData(21, 20, 20)]
    [InlineData(1, 60, 0)]
    public void HisStatsAndModelsFollowTheCurvesAtTheGameLevel(int level, int max, int c)
    {
        using var s = new ChampionWorld(h => Curves(h, Line, new Vector3Int(max, max, max)), ("LevelNo", level));
        var h = s.Hero;
        Assert.Equal((c, c, c), (h.HealthLevel, h.DamageLevel, h.ArmorLevel));
        // Every stat here is a base plus a step per stat level. At c = 10 that makes 300 health, a
        // scale of 1.25, a speed of 7.25, an agent radius of 0.65 and a stopping distance of 2.25.
        Assert.Equal((100 + 20 * c, 100 + 20 * c), (h.life!.health, h.life.maxHealth));
        Assert.Equal(1f + 0.025f * c, h.animator!.transform.parent!.localScale.X, 4);
        Assert.Equal(1f + 0.025f * c, h.weaponHolder!.localScale.Y, 4);
        Assert.Equal(0.075f * c, h.uIHealth!.transform.localPosition.Y, 4);
        Assert.Equal(6f + 0.125f * c, h.agent!.speed, 4);
        Assert.Equal(0.5f + 0.015f * c, h.agent.radius, 4);
        Assert.Equal(h.agent.radius, h.charController!.radius);
        Assert.Equal(2f + 0.025f * c, h.agent.stoppingDistance, 4);
        // Armour lowers the share of a hit that counts: 0.65 at c = 10, and 1 - 0.7 = 0.3 at c =
        // 20, which is also the floor.
        Assert.Equal(MathF.Max(0.3f, 1f - 0.035f * c), h.life.damageMultiplier, 4);
        var shields = h.weaponController!.shieldPoint!;
        var swords = h.weaponController.swordPoint!;
        Assert.Equal((20, 22), (shields.childCount, swords.childCount));
        Assert.True(shields.gameObject.activeSelf && swords.gameObject.activeSelf);
        // There are 20 shields, at indexes 0 to 19, so level 20 has to share the last one with
        // level 19.
        Assert.Equal(Math.Min(c, 19), Shown(shields, 0));
        // Sword models start at index 1, which is why 22 children serve levels 0 to 20. Searching
        // from 0 also proves that the first child is hidden.
        Assert.Equal(c + 1, Shown(swords, 0));
    }

    [Fact]
    public void EachStatHasItsOwnCurveAndLevel()
    {
        // health, damage, armour read at 10/10, 10/20 and 10/40
        using var s = new ChampionWorld(h => Curves(h, Line, new Vector3Int(10, 20, 40)), ("LevelNo", 10));
        var h = s.Hero;
        // One game level gives three results: 10/10 is 20, 10/20 is 10 and 10/40 is 5. The lines
        // below tie each to its effect: health to the maximum of 500, damage to the sword and
        // armour to both the shield and the damage share.
        Assert.Equal((20, 10, 5), (h.HealthLevel, h.DamageLevel, h.ArmorLevel));
        Assert.Equal(500, h.life!.maxHealth);
        Assert.Equal(11, Shown(h.weaponController!.swordPoint!, 0));
        Assert.Equal(5, Shown(h.weaponController.shieldPoint!, 0));
        Assert.Equal(1f - 0.035f * 5, h.life.damageMultiplier, 4);
    }

    [Fact]
    public void FewerModelsThanLevelsShowTheLastOne()
    {
        using var s = new ChampionWorld(h => Curves(h, Line, new Vector3Int(10, 10, 10)), ("LevelNo", 10));
        var h = s.Hero;
        var shields = h.weaponController!.shieldPoint!;
        var swords = h.weaponController.swordPoint!;
        while (shields.childCount > 4) EngineObject.DestroyImmediate(shields.GetChild(shields.childCount - 1).gameObject);
        while (swords.childCount > 3) EngineObject.DestroyImmediate(swords.GetChild(swords.childCount - 1).gameObject);
        // At stat level 20 the models shown so far were among those just destroyed, so the choice
        // has to be made again with fewer children: index 3 of 4 shields and index 2 of 3 swords.
        h.ArmorLevelUp();
        h.DamageLevelUp();
        Assert.Equal(3, Shown(shields, 0));
        Assert.Equal(2, Shown(swords, 1));
        // The search above began at 1, so the first sword needs its own check.
        Assert.False(swords.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void TheHerosUpgradesHealALivingEnemyHeroButNotADeadOne()
    {
        using var s = new ChampionWorld(h => Curves(h, Line, new Vector3Int(20, 20, 20)), ("LevelNo", 4));
        var h = s.Hero;
        h.life!.TakeDamage(20);
        // Armour level 4 lets only 0.86 of the hit through, so the test asks for a loss and not
        // for an exact figure.
        Assert.True(h.life.health < 180);
        EventsController.RaisePlayerLevelUpEvent();
        Assert.Equal((180, 180), (h.life.health, h.life.maxHealth));
        h.life.TakeDamage(100_000);
        // Raising the level after his death makes any refresh visible. Health must stay 0 and the
        // scale must stay at that of level 4, or the event would have revived or resized a body.
        Prefs.SetInt("LevelNo", 20);
        EventsController.RaisePlayerLevelUpEvent();
        EventsController.RaiseArmorLevelUpEvent();
        EventsController.RaiseDamageLevelUpEvent();
        Assert.Equal(0, h.life.health);
        Assert.Equal(1f + 0.025f * 4, h.animator!.transform.parent!.localScale.X, 4);
        // the armour and the sword follow the level also while he lies dead
        Assert.Equal(0.3f, h.life.damageMultiplier, 4);
        Assert.Equal(21, Shown(h.weaponController!.swordPoint!, 0));
    }

    /// <summary>
    /// The mark is 30 of 100: a hit of 70 leaves exactly 30 and starts a trip, while 69 leaves 31
    /// and does not. With the hospital at 0 health no trip starts, however badly he is hurt.
    /// </summary>
    [Theory]
    // damage taken of his 100, the hospital's health => a heal trip starts
    [InlineData(70, 400, true)]
    [InlineData(69, 400, false)]
    [InlineData(80, 0, false)]
    public void BadlyHurtWithTheHospitalStandingHeSetsOutToHeal(int damage, int hospital, bool trip)
    {
        using var s = Plain();
        s.Hospital.SetHealth(hospital);
        // He starts as Ready so that the change to Attacking, which comes with a trip, can be told
        // apart from no change.
        s.Hero.state = NPCState.Ready;
        s.Hero.life!.TakeDamage(damage);
        Assert.Equal(trip, s.Hero.goingToHeal);
        Assert.Equal(trip ? NPCState.Attacking : NPCState.Ready, s.Hero.state);
    }

    [Fact]
    public void AHitFromAboveTheMarkToNothingKillsHimWithoutATrip()
    {
        using var s = Plain();
        // The first hit leaves 35, just above the mark. The second passes the mark and reaches 0
        // at once, and death must win over the trip.
        s.Hero.life!.TakeDamage(65);
        Assert.False(s.Hero.goingToHeal);
        s.Hero.life.TakeDamage(35);
        Assert.Equal((0, true, false), (s.Hero.life.health, s.Hero.isDead, s.Hero.goingToHeal));
    }

    [Fact]
    public void HeWalksToTheHospitalIsHealedThereAndWalksBack()
    {
        // Level 3 gives 100 + 20 * 3 = 160, while his own flat curve gives 100, so the health
        // after the visit tells which of the two was used.
        using var s = Plain(("PlayerHealthLevel", 3));
        var h = s.Hero;
        // hurt before he was ever sent anywhere, his agent still off
        h.life!.TakeDamage(80);
        Assert.True(h.goingToHeal);
        Assert.True(BaseWorld.Until(s.W, () => !h.goingToHeal, 20f), "he reaches the hospital, which stands in his way");
        // within reach of the building, healed to the player's hero health level, not his own curve's
        Assert.True(Vec3.FlatDistance(h.transform.position, ChampionWorld.HospitalAt) < 6f);
        Assert.Equal((160, 160), (h.life.health, h.life.maxHealth));
        Assert.Equal(NPCState.Attacking, h.state);
        Assert.True(BaseWorld.Until(s.W, () => Vec3.FlatDistance(h.transform.position, ChampionWorld.Start) < 2.5f, 15f), "he walks back to where the trip began");
    }

    [Fact]
    public void AFallenHospitalOrHisDeathEndsTheTripAndALaterOneCanStart()
    {
        using var s = Plain();
        var h = s.Hero;
        h.SetNavAgent(true);
        h.life!.TakeDamage(75);
        s.W.Seconds(1f);
        // The hospital falls while he is on his way, and the trip must end soon after, not only on
        // arrival.
        s.Hospital.SetHealth(0);
        s.W.Seconds(0.3f);
        Assert.False(h.goingToHeal);
        var gotTo = Vec3.FlatDistance(h.transform.position, ChampionWorld.Start);
        // He must have covered some ground first, or the walk back checked next would be true
        // without a step.
        Assert.True(gotTo > 3f);
        Assert.True(BaseWorld.Until(s.W, () => Vec3.FlatDistance(h.transform.position, ChampionWorld.Start) < 2.5f, 5f), "he turns back from the fallen hospital");

        s.Hospital.SetHealth(400);
        // He still has only 25 health, so one more point of damage is enough for a new trip once
        // the hospital stands again.
        h.life.TakeDamage(1);
        Assert.True(h.goingToHeal);
        h.life.TakeDamage(1000);
        Assert.False(h.goingToHeal);
        // The home-coming revives him. The hit after it shows that the trip cut off by his death
        // left nothing behind that would block another.
        EventsController.RaiseReachHomeEvent();
        h.SetNavAgent(true);
        h.life.TakeDamage(80);
        Assert.True(h.goingToHeal);
    }

    [Fact]
    public void SentBackWhileAwakeHeWalksToThePointThenGoesWhereTheWaveSendsHim()
    {
        // at the top level he stops 2.5 m short of a point
        using var s = new ChampionWorld(h => Curves(h, Line, new Vector3Int(20, 20, 20)), ("LevelNo", 20));
        var h = s.Hero;
        var home = new Vector3(0f, 0f, -12f);
        h.GoBackToPosition(home);
        Assert.True(BaseWorld.Until(s.W, () => h.state == NPCState.Ready, 10f), "he arrives and stands ready");
        Assert.True(Vec3.FlatDistance(h.transform.position, home) < 2f * h.agent!.stoppingDistance);
        // the wave start, as the director gives it
        var attack = new Vector3(0f, 0f, 20f);
        h.SetDestination(attack);
        h.state = NPCState.Attacking;
        // At stat level 20 his speed is 8.5, so six seconds allow about 51 units for the 32
        // between the two points. A walk back still running would pull him away from the target in
        // that time.
        s.W.Seconds(6f);
        Assert.True(Vec3.FlatDistance(h.transform.position, attack) < 4f, "the walk back is over and does not pull him home: " + h.transform.position);
        // once ready or attacking, the call is ignored
        h.GoBackToPosition(home);
        s.W.Seconds(3f);
        Assert.True(Vec3.FlatDistance(h.transform.position, attack) < 4f);
    }

    [Fact]
    public void ReadyOrAttackingHeIsNotSentBack()
    {
        using var s = Plain();
        var h = s.Hero;
        foreach (var state in new[] { NPCState.Ready, NPCState.Attacking })
        {
            h.state = state;
            h.GoBackToPosition(new Vector3(0f, 0f, -12f));
            s.W.Seconds(2f);
            // An agent still off and an unchanged position show that the call gave no order at
            // all. As he never moves, both states can be tried in the same world.
            Assert.False(h.agent!.enabled);
            Assert.Equal(ChampionWorld.Start, h.transform.position);
        }
    }

    [Fact]
    public void KilledHeLiesWhereHeFellUntilTheHeroComesHomeAndStandsUpAtHisStartForTheNewLevel()
    {
        using var s = new ChampionWorld(h => Curves(h, Line, new Vector3Int(20, 20, 20)), ("LevelNo", 2));
        var h = s.Hero;
        h.SetNavAgent(true);
        h.SetDestination(new Vector3(6f, 0f, 8f));
        s.W.Seconds(3f);
        var attacker = s.Attacker(h.transform.position + new Vector3(0f, 0f, -1f));
        // From Ready a blow by the player puts him in Override, the strike back that his death
        // below has to cut short.
        h.state = NPCState.Ready;
        h.AttackedByPlayer(attacker);
        Assert.Equal(NPCState.Override, h.state);
        h.life!.TakeDamage(100_000);
        var fell = h.transform.position;
        Assert.Equal((true, false, Layer.Disable), (h.isDead, h.isAttackedByPlayer, h.gameObject.layer));
        Assert.True(h.animator!.GetBool("IsDead"));
        Assert.False(h.agent!.enabled);
        // hits at 0 start no strike back
        h.AttackedByPlayer(attacker);
        Assert.False(h.isAttackedByPlayer);
        // Long enough for a removal or a sinking body to show; the next lines rule out both, and
        // any drift from where he fell.
        s.W.Seconds(20f);
        Assert.False(h.IsDestroyed);
        Assert.Equal(fell, h.transform.position);
        Assert.True(h.animator.transform.position.Y > -0.1f, "he does not sink away");

        Prefs.SetInt("LevelNo", 12);
        // He stands up with the stats of the level saved by now: 12 of 20 gives 100 + 20 * 12 =
        // 340 health and a scale of 1 + 0.025 * 12 = 1.3.
        EventsController.RaiseReachHomeEvent();
        Assert.Equal((false, Layer.Enemy, NPCState.Awake), (h.isDead, h.gameObject.layer, h.state));
        Assert.Equal(ChampionWorld.Start, h.transform.position);
        Assert.False(h.animator.GetBool("IsDead"));
        Assert.True(h.agent.enabled && h.navmeshMovement!.enabled);
        Assert.Equal((340, 340), (h.life.health, h.life.maxHealth));
        Assert.Equal(1.3f, h.animator.transform.parent!.localScale.X, 4);
        // the strike back begun before his death does not end in an attack after it
        s.W.Seconds(13f);
        Assert.NotEqual(NPCState.Attacking, h.state);
        Assert.NotEqual(NPCState.Override, h.state);
    }

    [Fact]
    public void ALivingHeroIsLeftAsHeIsByTheHomeComing()
    {
        using var s = new ChampionWorld(h => Curves(h, Line, new Vector3Int(20, 20, 20)), ("LevelNo", 2));
        var h = s.Hero;
        h.state = NPCState.Attacking;
        h.transform.position = new Vector3(3f, 0f, 4f);
        h.life!.TakeDamage(30);
        int health = h.life.health;
        Prefs.SetInt("LevelNo", 12);
        EventsController.RaiseReachHomeEvent();
        // His maximum stays at the 140 of level 2, although level 12 would give 340. The
        // home-coming refreshes a fallen hero only, so a living one keeps his health, state and
        // place.
        Assert.Equal((health, 140, NPCState.Attacking), (h.life.health, h.life.maxHealth, h.state));
        Assert.Equal(new Vector3(3f, 0f, 4f), h.transform.position);
    }

    [Fact]
    public void EachSwingKeepsTheTrailOnUntilASecondAfterTheLatest()
    {
        using var s = Plain();
        var h = s.Hero;
        Assert.False(h.weaponTrail!.emitting);
        h.SwordAttackStartCallback();
        // The second swing comes at 0.6 s and moves the switch-off to 1.6 s. The trail must be on
        // at 1.5 s, which fails if the first swing's timer still ends it at 1.0 s, and off at 1.7
        // s.
        s.W.Seconds(0.6f);
        h.SwordAttackStartCallback();
        s.W.Seconds(0.9f);
        Assert.True(h.weaponTrail.emitting);
        s.W.Seconds(0.2f);
        Assert.False(h.weaponTrail.emitting);
        // the champion's slash tells its start: a swing turns the trail on by itself
        h.animator!.SetBool("SwordAttack", true);
        Assert.True(BaseWorld.Until(s.W, () => h.weaponTrail.emitting, 1f));
    }
}
