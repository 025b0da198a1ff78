using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A rideable mount. It waits in the level; when the hero walks up on foot it offers itself through the
/// ride popup, and once the popup's video has paid for it the hero rides: the mount carries him, takes the
/// hits in his place with its own health and fights with its own weapon. The ride ends when the popup's
/// timer runs out (<see cref="FreeDino"/>, the mount walks off to the exit) or when the mount falls.
/// </summary>
public class MountAI : Behaviour
{
    static readonly int IsDead = Animator.StringToHash("IsDead");

    /// <summary>Damage the exit deals to a freed mount that reaches it.</summary>
    public const int ExitDamage = 10000;

    /// <summary>Where a freed mount walks off to, past the edge of the field.</summary>
    public static readonly Vector3 ExitPoint = new(-40f, 0f, -40f);

    /// <summary>A waiting mount's agent walks at this share of its speed.</summary>
    public const float WaitingSpeedFactor = 0.6f;

    /// <summary>The mount's share of the hero's damage multiplier while ridden.</summary>
    public const float ArmourFactor = 0.8f;

    /// <summary>The mount's position relative to the hero while ridden.</summary>
    public Vector3 offset;

    /// <summary>The seat: the bone the rider sits on.</summary>
    public Transform? spine;

    /// <summary>Added to the seat's position to place the rider's model.</summary>
    public Vector3 spineOffset;

    /// <summary>The mount's kind: its index into the popup's icons, templates and spawn points.</summary>
    public int dinoIconIndex;

    /// <summary>The hero keeps his weapons in sight while riding.</summary>
    public bool playerAttack;

    /// <summary>The mount's own health, added to the hero's maximum.</summary>
    public int maxHealth = 200;

    /// <summary>The base damage of the mount's weapon.</summary>
    public int maxDamage = 10;

    /// <summary>Added to the camera rig's goal while ridden.</summary>
    public Vector3 cameraOffset;

    /// <summary>The hero's transform while ridden; empty otherwise.</summary>
    [RuntimeState] public Transform? player;

    /// <summary>The hero inside the trigger or riding.</summary>
    [RuntimeState] public PlayerController? pc;

    [RuntimeState] public AnimateMovement? animateMovement;
    [RuntimeState] public NPCWeaponController? npcWeapon;
    [RuntimeState] public NavMeshAgent? agent;
    [RuntimeState] public ALife? life;
    [RuntimeState] public MountDinoUI? mountUI;
    [RuntimeState] public UIHealth? uIHealth;

    /// <summary>The mount can still be offered and ridden.</summary>
    [RuntimeState] public bool isActive = true;

    /// <summary>The hero is not standing in the mount's trigger.</summary>
    [RuntimeState] public bool isMoving = true;

    [RuntimeState] public float initSpeed;

    /// <summary>Its solid body, which stands in the hero's way only while the mount waits.</summary>
    public Collider? body;

    Action? onHealthChange;

    public bool IsRidden => player is not null;

    protected override void Awake()
    {
        animateMovement = GetComponent<AnimateMovement>();
        npcWeapon = GetComponent<NPCWeaponController>();
        life = GetComponent<ALife>();
        agent = GetComponent<NavMeshAgent>();
        uIHealth = GetComponentInChildren<UIHealth>(true);
        mountUI = FindObjectOfType<MountDinoUI>();
        onHealthChange = OnHealthChange;
    }

    protected override void Start()
    {
        if (agent is null) return;
        initSpeed = agent.speed;
        agent.enabled = true;
    }

    protected override void OnEnable()
    {
        if (life is not null) life.OnHealthChangeEvent += onHealthChange;
    }

    protected override void OnDisable()
    {
        if (life is not null) life.OnHealthChangeEvent -= onHealthChange;
    }

    /// <summary>The hero walks up: the ride is offered. A freed or fallen mount only feels the exit.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive)
        {
            if (other.CompareTag(Tag.MountExit)) ReachExit();
            return;
        }
        var hero = other.GetComponent<PlayerController>();
        if (hero is null || hero.onMount) return;
        pc = hero;
        if (mountUI is not null)
        {
            mountUI.mountAI = this;
            mountUI.OpenPopup();
        }
        isMoving = false;
        if (agent is not null && agent.isActiveAndEnabled) agent.SetDestination(transform.position);
    }

    /// <summary>The hero walks away before riding: the offer is withdrawn.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (!isActive || IsRidden || other.GetComponent<PlayerController>() is null) return;
        pc = null;
        if (mountUI is not null && mountUI.mountAI == this) mountUI.ClosePopup();
        isMoving = true;
    }

    /// <summary>Puts the hero who stands at this mount on it. Nothing when no hero is offered the ride.</summary>
    public void MountDino()
    {
        var hero = pc;
        if (!isActive || IsRidden || hero is null || hero.onMount) return;
        tag = Tag.Player;
        if (agent is not null) agent.enabled = false;
        player = hero.transform;
        hero.DisableAnimation(true);
        gameObject.layer = Layer.Player;

        var heroLife = hero.life;
        if (life is not null)
        {
            life.SetHealth(maxHealth + (heroLife?.maxHealth ?? 0));
            life.damageMultiplier = (heroLife?.damageMultiplier ?? 1f) * ArmourFactor;
        }
        if (npcWeapon is not null) npcWeapon.maxDamage = WeaponDamage(maxDamage, PPController.GetItem(PPKeys.DamageLevel));

        var at = transform.position;
        player.position = new Vector3(at.X, 0f, at.Z);
        player.forward = transform.forward;

        if (uIHealth is not null)
        {
            uIHealth.gameObject.SetActive(true);
            uIHealth.HideUI(true);
        }
        npcWeapon?.frontCollider?.gameObject.SetActive(true);

        if (agent is not null) agent.speed = initSpeed;
        if (hero.joystickMovement is not null) hero.joystickMovement.moveSpeed = initSpeed;
        hero.animator?.Play("Sit");
        hero.playerWeapon?.HideShield();
        if (!playerAttack) hero.weaponHolder?.gameObject.SetActive(false);
        EventsController.RaiseMountedEvent(this);
    }

    /// <summary>The weapon's damage for a mount's base damage at a sword level.</summary>
    public static int WeaponDamage(int baseDamage, int damageLevel) => baseDamage + 2 * Math.Max(0, damageLevel);

    protected override void LateUpdate()
    {
        if (player is not null)
        {
            transform.position = player.position + offset;
            var model = player.childCount > 0 ? player.GetChild(0) : null;
            if (model is not null) transform.forward = model.forward;
            animateMovement?.SetVelocity(pc?.GetVelocity() ?? 0f);
            if (model is not null && spine is not null) model.position = spine.position + spineOffset;
            return;
        }
        if (isActive && isMoving && agent is not null) agent.speed = initSpeed * WaitingSpeedFactor;
    }

    /// <summary>The ride timer ran out: the hero steps down and the mount walks off to the exit.</summary>
    public void FreeDino()
    {
        if (!IsRidden) return;
        pc?.DisableAnimation(false);
        // Off the hero's side before the tag goes, so whoever was fighting it hears it leave.
        gameObject.layer = Layer.Default;
        tag = Tag.Untagged;
        // Out of the hero's way: he stands where it stood.
        if (body is not null) body.enabled = false;
        if (agent is not null)
        {
            agent.enabled = true;
            agent.stoppingDistance = 0f;
            agent.SetDestination(ExitPoint);
        }
        player = null;
        enabled = false;
        isActive = false;
        DisarmWeapon();
        pc?.weaponHolder?.gameObject.SetActive(true);
        EventsController.RaiseEndMountEvent(this);
    }

    /// <summary>The mount's health changed: at 0 the ride ends, and the fallen mount leaves the fight.</summary>
    public void OnHealthChange()
    {
        if (life is null || life.health > 0) return;
        bool ridden = IsRidden;
        if (ridden) pc?.DisableAnimation(false);
        player = null;
        enabled = false;
        // Only the ride of this mount stops the timer; an offer of it closes.
        if (mountUI is not null && mountUI.mountAI == this)
        {
            if (ridden) mountUI.DisableTimer();
            else mountUI.ClosePopup();
        }
        isActive = false;
        Fall();
        EventsController.RaiseEndMountEvent(this);
    }

    // A freed mount at the exit: taken out of the field.
    void ReachExit()
    {
        if (life is null || life.health <= 0) return;
        life.TakeDamage(ExitDamage);
        if (life.health <= 0) Fall();
    }

    /// <summary>Like any fallen unit: off every side, weapon down, the fall played, removed a while later.</summary>
    void Fall()
    {
        gameObject.layer = Layer.Disable;
        // A ridden mount wore the hero's tag: it goes after the layer, so whoever fought it hears it leave.
        tag = Tag.Untagged;
        DisarmWeapon();
        if (agent is not null) agent.enabled = false;
        animateMovement?.animator?.SetBool(IsDead, true);
        Destroy(gameObject, NPCController.RemoveAfterDeath);
    }

    void DisarmWeapon()
    {
        if (npcWeapon is null) return;
        npcWeapon.DisableAttack(true);
        npcWeapon.frontCollider?.gameObject.SetActive(false);
        npcWeapon.enabled = false;
    }

    /// <summary>The attack animations' hit moments; the weapon deals the blow.</summary>
    public void SwordAttackCallback()
    {
    }

    public void PterodactylAttackCallback()
    {
    }
}
