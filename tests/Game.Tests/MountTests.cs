using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The mounts and their ride popup in the real game scene: the offer, the ride's numbers, its timer, its ends and the supply of fresh mounts.</summary>
public class MountTests
{
    const float RideEnd = MountDinoUI.Duration + MountDinoUI.FadeTime;

    [Theory]
    // kind, hero health level, armour level, sword level => mount health, damage multiplier, weapon damage
    [InlineData(MountKind.Lizard, 0, 0, 0, 300, 0.8f, 12)]
    [InlineData(MountKind.Lizard, 2, 4, 5, 340, 0.688f, 22)]
    [InlineData(MountKind.HornedBeast, 10, 20, 1, 600, 0.24f, 18)]
    public void MountingGivesTheMountHealthFromTheHerosAndDamageFromTheSwordLevel(MountKind kind, int healthLevel, int armour, int sword, int health, float multiplier, int damage)
    {
        using var r = new MountRig(("PlayerHealthLevel", healthLevel), ("ArmorLevel", armour), ("DamageLevel", sword));
        var hero = r.Hero;
        var mount = r.Ride(kind);
        Assert.Equal((health, health), (mount.life!.health, mount.life.maxHealth));
        Assert.Equal(multiplier, mount.life.damageMultiplier, 4);
        Assert.Equal(damage, mount.npcWeapon!.maxDamage);
        // The hero sits on it, immune, at the mount's speed; the mount is on his side and fights.
        var at = mount.transform.position;
        Assert.Equal(new Vector3(at.X, 0f, at.Z), hero.transform.position);
        Assert.True(hero.onMount);
        Assert.False(hero.life!.isActive);
        Assert.Equal(MountRig.Table[kind].Speed, hero.joystickMovement!.moveSpeed);
        Assert.Equal((Tag.Player, Layer.Player), (mount.tag, mount.gameObject.layer));
        Assert.True(mount.npcWeapon.frontCollider!.gameObject.activeSelf);
        Assert.True(mount.uIHealth!.gameObject.activeSelf);
        Assert.Equal([mount], r.Mounted);
        r.W.Frames(2);
        // the rider's model on the saddle, the camera drawn back
        var seat = mount.spine!.position + mount.spineOffset;
        Assert.True(Vector3.Distance(seat, hero.transform.GetChild(0).position) < 0.01f);
        Assert.Equal(mount.cameraOffset, r.W.Find<FollowTarget>().mountOffset);
        Assert.False(r.Popup.isOpened);
        Assert.False(r.W.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void TheRideTimerDrainsOverTwoMinutesAndARenewalVideoFillsItAgain()
    {
        using var r = new MountRig();
        r.VideoReady();
        var timer = r.Popup.dinoTimer!;
        var group = r.Popup.dinoCanvasGroup!;
        Assert.Equal((0f, false), (group.alpha, group.interactable));
        var mount = r.Ride(MountKind.HornedBeast);
        var icons = timer.transform.GetChild(0);
        Assert.Equal([false, true], Enumerable.Range(0, icons.childCount).Select(i => icons.GetChild(i).gameObject.activeSelf));

        // (seconds since the ride began, fill): full through the fade-in, then down by a 120th a second
        float t = 0f;
        foreach (var (at, fill) in new[] { (0.2f, 1f), (0.3f + 30f, 0.75f), (0.3f + 60f, 0.5f), (0.3f + 90f, 0.25f) })
        {
            r.W.Seconds(at - t, 1f / 30f);
            t = at;
            Assert.Equal(fill, timer.fillAmount, 2);
        }
        Assert.Equal((1f, true), (group.alpha, group.interactable));

        // A renewal closed early brings nothing; one watched fills the ring and times a whole new ride.
        r.W.Tap(group.GetComponentsInChildren<Button>().Single(b => b.name == "Renew"));
        Assert.Equal(("rewarded-main", MountDinoUI.RenewPlacement), r.Sdk.Shows[^1]);
        r.Sdk.Display();
        r.Sdk.Hide();
        r.W.Seconds(1.2f);
        t += 1.2f;
        Assert.Equal(0.25f - 1.2f / 120f, timer.fillAmount, 2);
        r.Sdk.FinishLoad();
        r.W.Frames(1);
        r.W.Tap(group.GetComponentsInChildren<Button>().Single(b => b.name == "Renew"));
        r.WatchToTheEnd();
        Assert.Equal(1f, timer.fillAmount, 2);
        r.W.Seconds(60.3f, 1f / 30f);
        Assert.Equal(0.5f, timer.fillAmount, 2);
        Assert.True(mount.IsRidden);
        r.W.Seconds(60.2f, 1f / 30f);
        Assert.False(mount.IsRidden);
        Assert.Equal([mount], r.Mounted);
        Assert.Equal([mount], r.Ended);
        r.W.Seconds(0.4f);
        Assert.Equal((0f, false), (group.alpha, group.interactable));
    }

    [Theory]
    [InlineData(MountKind.Lizard, false)]
    [InlineData(MountKind.HornedBeast, true)]
    public void ARideEndsWhenTheTimerRunsOutOrTheMountFallsAndAFreshOneWaitsAtTheSpawnPoint(MountKind kind, bool falls)
    {
        using var r = new MountRig(("PlayerHealthLevel", 1));
        var hero = r.Hero;
        var mount = r.Ride(kind);
        r.W.Seconds(5f);
        if (falls) mount.life!.TakeDamage(100_000);
        else r.W.Seconds(RideEnd - 5f, 1f / 30f);

        // The hero is back on foot and can be hurt again; the ring is hidden and stopped.
        Assert.Equal([mount], r.Ended);
        Assert.False(hero.onMount);
        Assert.True(hero.life!.isActive);
        Assert.Equal(PlayerController.MountedWalkSpeed, hero.joystickMovement!.moveSpeed);
        Assert.Equal(Vector3.Zero, hero.transform.GetChild(0).localPosition);
        Assert.False(r.Popup.TimerRunning);
        Assert.False(r.Popup.dinoCanvasGroup!.interactable);
        Assert.False(mount.isActive);
        Assert.False(mount.npcWeapon!.enabled);
        Assert.False(mount.npcWeapon.frontCollider!.gameObject.activeSelf);
        // one fresh mount of the kind at its spawn point
        var fresh = r.Waiting(kind);
        Assert.NotSame(mount, fresh);
        Assert.True(Vec3.FlatDistance(MountRig.SpawnOf(kind), fresh.transform.position) < 0.01f);

        if (falls)
        {
            // it leaves the hero's side at once, tag and all, and nothing later frees it
            Assert.Equal((Tag.Untagged, Layer.Disable), (mount.tag, mount.gameObject.layer));
            r.W.Seconds(RideEnd, 1f / 30f);
            Assert.Single(r.Ended);
            Assert.True(mount.IsDestroyed);
        }
        else
        {
            Assert.Equal((Tag.Untagged, Layer.Default), (mount.tag, mount.gameObject.layer));
            Assert.Equal(MountAI.ExitPoint, mount.agent!.destination);
        }
        Assert.Single(r.Waitings(kind));
        Assert.False(r.W.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void AFreedMountWalksOffAndIsTakenAtTheExitWhileWaitingAndRiddenOnesIgnoreIt()
    {
        using var r = new MountRig();
        var exit = r.W.Rt.FindByName("MountExit")!;
        Assert.Equal(Tag.MountExit, exit.tag);

        // A waiting mount set down in the exit takes nothing.
        var beast = r.Waiting(MountKind.HornedBeast);
        int beastHealth = beast.life!.health;
        beast.agent!.Warp(MountAI.ExitPoint);
        r.W.Frames(3);
        Assert.Equal(beastHealth, beast.life.health);
        beast.agent.Warp(MountRig.SpawnOf(MountKind.HornedBeast));

        // Nor does a ridden one.
        var lizard = r.Ride(MountKind.Lizard);
        r.Hero.DoTeleport(MountAI.ExitPoint);
        r.W.Frames(3);
        Assert.Equal(lizard.life!.maxHealth, lizard.life.health);
        r.Hero.DoTeleport(MountRig.SpawnOf(MountKind.Lizard) + new Vector3(3f, 0f, 0f));
        r.W.Seconds(1f);

        // Freed, it walks all the way to the exit, which takes it, and it is gone a while later.
        r.W.Seconds(RideEnd, 1f / 30f);
        Assert.False(lizard.IsRidden);
        Assert.True(r.W.Until(() => lizard.life.health <= 0, 30f, 1f / 30f), "the freed mount reaches the exit (at " + lizard.transform.position + ")");
        Assert.True(Vec3.FlatDistance(lizard.transform.position, MountAI.ExitPoint) < 10f, "taken at " + lizard.transform.position);
        Assert.Equal(Layer.Disable, lizard.gameObject.layer);
        r.W.Seconds(NPCController.RemoveAfterDeath + 0.5f, 1f / 30f);
        Assert.True(lizard.IsDestroyed);
        // only the end of its ride brought a fresh one
        Assert.Single(r.Waitings(MountKind.Lizard));
        Assert.Single(r.Ended);
    }

    [Fact]
    public void TheFallOfAWaitingMountLeavesTheRiddenOnesTimerRunning()
    {
        using var r = new MountRig();
        var lizard = r.Ride(MountKind.Lizard);
        r.W.Seconds(10f);
        var beast = r.Waiting(MountKind.HornedBeast);
        beast.life!.TakeDamage(100_000);
        Assert.Equal([beast], r.Ended);
        Assert.True(r.Popup.TimerRunning);
        Assert.True(lizard.IsRidden);
        // the fallen one is replaced all the same, and the ride ends on time
        Assert.NotSame(beast, r.Waiting(MountKind.HornedBeast));
        r.W.Seconds(RideEnd - 10f, 1f / 30f);
        Assert.False(lizard.IsRidden);
        Assert.False(r.Hero.onMount);
        Assert.Equal([beast, lizard], r.Ended);
    }

    [Fact]
    public void TheRideIsOfferedOnlyToAHeroOnFootAndWalkingAwayOrDecliningWithdrawsIt()
    {
        using var r = new MountRig();
        var popup = r.Popup;
        var lizard = r.Waiting(MountKind.Lizard);
        var beast = r.Waiting(MountKind.HornedBeast);

        // Up to it and away again: the offer comes and goes.
        r.StepUp(lizard);
        Assert.True(popup.isOpened);
        Assert.Same(lizard, popup.mountAI);
        Assert.Same(r.Hero, lizard.pc);
        Assert.Equal(GameIcons.Mounts[0], popup.dinoIcon!.sprite);
        r.Hero.transform.position = lizard.transform.position + lizard.transform.right * 6f;
        r.W.Frames(2);
        Assert.False(popup.isOpened);
        Assert.Null(lizard.pc);

        // A video that arrives after he walked off mounts nothing and starts no timer.
        popup.DoUpgrade(0);
        Assert.False(lizard.IsRidden);
        Assert.False(r.Hero.onMount);
        Assert.False(popup.TimerRunning);

        // Declined: it closes, and no video was asked for.
        r.StepUp(beast);
        Assert.Equal(GameIcons.Mounts[1], popup.dinoIcon.sprite);
        r.W.Seconds(0.3f);
        r.W.Tap(Screens.ButtonNamed("NoThanks"));
        Assert.False(popup.isOpened);
        Assert.Empty(r.Sdk.Shows);

        // Riding one, the hero passes the other by.
        var ridden = r.Ride(MountKind.Lizard);
        r.W.Seconds(0.5f);
        r.StepUp(beast);
        Assert.False(popup.isOpened);
        Assert.Same(ridden, popup.mountAI);
        Assert.Null(beast.pc);
        // and a renewal once the ride is over changes nothing
        r.W.Seconds(RideEnd, 1f / 30f);
        popup.DoUpgrade(1);
        Assert.False(popup.TimerRunning);
        r.W.Seconds(RideEnd, 1f / 30f);
        Assert.Equal([ridden], r.Ended);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASoldierFightingAMountWhoseRideEndsLetsItGo(bool falls)
    {
        using var r = new MountRig();
        var mount = r.Ride(MountKind.HornedBeast);
        var template = AIManager.Instance!.enemySpawnDataList[(int)NPCType.Swordsman].soldierTemplate!;
        var foe = EngineObject.Instantiate(template, mount.transform.position + mount.transform.forward * 3f, Quaternion.Identity).GetComponent<NPCController>()!;
        r.W.Frames(2);
        foe.life!.SetHealth(1_000_000);
        foe.weaponController!.maxDamage = 0;
        foe.transform.forward = mount.transform.position - foe.transform.position;
        Assert.True(r.W.Until(() => foe.weaponController.colFound > 0, 2f), "the soldier takes the mount on");

        if (falls) mount.life!.TakeDamage(100_000);
        else r.W.Seconds(RideEnd, 1f / 30f);
        Assert.False(mount.IsRidden);
        r.Hero.DoTeleport(HeroContent.StartPosition);
        r.W.Seconds(1f);
        Assert.Equal(0, foe.weaponController.colFound);
        Assert.False(foe.animator!.GetBool(Animator.StringToHash("SwordAttack")));
    }

    [Fact]
    public void ABlowAtTheRiderLandsOnHisMount()
    {
        using var r = new MountRig();
        var mount = r.Ride(MountKind.Lizard);
        r.W.Frames(2);
        var template = AIManager.Instance!.enemySpawnDataList[(int)NPCType.Swordsman].soldierTemplate!;
        var hero = r.Hero.transform;
        var foe = EngineObject.Instantiate(template, hero.position + new Vector3(0f, 0f, 1.4f), Quat.Euler(0f, 180f, 0f)).GetComponent<NPCController>()!;
        r.W.Frames(2);
        // hero and mount both stand in the blow's box: the mount takes it
        foe.weaponController!.SwordAttackCallback();
        Assert.Equal(mount.life!.maxHealth - (int)(10 * mount.life.damageMultiplier), mount.life.health);
        Assert.Equal(r.Hero.life!.maxHealth, r.Hero.life.health);
    }
}
