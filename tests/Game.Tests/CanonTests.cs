using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The tower cannons in the real game scene: what they see, how often they fire, what the splash hurts, when they fall silent.</summary>
public class CanonTests
{
    static GameWorld Load(params (string key, int value)[] saved)
    {
        var w = new GameWorld().PastTheTutorial();
        w.Rt.Store.SetInt("PlayerTownHall", 20);
        w.Rt.Store.SetInt("WatchTower", 40);
        foreach (var (k, v) in saved) w.Rt.Store.SetInt(k, v);
        w.LoadGame();
        w.Frames(2);
        return w;
    }

    static Canon Gun(bool enemy, BaseType tower = BaseType.WatchTower) =>
        EngineObject.FindObjectsOfType<Canon>().Single(c => c.baseController!.isEnemy == enemy && c.baseController.baseType == tower);

    /// <summary>An enemy swordsman standing still at <paramref name="at"/>, too strong to fall, his sword idle.</summary>
    static NPCController Intruder(GameWorld w, Vector3 at)
    {
        var template = AIManager.Instance!.enemySpawnDataList[(int)NPCType.Swordsman].soldierTemplate!;
        var foe = EngineObject.Instantiate(template, at, Quat.Euler(0f, 180f, 0f)).GetComponent<NPCController>()!;
        foe.weaponController!.attackTag = "Nobody";
        w.Frames(1);
        foe.life!.SetHealth(1_000_000);
        return foe;
    }

    static int Lost(NPCController n) => 1_000_000 - n.life!.health;

    /// <summary>The game times of the hits on <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    static List<float> Hits(GameWorld w, ALife target, float seconds)
    {
        var times = new List<float>();
        int last = target.health;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            w.Frames(1);
            if (target.health < last) times.Add(Time.timeSinceLevelLoad);
            last = target.health;
        }
        return times;
    }

    [Fact]
    public void AnIntruderInTheVolumeIsShotAtOnceAndThenEveryFourSecondsUntilHeLeaves()
    {
        using var w = Load();
        var gun = Gun(enemy: false);
        Assert.True(gun.isActiveAndEnabled);
        w.Seconds(3f);
        Assert.Equal(0, gun.shots);
        float arrived = Time.timeSinceLevelLoad;
        var foe = Intruder(w, gun.dirTarget!.position);
        var hits = Hits(w, foe.life!, 13.5f);
        // fired within a look of 0.1 s, landing a second later; then every 4 s
        Assert.Equal(4, hits.Count);
        Assert.InRange(hits[0] - arrived, 1f, 1.2f);
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 3.95f, 4.05f);
        // he falls where he stands: the fallen are out of sight
        foe.life!.TakeDamage(10_000_000);
        w.Seconds(1f);
        int shots = gun.shots;
        Assert.Equal(0, gun.count);
        w.Seconds(10f);
        Assert.Equal(shots, gun.shots);
    }

    [Theory]
    // the tower, "TowerOneLevel", "TowerTwoLevel" => its cannon's splash radius and top damage
    [InlineData(BaseType.WatchTower, 0, 5, 3f, 10f)]
    [InlineData(BaseType.WatchTower, 2, 0, 4f, 12f)]
    [InlineData(BaseType.WatchTower, 6, 1, 6f, 16f)]
    [InlineData(BaseType.WatchTower2, 6, 0, 3f, 10f)]
    [InlineData(BaseType.WatchTower2, 0, 4, 5f, 14f)]
    public void EachPlayersCannonGrowsWithItsOwnTowersLevelInReachAndDamage(BaseType tower, int one, int two, float radius, float maxDamage)
    {
        using var w = Load(("WatchTower2", 40), ("TowerOneLevel", one), ("TowerTwoLevel", two));
        var gun = Gun(enemy: false, tower);
        Assert.Equal((radius, maxDamage), (gun.damageRadius, gun.maxDamage));
        var aim = gun.dirTarget!.position;
        var inside = Intruder(w, aim + new Vector3(radius - 0.2f, 0f, 0f));
        var outside = Intruder(w, aim + new Vector3(-radius - 0.7f, 0f, 0f));
        var dealt = new List<int>();
        Action<int, Vector3> onDealt = (d, at) => { if (Vec3.FlatDistance(at, aim) < radius + 2f) dealt.Add(d); };
        EventsController.OnPlayerDamageDealEvent += onDealt;
        try
        {
            w.Seconds(4f * 12f);
        }
        finally
        {
            EventsController.OnPlayerDamageDealEvent -= onDealt;
        }
        Assert.Equal(0, Lost(outside));
        Assert.Equal(12, dealt.Count);
        Assert.Equal(dealt.Sum(), Lost(inside));
        Assert.All(dealt, d => Assert.InRange(d, 5, (int)maxDamage));
        Assert.True(dealt.Distinct().Count() > 2, "each hit draws its own damage");
    }

    [Fact]
    public void ALevelBoughtForATowerGrowsItsOwnCannonAtOnce()
    {
        using var w = Load(("WatchTower2", 40), ("Coin", 100));
        var one = Gun(enemy: false);
        var two = Gun(enemy: false, BaseType.WatchTower2);
        w.Open(BaseType.WatchTower2);
        w.Tap(UpgradePopups.Popup<LevelPopupUI>(BaseType.WatchTower2).Named("LevelUp", "Buy"));
        Assert.Equal(1, PPController.GetItem(PPKeys.TowerTwoLevel));
        Assert.Equal((3.5f, 11f), (two.damageRadius, two.maxDamage));
        Assert.Equal((3f, 10f), (one.damageRadius, one.maxDamage));

        w.Leave();
        w.Open(BaseType.WatchTower);
        w.Tap(UpgradePopups.Popup<LevelPopupUI>(BaseType.WatchTower).Named("LevelUp", "Buy"));
        Assert.Equal((3.5f, 11f), (one.damageRadius, one.maxDamage));
        Assert.Equal((3.5f, 11f), (two.damageRadius, two.maxDamage));
    }

    [Fact]
    public void TheSplashHurtsOnlyTheTaggedAndOneInTheVolumeOutOfTheSplashKeepsTheCannonFiring()
    {
        using var w = Load();
        var gun = Gun(enemy: false);
        gun.maxDamage = 5f;
        var aim = gun.dirTarget!.position;
        // on the Enemy layer but not tagged as an enemy: not hit
        var post = new GameObject("Post") { layer = Layer.Enemy };
        post.transform.position = aim;
        var box = post.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        var postLife = post.AddComponent<ObjectLife>();
        postLife.SetHealth(100);
        // two in the splash, one far out in the volume
        var a = Intruder(w, aim + new Vector3(0.8f, 0f, 0f));
        var b = Intruder(w, aim + new Vector3(-0.8f, 0f, 0.5f));
        var far = Intruder(w, aim + new Vector3(0f, 0f, 6.5f));
        w.Seconds(4f * 5f + 1.5f);
        Assert.Equal(100, postLife.health);
        Assert.Equal(0, Lost(far));
        Assert.Equal((30, 30), (Lost(a), Lost(b)));
        // with only the far one left, it keeps firing
        EngineObject.Destroy(a.gameObject);
        EngineObject.Destroy(b.gameObject);
        int shots = gun.shots;
        w.Seconds(8.5f);
        Assert.Equal(1, gun.count);
        Assert.Equal(shots + 2, gun.shots);
    }

    [Fact]
    public void TheCannonsFallSilentFourSecondsAfterTheEnemyTownHallFallsAndShootAgainWhenTheHeroIsHome()
    {
        using var w = Load();
        var gun = Gun(enemy: false);
        // the hero out in the field, where the way home waits for him to step through it
        w.Find<PlayerController>().transform.position = new Vector3(0f, 0f, 60f);
        Intruder(w, gun.dirTarget!.position);
        w.Seconds(4.5f);
        Assert.Equal(2, gun.shots);
        EventsController.RaiseEnemyTownHallFallEvent();
        w.Seconds(3.6f);
        Assert.Equal(3, gun.shots);
        w.Seconds(20f);
        Assert.Equal(3, gun.shots);
        EventsController.RaiseReachHomeEvent();
        Assert.Equal(4, gun.shots);
        w.Seconds(4.1f);
        Assert.Equal(5, gun.shots);
        // a second home-coming does not make it fire twice as often
        EventsController.RaiseReachHomeEvent();
        w.Seconds(8f);
        Assert.Equal(7, gun.shots);
    }

    [Fact]
    public void TheEnemysCannonShootsTheHeroInItsSightForFiveAHit()
    {
        using var w = Load();
        var gun = Gun(enemy: true);
        Assert.Equal((Tag.Player, "Player"), (gun.attackTag, gun.attackLayer));
        var hero = w.Find<PlayerController>();
        hero.transform.position = gun.dirTarget!.position;
        int start = hero.life!.health;
        var hits = Hits(w, hero.life, 9.5f);
        Assert.Equal(3, hits.Count);
        Assert.Equal(start - 15, hero.life.health);
    }

    [Fact]
    public void AFallenEnemyTowersCannonIsSilentUntilTheBaseStandsAgain()
    {
        using var w = Load();
        var gun = Gun(enemy: true);
        var template = AIManager.Instance!.npcSpawnDataList[(int)NPCType.Swordsman].soldierTemplate!;
        var ours = EngineObject.Instantiate(template, gun.dirTarget!.position, Quaternion.Identity).GetComponent<NPCController>()!;
        ours.weaponController!.attackTag = "Nobody";
        w.Frames(1);
        ours.life!.SetHealth(1_000_000);
        w.Seconds(4.5f);
        Assert.Equal(2, gun.shots);
        gun.GetComponent<EnemyTower>()!.TakeDamage(1_000_000);
        w.Seconds(1f);
        Assert.Equal(0, gun.count);
        int shots = gun.shots;
        w.Seconds(12f);
        Assert.Equal(shots, gun.shots);
        // the hero home after a victory: the base stands again, the cannon with it (its tower may have
        // traded places with another of the enemy's front structures)
        EventsController.RaiseReachHomeEvent();
        w.Seconds(1f);
        ours.transform.position = gun.dirTarget.position;
        w.Seconds(4.5f);
        Assert.True(gun.shots >= shots + 1, "it fires again");
    }

    [Fact]
    public void OverALongWaveTheBallsAndImpactsInTheSceneStayFew()
    {
        using var w = Load();
        var gun = Gun(enemy: false);
        Intruder(w, gun.dirTarget!.position);
        int most = 0;
        for (int minute = 0; minute < 5; minute++)
        {
            w.Seconds(60f, 1f / 30f);
            int copies = EngineObject.FindObjectsOfType<Transform>(true).Count(t => t.parent is null && t.name.StartsWith("Cannon", StringComparison.Ordinal));
            most = Math.Max(most, copies);
        }
        Assert.InRange(gun.shots, 73, 77);
        // one ball and one impact made ahead for each gun, and none more as this one fires for minutes
        int guns = EngineObject.FindObjectsOfType<Canon>(true).Length;
        Assert.InRange(most, 1, 2 * guns);
    }
}
