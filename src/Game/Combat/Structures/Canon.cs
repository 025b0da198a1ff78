using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A defence tower's gun. While soldiers of the side it attacks stand in its detection volume it lobs a
/// ball every 4 s onto its aim point, where the splash hurts everything of that side within
/// <see cref="damageRadius"/>. A player's cannon grows with its own tower's saved level, at once when a
/// level is bought. Every cannon falls
/// silent 4 s after the enemy town hall falls and starts again when the hero comes home.
/// </summary>
public class Canon : Behaviour, IBallThrower
{
    /// <summary>Seconds between two shots while there is something to shoot at.</summary>
    public const float ShotInterval = 4f;

    /// <summary>Seconds between two looks at an empty volume.</summary>
    public const float IdleCheck = 0.1f;

    /// <summary>The ball's lob: its height and its seconds in the air.</summary>
    public const float JumpPower = 5f;
    public const float FlightTime = 1f;

    /// <summary>Seconds the cannons keep firing after the enemy town hall fell.</summary>
    public const float StopAfterVictory = 4f;

    /// <summary>Seconds an impact's copy stays out before it goes back to the pool.</summary>
    public const float ImpactTime = 2.5f;

    /// <summary>The least a hit deals.</summary>
    public const float MinDamage = 5f;

    /// <summary>Splash radius around the aim point.</summary>
    public float damageRadius = 3f;

    /// <summary>Tag of what it may hit.</summary>
    public string attackTag = Tag.Enemy;

    /// <summary>Name of the layer it tests: "Enemy" for the player's cannons.</summary>
    public string attackLayer = nameof(Layer.Enemy);

    /// <summary>Where the balls land.</summary>
    public Transform? dirTarget;

    /// <summary>The muzzle, where the balls leave.</summary>
    public Transform? startPoint;

    /// <summary>The ball, with a <see cref="FireBall"/> that flies it.</summary>
    public GameObject? ballTemplate;

    /// <summary>The impact, played at the aim point when a ball lands.</summary>
    public ParticleSystem? explosion;

    /// <summary>The flash and smoke at the muzzle as a ball leaves; may be empty.</summary>
    public ParticleSystem? muzzleFlash;

    /// <summary>Upper bound of a hit's damage.</summary>
    public float maxDamage = 5f;

    /// <summary>Targets now inside the detection volume.</summary>
    [RuntimeState] public int count;

    /// <summary>The tower's plot.</summary>
    [RuntimeState] public BaseController? baseController;

    /// <summary>Balls fired so far.</summary>
    [RuntimeState] public int shots;

    Routine? shooting;
    readonly Collider[] hits = new Collider[64];
    Action? onTownHallFall, onHome, stop;
    Action<BaseType>? onTowerLevelUp;

    protected override void Awake()
    {
        baseController = GetComponentInParent<BaseController>();
        onTownHallFall = EnemyTownHallFall;
        onHome = PlayerHomeReturn;
        stop = StopShooting;
        onTowerLevelUp = TowerLevelUp;
    }

    protected override void OnEnable()
    {
        EventsController.OnEnemyTowerFallEvent += onTownHallFall;
        EventsController.OnReachHomeEvent += onHome;
        EventsController.OnWatchTowerLevelUpEvent += onTowerLevelUp;
    }

    protected override void OnDisable()
    {
        EventsController.OnEnemyTowerFallEvent -= onTownHallFall;
        EventsController.OnReachHomeEvent -= onHome;
        EventsController.OnWatchTowerLevelUpEvent -= onTowerLevelUp;
    }

    protected override void Start()
    {
        shooting = StartCoroutine(StartSooting());
        if (baseController is not null) TowerLevelUp(baseController.baseType);
    }

    bool Shooting => shooting is { IsRunning: true };

    /// <summary>Fires every 4 s while something stands in the volume, looking again every 0.1 s while nothing does.</summary>
    public IEnumerator StartSooting()
    {
        while (true)
        {
            if (count <= 0)
            {
                yield return Helper.GetWaitForSeconds(IdleCheck);
                continue;
            }
            Fire();
            yield return Helper.GetWaitForSeconds(ShotInterval);
        }
    }

    /// <summary>
    /// A player's cannon on its own plot: radius 3 + 0.5 L and damage up to L + 10, with L its own tower's
    /// saved level ("TowerOneLevel" or "TowerTwoLevel"). Run at the start and at each level bought for a tower.
    /// </summary>
    public void TowerLevelUp(BaseType baseType)
    {
        if (baseController is null || baseType != baseController.baseType || LayerMask.NameToLayer(attackLayer) != Layer.Enemy) return;
        int level = PPController.GetItem(WatchTowerPopupUI.KeyOf(baseType));
        damageRadius = RadiusAt(level);
        maxDamage = MaxDamageAt(level);
    }

    public static float RadiusAt(int towerLevel) => 3f + 0.5f * towerLevel;

    public static float MaxDamageAt(int towerLevel) => towerLevel + 10f;

    /// <summary>One hit: a random amount from 5 to <paramref name="max"/>, truncated.</summary>
    public static int RollDamage(float max) => (int)Rand.Range(MinDamage, max);

    /// <summary>A ball from the muzzle, lobbed in one second onto the aim point, a little off it.</summary>
    void Fire()
    {
        if (ballTemplate is null || dirTarget is null) return;
        var from = startPoint is not null ? startPoint.position : transform.position;
        float dx = Rand.Range(0f, 1f);
        float dz = Rand.Range(0f, 1f);
        var aim = dirTarget.position;
        var ball = Pool.Spawn(ballTemplate, from, Quaternion.Identity);
        var flight = ball.GetComponent<FireBall>();
        if (flight is null)
        {
            Pool.Despawn(ball);
            return;
        }
        shots++;
        muzzleFlash?.Play();
        flight.Throw(this, new Vector3(aim.X + dx, aim.Y, aim.Z + dz), JumpPower, FlightTime);
    }

    /// <summary>The ball came down: the sound at the cannon, the impact, and the splash round the aim point.</summary>
    public void Burst(FireBall ball)
    {
        if (IsDestroyed || dirTarget is null) return;
        AudioManager.Instance?.PlayCanonHitAudio(transform.position);
        var at = dirTarget.position;
        if (explosion is not null)
        {
            var copy = Pool.Spawn(explosion.gameObject, at, Quaternion.Identity);
            copy.GetComponent<ParticleSystem>()?.Play();
            Pool.Despawn(copy, ImpactTime);
        }
        int layer = LayerMask.NameToLayer(attackLayer);
        if (layer < 0) return;
        int n = Physics.OverlapSphereNonAlloc(at, damageRadius, hits, 1 << layer);
        for (int i = 0; i < n; i++)
        {
            var c = hits[i];
            hits[i] = null!;
            if (!Alive(c) || !c.CompareTag(attackTag)) continue;
            int damage = RollDamage(maxDamage);
            c.GetComponent<ALife>()?.TakeDamage(damage);
            EventsController.RaisePlayerDamageDealEvent(damage, c.transform.position);
        }
    }

    public void OnTriggerEnterFromChild(Collider other)
    {
        if (other.CompareTag(attackTag)) count++;
    }

    public void OnTriggerExitFromChild(Collider other)
    {
        if (other.CompareTag(attackTag)) count--;
    }

    void EnemyTownHallFall() => Helper.Wait(this, StopAfterVictory, stop!);

    // Every timed routine of the cannon ends; a ball in the air still lands.
    void StopShooting()
    {
        StopAllCoroutines();
        shooting = null;
    }

    /// <summary>The hero is home: the cannon shoots again (one routine at a time).</summary>
    void PlayerHomeReturn()
    {
        if (Shooting || !gameObject.activeInHierarchy) return;
        shooting = StartCoroutine(StartSooting());
    }
}
