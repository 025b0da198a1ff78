/*
 * Checks single hits of each weapon with exact damage, and which events they raise. Soldiers,
 * buildings and passive targets are placed by hand in a SoldierWorld, and the tests mostly call
 * the attack callbacks themselves instead of waiting for animations, then let time run for the
 * flight. Three static events are recorded into lists: damage dealt by the player's side, and
 * attacks on buildings by either side. The constructor subscribes and Dispose unsubscribes, so
 * handlers do not carry over into the next test.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The soldiers' hits: melee boxes, arrows, bolts, fire lobs, fire balls and hammers, with their damage and events.</summary>
public sealed class SoldierWeaponTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// handlers are attached. xUnit creates a new instance for each test, which is why the lists
    /// start empty.
    /// </summary>
    readonly SoldierWorld s = new();
    readonly List<int> dealt = new();
    readonly List<Transform> playerAttacks = new();
    readonly List<Transform> enemyAttacks = new();

    public SoldierWeaponTests()
    {
        EventsController.OnPlayerDamageDealEvent += Dealt;
        EventsController.OnPlayerAttackTownhallEvent += PlayerAttack;
        EventsController.OnEnemyAttackTownhallEvent += EnemyAttack;
    }

    void Dealt(int d, Vector3 _) => dealt.Add(d);

    void PlayerAttack(Transform t) => playerAttacks.Add(t);

    void EnemyAttack(Transform t) => enemyAttacks.Add(t);

    public void Dispose()
    {
        EventsController.OnPlayerDamageDealEvent -= Dealt;
        EventsController.OnPlayerAttackTownhallEvent -= PlayerAttack;
        EventsController.OnEnemyAttackTownhallEvent -= EnemyAttack;
        s.Dispose();
    }

    /// <summary>A building of a side: a solid box with health, tagged and layered as that side.</summary>
    static ObjectLife Building(bool enemy, Vector3 at)
    {
        // Expected values count down from this 500: one arrow of 5 leaves 495, one giant's blow of
        // 25 leaves 475.
        var life = Box(enemy, at).AddComponent<ObjectLife>();
        life.health = 500;
        return life;
    }

    static GameObject Box(bool enemy, Vector3 at)
    {
        var go = new GameObject(enemy ? "EnemyTower" : "PlayerTower") { tag = enemy ? Tag.Enemy : Tag.Player, layer = enemy ? Layer.Enemy : Layer.Player };
        go.transform.position = at;
        // The box is 4 high with its centre at 2, so it stands on the ground. It reaches 1.5 to
        // each side: a tower at z = 14 is hit at z = 12.5.
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(3f, 4f, 3f);
        box.center = new Vector3(0f, 2f, 0f);
        return go;
    }

    /// <summary>
    /// Gives a target with 1000 health, so the damage taken is 1000 minus what is left, and one
    /// that neither walks out of the line of fire nor fights back.
    /// </summary>
    NPCController Dummy(bool enemy, Vector3 at, NPCType kind = NPCType.Spearman)
    {
        var npc = s.Soldier(kind, enemy, at);
        npc.life!.SetHealth(1000);
        // it stands and takes it: no flags, no walking
        npc.SetNavAgent(false);
        npc.weaponController!.attackTag = "Nobody";
        return npc;
    }

    [Fact]
    public void AnElitePlayerSwordsmanStrikesTheFirstOpponentInFrontForEleven()
    {
        var sword = s.Soldier(NPCType.Swordsman, false, Vector3.Zero, elite: true);
        var foe = Dummy(true, new Vector3(0.2f, 0f, 1.1f));
        // The second opponent is in line but 6 away, showing that the blow has a limited reach.
        var far = Dummy(true, new Vector3(0f, 0f, 6f));
        s.W.Frames(2);
        sword.weaponController!.SwordAttackCallback();
        Assert.Equal(989, foe.life!.health);
        Assert.Equal(1000, far.life!.health);
        Assert.Equal(new[] { 11 }, dealt);
        // Hitting a soldier must not raise the building event.
        Assert.Empty(playerAttacks);
    }

    [Fact]
    public void MeleeAtABuildingTellsTheBuildingsSide()
    {
        var ours = s.Soldier(NPCType.Giant, false, Vector3.Zero);
        var tower = Building(true, new Vector3(0f, 0f, 2.5f));
        // The enemy giant is tested against a hall on its negative z side, the direction enemy
        // soldiers face, and 20 to the side so that the two pairs cannot touch.
        var theirs = s.Soldier(NPCType.Giant, true, new Vector3(20f, 0f, 0f));
        // on the player's side only his town hall and his towers tell
        var hall = Box(false, new Vector3(20f, 0f, -2.5f)).AddComponent<PlayerTownHall>();
        s.W.Frames(2);
        ours.weaponController!.SwordAttackCallback();
        theirs.weaponController!.SwordAttackCallback();
        Assert.Equal((475, 75), (tower.health, hall.health));
        // Both giants take 25 from their target, but there is one entry, because the damage event
        // is raised for the player's blow alone.
        Assert.Equal(new[] { 25 }, dealt);
        Assert.Same(ours.transform, Assert.Single(playerAttacks));
        Assert.Same(theirs.transform, Assert.Single(enemyAttacks));
    }

    [Fact]
    public void APlayerArrowHurtsASoldierAndBreaksItsRetaliationOrTellsOfABuildingAndSkipsTheFallen()
    {
        var archer = s.Soldier(NPCType.Archer, false, Vector3.Zero);
        var foe = Dummy(true, new Vector3(0f, 0f, 8f));
        // Override is the state of a soldier striking back at the hero; the arrow must put it back
        // to Attacking.
        foe.state = NPCState.Override;
        var w = archer.weaponController!;
        // BowAttack sets the aim, and the callback below then releases one arrow towards it.
        w.BowAttack(foe.transform.position);
        // the releases come from the test, not from the bow animation
        w.DisableAttack(false);
        w.BowAttackCallback();
        s.W.Seconds(1f);
        Assert.Equal(995, foe.life!.health);
        Assert.Equal(NPCState.Attacking, foe.state);
        Assert.Equal(new[] { 5 }, dealt);
        Assert.Empty(playerAttacks);

        // the fallen are not hit again: the arrow flies on to the tower behind
        foe.life.TakeDamage(5000);
        // The tower stands behind the fallen soldier on the same line, so it can be damaged only
        // if the arrow passes the body. The longer flight gets 1.2 s instead of 1 s.
        var tower = Building(true, new Vector3(0f, 0f, 14f));
        w.BowAttackCallback();
        s.W.Seconds(1.2f);
        Assert.Equal(new[] { 5, 5 }, dealt);
        Assert.Equal(495, tower.health);
        Assert.Same(archer.transform, Assert.Single(playerAttacks));
    }

    [Fact]
    public void AnEnemyArrowTellsOnlyOfABuildingAndNotOnceItsShooterIsGone()
    {
        var archer = s.Soldier(NPCType.Archer, true, Vector3.Zero);
        var ours = Dummy(false, new Vector3(0f, 0f, -6f));
        var hall = Building(false, new Vector3(6f, 0f, 0f));
        var w = archer.weaponController!;
        w.BowAttack(ours.transform.position);
        w.BowAttackCallback();
        // Aiming anew must not bend the arrow already in the air: the first still hits the soldier
        // and the second the hall.
        w.BowAttack(hall.transform.position);
        w.DisableAttack(false);
        w.BowAttackCallback();
        s.W.Seconds(0.8f);
        Assert.Equal((995, 495), (ours.life!.health, hall.health));
        Assert.Empty(dealt);
        // Two arrows have hit, but the one that struck a soldier raises no building event, so a
        // single entry is left.
        Assert.Same(archer.transform, Assert.Single(enemyAttacks));

        // The shooter is destroyed while this arrow is flying. The hall still loses 5, from 495 to
        // 490, but no second event is raised.
        w.BowAttackCallback();
        EngineObject.Destroy(archer.gameObject);
        s.W.Seconds(0.8f);
        Assert.Equal(490, hall.health);
        Assert.Single(enemyAttacks);
    }

    [Fact]
    public void ABallistaBoltPiercesEveryOpponentInItsWayOnce()
    {
        var balista = s.Soldier(NPCType.Balista, false, Vector3.Zero);
        // The three stand in one line, so the bolt has to go through the first two to reach the
        // last. Exactly 5 lost by each shows that none is hit twice.
        var foes = new[] { 6f, 10f, 14f }.Select(z => Dummy(true, new Vector3(0f, 0f, z))).ToArray();
        var bc = balista.GetComponent<BalistaController>()!;
        // Loading shows the bolt on the weapon and firing hides it, as the flying bolt is a
        // separate object.
        bc.LoadBoltCallback();
        Assert.True(bc.childBolt!.activeSelf);
        bc.FireBoltCallback();
        Assert.False(bc.childBolt.activeSelf);
        s.W.Seconds(1.2f);
        Assert.All(foes, f => Assert.Equal(995, f.life!.health));
        Assert.Equal(new[] { 5, 5, 5 }, dealt);
    }

    [Fact]
    public void AFireLobBurstsAmongOpponentsAndSparesAllies()
    {
        var pyro = s.Soldier(NPCType.Pyromancer, false, Vector3.Zero);
        var foes = new[] { new Vector3(-0.8f, 0f, 6f), new Vector3(0.8f, 0f, 6f), new Vector3(0f, 0f, 7f) }.Select(p => Dummy(true, p)).ToArray();
        var ally = Dummy(false, new Vector3(0.5f, 0f, 5.5f));
        var attack = pyro.GetComponent<PyroAttack>()!;
        pyro.weaponController!.PyroAttack(new Vector3(0f, 0f, 6f));
        pyro.weaponController.DisableAttack(false);
        // The release hides the ball in the hand, and the start of the next throw shows it again.
        attack.PyroAttackCallback();
        Assert.False(attack.handBall!.activeSelf);
        attack.ThrowStartCallback();
        Assert.True(attack.handBall.activeSelf);
        s.W.Seconds(0.9f);
        // After 0.9 s the lob is still in the air; the burst has to fall within the next 0.3 s.
        Assert.Empty(dealt);
        s.W.Seconds(0.3f);
        Assert.Equal(3, dealt.Count);
        Assert.All(dealt, d => Assert.InRange(d, 4, 7));
        // The nth recorded damage is compared with the nth target, so this relies on the burst
        // hitting them in the order they were created.
        Assert.All(foes, f => Assert.Equal(1000 - dealt[Array.IndexOf(foes, f)], f.life!.health));
        Assert.Equal(1000, ally.life!.health);
        // the ball and its burst go back when they have played
        s.W.Seconds(2.5f);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<FireBall>(), b => b.gameObject.activeInHierarchy);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ParticleSystem>(), p => p.name.StartsWith("Explosion", StringComparison.Ordinal) && p.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AFireBallFliesAtTheFirstLiveOpponentListedAndDropsTheFallenTheGoneAndTheHealthless()
    {
        var griffin = s.Soldier(NPCType.GriffinRider, false, Vector3.Zero);
        var dragon = griffin.GetComponent<DragonAttack>()!;
        var dead = Dummy(true, new Vector3(20f, 0f, 0f));
        var gone = Dummy(true, new Vector3(25f, 0f, 0f));
        var rock = new GameObject("Rock") { tag = Tag.Enemy }.transform;
        var foe = Dummy(true, new Vector3(0f, 0f, 5f));
        dragon.target.Clear();
        // The live opponent comes after three unusable entries and is listed twice, so both the
        // skipping and the handling of a duplicate are tested.
        dragon.target.AddRange([dead.transform, gone.transform, rock, foe.transform, foe.transform]);
        dead.life!.TakeDamage(5000);
        EngineObject.Destroy(gone.gameObject);
        s.W.Frames(1);
        dragon.PyroAttackCallback();
        // The release cleans the list itself: the dead, the destroyed and the one without health
        // are gone, while both entries of the live one stay.
        Assert.Equal(new[] { foe.transform, foe.transform }, dragon.target);
        s.W.Seconds(1f);
        // Being listed twice brings one ball and one hit, not two.
        var hit = Assert.Single(dealt);
        Assert.InRange(hit, 8, 10);
        Assert.Equal(1000 - hit, foe.life!.health);

        // With an empty list the release must do no harm, so the count of hits stays at one.
        dragon.target.Clear();
        dragon.PyroAttackCallback();
        s.W.Seconds(1f);
        Assert.Single(dealt);
    }

    [Fact]
    public void AThrownHammerHitsABuildingLikeAnArrowAndIsGone()
    {
        var thrower = s.Soldier(NPCType.Giant, false, Vector3.Zero);
        var hammer = thrower.gameObject.AddComponent<HammerThrowAttack>();
        hammer.hammerTemplate = s.Shots.Hammer;
        var tower = Building(true, new Vector3(0f, 0f, 9f));
        // The aim is set directly because no attack order precedes the release here. The height of
        // 1.5 lies within the tower's box, which reaches from 0 to 4.
        thrower.weaponController!.targetPos = new Vector3(0f, 1.5f, 9f);
        hammer.PyroAttackCallback();
        s.W.Seconds(1f);
        Assert.Equal(495, tower.health);
        Assert.Equal(new[] { 5 }, dealt);
        Assert.Same(thrower.transform, Assert.Single(playerAttacks));
        // The thrown hammer is searched for as an Arrow, the component that carries it.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Arrow>(), a => a.gameObject.activeInHierarchy);
    }

    [Fact]
    public void MeleeKindsSwingWhileAnOpponentStandsInFrontAndStopWhenTheLastLeaves()
    {
        var spear = s.Soldier(NPCType.Spearman, false, Vector3.Zero);
        // Without walking the soldier stays in place, so only the opponents' comings and goings
        // change the count.
        spear.SetNavAgent(false);
        var a = Dummy(true, new Vector3(0f, 0f, 1f));
        var b = Dummy(true, new Vector3(0.3f, 0f, 1.2f));
        s.W.Frames(3);
        Assert.True(spear.animator!.GetBool("SpearAttack"));
        Assert.Equal(2, spear.weaponController!.colFound);
        // One opponent leaves by moving away and the other by dying. Both ways must lower the
        // count, or the swing would go on against nobody.
        a.transform.position = new Vector3(30f, 0f, 0f);
        s.W.Frames(3);
        Assert.True(spear.animator.GetBool("SpearAttack"));
        b.life!.TakeDamage(5000);
        s.W.Frames(3);
        Assert.False(spear.animator.GetBool("SpearAttack"));
    }
}
