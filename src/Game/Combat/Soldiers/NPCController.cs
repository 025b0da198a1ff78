using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// One soldier of either side; its side is its layer (Player or Enemy). It sets its health when it
/// starts, aims and starts its kind's attack when told to, strikes back at whoever hits it, and sinks
/// away when it dies.
/// </summary>
public class NPCController : Behaviour
{
    static readonly int IsDead = Animator.StringToHash("IsDead");
    static readonly int BowAttack = Animator.StringToHash("BowAttack");
    static readonly int Velocity = Animator.StringToHash("Velocity");

    /// <summary>Fraction of a line's path at which each formation slot stands: the middle first, then outwards.</summary>
    public static readonly float[] points =
    [
        0.5f, 0.55f, 0.45f, 0.6f, 0.4f, 0.65f, 0.35f, 0.7f, 0.3f, 0.75f,
        0.25f, 0.8f, 0.2f, 0.85f, 0.15f, 0.9f, 0.1f, 0.95f, 0.05f, 1.0f,
    ];

    /// <summary>Seconds from death to removal.</summary>
    public const float RemoveAfterDeath = 10f;

    /// <summary>The model's animator ("IsDead", "BowAttack", "Velocity").</summary>
    public Animator? animator;

    public NPCType npcType;

    /// <summary>Base health of an enemy soldier.</summary>
    public int initLife = 40;

    /// <summary>Health per hero health level of an enemy soldier.</summary>
    public int lifeMultiplier = 3;

    /// <summary>Stopping distance while attacking; 0 or less takes the agent's own at start.</summary>
    public float attackStopDistance;

    /// <summary>Seconds a retaliation lasts after the last hit.</summary>
    public float playerAttackDuration = 12f;

    [RuntimeState] public ALife? life;
    [RuntimeState] public NavmeshMovement? navmeshMovement;
    [RuntimeState] public NPCWeaponController? weaponController;

    /// <summary>Formation slot 0..19 given by the spawn entry; -1 without one.</summary>
    [RuntimeState] public int posIndex;

    [RuntimeState] public NPCState state = NPCState.Awake;
    [RuntimeState] public bool isAttackedByPlayer;
    [RuntimeState] public SoldierSpawnInfo? spawnInfo;

    /// <summary>The kind index given by whoever spawned the soldier; -1 when none.</summary>
    [RuntimeState] public int chosen = -1;

    /// <summary>Whom the soldier strikes back at (the hero or an enemy soldier).</summary>
    [RuntimeState] public Transform? playerT;

    /// <summary>The opponent the wave director assigned; kept while it lives.</summary>
    [RuntimeState] public NPCController? currentTarget;

    /// <summary>Where the soldier stood when a retaliation began; it walks back there afterwards.</summary>
    [RuntimeState] public Vector3 lastPosition;

    [RuntimeState] public bool isElite;

    /// <summary>The death steps ran; later hits change nothing.</summary>
    [RuntimeState] public bool isDead;

    Action? onHealthChange;
    Action? onLevelUp;

    /// <summary>True for a soldier's collider: the hero's own zones and pickups ignore soldiers of his side.</summary>
    public static bool IsSoldier(Component other) => other.GetComponent<NPCController>() is not null;

    protected override void Awake() => Setup();

    protected override void Start() => StartUp();

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Finds the parts of the soldier on its object.</summary>
    protected virtual void Setup()
    {
        life = GetComponent<ALife>();
        navmeshMovement = GetComponent<NavmeshMovement>();
        weaponController = GetComponent<NPCWeaponController>();
        isElite = name.Contains("Elite", StringComparison.Ordinal);
        onHealthChange = OnHealthChange;
        onLevelUp = PlayerLevelUpEvent;
    }

    /// <summary>Health for the side, the level and the elite rule; the stopping distance while attacking.</summary>
    protected virtual void StartUp()
    {
        SetStartHealth();
        var agent = navmeshMovement?.agent;
        if (attackStopDistance <= 0f && agent is not null) attackStopDistance = agent.stoppingDistance;
    }

    protected virtual void Subscribe()
    {
        if (life is not null) life.OnHealthChangeEvent += onHealthChange;
        EventsController.OnPlayerLevelUpEvent += onLevelUp;
    }

    protected virtual void Unsubscribe()
    {
        if (life is not null) life.OnHealthChangeEvent -= onHealthChange;
        EventsController.OnPlayerLevelUpEvent -= onLevelUp;
    }

    /// <summary>Full health of a soldier of this side at hero health level <paramref name="level"/>, before the elite rule.</summary>
    public int BaseHealth(int level, int layer) => layer switch
    {
        Layer.Enemy => level * lifeMultiplier + initLife,
        Layer.Player => level * 5 + 40,
        _ => -1,
    };

    /// <summary>The elite rule: a fifth more, truncated (45 becomes 54).</summary>
    public static int EliteHealth(int health) => (int)(health * 1.2f);

    void SetStartHealth()
    {
        if (life is null) return;
        int h = BaseHealth(PPController.GetItem(PPKeys.PlayerHealthLevel), gameObject.layer);
        if (h >= 0) life.SetHealth(h);
        if (isElite) life.SetHealth(EliteHealth(life.health));
    }

    /// <summary>The hero's health rose: a soldier of the player's is healed to the new full health.</summary>
    public void PlayerLevelUpEvent()
    {
        if (life is null || gameObject.layer != Layer.Player || isDead) return;
        life.SetHealth(BaseHealth(PPController.GetItem(PPKeys.PlayerHealthLevel), Layer.Player));
        if (isElite) life.SetHealth(EliteHealth(life.health));
    }

    /// <summary>Aims (retaliation target, then the assigned opponent, then the point), starts the kind's attack and walks to the aim.</summary>
    public void DoAttack(Vector3 point)
    {
        var aim = point;
        if (isAttackedByPlayer && Alive(playerT)) aim = playerT!.position;
        else if (Alive(currentTarget) && currentTarget!.life is { health: > 0 }) aim = currentTarget.transform.position;
        var weapon = weaponController;
        if (weapon is not null)
        {
            switch (npcType)
            {
                case NPCType.Archer:
                case NPCType.Horseman:
                    weapon.BowAttack(aim);
                    break;
                case NPCType.GriffinRider:
                case NPCType.Pyromancer:
                    weapon.PyroAttack(aim);
                    break;
                case NPCType.Balista:
                    weapon.BalistaAttack(aim);
                    break;
            }
        }
        navmeshMovement?.SetDestination(aim);
        var agent = navmeshMovement?.agent;
        if (agent is not null) agent.stoppingDistance = attackStopDistance;
    }

    /// <summary>Takes the opponent unless the current one still lives.</summary>
    public void SetCurrentTarget(NPCController? target)
    {
        if (Alive(currentTarget) && currentTarget!.life is { health: > 0 }) return;
        currentTarget = target;
    }

    public void DisableAttack(bool disableMelee) => weaponController?.DisableAttack(disableMelee);

    /// <summary>Starts or renews a retaliation against <paramref name="attacker"/>; a soldier still walking to its first slot ignores it.</summary>
    public void AttackedByPlayer(Transform attacker)
    {
        if (state == NPCState.Awake || isDead) return;
        if (state != NPCState.Override) lastPosition = transform.position;
        isAttackedByPlayer = true;
        state = NPCState.Override;
        // The hero keeps priority over soldiers as the one to strike back at.
        if (!(Alive(playerT) && playerT!.GetComponent<PlayerController>() is not null)) playerT = attacker;
        CancelInvoke(nameof(PlayerAttacked));
        CancelInvoke(nameof(ClearPlayerAttack));
        InvokeRepeating(nameof(PlayerAttacked), 0.1f, 0.5f);
        Invoke(nameof(ClearPlayerAttack), playerAttackDuration);
    }

    /// <summary>One step of a retaliation: turn on the target again and attack it; a gone or dead target ends it.</summary>
    public void PlayerAttacked()
    {
        if (!isAttackedByPlayer || !Alive(playerT) || playerT!.GetComponent<ALife>() is { health: <= 0 })
        {
            DisableAllAttack();
            return;
        }
        animator?.SetBool(BowAttack, false);
        DoAttack(playerT.position);
    }

    /// <summary>Ends a retaliation: the soldier joins the attack and walks back to where it began.</summary>
    public void ClearPlayerAttack()
    {
        playerT = null;
        isAttackedByPlayer = false;
        state = NPCState.Attacking;
        animator?.SetBool(BowAttack, false);
        SetDestination(lastPosition);
    }

    /// <summary>A projectile of the player's side hit this soldier.</summary>
    public void HitByNPC() => ClearPlayerAttack();

    public void DisableAllAttack()
    {
        CancelInvoke(nameof(PlayerAttacked));
        CancelInvoke(nameof(ClearPlayerAttack));
        ClearPlayerAttack();
    }

    /// <summary>Walks to the soldier's slot on the path; nothing without a slot 0..19 or a path.</summary>
    public void SetPositionOnPath(PathCurve? path)
    {
        if (posIndex < 0 || posIndex >= points.Length || path is null || path.IsDestroyed) return;
        SetDestination(path.GetPointAtFraction(points[posIndex]));
    }

    public void SetDestination(Vector3 position) => navmeshMovement?.SetDestination(position);

    public void SetNavAgent(bool enable)
    {
        var agent = navmeshMovement?.agent;
        if (agent is not null) agent.enabled = enable;
    }

    public void DisableMovement()
    {
        SetNavAgent(false);
        animator?.SetFloat(Velocity, 0f);
    }

    public void ReturnIndex() => spawnInfo?.ReturnIndex(posIndex);

    /// <summary>Runs the death steps once, when the health has reached 0.</summary>
    public virtual void OnHealthChange()
    {
        if (life is null || life.health > 0 || isDead) return;
        isDead = true;
        isAttackedByPlayer = false;
        // Neither retaliation timer outlives the soldier.
        CancelInvoke(nameof(PlayerAttacked));
        CancelInvoke(nameof(ClearPlayerAttack));
        animator?.SetBool(IsDead, true);
        if (gameObject.layer == Layer.Enemy) PPController.RemoveEnemy();
        gameObject.layer = Layer.Disable;
        if (navmeshMovement is not null) navmeshMovement.enabled = false;
        transform.TweenMoveY(0f, 1f).SetEase(Ease.InCubic);
        ReturnIndex();
        Destroy(gameObject, RemoveAfterDeath);
    }
}
