/*
 * The mount keeps its own link to the rider's health, looked up through its parents in Awake so
 * that OnEnable can subscribe to it. Until death a repeating timer sets the walking animation from
 * the agent; at zero health the handler poses the mount and changes its layer.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Animates the mount of a mounted soldier: its walking speed every 0.2 s and its death pose.</summary>
public class HorsemanController : Behaviour
{
    static readonly int Velocity = Animator.StringToHash("Velocity");
    static readonly int IsDead = Animator.StringToHash("IsDead");

    public Animator? animator;
    public NavMeshAgent? agent;

    /// <summary>An extra part hidden 1 s after death; may be empty.</summary>
    public Transform? fakeFeet;

    [RuntimeState] public ALife? life;

    protected override void Awake() => life = GetComponentInParent<ALife>(true);

    protected override void Start() => InvokeRepeating(nameof(CustomUpdate), 0f, NavmeshMovement.StepInterval);

    protected override void OnEnable()
    {
        if (life is not null) life.OnHealthChangeEvent += OnHealthChange;
    }

    protected override void OnDisable()
    {
        if (life is not null) life.OnHealthChangeEvent -= OnHealthChange;
    }

    public void CustomUpdate()
    {
        if (agent is null || !agent.isActiveAndEnabled) return;
        float v = agent.velocity.Length() > 0.00001f ? 1f : 0f;
        // Inside the stopping distance the mount stands even if the agent still drifts: 1.5 m left
        // with a stopping distance of 2 gives 0.
        animator?.SetFloat(Velocity, agent.remainingDistance > agent.stoppingDistance ? v : 0f);
    }

    public void OnHealthChange()
    {
        if (life is null || life.health > 0) return;
        animator?.SetBool(IsDead, true);
        gameObject.layer = Layer.Disable;
        // About half the time the body is mirrored along x, which replaces the whole local scale.
        if (Rand.value < 0.5f) transform.localScale = new Vector3(-1f, 1f, 1f);
        Helper.Wait(this, 1f, () =>
        {
            // The part may have been destroyed during the one-second wait.
            if (Alive(fakeFeet)) fakeFeet!.gameObject.SetActive(false);
        });
    }
}
