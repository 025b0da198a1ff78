using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Health of a structure of the enemy base: its town hall, its towers and its breakable props. The town
/// hall's fall wins the level; the other structures fall in a puff of dust, and a prop breaks into pieces.
/// Everything but the props stands again, for the new level, when the hero comes home.
/// </summary>
public class EnemyTower : ALife
{
    /// <summary>When set the structure is a breakable prop: its fall sets the bodies below loose, and it never stands again.</summary>
    public Transform? brokenParts;

    /// <summary>A soldier standing on the structure; it falls with it.</summary>
    public NPCController? nPCController;

    /// <summary>Played at the fall.</summary>
    public ParticleSystem? fallParticle;

    /// <summary>Blocks the way while the structure stands.</summary>
    [RuntimeState] public NavMeshObstacle? navMeshObstacle;

    /// <summary>The structure's plot; its stage 3 is the model that falls.</summary>
    [RuntimeState] public BaseController? baseController;

    /// <summary>The fall has run and the structure has not stood up since.</summary>
    [RuntimeState] public bool fallen;

    StructureParts parts = null!;

    // Start has run: a structure switched off by the base layout stands up anew when it joins again.
    bool started;

    public bool IsTownHall => baseController is not null && baseController.baseType == BaseType.EnemyTownHall;

    Transform? Model => StructureParts.Model(baseController);

    protected override void Awake()
    {
        base.Awake();
        navMeshObstacle = GetComponent<NavMeshObstacle>() ?? GetComponentInChildren<NavMeshObstacle>(true);
        baseController = GetComponent<BaseController>();
        parts = new StructureParts(this);
    }

    protected override void OnEnable()
    {
        EventsController.OnReachHomeEvent += OnHomeReach;
        EventsController.OnPlayerTowerFallEvent += OnPlayerDead;
        EventsController.OnPlayerReviveEvent += OnPlayerRevive;
        // It joins the base of a new level with that level's health.
        if (started && brokenParts is null) ResetInfo();
    }

    protected override void OnDisable()
    {
        EventsController.OnReachHomeEvent -= OnHomeReach;
        EventsController.OnPlayerTowerFallEvent -= OnPlayerDead;
        EventsController.OnPlayerReviveEvent -= OnPlayerRevive;
    }

    protected override void Start()
    {
        started = true;
        if (brokenParts is null) ResetInfo();
    }

    /// <summary>The structure's full health at the current level: the town hall's from the level table, the others' 40 % of it.</summary>
    public int LevelHealth()
    {
        int hall = DataManager.Instance?.EnemyTowerHealth() ?? 0;
        return IsTownHall ? hall : StructureParts.FortyPercent(hall);
    }

    /// <summary>Stands the structure up again with the level's full health.</summary>
    public void ResetInfo()
    {
        isActive = true;
        if (navMeshObstacle is not null) navMeshObstacle.enabled = true;
        StructureParts.Stand(Model);
        fallen = false;
        SetHealth(LevelHealth());
        parts.Restore();
    }

    public override void OnHealthChange()
    {
        // Only the step down to 0 brings it down: later blows on the rubble change nothing.
        if (health > 0 || fallen) return;
        fallen = true;
        var rider = Alive(nPCController) ? nPCController : null;
        if (rider?.life is { health: > 0 })
        {
            var body = rider.GetComponent<Rigidbody>();
            if (body is not null) body.isKinematic = false;
            rider.life.TakeDamage(100);
        }
        Collapse();
    }

    void Collapse()
    {
        parts.Lift();
        if (brokenParts is not null)
        {
            StructureParts.Break(brokenParts);
            return;
        }
        var model = Model;
        if (!IsTownHall)
        {
            fallParticle?.Play();
            Helper.Wait(this, 0.4f, () =>
            {
                if (navMeshObstacle is not null) navMeshObstacle.enabled = false;
                if (fallen) model?.gameObject.SetActive(false);
            });
            return;
        }
        HapticManager.Medium();
        AudioManager.Instance?.PlayEnemyTowerFallAudio();
        StructureParts.PlayFor(this, fallParticle, 3.5f);
        EventsController.RaiseSendMsgEvent("Enemy TownHall Destroyed!", MsgKind.Win);
        EventsController.RaiseEnemyTownHallFallEvent();
        if (model is null) return;
        model.TweenMoveY(StructureParts.SinkHeight, StructureParts.ShakeTime).OnComplete(() =>
        {
            if (navMeshObstacle is not null && !navMeshObstacle.IsDestroyed) navMeshObstacle.enabled = false;
        });
        if (model.childCount > 0) StructureParts.Shake(model.GetChild(0));
    }

    /// <summary>The hero is home: a structure stands again for the new level; a prop still standing breaks.</summary>
    public void OnHomeReach()
    {
        if (brokenParts is null) ResetInfo();
        else TakeDamage(1000);
    }

    /// <summary>A defeat: nothing of the enemy's takes damage until the revive.</summary>
    public void OnPlayerDead() => isActive = false;

    public void OnPlayerRevive() => isActive = true;
}
