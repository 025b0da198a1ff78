using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Health of the player's town hall: it grows with the town hall's level, hides the upgrade zone while the
/// hall is under attack, and when it reaches 0 the hall sinks into the ground and the player is defeated.
/// A revive raises it again at full health.
/// </summary>
public class PlayerTownHall : ALife
{
    /// <summary>When set, the fall sets the bodies below loose and does nothing else.</summary>
    public Transform? brokenParts;

    /// <summary>The town hall's health bar.</summary>
    public GameObject? healthBar;

    /// <summary>Played at the fall.</summary>
    public ParticleSystem? fallParticle;

    /// <summary>Seconds after the last hit before the upgrade zone shows again.</summary>
    public const float ZoneBackAfter = 4f;

    [RuntimeState] public BaseController? baseController;

    /// <summary>The pending return of the upgrade zone.</summary>
    [RuntimeState] public Routine? callback;

    /// <summary>A fall has run to its end; never cleared, so every later revive raises the hall again.</summary>
    [RuntimeState] public bool hasFallen;

    // The fall has begun and the hall has not stood up since.
    bool falling;

    StructureParts parts = null!;

    Transform? Model => StructureParts.Model(baseController);

    /// <summary>Full health at a town hall level: 100 and 50 a level.</summary>
    public static int FullHealth(int level) => DataManager.TownHallInitHealth + DataManager.TownHallUpgradeHealth * level;

    static int CurrentFullHealth => FullHealth(PPController.GetItem(PPKeys.PlayerTownHallLevel));

    protected override void Awake()
    {
        base.Awake();
        baseController = GetComponentInParent<BaseController>();
        parts = new StructureParts(this);
    }

    protected override void OnEnable()
    {
        EventsController.OnBaseCreateEvent += EnableHealthBar;
        EventsController.OnTownHallLevelUpEvent += OnLevelUp;
        EventsController.OnPlayerReviveEvent += OnPlayerRevive;
        EventsController.OnEnemyTowerFallEvent += DisableLife;
        EventsController.OnPlayerTowerFallEvent += DisableLife;
    }

    protected override void OnDisable()
    {
        EventsController.OnBaseCreateEvent -= EnableHealthBar;
        EventsController.OnTownHallLevelUpEvent -= OnLevelUp;
        EventsController.OnPlayerReviveEvent -= OnPlayerRevive;
        EventsController.OnEnemyTowerFallEvent -= DisableLife;
        EventsController.OnPlayerTowerFallEvent -= DisableLife;
    }

    protected override void Start()
    {
        healthBar?.SetActive(baseController is { baseComplete: true });
        Recompute();
    }

    void Recompute()
    {
        falling = false;
        SetHealth(CurrentFullHealth);
    }

    /// <summary>The town hall's level rose: full health at the new level.</summary>
    public void OnLevelUp() => Recompute();

    /// <summary>The town hall (building 0) was completed: its bar shows a second later.</summary>
    public void EnableHealthBar(int index)
    {
        if (index != (int)BaseType.PlayerTownHall) return;
        Helper.Wait(this, 1f, () => healthBar?.SetActive(true));
    }

    /// <summary>After a victory or a defeat the hall takes no damage until the next revive.</summary>
    public void DisableLife() => isActive = false;

    public override void OnHealthChange()
    {
        if (health > 0) falling = false;
        else if (!falling)
        {
            // Only the step down to 0 brings it down: a blow on the sinking hall is no second defeat.
            falling = true;
            Collapse();
        }
        var zone = baseController?.baseUpgradePopup;
        if (zone is null) return;
        zone.gameObject.SetActive(false);
        if (callback is not null) StopCoroutine(callback);
        callback = Helper.Wait(this, ZoneBackAfter, () =>
        {
            callback = null;
            if (baseController is { baseComplete: true }) zone.gameObject.SetActive(true);
        });
    }

    void Collapse()
    {
        parts.Lift();
        if (brokenParts is not null)
        {
            StructureParts.Break(brokenParts);
            return;
        }
        HapticManager.Heavy();
        StructureParts.PlayFor(this, fallParticle, 3.5f);
        AudioManager.Instance?.PlayPlayerTowerFallAudio();
        EventsController.RaiseSendMsgEvent("Player TownHall Destroyed!", MsgKind.Defeat);
        var model = Model;
        if (model is not null)
        {
            model.TweenLocalMoveY(StructureParts.SinkHeight, StructureParts.ShakeTime).OnComplete(Fallen);
            if (model.childCount > 0) StructureParts.Shake(model.GetChild(0));
        }
        else
        {
            Helper.Wait(this, StructureParts.ShakeTime, Fallen);
        }
        StructureParts.Shake(Camera.main?.transform);
    }

    void Fallen()
    {
        hasFallen = true;
        EventsController.RaisePlayerTowerFallEvent();
    }

    /// <summary>Revive: the hall takes damage again and, once it has fallen, stands again at full health.</summary>
    public void OnPlayerRevive()
    {
        isActive = true;
        if (!hasFallen) return;
        StructureParts.Stand(Model);
        Recompute();
        parts.Restore();
    }
}
