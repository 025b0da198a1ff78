using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A soldier's weapons: shows its kind's props, drives the animator's attack flags, turns toward what it
/// attacks, swings at opponents in its front trigger and looses arrows when the bow animation releases.
/// Its side is <see cref="attackTag"/> (what it may hit) and <see cref="attackLayer"/> (the layer it tests).
/// </summary>
public class NPCWeaponController : Behaviour
{
    static readonly int SwordAttack = Animator.StringToHash("SwordAttack");
    static readonly int SpearAttack = Animator.StringToHash("SpearAttack");
    static readonly int BowAttackFlag = Animator.StringToHash("BowAttack");
    static readonly int ShootBalista = Animator.StringToHash("ShootBalista");
    static readonly int OnHorse = Animator.StringToHash("OnHorse");
    static readonly int IsBalista = Animator.StringToHash("IsBalista");
    static readonly int Rand = Animator.StringToHash("Rand");

    public const float ArrowSpeed = 15f;
    public const float ArrowLifetime = 3f;

    /// <summary>A bow or fire attack further than this from a soldier that cannot walk is given up.</summary>
    public const float BowGiveUpDistance = 50f;
    public const float PyroGiveUpDistance = 30f;

    public GameObject? arrowTemplate;
    public Transform? swordPoint, shieldPoint, spearPoint, bowPoint;
    public string attackTag = "";
    public string attackLayer = "";
    public Animator? animator;
    public FrontCollider? frontCollider;

    /// <summary>The layer its projectiles fly on; below 0 the soldier's own layer.</summary>
    public int shotLayer = -1;

    /// <summary>Damage of one melee hit before the elite bonus; the base of a fire ball's damage.</summary>
    public int maxDamage = 10;

    /// <summary>Where a fire or throw attack aims.</summary>
    [RuntimeState] public Vector3 targetPos;

    /// <summary>Opponents counted inside the front trigger.</summary>
    [RuntimeState] public int colFound;

    [RuntimeState] public NPCController? nPC;
    [RuntimeState] public NavmeshMovement? navmesh;

    /// <summary>Where the next arrow flies.</summary>
    [RuntimeState] public Vector3 bowPos;

    [RuntimeState] public bool isElite;
    [RuntimeState] public bool isMount;

    /// <summary>The ballista's turn toward its aim.</summary>
    [RuntimeState] public SmoothTurn? turn;

    readonly Collider[] hits = new Collider[32];
    string? layerName;
    int layerNumber = -1;

    NPCType Kind => nPC?.npcType ?? NPCType.Swordsman;

    /// <summary>The layer number named by <see cref="attackLayer"/>; -1 when it names none.</summary>
    public int AttackLayerNumber
    {
        get
        {
            if (!ReferenceEquals(layerName, attackLayer))
            {
                layerName = attackLayer;
                layerNumber = LayerMask.NameToLayer(attackLayer);
            }
            return layerNumber;
        }
    }

    /// <summary>One melee hit: a tenth more for an elite, truncated (10 becomes 11, 9 stays 9).</summary>
    public static int MeleeDamage(int maxDamage, bool elite) => elite ? maxDamage + (int)(maxDamage * 0.1f) : maxDamage;

    /// <summary>One arrow, bolt or hammer.</summary>
    public static int ArrowDamage(bool elite) => elite ? 6 : 5;

    protected override void Awake()
    {
        nPC = GetComponent<NPCController>();
        navmesh = GetComponent<NavmeshMovement>();
        isElite = name.Contains("Elite", StringComparison.Ordinal);
        isMount = GetComponent<MountAI>() is not null;
        turn = GetComponent<SmoothTurn>();
    }

    protected override void Start()
    {
        Show(swordPoint, false);
        Show(shieldPoint, false);
        Show(spearPoint, false);
        Show(bowPoint, false);
        switch (Kind)
        {
            case NPCType.Swordsman:
                Show(swordPoint, true);
                Show(shieldPoint, true);
                break;
            case NPCType.Archer:
                Show(bowPoint, true);
                break;
            case NPCType.Horseman:
                Show(bowPoint, true);
                animator?.SetBool(OnHorse, true);
                break;
            case NPCType.Spearman:
                Show(spearPoint, true);
                break;
            case NPCType.SpearHorseman:
                Show(spearPoint, true);
                animator?.SetBool(OnHorse, true);
                break;
            case NPCType.GriffinRider:
                Show(swordPoint, true);
                Show(bowPoint, false);
                animator?.SetBool(OnHorse, true);
                break;
            case NPCType.Giant:
            case NPCType.Pyromancer:
                Show(swordPoint, true);
                break;
            case NPCType.Balista:
                animator?.SetBool(IsBalista, true);
                break;
        }
        animator?.SetFloat(Rand, 0.2f);
    }

    static void Show(Transform? holder, bool show) => holder?.gameObject.SetActive(show);

    // ---------------- the weapon steps ----------------

    /// <summary>Archer, Horseman: aim the next arrow; turn toward it unless a shot cycle is running.</summary>
    public void BowAttack(Vector3 aim)
    {
        bowPos = aim;
        if (animator is null || !animator.GetBool(BowAttackFlag)) LevelFace(aim);
        animator?.SetBool(BowAttackFlag, true);
        if (TooFarToWalk(aim, BowGiveUpDistance)) animator?.SetBool(BowAttackFlag, false);
    }

    /// <summary>GriffinRider, Pyromancer: turn toward the aim and start the fire attack there.</summary>
    public void PyroAttack(Vector3 aim)
    {
        LevelFace(aim);
        targetPos = aim;
        animator?.SetBool(BowAttackFlag, true);
        if (TooFarToWalk(aim, PyroGiveUpDistance)) animator?.SetBool(BowAttackFlag, false);
    }

    /// <summary>Balista: a first damped turn toward the aim, then a 0.35 s turn to look at it, and the shot flag.</summary>
    public void BalistaAttack(Vector3 aim)
    {
        animator?.SetBool(ShootBalista, true);
        var dir = Vec3.Normalized(aim - transform.position);
        if (dir != Vector3.Zero)
        {
            var velocity = Vector3.Zero;
            var step = Vec3.SmoothDamp(transform.forward, dir, ref velocity, 0.1f, Time.deltaTime);
            if (step.LengthSquared() > 1e-8f) transform.forward = step;
        }
        TurnToLook(aim);
    }

    /// <summary>Stops the object's running turns and turns it to look at the point in 0.35 s.</summary>
    void TurnToLook(Vector3 point)
    {
        Tweens.Kill(transform);
        if (turn is null)
        {
            transform.TweenLookAt(point, 0.35f);
            return;
        }
        turn.Stop();
        turn.LookAt(point, 0.35f);
    }

    bool TooFarToWalk(Vector3 aim, float limit) =>
        Vector3.Distance(transform.position, aim) > limit && (navmesh is null || !navmesh.enabled);

    /// <summary>Clears the kind's attack flags; the melee ones only when <paramref name="disableMelee"/> is set.</summary>
    public void DisableAttack(bool disableMelee)
    {
        if (animator is null) return;
        switch (Kind)
        {
            case NPCType.Swordsman:
            case NPCType.Giant:
                if (disableMelee) animator.SetBool(SwordAttack, false);
                break;
            case NPCType.Spearman:
                if (!disableMelee) break;
                animator.SetBool(SwordAttack, false);
                animator.SetBool(SpearAttack, false);
                break;
            case NPCType.SpearHorseman:
                if (disableMelee) animator.SetBool(SpearAttack, false);
                break;
            case NPCType.Balista:
                animator.SetBool(ShootBalista, false);
                break;
            default:
                animator.SetBool(BowAttackFlag, false);
                break;
        }
    }

    // ---------------- the front trigger ----------------

    public void OnTriggerEnterFromChild(Collider other)
    {
        if (nPC?.life is { health: <= 0 } || !other.CompareTag(attackTag)) return;
        colFound++;
        var at = other.transform.position;
        switch (Kind)
        {
            case NPCType.Swordsman:
                Show(swordPoint, true);
                Show(shieldPoint, true);
                animator?.SetBool(SwordAttack, true);
                Face(at);
                nPC?.DoAttack(at);
                break;
            case NPCType.Archer:
                Show(bowPoint, true);
                animator?.SetBool(BowAttackFlag, true);
                Face(at);
                break;
            case NPCType.Spearman:
                Show(spearPoint, true);
                animator?.SetBool(SpearAttack, true);
                Face(at);
                nPC?.DoAttack(at);
                break;
            case NPCType.SpearHorseman:
                Show(spearPoint, true);
                animator?.SetBool(SpearAttack, true);
                nPC?.DoAttack(at);
                if (animator is not null) LevelFaceFrom(animator.transform, transform.position, at);
                break;
            case NPCType.GriffinRider:
                if (!isMount) break;
                targetPos = at;
                animator?.SetBool(BowAttackFlag, true);
                break;
            case NPCType.Giant:
                Show(swordPoint, true);
                animator?.SetBool(SwordAttack, true);
                Face(at);
                nPC?.DoAttack(at);
                break;
            case NPCType.Pyromancer:
                Show(swordPoint, true);
                Show(shieldPoint, false);
                animator?.SetBool(BowAttackFlag, true);
                Face(at);
                break;
            case NPCType.Balista:
                animator?.SetBool(ShootBalista, true);
                TurnToLook(at);
                break;
        }
    }

    public void OnTriggerExitFromChild(Collider other)
    {
        if (!other.CompareTag(attackTag)) return;
        colFound--;
        if (colFound <= 0) DisableAttack(true);
    }

    // ---------------- hits ----------------

    /// <summary>The melee hit moment: the first opponent in the front box takes the blow.</summary>
    public void SwordAttackCallback()
    {
        var box = frontCollider?.box;
        int layer = AttackLayerNumber;
        if (box is null || layer < 0) return;
        int n = Physics.OverlapBoxNonAlloc(frontCollider!.transform.position, box.size * 0.5f, hits, Quaternion.Identity, 1 << layer);
        // The first opponent in reach takes the blow; one whose health ignores hits (the hero on his
        // mount) only when nobody else stands there.
        Collider? hit = null, immune = null;
        for (int i = 0; i < n; i++)
        {
            var c = hits[i];
            hits[i] = null!;
            if (hit is not null || !Alive(c) || !c.CompareTag(attackTag)) continue;
            if (c.GetComponent<ALife>() is { isActive: false }) immune ??= c;
            else hit = c;
        }
        hit ??= immune;
        if (hit is null) return;
        if (Kind != NPCType.SpearHorseman) Face(hit.transform.position);
        int damage = MeleeDamage(maxDamage, isElite);
        hit.GetComponent<ALife>()?.TakeDamage(damage);
        if (layer == Layer.Enemy)
        {
            EventsController.RaisePlayerDamageDealEvent(damage, hit.transform.position);
            if (hit.GetComponent<NPCController>() is null) EventsController.RaisePlayerAttackTownhallEvent(transform);
        }
        else if (layer == Layer.Player && IsPlayerTownHallOrTower(hit))
        {
            EventsController.RaiseEnemyAttackTownhallEvent(transform);
        }
    }

    /// <summary>The player's town hall or one of his watch towers: what an enemy blow on raises the base-attack event.</summary>
    public static bool IsPlayerTownHallOrTower(Component c) =>
        c.GetComponent<PlayerTownHall>() is not null || c.GetComponent<PlayerTower>() is not null;

    /// <summary>A building of the player's: neither a soldier nor the hero.</summary>
    public static bool IsPlayerBuilding(Component c) =>
        c.GetComponent<NPCController>() is null && c.GetComponent<PlayerController>() is null;

    /// <summary>The bow's release: an arrow leaves the bow toward <see cref="bowPos"/>.</summary>
    public void BowAttackCallback()
    {
        if (arrowTemplate is null || bowPoint is null) return;
        var origin = Kind is NPCType.Horseman or NPCType.GriffinRider && animator is not null ? animator.transform.position : transform.position;
        var d = Vec3.Normalized(bowPos - origin);
        if (d == Vector3.Zero) d = transform.forward;
        Launch(arrowTemplate, bowPoint.position, Quat.LookRotation(-d), d * ArrowSpeed, ArrowLifetime, true, isElite);
    }

    /// <summary>
    /// A projectile of this weapon's side, from the pool, flying at <paramref name="velocity"/>; back in the
    /// pool after <paramref name="lifetime"/> if it hits nothing. Without <paramref name="elite"/> it keeps its template's.
    /// </summary>
    public Arrow? Launch(GameObject template, Vector3 from, Quaternion facing, Vector3 velocity, float lifetime, bool destroyOnCollision, bool? elite)
    {
        var go = Pool.Spawn(template, from, facing);
        go.layer = shotLayer >= 0 ? shotLayer : gameObject.layer;
        var arrow = go.GetComponent<Arrow>();
        if (arrow is not null)
        {
            arrow.attackTag = attackTag;
            arrow.attackLayer = attackLayer;
            arrow.destroyOnCollision = destroyOnCollision;
            if (elite is bool e) arrow.isElite = e;
            arrow.source = transform;
            arrow.Fly(velocity, lifetime);
        }
        return arrow;
    }

    // ---------------- turning ----------------

    /// <summary>Forward toward the point.</summary>
    void Face(Vector3 point)
    {
        var d = point - transform.position;
        if (d.LengthSquared() > 1e-8f) transform.forward = d;
    }

    /// <summary>Turns toward the point on the ground plane: mounted kinds turn their model, the others the root.</summary>
    void LevelFace(Vector3 point)
    {
        bool model = Kind is NPCType.Horseman or NPCType.GriffinRider && animator is not null;
        LevelFaceFrom(model ? animator!.transform : transform, transform.position, point);
    }

    static void LevelFaceFrom(Transform turned, Vector3 from, Vector3 point)
    {
        var d = point - from;
        if (d.LengthSquared() <= 1e-8f) return;
        turned.forward = d;
        // only the yaw stays
        var e = turned.localEulerAngles;
        turned.localEulerAngles = new Vector3(0f, e.Y, 0f);
    }
}
