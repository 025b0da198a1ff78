using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The wave director, the main loop of the fighting. It runs the 35 s countdown, starts each wave by sending
/// both sides (and the enemy hero) to attack, arms the next countdown 3 s later, and every 2 s deals each
/// attacking soldier an opponent or a structure. It sends defenders when a town hall is attacked and handles
/// the turning points of a level: victory, the way home, defeat and revive. The spawner sits on its object.
/// </summary>
/// <remarks>
/// The class is split by concern: this file holds its wiring, its state, its lifecycle and the barrack
/// tables, AIManager.Countdown the countdown and the wave start, AIManager.Targeting the targeting pass,
/// AIManager.Bases the layout of both bases, AIManager.Defence the defenders sent when a building is hit,
/// and AIManager.TurningPoints victory, the way home, defeat and revive.
/// </remarks>
public partial class AIManager : Behaviour
{
    static readonly RuntimeLocal<AIManager?> instance = new();

    public static AIManager? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    /// <summary>Seconds of a countdown, whatever its caller asks for.</summary>
    public const float WaveTimerDuration = 35f;

    /// <summary>Seconds from a wave start to the next countdown.</summary>
    public const float RearmDelay = 3f;

    /// <summary>Seconds between two targeting passes.</summary>
    public const float TickInterval = 2f;

    public const string WaveStartedMessage = "Wave Started! Attack The Enemy!";
    public const string WaveTimerPrefix = "Next Wave : ";

    /// <summary>The countdown panel; clear until a countdown is armed.</summary>
    public CanvasGroup? attackUI;

    /// <summary>The countdown text.</summary>
    public Text? attackTimer;

    /// <summary>Carries the enemy town hall's health.</summary>
    public Transform? enemyTownHall;

    /// <summary>Carries the player's town hall's health.</summary>
    public Transform? playerTownHall;

    /// <summary>Parent of the enemy base's structures; children from index 2 on join with the level.</summary>
    public Transform? enemyBase;

    /// <summary>The enemy hero; the director works without one.</summary>
    public EnemyHeroController? enemyHero;

    public Transform? enemyHeroDefendPoint;
    public Transform? enemyHeroAttackPoint;

    /// <summary>When set, the targeting routine ends at its next run.</summary>
    public bool exitTick;

    /// <summary>The player's three defence structures, in the order the enemy attacks them (reordered by the shuffle).</summary>
    public List<Transform> playerBasePos = new();

    /// <summary>The player's spawn entries, one per soldier kind.</summary>
    public SoldierSpawnInfo[] npcSpawnDataList = [];

    /// <summary>The enemy's spawn entries, one per soldier kind, in kind order.</summary>
    public SoldierSpawnInfo[] enemySpawnDataList = [];

    /// <summary>The free-unit offer: it takes the surviving attackers off the field after a victory.</summary>
    public FreeUnitPopupUI? freeUnitPopup;

    /// <summary>A wave has started and targeting runs.</summary>
    [RuntimeState] public bool startAttacking;

    [RuntimeState] public Tween? attackTimerTween;

    /// <summary>The soldiers of each side attacking (or striking back) at the last targeting pass.</summary>
    [RuntimeState] public List<NPCController> allNPC = new(256);
    [RuntimeState] public List<NPCController> allEnemy = new(256);

    /// <summary>The children of <see cref="enemyBase"/> in child order.</summary>
    [RuntimeState] public List<Transform> enemyBasePos = new();

    /// <summary>A countdown is armed and has not yet ended in a wave start.</summary>
    [RuntimeState] public bool waveTimerStarted;

    [RuntimeState] public AISpawner? aiSpawner;

    /// <summary>The free-unit offer was raised for this countdown.</summary>
    [RuntimeState] public bool enableRewardUnitPopup;

    /// <summary>The countdown's value, seconds left.</summary>
    [RuntimeState] public float countdown;

    /// <summary>The enemy town hall fell and the hero is not home yet: no countdown is armed until he is.</summary>
    [RuntimeState] public bool levelEnding;

    /// <summary>A defeat froze the loop; a countdown armed meanwhile stands still until the revive.</summary>
    [RuntimeState] public bool frozen;

    // The re-arm after a wave start and the free-unit offer's short delay, cancelled by a victory.
    Routine? pendingRearm, pendingOffer;

    // The countdown's and the panel's tween accessors and the delayed steps, made once.
    Func<float>? getCountdown;
    Action<float>? setCountdown;
    Func<float>? getPanelAlpha;
    Action<float>? setPanelAlpha;
    Action? countdownUpdate, waveStart, rearm, returnHero, rewardUnitOffer;

    protected override void Awake()
    {
        Instance = this;
        PPController.SetItem(PPKeys.TotalSoldier, 0);
        PPController.SetItem(PPKeys.EnemyCount, 0);
        enemyBasePos.Clear();
        if (enemyBase is not null)
        {
            for (int i = 0; i < enemyBase.childCount; i++) enemyBasePos.Add(enemyBase.GetChild(i));
        }
        // Nothing of an earlier scene is still moving once the director stands.
        Tweens.KillAll();
        aiSpawner = GetComponent<AISpawner>();
        getCountdown = () => countdown;
        setCountdown = v => countdown = v;
        countdownUpdate = CountdownUpdate;
        waveStart = WaveStart;
        rearm = () =>
        {
            pendingRearm = null;
            AttackTimerEnable(WaveTimerDuration);
        };
        returnHero = ReturnHero;
        rewardUnitOffer = RewardUnitOffer;
        if (attackUI is not null)
        {
            var panel = attackUI;
            getPanelAlpha = () => panel.alpha;
            setPanelAlpha = a => panel.alpha = a;
        }
    }

    protected override void OnEnable()
    {
        EventsController.OnReachHomeEvent += OnHomeReach;
        EventsController.OnEnemyTowerFallEvent += OnEnemyTowerFall;
        EventsController.OnPlayerAttackTownhallEvent += PlayerAttackTownhall;
        EventsController.OnEnemyAttackTownhallEvent += EnemyAttackTownhall;
        EventsController.OnPlayerTowerFallEvent += PlayerTownhallFall;
        EventsController.OnPlayerReviveEvent += PlayerRevive;
    }

    protected override void OnDisable()
    {
        EventsController.OnReachHomeEvent -= OnHomeReach;
        EventsController.OnEnemyTowerFallEvent -= OnEnemyTowerFall;
        EventsController.OnPlayerAttackTownhallEvent -= PlayerAttackTownhall;
        EventsController.OnEnemyAttackTownhallEvent -= EnemyAttackTownhall;
        EventsController.OnPlayerTowerFallEvent -= PlayerTownhallFall;
        EventsController.OnPlayerReviveEvent -= PlayerRevive;
    }

    protected override void Start()
    {
        StartRoutines();
        if (attackUI is not null) attackUI.alpha = 0f;
        ShuffleAllBase();
        SetEnemyBase();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void StartRoutines()
    {
        StartCoroutine(Tick());
        if (aiSpawner is not null) StartCoroutine(aiSpawner.Spawner(npcSpawnDataList, enemySpawnDataList));
    }

    // The running game's barrack intervals: its content fills them from the soldiers' tuning file.
    static readonly RuntimeLocal<IReadOnlyDictionary<BaseType, float>?> spawnTimes = new();

    /// <summary>
    /// Spawn interval in seconds of each barrack: the spawnTime of its soldier kind in the soldiers' tuning file,
    /// in the order of <see cref="BaseToNPC"/>. Membership is the test of whether a building is a barrack.
    /// </summary>
    public static IReadOnlyDictionary<BaseType, float> SpawnTimes =>
        spawnTimes.Value ?? throw new InvalidOperationException("the barracks' spawn intervals are read before the soldiers' tuning was loaded");

    /// <summary>Fills <see cref="SpawnTimes"/> of the running game, once, from each kind's interval.</summary>
    internal static void SetSpawnTimes(Func<NPCType, float> spawnTimeOf)
    {
        if (spawnTimes.Value is not null) throw new InvalidOperationException("the barracks' spawn intervals are filled already");
        var table = new Dictionary<BaseType, float>(BaseToNPC.Count);
        foreach (var (barrack, kind) in BaseToNPC) table[barrack] = spawnTimeOf(kind);
        spawnTimes.Value = table.AsReadOnly();
    }

    /// <summary>The soldier kind each barrack produces.</summary>
    public static readonly IReadOnlyDictionary<BaseType, NPCType> BaseToNPC = new Dictionary<BaseType, NPCType>
    {
        [BaseType.BarrackSwordsman] = NPCType.Swordsman,
        [BaseType.BarrackArcher] = NPCType.Archer,
        [BaseType.BarrackStables] = NPCType.Horseman,
        [BaseType.BarrackSpearman] = NPCType.Spearman,
        [BaseType.BarrackSpearHorseman] = NPCType.SpearHorseman,
        [BaseType.BarrackGriffinRider] = NPCType.GriffinRider,
        [BaseType.BarrackGiant] = NPCType.Giant,
        [BaseType.BarrackPyromancer] = NPCType.Pyromancer,
        [BaseType.BarrackBalista] = NPCType.Balista,
    }.AsReadOnly();
}
