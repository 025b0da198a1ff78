/*
 * Two inputs drive the machine: a repeating timer copies the agent's motion and the crew's
 * "ShootBalista" flag into its animator, and the animation messages show the bolt and then fire
 * it. Awake has to find the health first, because OnEnable subscribes to it. The weapon controller
 * is found only in Start, and a shot before that does nothing.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The ballista: the machine follows its crew's shooting and walking, and fires piercing bolts.</summary>
public class BalistaController : Behaviour
{
    static readonly int Velocity = Animator.StringToHash("Velocity");
    static readonly int IsShooting = Animator.StringToHash("IsShooting");
    static readonly int ShootBalista = Animator.StringToHash("ShootBalista");
    static readonly int IsDead = Animator.StringToHash("IsDead");

    public const float BoltSpeed = 25f;
    public const float BoltLifetime = 5f;

    /// <summary>The machine's animator.</summary>
    public Animator? animatorBalista;

    /// <summary>The crew's animator, which carries "ShootBalista".</summary>
    public Animator? playerAnimator;

    /// <summary>The bolt lying on the loaded machine.</summary>
    public GameObject? childBolt;

    public GameObject? boltTemplate;
    public NavMeshAgent? agent;

    [RuntimeState] public NPCWeaponController? npcWC;
    [RuntimeState] public ALife? life;

    Action? onHealthChange;

    protected override void Awake()
    {
        life = GetComponent<ALife>();
        onHealthChange = OnHealthChange;
    }

    protected override void OnEnable()
    {
        if (life is not null) life.OnHealthChangeEvent += onHealthChange;
    }

    protected override void OnDisable()
    {
        if (life is not null) life.OnHealthChangeEvent -= onHealthChange;
    }

    protected override void Start()
    {
        npcWC = GetComponent<NPCWeaponController>();
        InvokeRepeating(nameof(CustomUpdate), 0f, NavmeshMovement.StepInterval);
    }

    public void CustomUpdate()
    {
        if (animatorBalista is null) return;
        // Velocity is a switch, not a speed: an agent moving at 3 m/s gives 1, and one at rest or
        // missing gives 0.
        bool moving = agent is not null && agent.velocity.Length() > 0.00001f;
        animatorBalista.SetFloat(Velocity, moving ? 1f : 0f);
        animatorBalista.SetBool(IsShooting, playerAnimator is not null && playerAnimator.GetBool(ShootBalista));
    }

    public void LoadBoltCallback() => childBolt?.SetActive(true);

    /// <summary>The bolt leaves the machine along its forward and pierces whatever it passes.</summary>
    public void FireBoltCallback()
    {
        // Returning before the bolt is hidden leaves it lying on the machine when no shot can be
        // made.
        if (childBolt is null || boltTemplate is null || npcWC is null) return;
        childBolt.SetActive(false);
        var t = childBolt.transform;
        // The flying bolt faces against childBolt's forward, while its velocity follows this
        // object's own forward, so turning childBolt changes the look and not the path.
        var facing = Quat.LookRotation(-t.forward);
        npcWC.Launch(boltTemplate, t.position, facing, Vec3.Normalized(transform.forward) * BoltSpeed, BoltLifetime, false, null);
    }

    public void OnHealthChange()
    {
        // Every health change arrives here, and only 0 or less counts as death.
        if (life is null || life.health > 0) return;
        animatorBalista?.SetBool(IsDead, true);
        gameObject.layer = Layer.Disable;
    }
}
