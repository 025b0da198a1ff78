/*
 * Stick input is polled once per frame in Update and handed to JoystickMovement, while everything
 * else reacts to events subscribed in OnEnable. Level-up events make the handlers recompute
 * health, armour and sizes from the saved levels, so they carry no values themselves. Death runs
 * in a loop through the event hub: OnHealthChange sees zero health and raises the tower fall
 * event, which comes back to PlayerTowerFall and stops the hero until PlayerReviveEvent releases
 * him. Three flags are shared by these paths: disabled stops Update, onMount marks a ride, and
 * life.isActive is switched by riding, falling, reviving and the health lock.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The hero: turns the stick into movement and the walk animation, derives health, armour and body size
/// from the saved levels, and handles death, revive, healing, teleporting, riding and the health lock.
/// </summary>
public class PlayerController : Behaviour
{
    static readonly int Velocity = Animator.StringToHash("Velocity");
    static readonly int IsDead = Animator.StringToHash("IsDead");
    static readonly int SwordAttack = Animator.StringToHash("SwordAttack");
    static readonly int AxeAttack = Animator.StringToHash("AxeAttack");

    /// <summary>Walking speed after a ride.</summary>
    public const float MountedWalkSpeed = 7f;

    public Joystick? joystick;

    /// <summary>The current model's animator; the skin code replaces it.</summary>
    public Animator? animator;

    /// <summary>The hero's health bar.</summary>
    public UIHealth? uIHealth;

    /// <summary>Carries the sword and the shield.</summary>
    public Transform? weaponHolder;

    /// <summary>The anchor of the brick stack on the back.</summary>
    public Transform? rockDepositePoint;

    public ParticleSystem? playerHealthParticle;
    public ParticleSystem? playerWalkParticle;
    public GameObject? revivePortal;

    [RuntimeState] public JoystickMovement? joystickMovement;
    [RuntimeState] public PlayerWeaponController? playerWeapon;
    [RuntimeState] public NavMeshAgent? agent;
    [RuntimeState] public CharacterController? charController;
    [RuntimeState] public ALife? life;

    /// <summary>Movement and the walk animation are suspended (dead or teleporting).</summary>
    [RuntimeState] public bool disabled;

    /// <summary>
    /// Switched by DisableAnimation. PlayerRockDepositor reads it too and leaves its bricks
    /// untouched while it is true, so the moment it changes matters.
    /// </summary>
    [RuntimeState] public bool onMount;

    /// <summary>The saved health level, a negative one (an edited save) counting as 0.</summary>
    public static int HealthLevel => Math.Max(0, PPController.GetItem(PPKeys.PlayerHealthLevel));

    /// <summary>
    /// Level 0 gives 100, level 3 gives 160.
    /// </summary>
    public static int FullHealth(int level) => 100 + 20 * level;

    /// <summary>
    /// Falls by 0.035 per level until the floor of 0.3: level 10 gives 0.65, and from level 20 on
    /// (1 - 0.7) more armour changes nothing.
    /// </summary>
    public static float DamageMultiplier(int armorLevel) => MathF.Max(0.3f, 1f - 0.035f * armorLevel);

    /// <summary>
    /// Grows by 1.5 % per level: level 10 gives 1.15.
    /// </summary>
    public static float BodyScale(int level) => 1f + level * 0.05f * 0.3f;

    /// <summary>
    /// An offset from the bar's parent, 0 at level 0 and 0.45 at level 10, so the bar rises as the
    /// body grows.
    /// </summary>
    public static float HealthBarHeight(int level) => level * 0.15f * 0.3f;

    /// <summary>
    /// Moves the stack further back as the body grows: -0.1 at level 0, -0.175 at level 10.
    /// </summary>
    public static float StackDepth(int level) => -(level * 0.025f * 0.3f) - 0.1f;

    /// <summary>
    /// Grows by 0.01 per level: level 10 gives 0.6.
    /// </summary>
    public static float BodyRadius(int level) => 0.5f + level * 0.05f * 0.2f;

    /// <summary>
    /// The components must be looked up before OnEnable, which subscribes to life and playerWeapon
    /// and skips whichever is null.
    /// </summary>
    protected override void Awake()
    {
        joystickMovement = GetComponent<JoystickMovement>();
        life = GetComponent<ALife>();
        playerWeapon = GetComponent<PlayerWeaponController>();
        agent = GetComponent<NavMeshAgent>();
        charController = GetComponent<CharacterController>();
    }

    protected override void OnEnable()
    {
        if (life is not null) life.OnHealthChangeEvent += OnHealthChange;
        EventsController.OnPlayerTowerFallEvent += PlayerTowerFall;
        EventsController.OnPlayerHealEvent += PlayerHealEvent;
        EventsController.OnPlayerLevelUpEvent += PlayerLevelUpEvent;
        EventsController.OnArmorLevelUpEvent += ArmorLevelUp;
        if (playerWeapon is not null) playerWeapon.OnShowWeapon += ShowWeapon;
        EventsController.OnPlayerReviveEvent += PlayerReviveEvent;
        EventsController.OnEnemyTowerFallEvent += LockPlayerHealth;
        EventsController.OnReachHomeEvent += UnlockPlayerHealth;
        EventsController.OnRewardUnitPopupEvent += LockPlayerHealth;
        EventsController.OnRewardUnitPopupCloseEvent += UnlockPlayerHealth;
    }

    /// <summary>
    /// Mirrors OnEnable line by line. A subscription added there needs its removal here, or the
    /// handler would run twice after the object is switched off and on again.
    /// </summary>
    protected override void OnDisable()
    {
        if (life is not null) life.OnHealthChangeEvent -= OnHealthChange;
        EventsController.OnPlayerTowerFallEvent -= PlayerTowerFall;
        EventsController.OnPlayerHealEvent -= PlayerHealEvent;
        EventsController.OnPlayerLevelUpEvent -= PlayerLevelUpEvent;
        EventsController.OnArmorLevelUpEvent -= ArmorLevelUp;
        if (playerWeapon is not null) playerWeapon.OnShowWeapon -= ShowWeapon;
        EventsController.OnPlayerReviveEvent -= PlayerReviveEvent;
        EventsController.OnEnemyTowerFallEvent -= LockPlayerHealth;
        EventsController.OnReachHomeEvent -= UnlockPlayerHealth;
        EventsController.OnRewardUnitPopupEvent -= LockPlayerHealth;
        EventsController.OnRewardUnitPopupCloseEvent -= UnlockPlayerHealth;
    }

    protected override void Start()
    {
        life?.SetHealth(FullHealth(HealthLevel));
        ArmorLevelUp();
        PlayerLevelUpEvent();
        // Has to follow PlayerLevelUpEvent, which plays this effect; otherwise the level-up effect
        // would show at every start.
        playerHealthParticle?.Stop();
        HideHealthBar(false);
    }

    protected override void Update()
    {
        if (disabled || joystick is null) return;
        var d = joystick.Direction;
        // The animation follows how far the stick is pushed, whereas Move normalises the direction
        // and walks at full speed for any push. A ride still moves the hero but leaves this
        // parameter alone.
        if (!onMount) animator?.SetFloat(Velocity, d.Length());
        joystickMovement?.Move(new Vector3(d.X, 0f, d.Y));
    }

    /// <summary>Brings the hero to a point (the way home after a victory).</summary>
    public void DoTeleport(Vector3 position)
    {
        // Keeps Update from moving the hero for the 0.2 seconds around the jump.
        disabled = true;
        playerWalkParticle?.gameObject.SetActive(false);
        transform.position = position;
        if (playerWalkParticle is not null)
        {
            playerWalkParticle.Play();
            playerWalkParticle.gameObject.SetActive(true);
        }
        Helper.Wait(this, 0.2f, () => disabled = false);
    }

    /// <summary>Switches between riding (true) and walking (false).</summary>
    public void DisableAnimation(bool mounted)
    {
        var model = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (mounted)
        {
            if (model is not null) model.localPosition = new Vector3(0f, 2.5f, 0f);
            // Must come before onMount is set: this call hides the brick stack, and SetDepositor
            // ignores calls while riding.
            playerWeapon?.ReadyForAttack();
            if (life is not null) life.isActive = false;
            uIHealth?.gameObject.SetActive(false);
            playerWalkParticle?.gameObject.SetActive(false);
            onMount = true;
            return;
        }
        onMount = false;
        if (animator is not null)
        {
            animator.enabled = true;
            animator.Rebind();
        }
        playerWeapon?.frontCollider?.gameObject.SetActive(true);
        if (model is not null) model.localPosition = Vector3.Zero;
        if (life is not null) life.isActive = true;
        // Overwrites the speed for all later walking as well, not just for the moment of getting
        // off; JoystickMovement's own default is 5.
        if (joystickMovement is not null) joystickMovement.moveSpeed = MountedWalkSpeed;
        uIHealth?.gameObject.SetActive(true);
        // Switches the sword models on without raising OnShowWeapon and without touching the axe
        // or the bricks, unlike ReadyForAttack.
        playerWeapon?.ShowWeapon(true);
        playerWalkParticle?.gameObject.SetActive(true);
        weaponHolder?.gameObject.SetActive(true);
    }

    /// <summary>1 while the stick is pushed at all, else 0.</summary>
    public float GetVelocity() => joystick is not null && joystick.Direction.LengthSquared() > 0f ? 1f : 0f;

    /// <summary>Takes the animator of a new model (a skin change).</summary>
    public void UpdateAnimator(Animator? newAnimator)
    {
        animator = newAnimator;
        // The weapon controller starts and stops swings through its own reference, so both must
        // change together or the swings would play on the old model.
        if (playerWeapon is not null) playerWeapon.animator = newAnimator;
    }

    public void ArmorLevelUp()
    {
        // A negative saved level counts as 0; unclamped, -10 would give a multiplier of 1.35 and
        // raise the damage.
        if (life is not null) life.damageMultiplier = DamageMultiplier(Math.Max(0, PPController.GetItem(PPKeys.ArmorLevel)));
    }

    /// <summary>
    /// Also called from Start, so it must work for level 0 and with any of the optional parts
    /// missing. It hands life the full amount for the level, whatever health was left.
    /// </summary>
    public void PlayerLevelUpEvent()
    {
        int level = HealthLevel;
        life?.SetHealth(FullHealth(level));
        var scale = new Vector3(BodyScale(level));
        // The scale goes on the animator's parent, and the weapon holder gets the same one so that
        // the tools keep their proportion to the body.
        var modelHolder = animator?.transform.parent;
        if (modelHolder is not null) modelHolder.localScale = scale;
        if (weaponHolder is not null) weaponHolder.localScale = scale;
        if (uIHealth is not null) uIHealth.transform.localPosition = new Vector3(0f, HealthBarHeight(level), 0f);
        if (rockDepositePoint is not null) rockDepositePoint.localPosition = new Vector3(0f, 0f, StackDepth(level));
        float radius = BodyRadius(level);
        if (agent is not null) agent.radius = radius;
        // Reads the radius back from the agent so that both shapes agree, and uses the computed
        // one when there is no agent.
        if (charController is not null) charController.radius = agent?.radius ?? radius;
        if (playerHealthParticle is not null)
        {
            playerHealthParticle.transform.localScale = modelHolder?.localScale ?? scale;
            playerHealthParticle.Play();
        }
    }

    public void PlayerHealEvent()
    {
        if (life is not null) life.Heal(life.maxHealth);
    }

    /// <summary>
    /// Called on health changes of either direction; everything past the first check is the death
    /// sequence.
    /// </summary>
    public void OnHealthChange()
    {
        if (life is null || life.health > 0) return;
        HapticManager.Heavy();
        AudioManager.Instance?.PlayDeadAudio();
        if (animator is not null)
        {
            animator.SetBool(IsDead, true);
            // The weapon controller clears these when targets leave the front box, which may not
            // happen at death, so a running swing is ended here.
            animator.SetBool(SwordAttack, false);
            animator.SetBool(AxeAttack, false);
        }
        if (joystick is not null) joystick.enabled = false;
        gameObject.layer = Layer.Disable;
        EventsController.RaisePlayerTowerFallEvent();
    }

    public void PlayerTowerFall()
    {
        disabled = true;
        if (life is not null) life.isActive = false;
        // Update stops writing this parameter once disabled is set, so the last walking value
        // would otherwise stay.
        animator?.SetFloat(Velocity, 0f);
    }

    public void PlayerReviveEvent()
    {
        if (revivePortal is not null)
        {
            // Off and on again restarts the portal even if it is still active from an earlier
            // revive.
            revivePortal.SetActive(false);
            revivePortal.SetActive(true);
        }
        Helper.Wait(this, 1.6f, () =>
        {
            disabled = false;
            if (life is null) return;
            life.isActive = true;
            // Must be tested before SetHealth below refills the health. The fall event can also
            // reach a hero who still has health; his death pose and layer were never set, so there
            // is nothing to undo.
            if (life.health <= 0)
            {
                animator?.SetBool(IsDead, false);
                gameObject.layer = Layer.Player;
            }
            life.SetHealth(FullHealth(HealthLevel));
        });
    }

    /// <summary>The health bar shows exactly while the sword is out.</summary>
    public void ShowWeapon(bool enable) => HideHealthBar(enable);

    /// <summary>
    /// A plain switch, not a counter: after two locks a single unlock is enough, and riding,
    /// falling and reviving write the same flag.
    /// </summary>
    public void LockPlayerHealth()
    {
        if (life is not null) life.isActive = false;
    }

    public void UnlockPlayerHealth()
    {
        if (life is not null) life.isActive = true;
    }

    /// <summary>
    /// The flag goes on to HideUI unchanged: true comes with sword mode, false with axe mode and at
    /// start.
    /// </summary>
    void HideHealthBar(bool enable)
    {
        if (Alive(uIHealth)) uIHealth!.HideUI(enable);
    }
}
