using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Walks a soldier on the navigation surface: destinations on the ground, the walking speed for the
/// animation every 0.2 s, and on arrival at its slot the soldier becomes ready and faces its side's way.
/// </summary>
public class NavmeshMovement : Behaviour
{
    public const float StepInterval = 0.2f;
    static readonly int Velocity = Animator.StringToHash("Velocity");

    [RuntimeState] public NavMeshAgent? agent;

    /// <summary>A second animator that also hears "Velocity"; may be empty.</summary>
    public Animator? animator;

    [RuntimeState] public AnimateMovement? animateMovement;

    [RuntimeState] public NPCController? controller;

    /// <summary>The arrival steps already ran for the current stop.</summary>
    [RuntimeState] public bool stopped;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        animateMovement = GetComponent<AnimateMovement>();
        controller = GetComponent<NPCController>();
    }

    protected override void Start() => InvokeRepeating(nameof(CustomUpdate), 0f, StepInterval);

    protected override void OnDisable()
    {
        if (agent is not null) agent.enabled = false;
    }

    /// <summary>Sends the agent to the point on the ground; dropped while the agent is off.</summary>
    public void SetDestination(Vector3 position)
    {
        if (agent is null || !agent.isActiveAndEnabled) return;
        agent.SetDestination(new Vector3(position.X, 0f, position.Z));
    }

    public void CustomUpdate()
    {
        if (agent is null || !agent.isActiveAndEnabled) return;
        float v = agent.velocity.Length() > 0.00001f ? 1f : 0f;
        if (agent.remainingDistance > agent.stoppingDistance)
        {
            stopped = false;
            animateMovement?.SetVelocity(v);
            animator?.SetFloat(Velocity, v);
            return;
        }
        if (stopped) return;
        stopped = true;
        animateMovement?.SetVelocity(0f);
        if (controller is not null && controller.state == NPCState.Awake)
        {
            var p = transform.position;
            float d = Vector3.Distance(agent.destination, new Vector3(p.X, 0f, p.Z));
            if (d <= 2f * agent.stoppingDistance) controller.state = NPCState.Ready;
        }
        animator?.SetFloat(Velocity, 0f);
        if (controller is null || controller.state != NPCState.Ready) return;
        int layer = gameObject.layer;
        if (layer == Layer.Player) transform.TweenRotate(Vector3.Zero, 0.2f).SetRecyclable();
        else if (layer == Layer.Enemy) transform.TweenRotate(new Vector3(0f, 180f, 0f), 0.2f).SetRecyclable();
    }
}
