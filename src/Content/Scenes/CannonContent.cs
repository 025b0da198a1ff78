using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// A cannon on each watch tower of both bases: the gun on its plot, the aim point in front of the tower
/// toward the middle of the field, the detection volume round the aim point (on the reach layer of the
/// tower's side, so it feels only the other side's bodies), the muzzle with its flash, and the shared ball
/// and impact templates. The player's cannon shows, and sees, once its tower stands; the enemy's stands
/// on its tower and falls with it.
/// </summary>
internal static class CannonContent
{
    /// <summary>
    /// Where a player's cannon aims, from its tower: toward the middle of the field and toward the enemy. The
    /// enemy's towers trade places as the levels go, so theirs aim straight ahead, toward the player.
    /// </summary>
    public const float AimInward = 3f, AimForward = 2.5f, EnemyAimForward = 3.5f;

    /// <summary>Height of the enemy tower's gun above its ground, and how far out from its axis it stands.</summary>
    public const float EnemyGunHeight = 4.25f, EnemyGunOut = 1.05f;

    // the muzzle at the end of the barrel, in the gun's own space; the barrel rises 75 degrees from upright
    static readonly Vector3 MuzzleAt = new(0f, 0.72f, 0.95f);
    static readonly Vector3 BarrelPitch = new(75f, 0f, 0f);

    public static void Build(GameSceneParts scene)
    {
        var ball = CannonModels.BallTemplate();
        var impact = CannonModels.ImpactTemplate();
        foreach (var plot in scene.Plots)
        {
            if (plot.baseType is BaseType.WatchTower or BaseType.WatchTower2) Equip(plot, ball, impact, scene.Cannons);
        }
    }

    /// <summary>Puts a cannon on a watch tower's plot of either base; null when the plot has no place for a gun.</summary>
    public static Canon? Equip(BaseController plot, GameObject ball, ParticleSystem impact, CannonTable tuning)
    {
        var gun = plot.isEnemy ? EnemyGun(plot) : PlayerGun(plot);
        return gun is null ? null : Arm(plot, gun, ball, impact, tuning);
    }

    /// <summary>The gun the watch tower's plot already carries (shown when the tower stands).</summary>
    static Transform? PlayerGun(BaseController plot) => plot.transform.Find("Canon");

    /// <summary>A gun on the front of the standing enemy tower, under its last stage so it falls with it.</summary>
    static Transform? EnemyGun(BaseController plot)
    {
        if (plot.steps.Length == 0) return null;
        var stage = plot.steps[^1];
        var gun = BuildingModels.TowerCannon(stage, EnemyGunHeight - 0.24f).transform;
        var dir = Vec3.Normalized(Vec3.Flat(AimPoint(plot) - plot.transform.position));
        gun.localPosition += dir * EnemyGunOut;
        // a stone ledge out of the wall carries it
        Kit.Add(gun, Part.Box(0f, 0f, 0f, 1.05f, 0.14f, 1.25f, Palette.EnemyStoneDark));
        gun.gameObject.AddComponent<OccluderFade>();
        return gun;
    }

    /// <summary>In front of the tower toward the other base (for the player's, in toward the middle of the field too).</summary>
    public static Vector3 AimPoint(BaseController plot)
    {
        var p = plot.transform.position;
        if (plot.isEnemy) return new Vector3(p.X, 0f, p.Z - EnemyAimForward);
        return new Vector3(p.X + (p.X > 0f ? -AimInward : AimInward), 0f, p.Z + AimForward);
    }

    static Canon Arm(BaseController plot, Transform gun, GameObject ball, ParticleSystem impact, CannonTable tuning)
    {
        var aim = AimPoint(plot);
        // the gun turns to its aim point
        var toAim = Vec3.Flat(aim - gun.position);
        if (toAim.LengthSquared() > 1e-6f) gun.rotation = Quat.LookRotation(Vector3.Normalize(toAim));

        var target = Kit.Child(plot.transform, "AimPoint").transform;
        target.position = aim;
        var muzzle = Kit.Pivot(gun, "Muzzle", MuzzleAt, BarrelPitch);

        var volume = new GameObject("DetectionVolume") { layer = plot.isEnemy ? GameProjectSettings.EnemyReach : GameProjectSettings.PlayerReach };
        volume.transform.SetParent(gun, false);
        volume.transform.position = aim;
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = tuning.DetectionRadius;
        volume.AddComponent<SendTriggerEventUpward3D>();

        var canon = plot.gameObject.AddComponent<Canon>();
        canon.dirTarget = target;
        canon.startPoint = muzzle;
        canon.ballTemplate = ball;
        canon.explosion = impact;
        canon.muzzleFlash = CannonModels.MuzzleFlash(muzzle);
        // a shot every 4 s, its ball out 3 s and its impact 2.5 s: one of each ready, made at the start
        SoldierTemplates.Reserve(plot.gameObject, ball, 1);
        SoldierTemplates.Reserve(plot.gameObject, impact.gameObject, 1);
        if (plot.isEnemy)
        {
            canon.attackTag = Tag.Player;
            canon.attackLayer = nameof(Layer.Player);
            canon.damageRadius = tuning.EnemyDamageRadius;
            canon.maxDamage = tuning.EnemyMaxDamage;
        }
        else
        {
            canon.attackTag = Tag.Enemy;
            canon.attackLayer = nameof(Layer.Enemy);
        }
        return canon;
    }
}
