using System.Collections;
using System.Numerics;
using Kestrune.Engine;
using Service;

namespace Kestrune;

/// <summary>
/// Leads a new player through the first base (town hall, mine, market, blacksmith, a sale, an upgrade,
/// hospital, the first barrack) and then unlocks one more building plot at every return home. Keeps the
/// step reached ("TutorialState") and how far the plots are revealed ("BaseCompleted"), points markers at
/// what to do next, and keeps the fence across the way to the enemy until the first barrack stands.
/// </summary>
public class TutorialManager : Behaviour
{
    static readonly RuntimeLocal<TutorialManager?> instance = new();

    public static TutorialManager? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    public const string TutorialStateKey = SaveKeys.TutorialState;

    /// <summary>The last step: the first barrack stands and the tutorial is over.</summary>
    public const int LastState = 9;

    /// <summary>Marker key of the teleport marker.</summary>
    public const int TeleportKey = 100;

    /// <summary>Hide distance of the markers that must show from anywhere on the field.</summary>
    public const float FarDistance = 1000f;

    /// <summary>Hide distance of the nearest-rock marker and of the full-mine marker.</summary>
    public const float NearDistance = 20f;

    /// <summary>A deposit of at least this many rocks in step 4 is the mine's collection.</summary>
    public const int MineCollection = 20;

    /// <summary>A deposit of more than this takes the rock-pile marker away.</summary>
    public const int BigCollection = 100;

    public const float RevealDelay = 0.5f;
    public const float FenceDelay = 3f;
    public const float HomeMarkerDelay = 7f;
    public const float RockSearchStart = 1f;
    public const float RockSearchInterval = 0.1f;

    /// <summary>What the first countdown is asked for; the director decides its length.</summary>
    public const float FirstAttackIn = 180f;

    /// <summary>
    /// The player's plots in <see cref="BaseType"/> order: position p holds the plot of value p, so 0 is
    /// the town hall, 1 the market, 2 the mine, 3 the blacksmith. The enemy town hall's position is empty.
    /// </summary>
    public BaseController?[] baseList = [];

    public NavSurface? navMeshSurface;
    public GameObject? bridgeFence;
    public Sprite? emptyBaseIcon;

    /// <summary>Points home after a victory; its object is the template of every guidance marker.</summary>
    public ReturnHomeMarker? returnHomeMarker;

    public ReturnHomeMarker? enemyBaseMarker;

    /// <summary>The enemy-base mark: shown during a wave as the target of <see cref="enemyBaseMarker"/>.</summary>
    public Collider? enemyBaseCollider;

    /// <summary>Points at the nearest rock while the hero carries none.</summary>
    public ReturnHomeMarker? tutorialMarker;

    public ReturnHomeMarker? chestMarker;
    public Transform? chestTarget;

    /// <summary>Icon of the market and blacksmith step markers and of the teleport marker.</summary>
    public Sprite? interstIcon;

    public Sprite? rockIcon;

    /// <summary>Where the hero collects the mine's rocks.</summary>
    public Transform? collectMinerRock;

    public MarketPopupUI? marketUI;
    public BlackSmithPopupUI? blacksmithUI;

    /// <summary>The guidance markers by key: a plot's <see cref="BaseType"/> value, or <see cref="TeleportKey"/>.</summary>
    [RuntimeState] public Dictionary<int, GameObject> arrowMarker = new();

    [RuntimeState] public Dictionary<BaseType, BaseController> baseInfos = new();

    [RuntimeState] public int tutorialState;

    Action<int>? baseCreated, showArrow, rocksDeposited;
    Action<int, Vector3>? coinsReceived;
    Action<string, int>? message;
    Action? levelUp, mineFull, timerStarted, enemyFell, homeReached;

    protected override void Awake()
    {
        Instance = this;
        baseCreated = OnBaseCreate;
        showArrow = ShowArrow;
        rocksDeposited = OnRocksDeposited;
        coinsReceived = OnCoinsReceived;
        message = OnMessage;
        levelUp = PlayerUsedBlacksmith;
        mineFull = OnMineFull;
        timerStarted = OnWaveStart;
        enemyFell = EnemyTowerFall;
        homeReached = ReachHome;

        foreach (var plot in baseList)
        {
            if (plot is not null) baseInfos[plot.baseType] = plot;
        }
        int count = PPController.GetCompleteBaseCount();
        for (int p = 0; p < baseList.Length; p++)
        {
            var plot = baseList[p];
            if (plot is null) continue;
            plot.baseIndex = (int)plot.baseType;
            // A finished building always stands, whatever the count says.
            plot.gameObject.SetActive(p <= count || IsBuilt(plot));
        }
    }

    static bool IsBuilt(BaseController plot) => Prefs.GetInt(BaseController.ProgressKey(plot.baseType)) >= plot.brickToUpgrade;

    protected override void OnEnable()
    {
        EventsController.OnBaseCreateEvent += baseCreated;
        EventsController.OnShowArrowEvent += showArrow;
        EventsController.OnBulkDepositRockEvent += rocksDeposited;
        EventsController.OnPlayerGetCoinEvent += coinsReceived;
        EventsController.OnDamageLevelUpEvent += levelUp;
        EventsController.OnArmorLevelUpEvent += levelUp;
        EventsController.OnAutoMinerFullEvent += mineFull;
        EventsController.OnSendMsgEvent += message;
        EventsController.OnWaveTimerStartEvent += timerStarted;
        EventsController.OnEnemyTowerFallEvent += enemyFell;
        EventsController.OnReachHomeEvent += homeReached;
    }

    protected override void OnDisable()
    {
        EventsController.OnBaseCreateEvent -= baseCreated;
        EventsController.OnShowArrowEvent -= showArrow;
        EventsController.OnBulkDepositRockEvent -= rocksDeposited;
        EventsController.OnPlayerGetCoinEvent -= coinsReceived;
        EventsController.OnDamageLevelUpEvent -= levelUp;
        EventsController.OnArmorLevelUpEvent -= levelUp;
        EventsController.OnAutoMinerFullEvent -= mineFull;
        EventsController.OnSendMsgEvent -= message;
        EventsController.OnWaveTimerStartEvent -= timerStarted;
        EventsController.OnEnemyTowerFallEvent -= enemyFell;
        EventsController.OnReachHomeEvent -= homeReached;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        navMeshSurface?.Rebuild();
        if (PPController.GetItem(PPKeys.AttackStart) < 1) bridgeFence?.SetActive(true);
        else
        {
            bridgeFence?.SetActive(false);
            AIManager.Instance?.StartAttackIn(FirstAttackIn);
        }
        if (PPController.GetCompleteBaseCount() <= baseList.Length) StartCoroutine(NearestRock());
        Fade.Instance?.FadeOut(0.1f);
        if (enemyBaseCollider is not null) enemyBaseCollider.enabled = false;
        // The fixed markers wait for their moment: a wave, a victory, an empty-handed hero.
        returnHomeMarker?.SetMarkerTo(false);
        enemyBaseMarker?.SetMarkerTo(false);
        chestMarker?.SetMarkerTo(false);

        tutorialState = Prefs.GetInt(TutorialStateKey);
        switch (tutorialState)
        {
            case 1:
                ShowPlot(2);
                ShowArrow(2);
                break;
            case 4:
                ShowArrowAt(2, rockIcon, collectMinerRock, FarDistance);
                break;
            case 5:
                GoToMarketToSell();
                break;
            case 6:
                GoToBlacksmith();
                break;
        }
    }

    // ---------------- markers ----------------

    /// <summary>Takes the marker of <paramref name="index"/> away; nothing when there is none.</summary>
    public void RemoveMarker(int index)
    {
        if (!arrowMarker.Remove(index, out var marker)) return;
        if (marker is null || marker.IsDestroyed) return;
        marker.SetActive(false);
        Destroy(marker);
    }

    /// <summary>A marker at the plot of <paramref name="index"/>, unless there is one already.</summary>
    public void ShowArrow(int index)
    {
        if (arrowMarker.ContainsKey(index) || !baseInfos.TryGetValue((BaseType)index, out var plot)) return;
        var marker = NewMarker(index);
        if (marker is null) return;
        marker.target = plot.transform;
        marker.SetMarkerTo(true);
        marker.SetHomeIcon(emptyBaseIcon);
    }

    /// <summary>A marker under <paramref name="index"/> at <paramref name="location"/> (or the plot at that position), unless there is one already.</summary>
    public void ShowArrowAt(int index, Sprite? icon, Transform? location, float zDist)
    {
        if (arrowMarker.ContainsKey(index)) return;
        var at = location ?? PlotAt(index)?.transform;
        var marker = NewMarker(index);
        if (marker is null) return;
        marker.target = at;
        marker.SetMarkerTo(true);
        marker.SetHomeIcon(icon);
        marker.zDistance = zDist;
    }

    // A copy of the home marker's object in its place, active, kept under the key.
    ReturnHomeMarker? NewMarker(int index)
    {
        if (returnHomeMarker is null) return null;
        var template = returnHomeMarker.gameObject;
        var copy = Instantiate(template, template.transform.parent);
        copy.name = "Marker " + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Drawn first: home, the enemy base, the chest and the nearest rock stay on top of the plots' markers.
        copy.transform.SetAsFirstSibling();
        copy.SetActive(true);
        arrowMarker[index] = copy;
        return copy.GetComponent<ReturnHomeMarker>();
    }

    /// <summary>Shows or hides every guidance marker.</summary>
    public void SetAllMarker(bool enable)
    {
        foreach (var marker in arrowMarker.Values)
        {
            if (marker is not null && !marker.IsDestroyed) marker.GetComponent<ReturnHomeMarker>()?.SetMarkerTo(enable);
        }
    }

    /// <summary>Points at a teleport destination.</summary>
    public void ShowArrowForTeleport(Transform? dest) => ShowArrowAt(TeleportKey, interstIcon, dest, FarDistance);

    // ---------------- steps ----------------

    /// <summary>Enters a step: kept at once in the save and reported.</summary>
    public void SetTutorialState(int state)
    {
        tutorialState = state;
        Prefs.SetInt(TutorialStateKey, state);
        ReportStep(state);
    }

    /// <summary>The one place where each step is reported to the analytics.</summary>
    static void ReportStep(int state) => GameService.Instance?.Analytics?.Tutorial(state);

    /// <summary>
    /// Reveals the plot after <paramref name="index"/> (after 9 comes 11: the enemy town hall's value is
    /// skipped). The count is kept at once, so a quit cannot lose it; only the plot waits half a second.
    /// </summary>
    public void BaseCompleted(int index, bool removeMarker)
    {
        if (removeMarker) RemoveMarker(index);
        int next = index == (int)BaseType.WatchTower2 ? (int)BaseType.BarrackSpearman : index + 1;
        if (!baseInfos.TryGetValue((BaseType)next, out var plot)) return;
        PPController.SetBaseCompleteCount(next);
        Helper.Wait(this, RevealDelay, () =>
        {
            if (!plot.IsDestroyed) plot.gameObject.SetActive(true);
        });
    }

    void OnBaseCreate(int index)
    {
        if (tutorialState <= 8)
        {
            if (index < (int)BaseType.BarrackSwordsman)
            {
                SetNextArrow(index);
                if (index == (int)BaseType.Hospital) SetTutorialState(8);
            }
            else if (index == (int)BaseType.BarrackSwordsman)
            {
                Helper.Wait(this, FenceDelay, HideFence);
                SetTutorialState(LastState);
            }
        }
        RemoveMarker(index);
    }

    void HideFence() => bridgeFence?.SetActive(false);

    /// <summary>The step after each of the first five buildings, whatever the current step.</summary>
    public void SetNextArrow(int index)
    {
        switch ((BaseType)index)
        {
            case BaseType.PlayerTownHall:
                SetTutorialState(1);
                ShowPlot(2);
                ShowArrow(2);
                RemoveMarker(0);
                break;
            case BaseType.Marketplace:
                SetTutorialState(3);
                BaseCompleted(2, true);
                EventsController.RaiseShowArrowEvent(3);
                RemoveMarker(1);
                break;
            case BaseType.AutoMiner:
                SetTutorialState(2);
                BaseCompleted(0, true);
                EventsController.RaiseShowArrowEvent(1);
                RemoveMarker(2);
                break;
            case BaseType.Blacksmith:
                SetTutorialState(4);
                ShowArrowAt(2, rockIcon, collectMinerRock, FarDistance);
                RemoveMarker(3);
                break;
            case BaseType.Hospital:
                BaseCompleted(4, true);
                EventsController.RaiseShowArrowEvent(5);
                break;
        }
    }

    void OnRocksDeposited(int count)
    {
        if (count >= MineCollection && tutorialState == 4) GoToMarketToSell();
        else if (count > BigCollection) RemoveMarker(2);
    }

    // Step 5: sell at the market, the only popup that opens.
    void GoToMarketToSell()
    {
        SetTutorialState(5);
        ShowArrowAt(1, interstIcon, PlotAt(1)?.transform, FarDistance);
        RemoveMarker(2);
        ShowZone(0, false);
        ShowZone(2, false);
        ShowZone(3, false);
        marketUI?.ReadyTutorial(true);
    }

    void OnCoinsReceived(int amount, Vector3 position)
    {
        if (tutorialState == 5) GoToBlacksmith();
    }

    // Step 6: spend the coins at the blacksmith.
    void GoToBlacksmith()
    {
        RemoveMarker(1);
        marketUI?.ReadyTutorial(false);
        blacksmithUI?.ReadyTutorial(true);
        SetTutorialState(6);
        ShowArrowAt(3, interstIcon, PlotAt(3)?.transform, FarDistance);
        ShowZone(0, false);
        ShowZone(2, false);
        ShowZone(3, true);
    }

    void PlayerUsedBlacksmith()
    {
        if (tutorialState != 6) return;
        blacksmithUI?.ReadyTutorial(false);
        SetTutorialState(7);
        RemoveMarker(3);
        BaseCompleted(3, true);
        ShowZone(0, true);
        ShowZone(2, true);
        EventsController.RaiseShowArrowEvent(4);
    }

    void OnMineFull()
    {
        if (Prefs.GetInt(TutorialStateKey) > 6 && arrowMarker.Count == 0) ShowArrowAt(2, rockIcon, collectMinerRock, NearDistance);
    }

    // ---------------- waves and victory ----------------

    void OnMessage(string msg, int eventType)
    {
        if (eventType == MsgKind.Wave) ShowEnemyBaseMarker();
    }

    void ShowEnemyBaseMarker()
    {
        if (enemyBaseCollider is null || enemyBaseMarker is null) return;
        enemyBaseCollider.gameObject.SetActive(true);
        enemyBaseMarker.target = enemyBaseCollider.transform;
        enemyBaseMarker.SetMarkerTo(true);
    }

    void OnWaveStart()
    {
        enemyBaseCollider?.gameObject.SetActive(false);
        enemyBaseMarker?.SetMarkerTo(false);
    }

    void EnemyTowerFall()
    {
        if (chestMarker is not null)
        {
            chestMarker.target = chestTarget;
            chestMarker.SetMarkerTo(true);
        }
        enemyBaseMarker?.SetMarkerTo(false);
        Helper.Wait(this, HomeMarkerDelay, ShowHomeMarker);
    }

    void ShowHomeMarker() => returnHomeMarker?.SetMarkerTo(true);

    void ReachHome()
    {
        enemyBaseMarker?.SetMarkerTo(false);
        chestMarker?.SetMarkerTo(false);
        returnHomeMarker?.SetMarkerTo(false);
        int count = PPController.GetCompleteBaseCount();
        if (count >= (int)BaseType.BarrackSwordsman && count < BaseTypeCount) BaseCompleted(count, false);
    }

    static readonly int BaseTypeCount = Enum.GetValues<BaseType>().Length;

    /// <summary>The next level at once, with one more plot; only once the tutorial's plots are all out.</summary>
    public void GotoNextLevel()
    {
        int count = PPController.GetCompleteBaseCount();
        if (count <= 4) return;
        if (count < BaseTypeCount - 1) PPController.SetBaseCompleteCount(count + 1);
        PPController.AddItem(PPKeys.LevelNo, 1);
        SceneManager.LoadScene(UIManager.RestartSceneIndex);
    }

    // ---------------- nearest rock ----------------

    // While the hero carries no rock the plot and step markers give way to one at the nearest rock, except
    // in step 6, when he has just sold them all and must reach the blacksmith.
    IEnumerator NearestRock()
    {
        yield return Helper.GetWaitForSeconds(RockSearchStart);
        var wait = Helper.GetWaitForSeconds(RockSearchInterval);
        while (true)
        {
            PointAtNearestRock();
            yield return wait;
        }
    }

    void PointAtNearestRock()
    {
        var marker = tutorialMarker;
        if (PPController.GetItem(PPKeys.Rock) > 0 || tutorialState == 6)
        {
            if (marker is not null)
            {
                marker.SetMarkerTo(false);
                marker.gameObject.SetActive(false);
            }
            SetAllMarker(true);
            return;
        }
        SetAllMarker(false);
        if (marker is null) return;
        var rock = NearestRockTo(DataManager.Instance?.playerLife?.transform.position ?? Vector3.Zero);
        if (rock is null)
        {
            marker.SetMarkerTo(false);
            return;
        }
        marker.gameObject.SetActive(true);
        marker.SetMarkerTo(true);
        marker.target = rock;
        marker.zDistance = NearDistance;
    }

    /// <summary>The rock nearest to <paramref name="from"/>; the earlier one in the list on a tie; none when no rock stands.</summary>
    public static Transform? NearestRockTo(Vector3 from)
    {
        Transform? best = null;
        float bestSq = float.MaxValue;
        var rocks = RockController.RockList;
        for (int i = 0; i < rocks.Count; i++)
        {
            var rock = rocks[i];
            if (rock is null || rock.IsDestroyed) continue;
            float sq = Vector3.DistanceSquared(rock.position, from);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = rock;
            }
        }
        return best;
    }

    // ---------------- plots ----------------

    BaseController? PlotAt(int position) =>
        position >= 0 && position < baseList.Length && baseList[position] is BaseController plot && !plot.IsDestroyed ? plot : null;

    void ShowPlot(int position) => PlotAt(position)?.gameObject.SetActive(true);

    void ShowZone(int position, bool show) => PlotAt(position)?.baseUpgradePopup?.gameObject.SetActive(show);
}
