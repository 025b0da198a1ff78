using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The enemy base's champion. He fights like a soldier, but his health, size, speed, reach, armour and
/// weapon models grow with the game level through three curves; badly hurt he walks to his hospital to
/// heal; killed, he lies where he fell until the player's hero comes home after a victory, and then stands
/// up again at his starting point, scaled for the new level.
/// </summary>
public class EnemyHeroController : NPCController
{
    static readonly int IsDeadHash = Animator.StringToHash("IsDead");
    static readonly int SwordAttackHash = Animator.StringToHash("SwordAttack");

    /// <summary>At or below this share of his health he goes to heal.</summary>
    public const float HealAtFraction = 0.3f;

    /// <summary>Within this distance of the hospital he is healed.</summary>
    public const float HealReach = 4f;

    /// <summary>Seconds between the steps of a heal trip or a walk back.</summary>
    public const float StepTime = 0.1f;

    /// <summary>How much further than the agent's stopping distance still counts as back at the point.</summary>
    public const float ArriveMargin = 0.5f;

    /// <summary>Seconds the sword's trail stays on after the latest swing began.</summary>
    public const float TrailTime = 1f;

    /// <summary>Stat levels run from 0 to this, a curve value of 1 giving the top.</summary>
    public const int TopStatLevel = 20;

    public TrailRenderer? weaponTrail;

    /// <summary>Carries the sword and the shield; scaled with the body.</summary>
    public Transform? weaponHolder;

    /// <summary>His health bar, raised as he grows.</summary>
    public UIHealth? uIHealth;

    /// <summary>Level curves, read at the game level divided by <see cref="maxLevel"/>; the value times 20, truncated, is the stat level.</summary>
    public AnimationCurve healthUpgrade = new();
    public AnimationCurve damageUpgrade = new();
    public AnimationCurve armorUpgrade = new();

    /// <summary>The game level that reads the end of the curves: for health (x), damage (y) and armour (z).</summary>
    public Vector3Int maxLevel = new(1, 1, 1);

    /// <summary>The building he heals at.</summary>
    public ALife? hospital;

    [RuntimeState] public NavMeshAgent? agent;
    [RuntimeState] public CharacterController? charController;

    /// <summary>A heal trip is running.</summary>
    [RuntimeState] public bool goingToHeal;

    /// <summary>Where he stood at the start; he stands up there again.</summary>
    [RuntimeState] public Vector3 startPos;

    Routine? healTrip;
    Routine? walkBack;

    // where the agent was last sent by a walk back or a heal trip
    Vector3 walkAim;
    Action? onLevelUp, onArmor, onDamage, onHome;
    bool subscribed;

    protected override void Setup()
    {
        base.Setup();
        agent = GetComponent<NavMeshAgent>();
        charController = GetComponent<CharacterController>();
        onLevelUp = PlayerHelthLevelUp;
        onArmor = ArmorLevelUp;
        onDamage = DamageLevelUp;
        onHome = ReviveEvent;
    }

    // Not the soldier's start: no health by side, and the stopping distance while attacking is the one set.
    protected override void StartUp()
    {
        PlayerHelthLevelUp();
        ArmorLevelUp();
        DamageLevelUp();
        startPos = transform.position;
        EventsController.OnPlayerLevelUpEvent += onLevelUp;
        EventsController.OnArmorLevelUpEvent += onArmor;
        EventsController.OnDamageLevelUpEvent += onDamage;
        EventsController.OnReachHomeEvent += onHome;
        subscribed = true;
        playerAttackDuration = 12f;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        EventsController.OnPlayerLevelUpEvent -= onLevelUp;
        EventsController.OnArmorLevelUpEvent -= onArmor;
        EventsController.OnDamageLevelUpEvent -= onDamage;
        EventsController.OnReachHomeEvent -= onHome;
    }

    // ---------------- the level curves ----------------

    /// <summary>A curve read a hair below a whole level still gives that level.</summary>
    const float LevelSlack = 1e-4f;

    /// <summary>
    /// The stat level a curve gives at game level <paramref name="level"/> when <paramref name="max"/> reads its
    /// end: truncate(curve(level / max) x 20), from 0 up.
    /// </summary>
    public static int StatLevel(AnimationCurve curve, int level, int max)
    {
        float time = max > 0 ? (float)level / max : 1f;
        return Math.Max(0, (int)(curve.Evaluate(time) * TopStatLevel + LevelSlack));
    }

    static int GameLevel => PPController.GetItem(PPKeys.LevelNo);

    public int HealthLevel => StatLevel(healthUpgrade, GameLevel, maxLevel.x);
    public int DamageLevel => StatLevel(damageUpgrade, GameLevel, maxLevel.y);
    public int ArmorLevel => StatLevel(armorUpgrade, GameLevel, maxLevel.z);

    public static int HealthAt(int c) => 100 + 20 * c;
    public static float ScaleAt(int c) => 1f + c * 0.05f * 0.5f;
    public static float BarHeightAt(int c) => c * 0.15f * 0.5f;
    public static float SpeedAt(int c) => 6f + c * 0.25f * 0.5f;
    public static float RadiusAt(int c) => 0.5f + c * 0.05f * 0.3f;
    public static float StoppingDistanceAt(int c) => 2f + c * 0.05f * 0.5f;
    public static float DamageMultiplierAt(int c) => MathF.Max(0.3f, 1f - 0.035f * c);

    /// <summary>Health, size, bar height, speed and reach from the health curve; he is healed to full. Nothing while he lies dead.</summary>
    public void PlayerHelthLevelUp()
    {
        if (isDead) return;
        int c = HealthLevel;
        life?.SetHealth(HealthAt(c));
        var scale = new Vector3(ScaleAt(c));
        var body = animator?.transform.parent;
        if (body is not null) body.localScale = scale;
        if (weaponHolder is not null) weaponHolder.localScale = scale;
        if (uIHealth is not null) uIHealth.transform.localPosition = new Vector3(0f, BarHeightAt(c), 0f);
        if (agent is not null)
        {
            agent.speed = SpeedAt(c);
            agent.radius = RadiusAt(c);
            agent.stoppingDistance = StoppingDistanceAt(c);
        }
        if (charController is not null) charController.radius = agent?.radius ?? RadiusAt(c);
    }

    /// <summary>The damage multiplier and the shield model from the armour curve.</summary>
    public void ArmorLevelUp()
    {
        int c = ArmorLevel;
        if (life is not null) life.damageMultiplier = DamageMultiplierAt(c);
        var shields = weaponController?.shieldPoint;
        if (shields is null) return;
        ShowOnly(shields, 0, c);
        shields.gameObject.SetActive(true);
    }

    /// <summary>The sword model from the damage curve; the first child of the sword holder is left alone.</summary>
    public void DamageLevelUp()
    {
        var swords = weaponController?.swordPoint;
        if (swords is null) return;
        ShowOnly(swords, 1, DamageLevel + 1);
    }

    /// <summary>Hides the models from <paramref name="first"/> on and shows the one at <paramref name="index"/>, kept within the models there are.</summary>
    static void ShowOnly(Transform holder, int first, int index)
    {
        int n = holder.childCount;
        if (n <= first) return;
        int shown = Math.Clamp(index, first, n - 1);
        for (int i = first; i < n; i++) holder.GetChild(i).gameObject.SetActive(i == shown);
    }

    // ---------------- the sword's trail ----------------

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

    // ---------------- going back, healing ----------------

    /// <summary>Only while he is <see cref="NPCState.Awake"/>: his agent on, he walks to the point.</summary>
    public void GoBackToPosition(Vector3 point)
    {
        if (state != NPCState.Awake || isDead) return;
        SetNavAgent(true);
        StopRoutine(ref walkBack);
        walkBack = StartCoroutine(WalkTo(point));
    }

    IEnumerator WalkTo(Vector3 point)
    {
        while (!Reached(point, (agent?.stoppingDistance ?? 0f) + ArriveMargin))
        {
            Head(point);
            yield return Helper.GetWaitForSeconds(StepTime);
        }
        walkBack = null;
    }

    void Head(Vector3 point)
    {
        navmeshMovement?.SetDestination(point);
        if (agent is not null) walkAim = agent.destination;
    }

    /// <summary>
    /// Within <paramref name="reach"/> of the point on the ground, or stopped at the end of the path the walk
    /// asked for: a point inside a building or a crowd is as near as he gets.
    /// </summary>
    bool Reached(Vector3 point, float reach)
    {
        if (Vec3.FlatDistance(transform.position, point) <= reach) return true;
        var a = agent;
        if (a is null || !a.isActiveAndEnabled || a.pathPending || !a.hasPath) return false;
        return Vec3.FlatDistance(a.destination, walkAim) < 0.01f && a.remainingDistance <= a.stoppingDistance;
    }

    bool HospitalStands => Alive(hospital) && hospital!.health > 0;

    /// <summary>A retreat to the hospital when badly hurt, and the death.</summary>
    public override void OnHealthChange()
    {
        if (life is null || isDead) return;
        if (life.health > 0 && life.maxHealth > 0 && (float)life.health / life.maxHealth <= HealAtFraction && HospitalStands)
        {
            ClearPlayerAttack();
            if (!goingToHeal)
            {
                lastPosition = transform.position;
                goingToHeal = true;
                // the way back to his point would pull him away from the hospital every step
                StopRoutine(ref walkBack);
                // hurt before he was first sent anywhere, he still has to walk there
                SetNavAgent(true);
                healTrip = StartCoroutine(HealTrip());
            }
        }
        if (life.health <= 0) Die();
    }

    IEnumerator HealTrip()
    {
        while (true)
        {
            // A hospital that falls on the way ends the trip unhealed: he turns back to where it began.
            if (!HospitalStands)
            {
                healTrip = null;
                goingToHeal = false;
                ClearPlayerAttack();
                yield break;
            }
            var at = hospital!.transform.position;
            if (Reached(at, HealReach)) break;
            Head(at);
            yield return Helper.GetWaitForSeconds(StepTime);
        }
        healTrip = null;
        goingToHeal = false;
        life?.SetHealth(HealthAt(PPController.GetItem(PPKeys.PlayerHealthLevel)));
        ClearPlayerAttack();
    }

    void EndHealTrip()
    {
        StopRoutine(ref healTrip);
        goingToHeal = false;
    }

    void StopRoutine(ref Routine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    /// <summary>Neither a strike back nor a walk outlives a death or a revival.</summary>
    void StopEverything()
    {
        isAttackedByPlayer = false;
        CancelInvoke(nameof(PlayerAttacked));
        CancelInvoke(nameof(ClearPlayerAttack));
        EndHealTrip();
        StopRoutine(ref walkBack);
    }

    // He lies where he fell: no count, no slot, no sinking, no removal.
    void Die()
    {
        StopEverything();
        animator?.SetBool(IsDeadHash, true);
        animator?.SetBool(SwordAttackHash, false);
        gameObject.layer = Layer.Disable;
        if (navmeshMovement is not null) navmeshMovement.enabled = false;
        SetNavAgent(false);
        isDead = true;
    }

    /// <summary>The hero came home after a victory: a dead champion stands up at his start, for the new level. A living one is left as he is.</summary>
    public void ReviveEvent()
    {
        if (life is null || life.health > 0) return;
        isDead = false;
        StopEverything();
        gameObject.SetActive(false);
        transform.position = startPos;
        animator?.SetBool(IsDeadHash, false);
        gameObject.layer = Layer.Enemy;
        gameObject.SetActive(true);
        if (navmeshMovement is not null) navmeshMovement.enabled = true;
        SetNavAgent(true);
        state = NPCState.Awake;
        PlayerHelthLevelUp();
        DamageLevelUp();
        ArmorLevelUp();
    }
}
