using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// The enemy hero: his template (the champion's figure with its level-scaled parts, his body, agent,
/// health, controller, sword and shield, the sword's trail and his health bar) and his place in the enemy
/// base before its town hall, with the enemy hospital as the building he heals at, handed to the wave
/// director (built before him, with the enemy's structures and their health).
/// </summary>
internal static class EnemyHeroContent
{
    /// <summary>Where he stands at the start, and stands up again after a victory: before the enemy town hall, beside the way to its door, facing the player.</summary>
    public static readonly Vector3 StartPosition = new(-5f, 0f, 109.5f);

    /// <summary>Height of his health bar above his feet before his level raises it.</summary>
    public const float BarHeight = 3.05f;

    public const string Name = "EnemyHero";

    public static void Build(GameSceneParts scene)
    {
        var template = Make(scene.EnemyHeroTuning);
        var go = EngineObject.Instantiate(template, StartPosition, Quat.Euler(0f, 180f, 0f));
        go.name = Name;
        var hero = go.GetComponent<EnemyHeroController>()!;
        hero.hospital = EnemyHospital(scene)?.GetComponent<ALife>();
        scene.Director.enemyHero = hero;
    }

    static BaseController? EnemyHospital(GameSceneParts scene)
    {
        foreach (var plot in scene.Plots)
        {
            if (plot.isEnemy && plot.baseType == BaseType.Hospital) return plot;
        }
        return null;
    }

    /// <summary>The enemy hero's template, tagged "Enemy" on the Enemy layer; his agent waits switched off until he is first sent somewhere.</summary>
    public static GameObject Make(EnemyHeroTable tuning)
    {
        var root = GameObject.CreateTemplate(Name);
        root.tag = Tag.Enemy;
        root.layer = Layer.Enemy;
        var t = root.transform;

        var body = root.AddComponent<CharacterController>();
        body.radius = EnemyHeroController.RadiusAt(0);
        body.height = 2.5f;
        body.center = new Vector3(0f, 1.25f, 0f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = EnemyHeroController.SpeedAt(0);
        agent.acceleration = 16f;
        agent.angularSpeed = 480f;
        agent.radius = EnemyHeroController.RadiusAt(0);
        agent.stoppingDistance = EnemyHeroController.StoppingDistanceAt(0);
        agent.enabled = false;

        var life = root.AddComponent<NPCLife>();
        life.health = EnemyHeroController.HealthAt(0);

        // The model's parent grows with his level; the figure itself stands a third taller than a soldier.
        var scaled = Pivot(t, "Body", Vector3.Zero);
        var figure = EnemyHeroModels.Figure(scaled);
        var animator = figure.Root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = SoldierAnimations.Figure(FightStyle.Champion, 0f);
        figure.Root.gameObject.AddComponent<AnimationEvents>();

        // The sword and the shield follow the hands from a holder of their own, which grows with the body.
        var weapons = Pivot(t, "WeaponHolder", Vector3.Zero);
        var swordPoint = Holder(weapons, "SwordPoint", figure.SwordPoint);
        var shieldPoint = Holder(weapons, "ShieldPoint", figure.ShieldPoint);
        EnemyHeroModels.Swords(swordPoint);
        EnemyHeroModels.Shields(shieldPoint);
        var trailFollow = Holder(weapons, "SwordTrail", figure.SwordPoint);
        var tip = Pivot(trailFollow, "Tip", new Vector3(0f, 0f, 1.05f));
        var trail = ParticleKit.Trail(tip, 0.25f, 0.55f, Color.Rgb(255, 150, 110, 200), Color.Rgb(200, 40, 30, 0), 0.05f);
        trail.emitting = false;

        var move = root.AddComponent<AnimateMovement>();
        move.animator = animator;
        root.AddComponent<NavmeshMovement>();

        var hero = root.AddComponent<EnemyHeroController>();
        hero.animator = animator;
        hero.npcType = NPCType.Swordsman;
        hero.attackStopDistance = tuning.AttackStopDistance;
        hero.weaponTrail = trail;
        hero.weaponHolder = weapons;
        hero.healthUpgrade = tuning.HealthCurve();
        hero.damageUpgrade = tuning.DamageCurve();
        hero.armorUpgrade = tuning.ArmorCurve();
        hero.maxLevel = tuning.MaxLevel;

        var front = new GameObject("FrontCollider") { layer = GameProjectSettings.EnemyReach };
        front.transform.SetParent(t, false);
        front.transform.localPosition = new Vector3(0f, 1.2f, 1.15f);
        var frontBox = front.AddComponent<BoxCollider>();
        frontBox.isTrigger = true;
        frontBox.size = new Vector3(1.8f, 2.4f, 1.7f);
        var frontCollider = front.AddComponent<FrontCollider>();

        var weapon = root.AddComponent<NPCWeaponController>();
        weapon.swordPoint = swordPoint;
        weapon.shieldPoint = shieldPoint;
        weapon.attackTag = Tag.Player;
        weapon.attackLayer = LayerMask.LayerToName(Layer.Player);
        weapon.animator = animator;
        weapon.frontCollider = frontCollider;
        weapon.maxDamage = tuning.MaxDamage;
        weapon.shotLayer = GameProjectSettings.EnemyShot;

        var anchor = Pivot(t, "HealthBarAnchor", new Vector3(0f, BarHeight, 0f));
        hero.uIHealth = HudModels.HealthBar(anchor, Vector3.Zero, 1.6f, EnemyHeroModels.Colors.Bar, autoFade: false);
        return root;
    }

    // A holder that copies a hand's pose each frame; its models are the champion's size.
    static Transform Holder(Transform weapons, string name, Transform hand)
    {
        var holder = Pivot(weapons, name, Vector3.Zero);
        holder.localScale = new Vector3(EnemyHeroModels.BodyScale);
        holder.gameObject.AddComponent<MirrorTransform>().copyFrom = hand;
        return holder;
    }
}
