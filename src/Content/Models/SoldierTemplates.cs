using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// The soldier templates: a body, an agent, health, the controller and
/// its weapon, the model with its animator and relays, a mount or a machine where the kind has one, the
/// front trigger and a health bar. A player's soldier is tagged "Player" on the Player layer and fights what
/// is tagged "Enemy" on the Enemy layer, and the other way round.
/// </summary>
internal static class SoldierTemplates
{
    /// <summary>How each kind's body, front trigger and bar are laid out.</summary>
    readonly record struct Frame(float Radius, float Height, float BodyY, Vector3 FrontAt, Vector3 FrontSize, float BarY, float AgentRadius, float Stop = 0.8f);

    static Frame FrameOf(NPCType kind) => kind switch
    {
        NPCType.Horseman or NPCType.SpearHorseman => new(0.6f, 2.5f, 1.25f, new Vector3(0f, 1.1f, 1.4f), new Vector3(1.4f, 2.2f, 1.8f), 3.1f, 0.7f),
        NPCType.GriffinRider => new(0.8f, 2.6f, SoldierModels.GriffinHeight, new Vector3(0f, 1.5f, 4.5f), new Vector3(5f, 4f, 9f), 4.6f, 0.7f),
        NPCType.Giant => new(0.8f, 3.8f, 1.9f, new Vector3(0f, 1.8f, 1.6f), new Vector3(2.4f, 3.6f, 2.2f), 4.4f, 0.9f, 1.2f),
        NPCType.Balista => new(0.9f, 1.8f, 0.9f, new Vector3(0f, 1f, 2.2f), new Vector3(2f, 2f, 3f), 2.4f, 1f, 1.2f),
        _ => new(0.4f, 1.8f, 0.9f, new Vector3(0f, 1f, 0.9f), new Vector3(1.2f, 2f, 1.4f), 2.35f, 0.4f),
    };

    static FightStyle StyleOf(NPCType kind) => kind switch
    {
        NPCType.Archer or NPCType.Horseman => FightStyle.Bow,
        NPCType.Spearman or NPCType.SpearHorseman => FightStyle.Spear,
        NPCType.Giant => FightStyle.Giant,
        NPCType.Pyromancer or NPCType.GriffinRider => FightStyle.Fire,
        NPCType.Balista => FightStyle.Crew,
        _ => FightStyle.Sword,
    };

    /// <summary>Where the kind's model (the animator's object) stands above its root.</summary>
    static float ModelHeight(NPCType kind) => kind switch
    {
        NPCType.Horseman or NPCType.SpearHorseman => SoldierModels.SaddleHeight,
        NPCType.GriffinRider => SoldierModels.GriffinSaddleHeight,
        _ => 0f,
    };

    public static GameObject Make(NPCType kind, bool enemy, bool elite, SoldierTable table, SoldierContent.Projectiles shots)
    {
        var tuning = table[kind];
        var colors = SoldierColors.Of(enemy);
        var frame = FrameOf(kind);
        int layer = enemy ? Layer.Enemy : Layer.Player;
        var root = GameObject.CreateTemplate(elite ? kind + " Elite" : kind.ToString());
        root.tag = enemy ? Tag.Enemy : Tag.Player;
        root.layer = layer;
        var t = root.transform;

        // A solid body: the other side's fronts and arrows find it, while a side never touches itself,
        // so the hero walks through his own ranks and a crowd of one side makes no contacts.
        var body = root.AddComponent<CapsuleCollider>();
        body.radius = frame.Radius;
        body.height = frame.Height;
        body.center = new Vector3(0f, frame.BodyY, 0f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = tuning.Speed;
        agent.acceleration = 12f;
        agent.angularSpeed = 360f;
        agent.radius = frame.AgentRadius;
        // A soldier that gets within twice this of its slot in a crowd counts as arrived.
        agent.stoppingDistance = frame.Stop;
        // A soldier is switched on by whoever makes it.
        agent.enabled = false;

        var life = root.AddComponent<NPCLife>();
        life.health = tuning.InitLife;

        // The model: the figure whose animator drives the kind's attacks (the crew of a ballista).
        float modelY = ModelHeight(kind);
        var modelAt = kind == NPCType.Balista ? new Vector3(0f, 0f, -1.45f) : new Vector3(0f, modelY, 0f);
        var figure = SoldierModels.Build(t, "Model", modelAt, colors, elite, kind);
        var animator = figure.Root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = SoldierAnimations.Figure(StyleOf(kind), modelAt.Y);
        figure.Root.gameObject.AddComponent<AnimationEvents>();
        var handBall = SoldierModels.Props(figure, kind, colors, elite);

        var move = root.AddComponent<AnimateMovement>();
        move.animator = animator;
        root.AddComponent<NavmeshMovement>();

        var npc = root.AddComponent<NPCController>();
        npc.animator = animator;
        npc.npcType = kind;
        npc.initLife = tuning.InitLife;
        npc.lifeMultiplier = tuning.LifeMultiplier;
        npc.attackStopDistance = tuning.AttackStopDistance;
        npc.playerAttackDuration = table.PlayerAttackDuration;

        var frontCollider = FrontTrigger(t, enemy ? GameProjectSettings.EnemyReach : GameProjectSettings.PlayerReach, frame.FrontAt, frame.FrontSize);

        // A soldier turns to its aim over and over: one turner serves every turn, where a tween each made garbage.
        root.AddComponent<SmoothTurn>();
        var weapon = root.AddComponent<NPCWeaponController>();
        weapon.arrowTemplate = shots.Arrow;
        weapon.swordPoint = figure.SwordPoint;
        weapon.shieldPoint = figure.ShieldPoint;
        weapon.spearPoint = figure.SpearPoint;
        weapon.bowPoint = figure.BowPoint;
        weapon.attackTag = enemy ? Tag.Player : Tag.Enemy;
        weapon.attackLayer = LayerMask.LayerToName(enemy ? Layer.Player : Layer.Enemy);
        weapon.animator = animator;
        weapon.frontCollider = frontCollider;
        weapon.maxDamage = tuning.MaxDamage;
        weapon.shotLayer = enemy ? GameProjectSettings.EnemyShot : GameProjectSettings.PlayerShot;

        switch (kind)
        {
            case NPCType.Horseman:
            case NPCType.SpearHorseman:
                Mount<HorsemanController>(SoldierModels.Horse(t, colors, elite, kind == NPCType.SpearHorseman), SoldierAnimations.Horse, agent);
                break;
            case NPCType.GriffinRider:
                Mount<GriffinController>(SoldierModels.Griffin(t, colors, elite), SoldierAnimations.Griffin, agent);
                var dragon = root.AddComponent<DragonAttack>();
                dragon.pyroTemplate = shots.FireBall;
                dragon.explosion = shots.Explosion;
                dragon.launchPoint = Pivot(t, "LaunchPoint", new Vector3(0f, SoldierModels.GriffinHeight + 0.3f, 1.2f));
                break;
            case NPCType.Pyromancer:
                var pyro = root.AddComponent<PyroAttack>();
                pyro.pyroTemplate = shots.FireBall;
                pyro.explosion = shots.Explosion;
                pyro.handBall = handBall;
                pyro.launchPoint = Pivot(t, "LaunchPoint", new Vector3(-0.35f, 1.9f, 0.3f));
                break;
            case NPCType.Balista:
                var (machine, childBolt) = SoldierModels.Machine(t, colors, elite);
                var machineAnimator = machine.gameObject.AddComponent<Animator>();
                machineAnimator.runtimeAnimatorController = SoldierAnimations.Balista;
                var balista = root.AddComponent<BalistaController>();
                balista.animatorBalista = machineAnimator;
                balista.playerAnimator = animator;
                balista.childBolt = childBolt;
                balista.boltTemplate = shots.Bolt;
                balista.agent = agent;
                break;
        }

        ReserveShots(root, kind, shots);

        var anchor = Pivot(t, "HealthBarAnchor", new Vector3(0f, frame.BarY, 0f));
        // Always shown while the soldier stands: a bar that fades after each hit would start new fades on every hit of a battle.
        var bar = HudModels.HealthBar(anchor, Vector3.Zero, kind is NPCType.Giant or NPCType.Balista ? 1.3f : 0.9f, colors.Bar, autoFade: false);
        // A crowd of numbers says nothing: a soldier's bar shows only its fill.
        bar.healthText?.gameObject.SetActive(false);
        bar.healthText = null;
        return root;
    }

    // Each shooter keeps its shots in the air ready in the pool, so the army's pools grow as it does, not in a wave:
    // with every entry full there were up to 1.5 arrows an archer, 3 bolts a ballista, 1.8 fire balls and 1.3
    // bursts a fire thrower out at once.
    static void ReserveShots(GameObject soldier, NPCType kind, SoldierContent.Projectiles shots)
    {
        switch (StyleOf(kind))
        {
            case FightStyle.Bow:
                Reserve(soldier, shots.Arrow, 2);
                break;
            case FightStyle.Crew:
                Reserve(soldier, shots.Bolt, 3);
                break;
            case FightStyle.Fire:
                Reserve(soldier, shots.FireBall, 2);
                Reserve(soldier, shots.Explosion.gameObject, 2);
                break;
        }
    }

    /// <summary>Copies of <paramref name="template"/> the pool keeps ready while a copy of <paramref name="soldier"/> stands.</summary>
    public static void Reserve(GameObject soldier, GameObject template, int copies, int tweensPerCopy = 0)
    {
        var r = soldier.AddComponent<PoolReserve>();
        r.template = template;
        r.copies = copies;
        r.tweensPerCopy = tweensPerCopy;
    }

    /// <summary>The trigger box in front of a unit, on its side's reach layer: what enters it is fought.</summary>
    public static FrontCollider FrontTrigger(Transform unit, int layer, Vector3 at, Vector3 size)
    {
        var front = new GameObject("FrontCollider") { layer = layer };
        front.transform.SetParent(unit, false);
        front.transform.localPosition = at;
        var box = front.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return front.AddComponent<FrontCollider>();
    }

    static void Mount<T>(Transform mount, AnimatorController graph, NavMeshAgent agent) where T : HorsemanController, new()
    {
        var a = mount.gameObject.AddComponent<Animator>();
        a.runtimeAnimatorController = graph;
        var rider = mount.gameObject.AddComponent<T>();
        rider.animator = a;
        rider.agent = agent;
    }
}
