using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The portal home. 4 s after the enemy town hall falls it opens where the hero stands, if he is on the
/// enemy's side of the field; walking out of it takes him home, and 3 s later the level is over
/// (<see cref="EventsController.OnReachHomeEvent"/>). A hero already on the home side needs no portal.
/// </summary>
public class Teleporter : Behaviour
{
    /// <summary>Where the hero arrives, on the home side.</summary>
    public static readonly Vector3 HomePoint = new(6f, 0f, -2f);

    /// <summary>Seconds from the fall to the portal.</summary>
    public const float OpenDelay = 4f;

    /// <summary>Seconds of real time from the arrival to the end of the level.</summary>
    public const float HomeDelay = 3f;

    /// <summary>Beyond this world z the hero stands on the enemy's side.</summary>
    public float zPos = 20f;

    [RuntimeState] public Collider? myCollider;
    [RuntimeState] public PlayerController? playerController;

    protected override void Awake()
    {
        myCollider = GetComponent<Collider>();
        SetParticle(false);
    }

    protected override void OnEnable() => EventsController.OnEnemyTowerFallEvent += EnemyTowerFallCallback;

    protected override void OnDisable() => EventsController.OnEnemyTowerFallEvent -= EnemyTowerFallCallback;

    protected override void Start()
    {
        playerController = FindObjectOfType<PlayerController>();
        if (myCollider is not null) myCollider.enabled = false;
    }

    public void EnemyTowerFallCallback() => Helper.Wait(this, OpenDelay, Open);

    void Open()
    {
        var hero = Alive(playerController) ? playerController : null;
        if (hero is not null && hero.transform.position.Z > zPos)
        {
            transform.position = hero.transform.position;
            if (myCollider is not null) myCollider.enabled = true;
            SetParticle(true);
            return;
        }
        ReachHomeLater();
    }

    static void ReachHomeLater() => Tweens.DelayedCall(HomeDelay, EventsController.RaiseReachHomeEvent, realTime: true);

    protected override void OnTriggerExit(Collider other)
    {
        // Only walking out counts: a hero switched off, or a scene going away, ends the contact too.
        if (!gameObject.activeInHierarchy || !other.gameObject.activeInHierarchy) return;
        if (other.gameObject.layer != Layer.Player) return;
        var hero = other.GetComponent<PlayerController>();
        if (hero is null) return;
        if (myCollider is not null) myCollider.enabled = false;
        Particle(1)?.Stop();
        Helper.Wait(this, 1f, () => SetParticle(false));
        hero.DoTeleport(HomePoint);
        transform.position = HomePoint;
        ReachHomeLater();
    }

    /// <summary>Plays or stops the portal's two effects (its children 0 and 1).</summary>
    public void SetParticle(bool active)
    {
        for (int i = 0; i < 2; i++)
        {
            var p = Particle(i);
            if (p is null) continue;
            if (active) p.Play();
            else p.Stop();
        }
    }

    ParticleSystem? Particle(int child) =>
        transform.childCount > child ? transform.GetChild(child).GetComponent<ParticleSystem>() : null;
}
