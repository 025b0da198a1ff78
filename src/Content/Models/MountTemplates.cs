using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// The mount templates: a solid body and a wider trigger where the ride is offered, an agent, health, the
/// model with its animator and relays, a weapon of the player's side with its front trigger, and a health
/// bar shown once it is ridden. It waits on the Default layer, out of the fight; ridden it is tagged
/// "Player" on the Player layer.
/// </summary>
internal static class MountTemplates
{
    /// <summary>How each kind's body, trigger, front and bar are laid out, in metres.</summary>
    readonly record struct Frame(float BodyRadius, float BodyLength, float BodyY, float Reach, Vector3 FrontAt, Vector3 FrontSize, float BarY, float AgentRadius);

    static Frame FrameOf(MountKind kind) => kind switch
    {
        MountKind.Lizard => new(0.85f, 3.6f, 1.4f, 0.8f, new Vector3(0f, 1.5f, 2.3f), new Vector3(2.2f, 2.8f, 2.2f), 3.6f, 1.0f),
        _ => new(1.0f, 4.0f, 1.3f, 0.8f, new Vector3(0f, 1.3f, 2.6f), new Vector3(2.6f, 2.6f, 2.4f), 3.5f, 1.1f),
    };

    /// <summary>The rider's model sits this far below the seat's pivot: his hips on the saddle.</summary>
    public static readonly Vector3 SeatOffset = new(0f, 0.1f - HeroModel.HipHeight, 0f);

    /// <summary>The camera rig draws back along the view while a mount is ridden, to show it whole.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 3f, -3.3f);

    public static GameObject Make(MountTuning tuning)
    {
        var kind = tuning.Kind;
        var frame = FrameOf(kind);
        var root = GameObject.CreateTemplate(kind.ToString());
        root.layer = Layer.Default;
        var t = root.transform;

        var body = root.AddComponent<CapsuleCollider>();
        body.direction = 2;
        body.radius = frame.BodyRadius;
        body.height = frame.BodyLength;
        body.center = new Vector3(0f, frame.BodyY, 0f);
        var offer = root.AddComponent<CapsuleCollider>();
        offer.isTrigger = true;
        offer.direction = 2;
        offer.radius = frame.BodyRadius + frame.Reach;
        offer.height = frame.BodyLength + 2f * frame.Reach;
        offer.center = new Vector3(0f, frame.BodyY, 0f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = tuning.Speed;
        agent.acceleration = 14f;
        agent.angularSpeed = 240f;
        agent.radius = frame.AgentRadius;
        agent.stoppingDistance = 0.5f;

        var life = root.AddComponent<NPCLife>();
        life.health = tuning.MaxHealth;

        var model = MountModels.Build(kind, t);
        var animator = model.Root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = MountAnimations.For(kind);
        model.Root.gameObject.AddComponent<AnimationEvents>();
        var move = root.AddComponent<AnimateMovement>();
        move.animator = animator;
        root.AddComponent<NavmeshMovement>();

        var frontCollider = SoldierTemplates.FrontTrigger(t, GameProjectSettings.PlayerReach, frame.FrontAt, frame.FrontSize);
        // It reaches out only once the mount is ridden.
        frontCollider.gameObject.SetActive(false);

        var weapon = root.AddComponent<NPCWeaponController>();
        weapon.attackTag = Tag.Enemy;
        weapon.attackLayer = LayerMask.LayerToName(Layer.Enemy);
        weapon.animator = animator;
        weapon.frontCollider = frontCollider;
        weapon.maxDamage = tuning.MaxDamage;
        weapon.shotLayer = GameProjectSettings.PlayerShot;

        var mount = root.AddComponent<MountAI>();
        mount.dinoIconIndex = (int)kind;
        mount.spine = model.Seat;
        mount.spineOffset = SeatOffset;
        mount.playerAttack = tuning.RiderFights;
        mount.maxHealth = tuning.MaxHealth;
        mount.maxDamage = tuning.MaxDamage;
        mount.cameraOffset = CameraOffset;
        mount.body = body;

        var anchor = Pivot(t, "HealthBarAnchor", new Vector3(0f, frame.BarY, 0f));
        var bar = HudModels.HealthBar(anchor, Vector3.Zero, 1.6f, SoldierColors.Player.Bar, autoFade: false);
        bar.gameObject.SetActive(false);
        return root;
    }
}
