using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// One building plot. While the hero stands in its trigger it takes one rock per tick and flies a brick
/// from him to the plot; every landed brick is saved under the plot's <see cref="BaseType"/> name and may
/// reveal the next construction stage; the last one completes the building. Enemy plots only show their
/// finished model.
/// </summary>
public class BaseController : Behaviour
{
    /// <summary>Seconds between pouring ticks of the watch towers.</summary>
    public const float WatchTowerRepeatDelay = 0.035f;

    /// <summary>Seconds the watch towers hold back their completion, while their own bricks land.</summary>
    public const float WatchTowerCallDelay = 0.6f;

    /// <summary>Value of the knock-down marker.</summary>
    public const int KnockedDownMarker = 100;

    /// <summary>First soldiers granted by each barrack when it is completed.</summary>
    public static readonly IReadOnlyDictionary<BaseType, int> FirstSoldiers = new Dictionary<BaseType, int>
    {
        [BaseType.BarrackSwordsman] = 5,
        [BaseType.BarrackArcher] = 3,
        [BaseType.BarrackStables] = 2,
        [BaseType.BarrackSpearman] = 3,
        [BaseType.BarrackSpearHorseman] = 2,
        [BaseType.BarrackGriffinRider] = 2,
        [BaseType.BarrackGiant] = 2,
        [BaseType.BarrackPyromancer] = 3,
        [BaseType.BarrackBalista] = 2,
    }.AsReadOnly();

    static readonly Vector3 BrickLift = new(0f, 1f, 0f);
    const float PopHeight = 0.3f;

    public bool isEnemy;
    public BaseType baseType;
    public int brickToUpgrade = 30;

    /// <summary>Shows "poured/needed" while the plot is incomplete.</summary>
    public WorldText? label;

    /// <summary>The construction stages in order; the last is the finished building.</summary>
    public Transform[] steps = [];

    /// <summary>Brick models, one picked at random per brick.</summary>
    public GameObject[] brickTemplates = [];

    /// <summary>The number <see cref="EventsController.OnBaseCreateEvent"/> carries.</summary>
    public int baseIndex;

    public float repeatDelay = 0.2f;

    [RuntimeState] public bool baseComplete;
    [RuntimeState] public BaseUpgradePopup? baseUpgradePopup;
    [RuntimeState] public int brickUsed;
    [RuntimeState] public Transform? playerTarget;

    // Bricks poured but not landed yet: they count towards the bricks needed.
    int bricksInFlight;

    // A finished barrack has yet to start its ring.
    bool announcePending;

    /// <summary>The saved key of a plot's progress: its <see cref="BaseType"/> name.</summary>
    public static string ProgressKey(BaseType type) => SaveKeys.Progress(type);

    /// <summary>The saved key of a plot's knock-down marker: its name followed by "_2nd".</summary>
    public static string MarkerKey(BaseType type) => SaveKeys.KnockedDown(type);

    bool IsWatchTower => baseType is BaseType.WatchTower or BaseType.WatchTower2;

    protected override void Awake()
    {
        baseUpgradePopup = GetComponentInChildren<BaseUpgradePopup>(true);
        brickUsed = Prefs.GetInt(ProgressKey(baseType));
        UpdateLabel();
        if (brickUsed >= brickToUpgrade)
        {
            ShowLabel(false);
            baseComplete = true;
            if (brickToUpgrade > 0 || baseType == BaseType.PlayerTownHall) gameObject.layer = Layer.Player;
            if (baseUpgradePopup is not null)
            {
                baseUpgradePopup.gameObject.SetActive(true);
                baseUpgradePopup.baseType = baseType;
            }
        }
        HideAllSteps();
        SetCurrentStep(false);
        if (isEnemy)
        {
            var zone = baseUpgradePopup?.GetComponent<Collider>();
            if (zone is not null) zone.enabled = false;
            enabled = false;
            if (GetComponent<ALife>() is not null) gameObject.layer = Layer.Enemy;
        }
    }

    protected override void OnEnable()
    {
        EventsController.OnRebuildAllBaseEvent += RebuildBase;
        // A plot switched off while its finished building was still popping up shows it when it comes back,
        // and a barrack then starts its ring.
        if (!baseComplete) return;
        ShowFinishedBuilding();
        if (announcePending) AnnounceSoldiers();
    }

    protected override void OnDisable() => EventsController.OnRebuildAllBaseEvent -= RebuildBase;

    protected override void Start()
    {
        if (!baseComplete)
        {
            EventsController.RaiseShowArrowEvent((int)baseType);
            return;
        }
        if (AIManager.SpawnTimes.TryGetValue(baseType, out float spawnTime))
            EventsController.RaiseSoldierSpawnStart(AIManager.BaseToNPC[baseType], spawnTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (baseComplete || !other.CompareTag(Tag.Player) || NPCController.IsSoldier(other)) return;
        playerTarget = other.transform;
        var audio = AudioManager.Instance;
        audio?.PlayAudio(audio.baseConstructing);
        if (IsWatchTower) repeatDelay = WatchTowerRepeatDelay;
        // One pouring timer at a time, however often the trigger is entered.
        CancelInvoke(nameof(StartUpgrade));
        InvokeRepeating(nameof(StartUpgrade), 0.1f, repeatDelay);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (baseComplete || !other.CompareTag(Tag.Player) || NPCController.IsSoldier(other)) return;
        StopConstructionSound();
        CancelInvoke(nameof(StartUpgrade));
    }

    /// <summary>One pouring tick: takes a rock from the hero and flies a brick to the plot.</summary>
    public void StartUpgrade()
    {
        if (brickUsed + bricksInFlight >= brickToUpgrade || PPController.GetItem(PPKeys.Rock) <= 0
            || brickTemplates.Length == 0 || !EngineObject.Alive(playerTarget))
        {
            StopConstructionSound();
            CancelInvoke(nameof(StartUpgrade));
            return;
        }
        EventsController.RaiseUseRockEvent();
        var template = brickTemplates[Rand.Range(0, brickTemplates.Length)];
        var brick = Pool.Spawn(template, playerTarget!.position + BrickLift, Quaternion.Identity);
        float callDelay = 0f;
        var model = brick.transform.childCount > 0 ? brick.transform.GetChild(0).gameObject : null;
        if (IsWatchTower)
        {
            // The watch tower throws its own visible bricks.
            model?.SetActive(false);
            callDelay = WatchTowerCallDelay;
        }
        else
        {
            // A pooled brick may come back from a watch tower with its model hidden.
            model?.SetActive(true);
        }
        bricksInFlight++;
        brick.transform.TweenMove(transform.position, repeatDelay - 0.03f)
            .SetEase(Ease.Linear)
            .OnComplete(() => BrickLanded(brick, callDelay));
    }

    void BrickLanded(GameObject brick, float callDelay)
    {
        bricksInFlight--;
        Pool.Despawn(brick);
        if (IsDestroyed) return;
        brickUsed++;
        SetCurrentStep(true);
        // The progress, and for a new barrack its first soldiers, are saved in one go.
        Prefs.SetInt(ProgressKey(baseType), brickUsed);
        UpdateLabel();
        if (brickUsed < brickToUpgrade || baseComplete) return;
        Complete(callDelay);
    }

    void Complete(float callDelay)
    {
        gameObject.layer = Layer.Player;
        bool barrack = GrantFirstSoldiers();
        announcePending = barrack;
        // A plot rebuilt after a knock-down is not announced as a new building.
        if (Prefs.GetInt(MarkerKey(baseType)) == 0) Wait(callDelay, () => EventsController.RaiseBaseCreateEvent(baseIndex));
        var effect = TakeCompleteEffect();
        Wait(callDelay, () =>
        {
            AudioManager.Instance?.PlayBaseCompleteAudio();
            PlayAndReturn(effect);
            baseUpgradePopup?.gameObject.SetActive(true);
        });
        baseComplete = true;
        HideAllSteps();
        var last = LastStep;
        if (last is not null) last.localScale = Vector3.Zero;
        Wait(0.25f, () =>
        {
            if (last is null || !baseComplete) return;
            last.gameObject.SetActive(true);
            last.localScale = Vector3.One;
            var p = last.localPosition;
            last.localPosition = new Vector3(p.X, p.Y + PopHeight, p.Z);
            var pop = last.TweenLocalMoveY(0f, 0.02f).SetEase(Ease.InBack);
            if (barrack) pop.OnComplete(AnnounceSoldiers);
        });
        ShowLabel(false);
        GetComponent<PlayerTower>()?.ResetInfo();
    }

    /// <summary>Saves a new barrack's first soldiers and the start of the attacks; false for other plots.</summary>
    bool GrantFirstSoldiers()
    {
        if (!AIManager.SpawnTimes.ContainsKey(baseType)) return false;
        PPController.SetItem(PPKeys.AttackStart, 1);
        PPController.AddSoldierCount(AIManager.BaseToNPC[baseType], FirstSoldiers.TryGetValue(baseType, out int n) ? n : 0);
        return true;
    }

    void AnnounceSoldiers()
    {
        if (IsDestroyed || !announcePending) return;
        announcePending = false;
        EventsController.RaiseSoldierSpawnStart(AIManager.BaseToNPC[baseType], AIManager.SpawnTimes[baseType]);
    }

    /// <summary>Knocks the plot down to its first stage; the building must be poured again.</summary>
    public void ResetBase()
    {
        HideAllSteps();
        if (steps.Length > 0 && steps[0] is not null) steps[0].gameObject.SetActive(true);
        ShowLabel(true);
        Prefs.SetInt(ProgressKey(baseType), 0);
        Prefs.SetInt(MarkerKey(baseType), KnockedDownMarker);
        brickUsed = 0;
        UpdateLabel();
        baseUpgradePopup?.gameObject.SetActive(false);
        baseComplete = false;
    }

    /// <summary>Reloads the poured bricks from the save and puts the plot on its layer.</summary>
    public void SetLayer()
    {
        brickUsed = Prefs.GetInt(ProgressKey(baseType));
        if (brickUsed < brickToUpgrade) gameObject.layer = Layer.Objects;
        else if (baseType == BaseType.PlayerTownHall || brickToUpgrade > 0) gameObject.layer = Layer.Player;
        else gameObject.layer = Layer.Objects;
    }

    /// <summary>The rebuild offer completes a knocked-down tower at once, without a new announcement.</summary>
    void RebuildBase()
    {
        if (baseComplete || isEnemy || GetComponent<ALife>() is null) return;
        ShowLabel(false);
        Prefs.SetInt(ProgressKey(baseType), brickToUpgrade);
        var effect = TakeCompleteEffect();
        Wait(0f, () =>
        {
            AudioManager.Instance?.PlayBaseCompleteAudio();
            PlayAndReturn(effect);
        });
        baseComplete = true;
        GetComponent<PlayerTower>()?.ResetInfo();
    }

    /// <summary>
    /// Shows the stage that <see cref="brickUsed"/> has reached: the largest i with
    /// (1 / (n - 1)) * (B * i) &lt;= bricks, in single precision. With effects, a newly shown stage
    /// buzzes and puffs, and the last one ends the construction sound.
    /// </summary>
    public void SetCurrentStep(bool withEffects)
    {
        int n = steps.Length;
        int reached = ReachedStep(n, brickToUpgrade, brickUsed);
        if (reached < 0 || steps[reached] is null) return;
        var stage = steps[reached].gameObject;
        if (stage.activeSelf) return;
        stage.SetActive(true);
        if (!withEffects) return;
        if (reached == n - 1)
        {
            StopConstructionSound();
            return;
        }
        HapticManager.Light();
        PlayAndReturn(Factory.Instance?.GetBuildStepParticle(transform.position));
    }

    /// <summary>The stage reached with <paramref name="bricks"/> of <paramref name="brickToUpgrade"/> over <paramref name="stageCount"/> stages; -1 below two stages.</summary>
    public static int ReachedStep(int stageCount, int brickToUpgrade, int bricks)
    {
        if (stageCount < 2) return -1;
        float share = 1f / (stageCount - 1);
        for (int i = stageCount - 1; i > 0; i--)
        {
            if (share * (float)(brickToUpgrade * i) <= bricks) return i;
        }
        return 0;
    }

    Transform? LastStep => steps.Length > 0 ? steps[^1] : null;

    void HideAllSteps()
    {
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] is not null) steps[i].gameObject.SetActive(false);
        }
    }

    void ShowFinishedBuilding()
    {
        var last = LastStep;
        if (last is null || last.gameObject.activeSelf) return;
        last.gameObject.SetActive(true);
        last.localScale = Vector3.One;
        var p = last.localPosition;
        last.localPosition = new Vector3(p.X, 0f, p.Z);
        baseUpgradePopup?.gameObject.SetActive(true);
        ShowLabel(false);
    }

    void UpdateLabel()
    {
        if (label is not null) label.text = brickUsed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + brickToUpgrade.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void ShowLabel(bool show) => label?.gameObject.SetActive(show);

    // Only an active plot can wait to play it, so only an active plot takes one.
    ParticleSystem? TakeCompleteEffect() =>
        gameObject.activeInHierarchy ? Factory.Instance?.GetBuildCompleteParticle(transform.position) : null;

    static void StopConstructionSound() => AudioManager.Instance?.baseConstructing?.Stop();

    void PlayAndReturn(ParticleSystem? effect)
    {
        if (effect is null || effect.IsDestroyed) return;
        effect.Play();
        Pool.Despawn(effect.gameObject, 2f);
    }

    // A delay of 0 still means a later frame; like every delay it dies with the plot's object, so a plot
    // that is switched off does not start one.
    void Wait(float delay, Action action)
    {
        if (gameObject.activeInHierarchy) Helper.Wait(this, delay, action);
    }
}
