using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Health of one of the player's watch towers: 40 % of the town hall's, while its plot stands. When it
/// reaches 0 the plot is knocked down and must be built again; a tower's fall is no defeat.
/// </summary>
public class PlayerTower : ALife
{
    /// <summary>Played at the fall.</summary>
    public ParticleSystem? fallParticle;

    [RuntimeState] public NavMeshObstacle? navMeshObstacle;
    [RuntimeState] public BaseController? baseController;
    [RuntimeState] public UIHealth? uIHealth;

    // The fall has run and the tower has not stood up since.
    bool fallen;

    StructureParts parts = null!;

    /// <summary>A standing tower's health at a town hall level: 40, 60, 80, 100...</summary>
    public static int FullHealth(int townHallLevel) => StructureParts.FortyPercent(PlayerTownHall.FullHealth(townHallLevel));

    protected override void Awake()
    {
        base.Awake();
        navMeshObstacle = GetComponent<NavMeshObstacle>() ?? GetComponentInChildren<NavMeshObstacle>(true);
        baseController = GetComponent<BaseController>();
        uIHealth = GetComponentInChildren<UIHealth>(true);
        parts = new StructureParts(this);
    }

    protected override void OnEnable() => EventsController.OnTownHallLevelUpEvent += OnLevelUp;

    protected override void OnDisable() => EventsController.OnTownHallLevelUpEvent -= OnLevelUp;

    protected override void Start() => ResetInfo();

    /// <summary>The town hall's level rose: the tower stands again at its new full health.</summary>
    public void OnLevelUp() => ResetInfo();

    /// <summary>
    /// Recomputes the tower from its plot: off, at 0 and taking no damage while the plot is not built;
    /// standing at full health, its bar shown and its events heard once it is.
    /// </summary>
    public void ResetInfo()
    {
        parts.Restore();
        enabled = false;
        SetHealth(0);
        isActive = false;
        baseController?.SetLayer();
        if (baseController is not { baseComplete: true }) return;
        uIHealth?.gameObject.SetActive(true);
        if (navMeshObstacle is not null) navMeshObstacle.enabled = true;
        StructureParts.Stand(StructureParts.Model(baseController));
        fallen = false;
        SetHealth(FullHealth(PPController.GetItem(PPKeys.PlayerTownHallLevel)));
        enabled = true;
        isActive = true;
    }

    public override void OnHealthChange()
    {
        if (health > 0 || fallen) return;
        fallen = true;
        Collapse();
    }

    void Collapse()
    {
        parts.Lift();
        fallParticle?.Play();
        uIHealth?.gameObject.SetActive(false);
        isActive = false;
        baseController?.ResetBase();
        ResetInfo();
        EventsController.RaisePlayerBaseFallEvent();
    }
}
