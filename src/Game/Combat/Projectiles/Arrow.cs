using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A projectile (arrow, ballista bolt, thrown hammer): it damages what of the other side it touches and
/// tells the combat events. A bolt pierces; the others go back to the pool at their first hit.
/// </summary>
public class Arrow : Behaviour
{
    /// <summary>Gone at the first hit; false makes it pierce.</summary>
    public bool destroyOnCollision = true;

    public string attackTag = "";
    public string attackLayer = "";
    public bool isElite;

    /// <summary>Who launched it; may be gone by the time it hits.</summary>
    [RuntimeState] public Transform? source;

    [RuntimeState] public BoxCollider? boxCollider;
    [RuntimeState] public Rigidbody? body;
    [RuntimeState] public TrailRenderer? trail;

    protected override void Awake()
    {
        boxCollider = GetComponent<BoxCollider>();
        body = GetComponent<Rigidbody>();
        trail = GetComponentInChildren<TrailRenderer>(true);
    }

    protected override void OnEnable()
    {
        if (boxCollider is not null) boxCollider.enabled = true;
    }

    /// <summary>Sets it flying; back in the pool after <paramref name="lifetime"/> seconds if it hits nothing.</summary>
    public void Fly(Vector3 velocity, float lifetime)
    {
        // A copy from the pool starts its trail afresh where it is now.
        trail?.Clear();
        if (body is not null)
        {
            body.velocity = velocity;
            body.angularVelocity = Vector3.Zero;
        }
        Pool.Despawn(gameObject, lifetime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (boxCollider is null || !boxCollider.enabled || !other.CompareTag(attackTag)) return;
        var life = other.GetComponent<ALife>();
        // Nothing that has already fallen is hit again.
        if (life is { health: <= 0 }) return;
        int damage = NPCWeaponController.ArrowDamage(isElite);
        life?.TakeDamage(damage);
        bool sourceAlive = Alive(source);
        int layer = LayerMask.NameToLayer(attackLayer);
        if (layer == Layer.Enemy)
        {
            EventsController.RaisePlayerDamageDealEvent(damage, other.transform.position);
            var unit = other.GetComponent<NPCController>();
            if (unit is not null)
            {
                unit.HitByNPC();
                if (sourceAlive && source!.GetComponent<PlayerController>() is not null) unit.AttackedByPlayer(source);
            }
            else if (sourceAlive)
            {
                EventsController.RaisePlayerAttackTownhallEvent(source!);
            }
        }
        else if (layer == Layer.Player && sourceAlive && NPCWeaponController.IsPlayerBuilding(other))
        {
            EventsController.RaiseEnemyAttackTownhallEvent(source!);
        }
        if (!destroyOnCollision) return;
        boxCollider.enabled = false;
        Pool.Despawn(gameObject);
    }
}
