/*
 * Plays out damage, falls, revives, level changes and rebuilding on the structures of both bases,
 * mostly in a WaveWorld started from chosen saved values. A test strikes with TakeDamage or raises
 * a game event directly, steps the world, and reads health, collider, model and the announcements
 * collected in Heard. Saved levels have to be set before the event that makes structures read
 * them. Falls take time, so many checks come in pairs just before and just after a deadline. The
 * last two theories differ: one lets an enemy swordsman strike inside a MountRig, the other
 * projects health bars onto a screen.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The structures of both bases in the real game scene: their health by level, their falls and what brings them back.</summary>
public class StructureTests
{
    /// <summary>
    /// Brick counts at which the player's hall and both towers start as finished buildings. A tower
    /// needs all 40: another test saves 39 and gets an unbuilt one. With no hall level saved, the
    /// hall has 100 health and each tower 40.
    /// </summary>
    static readonly (string, int)[] BuiltBase = [("PlayerTownHall", 20), ("WatchTower", 40), ("WatchTower2", 40)];

    /// <summary>
    /// A fallen structure's box has its centre at height 1000, far above any fighter, so this value
    /// tells fallen from standing in the tests below.
    /// </summary>
    static float BoxY(Component c) => c.GetComponent<BoxCollider>()!.center.Y;

    /// <summary>
    /// The rounding only goes up: 1220 gives 488 and becomes 490, 1230 gives 492 and becomes 500,
    /// while an exact multiple such as 200 from 500 stays as it is.
    /// </summary>
    [Theory]
    // a health => 40 % of it, rounded up to a multiple of 10
    [InlineData(500, 200)]
    [InlineData(1234, 500)]
    [InlineData(1230, 500)]
    [InlineData(1220, 490)]
    [InlineData(100, 40)]
    [InlineData(150, 60)]
    [InlineData(200, 80)]
    [InlineData(0, 0)]
    public void TheLesserStructuresHaveFortyPercentRoundedUpToTen(int health, int lesser) =>
        Assert.Equal(lesser, StructureParts.FortyPercent(health));

    /// <summary>
    /// The rows fit 500 + 200 × (level − 1) for the enemy hall, so level 11 gives 2500, and 100 +
    /// 50 × hall level for the player's, so level 3 gives 250. The lesser structures have forty
    /// percent of their own side's hall.
    /// </summary>
    [Theory]
    // (level, town hall level) => enemy town hall, other enemy structures, player's town hall, player's towers
    [InlineData(1, 0, 500, 200, 100, 40)]
    [InlineData(2, 1, 700, 280, 150, 60)]
    [InlineData(11, 3, 2500, 1000, 250, 100)]
    public void EveryStructureTakesItsHealthFromTheLevels(int level, int hallLevel, int enemyHall, int enemyOther, int playerHall, int playerTower)
    {
        using var w = new WaveWorld([.. BuiltBase, ("LevelNo", level), ("PlayerTownHallLevel", hallLevel)]);
        Assert.Equal((enemyHall, enemyHall), (w.EnemyHall.health, w.EnemyHall.maxHealth));
        // Structures that are inactive at this level are left out, and so are those with broken
        // parts: these are the breakable props, whose health doesn't follow the level.
        foreach (var t in w.Director.enemyBasePos.Where(t => t.gameObject.activeInHierarchy && t.GetComponent<EnemyTower>()!.brokenParts is null))
            Assert.Equal(enemyOther, t.GetComponent<EnemyTower>()!.health);
        Assert.Equal(playerHall, w.PlayerHall.health);
        foreach (var type in new[] { BaseType.WatchTower, BaseType.WatchTower2 })
            Assert.Equal(playerTower, WaveWorld.Plot(type).GetComponent<PlayerTower>()!.health);
        // a breakable prop keeps the health it was made with
        Assert.Equal(Kestrune.Content.WaveContent.PropHealth, w.Director.enemyBase!.Find("Palisade")!.GetComponent<EnemyTower>()!.health);
    }

    [Fact]
    public void TheEnemyTownHallSinksOnceAndWinsTheLevelOnce()
    {
        using var w = new WaveWorld();
        var hall = w.EnemyHall;
        var model = hall.baseController!.steps[3];
        // The hall has 500 health at level 1, so 499 leaves it standing by a single point and the
        // next blow of 1 fells it.
        hall.TakeDamage(499);
        Assert.Equal(0, w.Count("victory"));
        hall.TakeDamage(1);
        // Comparing the whole list fixes the order as well: the fall is announced before the
        // victory, and nothing else is heard.
        Assert.Equal(new[] { "Enemy TownHall Destroyed!", "victory" }, w.Heard.Select(h => h.name));
        Assert.Equal(1000f, BoxY(hall));
        Assert.True(hall.fallParticle!.isPlaying);
        Assert.True(hall.navMeshObstacle!.enabled);
        // blows on the rubble are no second victory
        hall.TakeDamage(10);
        w.Seconds(2f);
        // The model sinks gradually to −8 over about four seconds, so halfway it must be well on
        // its way but not yet down. The obstacle is switched off only by the end of the sinking.
        Assert.InRange(model.position.Y, -6f, -2f);
        w.Seconds(2.1f);
        Assert.Equal(-8f, model.position.Y, 3);
        Assert.False(hall.navMeshObstacle.enabled);
        Assert.False(hall.fallParticle.isEmitting);
        Assert.Equal(1, w.Count("victory"));
    }

    [Fact]
    public void AnEnemyTowerFallsInDustAndTheHomeComingStandsItUpForTheNewLevel()
    {
        using var w = new WaveWorld();
        var tower = w.Director.enemyBasePos[0].GetComponent<EnemyTower>()!;
        var model = tower.baseController!.steps[3];
        // Kept from before the fall, so that the end of the test can show the box returning to
        // exactly this place.
        var box = tower.GetComponent<BoxCollider>()!.center;
        tower.TakeDamage(1000);
        // A blow of 1000 on a tower with 200 health leaves 0, not a negative number.
        Assert.Equal((0, 1000f), (tower.health, BoxY(tower)));
        Assert.True(tower.fallParticle!.isPlaying);
        Assert.True(model.gameObject.activeSelf);
        // Unlike the town hall, which sinks for seconds, a tower's model is hidden in less than
        // half a second, and its obstacle goes too.
        w.Seconds(0.45f);
        Assert.False(model.gameObject.activeSelf);
        Assert.False(tower.navMeshObstacle!.enabled);
        Assert.Equal(0, w.Count("victory"));
        // the level counter comes to hear the way home after every structure and after a hearer of the test's own
        int heardLevel = 0;
        EventsController.OnReachHomeEvent += () => heardLevel = PPController.GetItem(PPKeys.LevelNo);
        var counter = w.W.Find<DataManager>();
        counter.enabled = false;
        counter.enabled = true;
        EventsController.RaiseReachHomeEvent();
        // the level has moved on before any of them heard it, so the tower stands with level 2's health
        Assert.Equal((2, 2), (PPController.GetItem(PPKeys.LevelNo), heardLevel));
        // Level 2 gives the enemy hall 700, and forty percent of that is 280. The old level would
        // have given 200.
        Assert.Equal((280, 280), (tower.health, tower.maxHealth));
        Assert.Equal(700, w.EnemyHall.health);
        Assert.Equal(box, tower.GetComponent<BoxCollider>()!.center);
        Assert.True(model.gameObject.activeSelf && tower.navMeshObstacle.enabled && tower.isActive);
    }

    [Fact]
    public void ASoldierOnAFallingTowerFallsWithItAndABreakablePropBreaksForGood()
    {
        using var w = new WaveWorld(("LevelNo", 6));
        var tower = w.Director.enemyBasePos[1].GetComponent<EnemyTower>()!;
        var archer = w.Soldiers(w.Entry(NPCType.Archer, true), 1, NPCState.Ready)[0];
        // A known health makes the cost of the fall readable: 500 drops to 400, so the soldier
        // loses 100 and not the 100,000 dealt to the tower.
        archer.life!.SetHealth(500);
        tower.nPCController = archer;
        tower.TakeDamage(100_000);
        Assert.Equal(400, archer.life.health);

        var prop = w.Director.enemyBase!.Find("Crates")!.GetComponent<EnemyTower>()!;
        Assert.True(prop.gameObject.activeInHierarchy);
        var pieces = prop.brokenParts!.GetComponentsInChildren<Rigidbody>();
        // While the prop stands its pieces are kinematic and physics can't move them; breaking it
        // releases them.
        Assert.All(pieces, p => Assert.True(p.isKinematic));
        var rest = pieces.Select(p => p.transform.position).ToList();
        // the hero's coming home breaks a prop still standing, and it never stands again
        EventsController.RaiseReachHomeEvent();
        Assert.Equal((0, 1000f), (prop.health, BoxY(prop)));
        Assert.All(pieces, p => Assert.False(p.isKinematic));
        w.Seconds(2f);
        // Each piece is compared with its own resting place by index. One that has moved more than
        // 0.05 is enough, since some may stay where they lie.
        Assert.Contains(pieces, p => Vector3.Distance(p.transform.position, rest[Array.IndexOf(pieces, p)]) > 0.05f);
        EventsController.RaiseReachHomeEvent();
        Assert.Equal(0, prop.health);
        Assert.Equal(1000f, BoxY(prop));
    }

    [Fact]
    public void AHitOnThePlayersTownHallHidesItsZoneUntilFourSecondsAfterTheLastHit()
    {
        using var w = new WaveWorld(BuiltBase);
        var zone = WaveWorld.Plot(BaseType.PlayerTownHall).baseUpgradePopup!.gameObject;
        Assert.True(zone.activeSelf);
        Assert.True(w.PlayerHall.healthBar!.activeSelf);
        w.PlayerHall.TakeDamage(10);
        Assert.False(zone.activeSelf);
        w.Seconds(3f);
        // The second hit restarts the wait: 3.9 s later, 6.9 s after the first hit, the zone is
        // still hidden, and it returns by 4.1 s after the second.
        w.PlayerHall.TakeDamage(10);
        w.Seconds(3.9f);
        Assert.False(zone.activeSelf);
        w.Seconds(0.2f);
        Assert.True(zone.activeSelf);
        // Two hits of 10 from 100; showing the zone again heals nothing.
        Assert.Equal(80, w.PlayerHall.health);
    }

    [Fact]
    public void ThePlayersTownHallSinksBeforeTheDefeatAndAReviveRaisesItAgain()
    {
        using var w = new WaveWorld([.. BuiltBase, ("PlayerTownHallLevel", 2)]);
        var hall = w.PlayerHall;
        var model = hall.baseController!.steps[3];
        // Hall level 2 means 200 health, so this single blow is exactly enough. The defeat isn't
        // announced yet, only the destruction.
        hall.TakeDamage(200);
        Assert.Equal(new[] { "Player TownHall Destroyed!" }, w.Heard.Select(h => h.name));
        Assert.Equal(1000f, BoxY(hall));
        // A blow during the sinking must neither announce the destruction again nor bring a second
        // defeat.
        hall.TakeDamage(5);
        w.Seconds(3.9f);
        Assert.Equal(0, w.Count("defeat"));
        // hasFallen stays false while the hall sinks and becomes true together with the defeat,
        // between 3.9 and 4.1 s.
        Assert.False(hall.hasFallen);
        w.Seconds(0.2f);
        Assert.Equal(1, w.Count("defeat"));
        Assert.True(hall.hasFallen);
        Assert.Equal(-8f, model.localPosition.Y, 3);
        Assert.Equal(1, w.Count("Player TownHall Destroyed!"));
        // a defeat: no damage until the revive, which raises the hall at full health
        Assert.False(hall.isActive);
        EventsController.RaisePlayerReviveEvent();
        Assert.True(hall.isActive);
        Assert.Equal((200, 200), (hall.health, hall.maxHealth));
        Assert.Equal(Vector3.Zero, model.localPosition);
        Assert.NotEqual(1000f, BoxY(hall));
        // it can fall again
        hall.TakeDamage(200);
        // The revive has to reset the whole fall, not just the health, or this second one wouldn't
        // reach its own defeat.
        w.Seconds(4.1f);
        Assert.Equal(2, w.Count("defeat"));
    }

    [Fact]
    public void AfterAVictoryThePlayersTownHallTakesNoDamageUntilTheNextRevive()
    {
        using var w = new WaveWorld(BuiltBase);
        // The victory is raised as an event, so the enemy hall itself needn't fall.
        EventsController.RaiseEnemyTownHallFallEvent();
        w.PlayerHall.TakeDamage(30);
        EventsController.RaiseReachHomeEvent();
        w.PlayerHall.TakeDamage(30);
        // Both blows of 30 were ignored, the one after the victory and the one after coming home:
        // reaching home doesn't end the protection.
        Assert.Equal(100, w.PlayerHall.health);
        EventsController.RaisePlayerReviveEvent();
        w.PlayerHall.TakeDamage(30);
        Assert.Equal(70, w.PlayerHall.health);
    }

    [Fact]
    public void ATownHallLevelHealsTheHallAndStandsBothTowersAtTheirNewHealth()
    {
        using var w = new WaveWorld(BuiltBase);
        var towers = new[] { BaseType.WatchTower, BaseType.WatchTower2 }.Select(t => WaveWorld.Plot(t).GetComponent<PlayerTower>()!).ToArray();
        // The hall and one tower are damaged first, so the checks can tell a full heal from a mere
        // rise of the maximum; the other tower is left whole.
        w.PlayerHall.TakeDamage(60);
        towers[0].TakeDamage(25);
        // The level is stored before the event is raised, because the event carries no value and
        // the structures look the level up when they hear it.
        PPController.SetItem(PPKeys.PlayerTownHallLevel, 2);
        EventsController.RaiseTownHallLevelUpEvent();
        Assert.Equal((200, 200), (w.PlayerHall.health, w.PlayerHall.maxHealth));
        Assert.All(towers, t => Assert.Equal((80, 80, true, true), (t.health, t.maxHealth, t.isActive, t.enabled)));
        // once more: the towers keep hearing the level after their reset
        PPController.SetItem(PPKeys.PlayerTownHallLevel, 3);
        EventsController.RaiseTownHallLevelUpEvent();
        Assert.All(towers, t => Assert.Equal(100, t.health));
    }

    [Fact]
    public void AnUnbuiltTowerHasNoHealthTakesNoDamageAndHearsNothingUntilItsPlotIsBuilt()
    {
        // 39 bricks is one short of a finished tower.
        using var w = new WaveWorld(("PlayerTownHall", 20), ("WatchTower", 39), ("Rock", 5));
        var plot = WaveWorld.Plot(BaseType.WatchTower);
        var tower = plot.GetComponent<PlayerTower>()!;
        Assert.Equal((0, false, false), (tower.health, tower.isActive, tower.enabled));
        Assert.Equal(Layer.Objects, plot.gameObject.layer);
        tower.TakeDamage(10);
        PPController.SetItem(PPKeys.PlayerTownHallLevel, 1);
        EventsController.RaiseTownHallLevelUpEvent();
        Assert.Equal((0, false), (tower.health, tower.uIHealth!.gameObject.activeSelf));
        // the last brick
        var hero = BaseWorld.Hero(5);
        w.W.Put(hero, plot.transform.position);
        Assert.True(w.Until(() => plot.baseComplete, 3f));
        // The level stored while the plot was unbuilt counts once it is finished: hall level 1
        // gives the hall 150, and forty percent of that is 60.
        Assert.Equal((60, true, true), (tower.health, tower.isActive, tower.enabled));
        Assert.Equal(Layer.Player, plot.gameObject.layer);
        Assert.True(tower.uIHealth.gameObject.activeSelf);
    }

    [Fact]
    public void AFallenTowerKnocksItsPlotDownToBeBuiltAgain()
    {
        using var w = new WaveWorld(BuiltBase);
        var plot = WaveWorld.Plot(BaseType.WatchTower2);
        var tower = plot.GetComponent<PlayerTower>()!;
        var builder = plot.GetComponent<WatchTowerBuilder>()!;
        // One point short of the tower's 40, so the plot must still be complete; the next blow of
        // 1 brings it down.
        tower.TakeDamage(39);
        Assert.True(plot.baseComplete);
        tower.TakeDamage(1);
        Assert.Equal(1, w.Count("tower fell"));
        Assert.Equal(0, w.Count("defeat"));
        Assert.False(plot.baseComplete);
        // The saved brick count goes back to 0, so the knocked-down state is stored and not only
        // shown.
        Assert.Equal((0, 100), (Prefs.GetInt("WatchTower2"), Prefs.GetInt("WatchTower2_2nd")));
        Assert.Equal((0, false, false), (tower.health, tower.isActive, tower.uIHealth!.gameObject.activeSelf));
        Assert.Equal(Layer.Objects, plot.gameObject.layer);
        Assert.True(tower.fallParticle!.isPlaying);
        Assert.True(plot.label!.gameObject.activeSelf);
        // the walls, the top and the cannon sink away; the rebuild throws from the first slot
        w.Seconds(0.7f);
        Assert.False(builder.top!.gameObject.activeSelf || builder.canon!.activeSelf);
        Assert.All(Enumerable.Range(0, builder.towerBrickRoot!.childCount), i => Assert.False(builder.towerBrickRoot.GetChild(i).gameObject.activeSelf));
        Assert.Equal(0, builder.brickIndex);
        // the other tower stands
        Assert.Equal(40, WaveWorld.Plot(BaseType.WatchTower).GetComponent<PlayerTower>()!.health);
        // built again, it stands at full health, without announcing a new building
        var hero = BaseWorld.Hero(40);
        int created = 0;
        // Counts announcements of new buildings from here on; it has to stay 0 although the plot
        // is completed again.
        EventsController.OnBaseCreateEvent += _ => created++;
        w.W.Put(hero, plot.transform.position);
        Assert.True(w.Until(() => plot.baseComplete, 5f));
        w.Seconds(1f);
        Assert.Equal((40, 0), (tower.health, created));
        Assert.Equal(40, builder.brickIndex);
    }
    // What an enemy swordsman strikes => whether the blow calls the player's soldiers to defend the base.
    [Theory]
    [InlineData("town hall", true)]
    [InlineData("watch tower", true)]
    [InlineData("hero", false)]
    [InlineData("ridden mount", false)]
    [InlineData("soldier", false)]
    public void OnlyABlowOnThePlayersTownHallOrATowerCallsForDefenders(string struck, bool calls)
    {
        // The save has the tutorial at its last state and the player's base already built, so the
        // hall and the tower are there to be struck.
        using var r = new MountRig([.. BuiltBase, (SaveKeys.BaseCompleted, 16), (SaveKeys.TutorialState, TutorialManager.LastState)]);
        var director = AIManager.Instance!;
        ALife target = struck switch
        {
            "town hall" => director.playerTownHall!.GetComponent<PlayerTownHall>()!,
            "watch tower" => WaveWorld.Plot(BaseType.WatchTower).GetComponent<PlayerTower>()!,
            "hero" => r.Hero.life!,
            "ridden mount" => r.Ride(MountKind.Lizard).life!,
            _ => EngineObject.Instantiate(director.npcSpawnDataList[(int)NPCType.Swordsman].soldierTemplate!, new Vector3(0f, 0f, 30f), Quaternion.Identity).GetComponent<ALife>()!,
        };
        r.W.Frames(2);
        // Far more health than a blow takes, so every kind of target survives and any loss shows
        // that the blow landed.
        target.SetHealth(100_000);
        // from the enemy's side of it, facing it, just within reach
        var body = target.GetComponents<Collider>().First(c => c.CompareTag(Tag.Player)).bounds;
        // The swordsman is placed 0.7 beyond the target's far edge in Z, measured from its bounds,
        // so a wide hall and a narrow soldier are both struck from the same distance. The half
        // turn makes him face back towards it.
        var at = new Vector3(body.center.X, 0f, body.center.Z + body.extents.Z + 0.7f);
        var template = director.enemySpawnDataList[(int)NPCType.Swordsman].soldierTemplate!;
        var foe = EngineObject.Instantiate(template, at, Quat.Euler(0f, 180f, 0f)).GetComponent<NPCController>()!;
        r.W.Frames(2);
        var heard = new List<Transform>();
        EventsController.OnEnemyAttackTownhallEvent += heard.Add;
        try
        {
            // Calls the strike directly, without waiting for the swordsman to decide on an attack.
            foe.weaponController!.SwordAttackCallback();
        }
        finally
        {
            // Removed even when the strike throws, so later tests don't add to this list. A second
            // heard.Add equals the first, having the same target and method, and therefore
            // unsubscribes it.
            EventsController.OnEnemyAttackTownhallEvent -= heard.Add;
        }
        Assert.True(target.health < 100_000, "the blow lands");
        // The event must name the attacker and be raised once; for a hero, mount or soldier the
        // list stays empty.
        Assert.Equal(calls ? [foe.transform] : [], heard);
    }
    // a structure, whose side, how far before its front the hero stands, the camera: high (the default) or low behind him
    public static TheoryData<BaseType, bool, float, bool> StandingAt => new()
    {
        { BaseType.EnemyTownHall, true, 0.6f, true },
        { BaseType.EnemyTownHall, true, 4f, true },
        { BaseType.EnemyTownHall, true, 8f, true },
        { BaseType.EnemyTownHall, true, 0.6f, false },
        { BaseType.EnemyTownHall, true, 8f, false },
        { BaseType.Marketplace, true, 0.6f, true },
        { BaseType.Marketplace, true, 8f, true },
        { BaseType.Marketplace, true, 0.6f, false },
        { BaseType.WatchTower, true, 0.6f, true },
        { BaseType.Hospital, true, 0.6f, true },
        { BaseType.PlayerTownHall, false, 0.6f, true },
        { BaseType.PlayerTownHall, false, 8f, true },
        { BaseType.WatchTower, false, 0.6f, true },
        { BaseType.WatchTower, false, 8f, true },
    };

    /// <summary>
    /// Each row is a full run in a fresh world. The gaps run from 0.6, right at the wall, to 8, and
    /// the low camera is tried only against enemy structures.
    /// </summary>
    [Theory]
    [MemberData(nameof(StandingAt))]
    public void AStructuresHealthIsInSightOfAHeroStandingAtIt(BaseType type, bool enemy, float gap, bool highView)
    {
        using var w = new WaveWorld([.. BuiltBase, ("IsZoomed", highView ? 0 : 1)]);
        // The side has to match as well as the type, because both bases have a watch tower.
        var plot = EngineObject.FindObjectsOfType<BaseController>().First(p => p.isEnemy == enemy && p.baseType == type);
        var bar = plot.GetComponentInChildren<UIHealth>(true)!;
        // The front is the side with the smaller Z: half the box's depth is taken off the plot's
        // position, and the hero then stands the gap further out.
        var front = plot.transform.position.Z - plot.GetComponent<BoxCollider>()!.size.Z * 0.5f;
        w.Hero.transform.position = new Vector3(plot.transform.position.X, 0f, front - gap);
        // Gives the bar time to reach full opacity and the camera time to follow the hero, who was
        // moved in one jump.
        w.Seconds(2f);

        Assert.True(bar.gameObject.activeInHierarchy && bar.mask!.gameObject.activeSelf && bar.mask.color.a > 0.99f, "the bar shows");
        // on a portrait screen, under the counters' band at the top (180 of 1920)
        var cam = w.W.Find<FollowTarget>().mainCamera!;
        foreach (var part in new Component[] { bar.mask, bar.fill!, bar.healthText! })
        {
            // On a screen of 540 by 960, the band of 180 out of 1920 is 90 high. Y counts from the
            // top, so a part must lie below 90. A point behind the camera can still give
            // coordinates, which is why ahead is checked too.
            var at = cam.WorldToScreenPoint(part.transform.position, 540f, 960f, out bool ahead);
            Assert.True(ahead && at.X is > 0f and < 540f && at.Y is > 90f and < 960f, part.name + " of " + plot.name + " at " + at);
        }
    }
}
