using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// What the pyromancer's fire lob and a flying unit's fire ball share: a ball from <see cref="pyroTemplate"/>
/// flies to a landing point fixed at launch and bursts there, hurting everything of the other side within
/// <see cref="Radius"/>, each hit with its own roll and its own damage event.
/// </summary>
public abstract class FireAttack : Behaviour, IBallThrower
{
    /// <summary>The flying ball, with a <see cref="FireBall"/>.</summary>
    public GameObject? pyroTemplate;

    public Transform? launchPoint;

    /// <summary>The burst, played at the landing point and put away when it has played.</summary>
    public ParticleSystem? explosion;

    [RuntimeState] public NPCWeaponController? npcWC;

    /// <summary>Seconds the burst's copy stays out.</summary>
    public const float ExplosionTime = 2f;

    readonly Collider[] hits = new Collider[64];

    protected abstract float Radius { get; }

    /// <summary>One hit's damage before the elite rule.</summary>
    protected abstract int RollDamage();

    protected override void Awake() => npcWC = GetComponent<NPCWeaponController>();

    /// <summary>The elite rule of fire: a fifth more, truncated.</summary>
    public static int EliteFire(int damage, bool elite) => elite ? (int)(damage * 1.2f) : damage;

    protected void Launch(Vector3 landing, float jumpHeight, float seconds)
    {
        if (pyroTemplate is null) return;
        var from = launchPoint is not null ? launchPoint.position : transform.position;
        var ball = Pool.Spawn(pyroTemplate, from, Quaternion.Identity);
        var flight = ball.GetComponent<FireBall>();
        if (flight is null)
        {
            Pool.Despawn(ball);
            return;
        }
        flight.Throw(this, landing, jumpHeight, seconds);
    }

    /// <summary>The ball arrived: sound, burst and the splash.</summary>
    public void Burst(FireBall ball)
    {
        var at = ball.end;
        AudioManager.Instance?.PlayCanonHitAudio(transform.position);
        if (explosion is not null)
        {
            var copy = Pool.Spawn(explosion.gameObject, at, Quaternion.Identity);
            copy.GetComponent<ParticleSystem>()?.Play();
            Pool.Despawn(copy, ExplosionTime);
        }
        var weapon = npcWC;
        if (weapon is null) return;
        int layer = weapon.AttackLayerNumber;
        if (layer < 0) return;
        int n = Physics.OverlapSphereNonAlloc(at, Radius, hits, 1 << layer);
        for (int i = 0; i < n; i++)
        {
            var c = hits[i];
            hits[i] = null!;
            if (!Alive(c) || !c.CompareTag(weapon.attackTag)) continue;
            int damage = EliteFire(RollDamage(), weapon.isElite);
            c.GetComponent<ALife>()?.TakeDamage(damage);
            EventsController.RaisePlayerDamageDealEvent(damage, c.transform.position);
        }
    }
}
