using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Riding in the real game scene, played through the stick, the pointer and a scripted ad SDK.</summary>
public class MountScenarioTests
{
    static readonly int SwordAttack = Animator.StringToHash("SwordAttack");

    /// <summary>Enemy swordsmen sent at the hero, as a wave's targeting pass sends them at what they fight.</summary>
    static List<NPCController> SendEnemies(MountRig r, int count, Vector3 around, int damage = 10)
    {
        var template = AIManager.Instance!.enemySpawnDataList[(int)NPCType.Swordsman].soldierTemplate!;
        var sent = new List<NPCController>();
        for (int i = 0; i < count; i++)
        {
            var at = around + new Vector3(-3f + 3f * i, 0f, (i % 2) * 1.5f);
            var npc = EngineObject.Instantiate(template, at, Quat.Euler(0f, 180f, 0f)).GetComponent<NPCController>()!;
            npc.SetNavAgent(true);
            npc.weaponController!.maxDamage = damage;
            sent.Add(npc);
        }
        r.W.Frames(1);
        foreach (var npc in sent)
        {
            npc.state = NPCState.Attacking;
            npc.DoAttack(r.Hero.transform.position);
        }
        return sent;
    }

    // Walks up to the mount with the stick until the ride is offered, lets go, and pays for the ride with a video.
    static MountAI WalkUpAndRide(MountRig r, StickDriver stick, MountKind kind)
    {
        var mount = r.Waiting(kind);
        var popup = r.Popup;
        Assert.True(r.W.Until(() => { stick.Toward(r.Hero.transform, mount.transform.position, 0.1f); return popup.isOpened; }, 15f), "the ride is offered");
        stick.Release();
        r.W.Seconds(0.3f);
        r.W.Tap(popup.upgradeAd!);
        Assert.Equal(("rewarded-main", MountDinoUI.VideoPlacement), r.Sdk.Shows[^1]);
        r.WatchToTheEnd();
        Assert.True(mount.IsRidden);
        r.W.Seconds(0.3f);
        Assert.False(popup.isOpened);
        Assert.True(popup.dinoCanvasGroup!.alpha > 0.99f);
        return mount;
    }

    [Fact]
    public void TheHeroRidesAMountIntoAFightThatItTakesAndWinsAndAFreshMountWaitsEachTimeARideEnds()
    {
        using var r = new MountRig();
        r.VideoReady();
        var hero = r.Hero;
        var stick = new StickDriver(r.W.Rt);
        var dealt = new List<int>();
        Action<int, Vector3> onDealt = (d, _) => dealt.Add(d);
        EventsController.OnPlayerDamageDealEvent += onDealt;
        try
        {
            var mount = WalkUpAndRide(r, stick, MountKind.Lizard);
            int bite = mount.npcWeapon!.maxDamage;
            Assert.NotEqual(hero.playerWeapon!.damageDeal, bite);

            // A handful of enemies come at him from behind the mine; he rides into them.
            var foes = SendEnemies(r, 3, new Vector3(-22f, 0f, -23f));
            Assert.True(r.W.Until(() =>
            {
                var alive = foes.FirstOrDefault(f => f.life!.health > 0);
                if (alive is not null) stick.Toward(hero.transform, alive.transform.position, 1.5f);
                return alive is null;
            }, 40f), "the enemies fall");
            stick.Release();
            Assert.Contains(bite, dealt);
            Assert.True(mount.life!.health < mount.life.maxHealth, "the mount took the hits");
            Assert.Equal(hero.life!.maxHealth, hero.life.health);
            Assert.True(mount.IsRidden);

            // The ride runs its two minutes, then he stands on his own feet and a fresh lizard waits.
            Assert.True(r.W.Until(() => !mount.IsRidden, MountDinoUI.Duration, 1f / 30f));
            Assert.False(hero.onMount);
            Assert.Equal([mount], r.Ended);
            var fresh = r.Waiting(MountKind.Lizard);
            Assert.True(Vec3.FlatDistance(MountRig.SpawnOf(MountKind.Lizard), fresh.transform.position) < 0.01f);

            // The second ride ends with the mount's fall: nobody goes on hitting its body.
            var second = WalkUpAndRide(r, stick, MountKind.Lizard);
            Assert.Same(fresh, second);
            var strong = SendEnemies(r, 3, hero.transform.position + new Vector3(0f, 0f, 6f), damage: 400);
            Assert.True(r.W.Until(() => second.life!.health <= 0, 20f), "the enemies bring the mount down");
            Assert.False(hero.onMount);
            Assert.Equal(Layer.Disable, second.gameObject.layer);
            Assert.False(r.Popup.TimerRunning);
            hero.DoTeleport(HeroContent.StartPosition);
            r.W.Seconds(2f);
            foreach (var foe in strong.Where(f => f.life!.health > 0))
            {
                Assert.Equal(0, foe.weaponController!.colFound);
                Assert.False(foe.animator!.GetBool(SwordAttack), foe.name + " still swings");
            }
            Assert.Equal([mount, second], r.Ended);
            Assert.Single(r.Waitings(MountKind.Lizard));
            Assert.False(r.W.Log.Has(LogType.Error, ""));
        }
        finally
        {
            EventsController.OnPlayerDamageDealEvent -= onDealt;
        }
    }
}
