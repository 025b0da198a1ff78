using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The hero's two tool modes: the axe (with the brick stack) for mining and the sword and shield (with the
/// health bar) for fighting. A rock or an enemy in front brings out the right tool and starts its swing;
/// at the swing's hit moment a box in front of the hero breaks stone or deals damage.
/// </summary>
public class PlayerWeaponController : Behaviour
{
    static readonly int AxeAttack = Animator.StringToHash("AxeAttack");
    static readonly int SwordAttack = Animator.StringToHash("SwordAttack");
    static readonly int SwordUp = Animator.StringToHash("SwordUp");
    static readonly int ShieldUp = Animator.StringToHash("ShieldUp");

    public const float AxeMoveTime = 0.3f;
    public const float TrailTime = 1f;
    public const int BaseDamage = 10;

    /// <summary>True on entering sword mode, false on entering axe mode.</summary>
    public event Action<bool>? OnShowWeapon;

    public Transform? axePoint;

    /// <summary>The sword models, one child per level; child 0 is not one of them.</summary>
    public Transform? swordPoint;

    /// <summary>The shield models, one child per level.</summary>
    public Transform? shieldPoint;

    public TrailRenderer? weaponTrail;
    public Animator? animator;
    public FrontCollider? frontCollider;
    public PlayerRockDepositor? rockDepositor;
    public Transform? axeModel;
    public Vector3 axeIdlePos;
    public Vector3 axeIdleRotation;
    public Vector3 axeHitPos;
    public Vector3 axeHitRotation;
    public ParticleSystem? swordUpdateParticle;
    public ParticleSystem? shieldUpgradeParticle;

    /// <summary>Damage of one sword hit.</summary>
    public int damageDeal = BaseDamage;

    /// <summary>Enemies inside the front trigger.</summary>
    [RuntimeState] public int colFound;

    [RuntimeState] public PlayerController? playerController;

    readonly Collider[] hits = new Collider[64];

    // Apart from hits: a piece's exit arrives while a swing is still going through its hits.
    readonly Collider[] inFront = new Collider[64];

    /// <summary>Damage of a sword hit at a sword level.</summary>
    public static int DamageFor(int damageLevel) => BaseDamage + 2 * damageLevel;

    /// <summary>The child of a holder of <paramref name="count"/> models that shows a level.</summary>
    public static int ModelIndex(int level, int firstModel, int count) => Math.Clamp(level + firstModel, Math.Min(firstModel, count - 1), count - 1);

    protected override void Awake() => playerController = GetComponent<PlayerController>();

    protected override void OnEnable()
    {
        EventsController.OnReachHomeEvent += ReadyForMine;
        EventsController.OnDamageLevelUpEvent += DamageLevelUp;
        EventsController.OnArmorLevelUpEvent += ArmorLevelUp;
        EventsController.OnUseRockEvent += ReadyForMine;
        DynamicJoystick.OnInputDisableEvent += OnInputDisable;
        EventsController.OnEndMountEvent += EndMount;
    }

    protected override void OnDisable()
    {
        EventsController.OnReachHomeEvent -= ReadyForMine;
        EventsController.OnDamageLevelUpEvent -= DamageLevelUp;
        EventsController.OnArmorLevelUpEvent -= ArmorLevelUp;
        EventsController.OnUseRockEvent -= ReadyForMine;
        DynamicJoystick.OnInputDisableEvent -= OnInputDisable;
        EventsController.OnEndMountEvent -= EndMount;
    }

    protected override void Start()
    {
        DamageLevelUp();
        ArmorLevelUp();
        ReadyForMine();
        swordUpdateParticle?.Stop();
        shieldUpgradeParticle?.Stop();
        if (animator is not null)
        {
            animator.ResetTrigger(ShieldUp);
            animator.ResetTrigger(SwordUp);
        }
    }

    void EndMount(MountAI mount) => ReadyForAttack();

    /// <summary>Axe mode: axe and bricks out, sword and shield away.</summary>
    public void ReadyForMine()
    {
        if (axeModel is not null)
        {
            axeModel.TweenKill();
            axeModel.localPosition = axeIdlePos;
            axeModel.localEulerAngles = axeIdleRotation;
        }
        axePoint?.gameObject.SetActive(true);
        rockDepositor?.SetDepositor(true);
        swordPoint?.gameObject.SetActive(false);
        shieldPoint?.gameObject.SetActive(false);
        OnShowWeapon?.Invoke(false);
    }

    /// <summary>Sword mode: sword and shield out (no shield while riding), axe and bricks away.</summary>
    public void ReadyForAttack()
    {
        axePoint?.gameObject.SetActive(false);
        rockDepositor?.SetDepositor(false);
        swordPoint?.gameObject.SetActive(true);
        if (playerController is null || !playerController.onMount) shieldPoint?.gameObject.SetActive(true);
        OnShowWeapon?.Invoke(true);
    }

    public void ShowWeapon(bool value) => swordPoint?.gameObject.SetActive(value);

    public void HideShield() => shieldPoint?.gameObject.SetActive(false);

    public void DamageLevelUp()
    {
        int level = Math.Max(0, PPController.GetItem(PPKeys.DamageLevel));
        damageDeal = DamageFor(level);
        if (swordPoint is not null && swordPoint.childCount > 1)
        {
            int n = swordPoint.childCount;
            for (int i = 1; i <= 20 && i < n; i++) swordPoint.GetChild(i).gameObject.SetActive(false);
            swordPoint.GetChild(ModelIndex(level, 1, n)).gameObject.SetActive(true);
        }
        if (GestureFree())
        {
            animator!.SetTrigger(SwordUp);
            swordUpdateParticle?.Play();
        }
        ReadyForAttack();
    }

    public void ArmorLevelUp()
    {
        int level = Math.Max(0, PPController.GetItem(PPKeys.ArmorLevel));
        if (shieldPoint is not null && shieldPoint.childCount > 0)
        {
            int n = shieldPoint.childCount;
            for (int i = 0; i < 20 && i < n; i++) shieldPoint.GetChild(i).gameObject.SetActive(false);
            shieldPoint.GetChild(ModelIndex(level, 0, n)).gameObject.SetActive(true);
            shieldPoint.gameObject.SetActive(true);
        }
        if (GestureFree())
        {
            animator!.SetTrigger(ShieldUp);
            shieldUpgradeParticle?.Play();
        }
        ReadyForAttack();
    }

    // The level-up gestures play on layer 1, and only while it rests in its clipless state.
    bool GestureFree() => animator is not null && animator.layerCount > 1 && !animator.HasClip(1);

    /// <summary>Something entered the trigger box in front of the hero.</summary>
    public void OnTriggerEnterFromChild(Collider other)
    {
        if (other.CompareTag(Tag.RockStatic))
        {
            ReadyForMine();
            if (axeModel is not null)
            {
                axeModel.TweenLocalMove(axeHitPos, AxeMoveTime);
                axeModel.TweenLocalRotate(axeHitRotation, AxeMoveTime);
            }
            animator?.SetBool(AxeAttack, true);
        }
        else if (other.CompareTag(Tag.Enemy))
        {
            ReadyForAttack();
            colFound++;
            animator?.SetBool(SwordAttack, true);
        }
    }

    /// <summary>Something left the trigger box in front of the hero.</summary>
    public void OnTriggerExitFromChild(Collider other)
    {
        if (other.CompareTag(Tag.RockStatic) || other.CompareTag(Tag.RockDynamic))
        {
            // Pieces leave one at a time (a hit one drops off its layer at once): keep chopping while
            // any other stone is still in front.
            if (!StoneInFront(other)) animator?.SetBool(AxeAttack, false);
        }
        else if (other.CompareTag(Tag.Enemy))
        {
            colFound--;
            if (colFound <= 0) animator?.SetBool(SwordAttack, false);
        }
    }

    /// <summary>Whether a piece of stone that can still be hit, other than <paramref name="leaving"/>, is inside the front box.</summary>
    bool StoneInFront(Collider leaving)
    {
        var box = frontCollider?.box;
        if (box is null) return false;
        var t = box.transform;
        var half = Vector3.Abs(box.size * t.lossyScale) * 0.5f;
        int n = Physics.OverlapBoxNonAlloc(t.TransformPoint(box.center), half, inFront, t.rotation, Layer.Mask.Objects);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var c = inFront[i];
            inFront[i] = null!;
            if (!found && c != leaving && Alive(c) && c.CompareTag(Tag.RockStatic)) found = true;
        }
        return found;
    }

    /// <summary>The hero's own body entered a trigger.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tag.Command)) ReadyForAttack();
        else if (other.CompareTag(Tag.EnemyBase)) other.gameObject.SetActive(false);
    }

    /// <summary>The axe's hit moment: breaks the stone pieces in the box in front.</summary>
    public void AxeAttackCallback()
    {
        HapticManager.Light();
        if (frontCollider is not null && frontCollider.box is not null)
        {
            var size = frontCollider.box.size;
            var half = new Vector3(size.X * 0.7f, size.Y, size.Z * 0.7f);
            int n = Physics.OverlapBoxNonAlloc(frontCollider.transform.position, half, hits, Quaternion.Identity, Layer.Mask.Objects);
            if (n > 0)
            {
                AudioManager.Instance?.PlayAxeHitAudio();
                for (int i = 0; i < n; i++)
                {
                    var c = hits[i];
                    hits[i] = null!;
                    if (!Alive(c) || !c.CompareTag(Tag.RockStatic)) continue;
                    var rock = c.GetComponentInParent<RockController>();
                    if (rock is not null) rock.HitByAxe(c);
                    else Debug.LogError("The stone piece '" + c.name + "' belongs to no rock.", c);
                }
            }
        }
        if (axeModel is not null)
        {
            axeModel.TweenLocalMove(axeIdlePos, AxeMoveTime).SetDelay(AxeMoveTime);
            axeModel.TweenLocalRotate(axeIdleRotation, AxeMoveTime).SetDelay(AxeMoveTime);
        }
    }

    /// <summary>The sword's hit moment: damages the enemies in the box in front.</summary>
    public void SwordAttackCallback()
    {
        HapticManager.Light();
        if (frontCollider is null || frontCollider.box is null) return;
        int n = Physics.OverlapBoxNonAlloc(frontCollider.transform.position, frontCollider.box.size, hits, Quaternion.Identity, Layer.Mask.Enemy);
        if (n == 0) return;
        AudioManager.Instance?.PlaySwordHitAudio();
        for (int i = 0; i < n; i++)
        {
            var c = hits[i];
            hits[i] = null!;
            if (!Alive(c) || !c.CompareTag(Tag.Enemy)) continue;
            var unit = c.GetComponent<NPCController>();
            if (unit is not null) unit.AttackedByPlayer(transform);
            else EventsController.RaisePlayerAttackTownhallEvent(transform);
            c.GetComponent<ALife>()?.TakeDamage(damageDeal);
            EventsController.RaisePlayerDamageDealEvent(damageDeal, c.transform.position);
        }
    }

    /// <summary>The sword swing begins: the trail shows for a second.</summary>
    public void SwordAttackStartCallback()
    {
        if (weaponTrail is not null) weaponTrail.emitting = true;
        CancelInvoke(nameof(TurnOffEmitting));
        Invoke(nameof(TurnOffEmitting), TrailTime);
    }

    public void TurnOffEmitting()
    {
        if (weaponTrail is not null) weaponTrail.emitting = false;
    }

    /// <summary>A popup took the stick for a close-up: face the camera and draw the sword.</summary>
    public void OnInputDisable(bool value)
    {
        transform.TweenLocalRotate(new Vector3(0f, 180f, 0f), 0.25f);
        ReadyForAttack();
    }
}
