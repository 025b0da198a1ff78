using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The wave director, the main loop of the fighting. It runs the 35 s countdown, starts each wave by sending
/// both sides (and the enemy hero) to attack, arms the next countdown 3 s later, and every 2 s deals each
/// attacking soldier an opponent or a structure. It sends defenders when a town hall is attacked and handles
/// the turning points of a level: victory, the way home, defeat and revive. The spawner sits on its object.
/// </summary>
public class AIManager : Behaviour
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

    // One context per side, refilled by each pass.
    readonly AINeededInfo enemyInfo = new();
    readonly AINeededInfo playerInfo = new();
    readonly List<NPCController> heroOnly = new(1);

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

    // ---------------- the countdown ----------------

    /// <summary>Arms a countdown (always 35 s); the argument is ignored.</summary>
    public void StartAttackIn(float timer) => AttackTimerEnable(WaveTimerDuration);

    /// <summary>
    /// Arms the countdown unless one is armed or the level is ending: the panel fades in after 1 s and the 35 s
    /// run down from then (from the revive, when a defeat has frozen the loop).
    /// </summary>
    public void AttackTimerEnable(float timer)
    {
        if (waveTimerStarted || levelEnding) return;
        waveTimerStarted = true;
        EventsController.RaiseWaveTimerStartEvent();
        countdown = WaveTimerDuration;
        if (attackTimerTween is not null && attackTimerTween.IsActive()) attackTimerTween.Kill();
        Helper.Wait(this, 2f, returnHero!);
        if (aiSpawner is not null) aiSpawner.keepEnemySpawning = true;
        FadePanel(1f);
        enableRewardUnitPopup = false;
        attackTimerTween = Tweens.To(getCountdown!, setCountdown!, 0f, WaveTimerDuration)
            .SetDelay(1f)
            .OnUpdate(countdownUpdate)
            .OnComplete(waveStart);
        if (frozen) attackTimerTween.Pause();
    }

    void RewardUnitOffer()
    {
        pendingOffer = null;
        if (!PlayerTownHallDown()) EventsController.RaiseRewardUnitPopupEvent();
    }

    bool PlayerTownHallDown() =>
        playerTownHall is not null && !playerTownHall.IsDestroyed && playerTownHall.GetComponent<ALife>() is { health: <= 0 };

    void ReturnHero()
    {
        if (Alive(enemyHero) && enemyHeroDefendPoint is not null) enemyHero!.GoBackToPosition(enemyHeroDefendPoint.position);
    }

    void FadePanel(float alpha)
    {
        if (attackUI is null || getPanelAlpha is null || setPanelAlpha is null) return;
        Tweens.To(getPanelAlpha, setPanelAlpha, alpha, 0.3f).SetDelay(1f).SetTarget(attackUI);
    }

    void CountdownUpdate()
    {
        if (attackTimer is not null) attackTimer.text = WaveTimerText(countdown);
        if (!enableRewardUnitPopup && (int)countdown == 10)
        {
            enableRewardUnitPopup = true;
            // The hero is kept from harm while the offer shows, until it closes: with no offer there is nothing to
            // close it. Once the player's town hall is down there is nothing to offer for.
            if (Alive(freeUnitPopup) && !PlayerTownHallDown()) pendingOffer = Helper.Wait(this, 0.1f, rewardUnitOffer!);
        }
    }

    // The countdown's texts, one per tenth of a second, made once: the label changes every frame.
    static readonly string[] WaveTimerTexts = NumberTexts.Tenths((int)WaveTimerDuration * 10 + 1, WaveTimerPrefix);

    /// <summary>"Next Wave : " and the seconds left with one decimal ("{0:0.0}").</summary>
    public static string WaveTimerText(float value)
    {
        Span<char> digits = stackalloc char[32];
        if (value.TryFormat(digits, out int n, "0.0", CultureInfo.InvariantCulture))
        {
            int tenths = 0;
            bool plain = true;
            for (int i = 0; i < n && plain; i++)
            {
                char c = digits[i];
                if (c >= '0' && c <= '9') tenths = tenths * 10 + (c - '0');
                else if (c != '.') plain = false;
                if (tenths >= WaveTimerTexts.Length) plain = false;
            }
            if (plain) return WaveTimerTexts[tenths];
        }
        return WaveTimerPrefix + value.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown ran out: both sides and the enemy hero attack, and the next countdown comes 3 s later.</summary>
    void WaveStart()
    {
        HapticManager.Medium();
        var audio = AudioManager.Instance;
        audio?.PlayAudio(audio.battleStart);
        EventsController.RaiseSendMsgEvent(WaveStartedMessage, 0);
        if (attackTimer is not null) attackTimer.text = "";
        if (Alive(enemyHero))
        {
            if (enemyHeroAttackPoint is not null) enemyHero!.SetDestination(enemyHeroAttackPoint.position);
            enemyHero!.state = NPCState.Attacking;
        }
        for (int i = 0; i < enemySpawnDataList.Length; i++)
        {
            var e = enemySpawnDataList[i];
            if (e is not null) MoveNPC(e.attackLine, e.list, NPCState.Attacking);
        }
        for (int i = 0; i < npcSpawnDataList.Length; i++)
        {
            var e = npcSpawnDataList[i];
            if (e is not null) MoveNPC(e.attackLine, e.list, NPCState.Attacking);
        }
        waveTimerStarted = false;
        startAttacking = true;
        pendingRearm = Helper.Wait(this, RearmDelay, rearm!);
    }

    /// <summary>Sends the soldiers of a list to their slots on the line's path in the new state; those striking back finish first.</summary>
    public void MoveNPC(Transform? line, List<NPCController> list, NPCState state)
    {
        var path = SoldierSpawnInfo.PathOf(line);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!Alive(s) || s.state is NPCState.Attacking or NPCState.Override) continue;
            s.state = state;
            s.SetPositionOnPath(path);
        }
    }

    // ---------------- targeting ----------------

    /// <summary>The targeting routine: at once, then every 2 s.</summary>
    IEnumerator Tick()
    {
        var wait = Helper.GetWaitForSeconds(TickInterval);
        while (!exitTick)
        {
            TargetingPass();
            yield return wait;
        }
    }

    /// <summary>One run of the targeting routine: the fallen dropped, then, during a wave, every attacker told what to fight.</summary>
    public void TargetingPass()
    {
        RemoveDeadNPC();
        if (!startAttacking) return;
        Gather(npcSpawnDataList, allNPC);
        Gather(enemySpawnDataList, allEnemy);

        enemyInfo.opponentList = allNPC;
        enemyInfo.opponentTownHall = FirstStanding(playerBasePos, playerTownHall);
        enemyInfo.retreatPath = null;

        // Every pass draws the same offsets; the game's other draws carry on undisturbed.
        var saved = Rand.state;
        Rand.InitState(0);

        bool hero = Alive(enemyHero);
        if (hero)
        {
            heroOnly.Clear();
            heroOnly.Add(enemyHero!);
            AITickForSoldiers(heroOnly, enemyInfo, enemyHeroDefendPoint);
            heroOnly.Clear();
            if (enemyHero!.life is { health: > 0 }) allEnemy.Add(enemyHero);
        }
        playerInfo.opponentList = allEnemy;
        playerInfo.opponentTownHall = FirstStanding(enemyBasePos, enemyTownHall);

        for (int i = 0; i < enemySpawnDataList.Length; i++)
        {
            var e = enemySpawnDataList[i];
            if (e is null) continue;
            enemyInfo.retreatPath = e.DefendPath;
            AITickForSoldiers(e.list, enemyInfo, null);
        }
        for (int i = 0; i < npcSpawnDataList.Length; i++)
        {
            var e = npcSpawnDataList[i];
            if (e is null) continue;
            playerInfo.retreatPath = e.DefendPath;
            AITickForSoldiers(e.list, playerInfo, null);
        }

        if (hero && allEnemy.Count > 0 && allEnemy[^1] == enemyHero) allEnemy.RemoveAt(allEnemy.Count - 1);
        Rand.state = saved;
    }

    static void Gather(SoldierSpawnInfo[] entries, List<NPCController> into)
    {
        into.Clear();
        for (int e = 0; e < entries.Length; e++)
        {
            var list = entries[e]?.list;
            if (list is null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.state is NPCState.Attacking or NPCState.Override) into.Add(s);
            }
        }
    }

    /// <summary>The health of the first of the three structures that still stands, else the town hall's.</summary>
    static ALife? FirstStanding(List<Transform> structures, Transform? townHall)
    {
        int n = Math.Min(3, structures.Count);
        for (int i = 0; i < n; i++)
        {
            var t = structures[i];
            if (t is null || t.IsDestroyed) continue;
            var life = t.GetComponent<ALife>();
            if (life is { health: > 0 }) return life;
        }
        return townHall is not null && !townHall.IsDestroyed ? townHall.GetComponent<ALife>() : null;
    }

    static bool CanHitFlying(NPCType kind) => kind is NPCType.Archer or NPCType.GriffinRider or NPCType.Balista or NPCType.Pyromancer;

    /// <summary>
    /// One pass over one list: the opponents are dealt out round-robin, at most three attackers each from
    /// this list (griffin riders only to those who reach the air); the rest attack the structure, or walk back
    /// to their defence slots when the other side's town hall is down.
    /// </summary>
    public void AITickForSoldiers(List<NPCController> soldierList, AINeededInfo aiInfo, Transform? movePos)
    {
        var opponents = aiInfo.opponentList;
        int n = opponents.Count;
        int k = 0;
        for (int i = 0; i < soldierList.Count; i++)
        {
            var s = soldierList[i];
            if (!Alive(s) || s.state != NPCState.Attacking) continue;
            s.DisableAttack(false);
            if (n > 0 && k < 3 * n)
            {
                var candidate = opponents[k % n];
                if (candidate.npcType != NPCType.GriffinRider || CanHitFlying(s.npcType))
                {
                    s.SetCurrentTarget(candidate);
                    s.DoAttack(ModelPosition(candidate));
                    k++;
                    continue;
                }
            }
            var structure = aiInfo.opponentTownHall;
            if (structure is null || structure.IsDestroyed) continue;
            if (structure.health <= 0)
            {
                s.SetPositionOnPath(aiInfo.retreatPath);
                if (movePos is not null) s.SetDestination(movePos.position);
            }
            else
            {
                s.DoAttack(structure.transform.position + Rand.insideUnitSphere * 3f);
            }
        }
    }

    static Vector3 ModelPosition(NPCController n) => n.animator is not null ? n.animator.transform.position : n.transform.position;

    /// <summary>Drops the fallen from every spawn list, the enemy's first.</summary>
    public void RemoveDeadNPC()
    {
        for (int i = 0; i < enemySpawnDataList.Length; i++) RemoveFromList(enemySpawnDataList[i]?.list);
        for (int i = 0; i < npcSpawnDataList.Length; i++) RemoveFromList(npcSpawnDataList[i]?.list);
    }

    /// <summary>Drops the soldiers whose health is 0 or less (and any already gone), scanning from the last.</summary>
    public static void RemoveFromList(List<NPCController>? list)
    {
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            if (!Alive(s) || s.life is not { health: > 0 }) list.RemoveAt(i);
        }
    }

    // ---------------- the bases ----------------

    /// <summary>The enemy's first three structures change places; the enemy attacks the player's three in a new order.</summary>
    public void ShuffleAllBase()
    {
        if (enemyBasePos.Count >= 3)
        {
            for (int i = 0; i < 3; i++)
            {
                int j = Rand.Range(i, 3);
                var a = enemyBasePos[i];
                var b = enemyBasePos[j];
                var p = a.position;
                a.position = b.position;
                b.position = p;
            }
        }
        if (playerBasePos.Count >= 3)
        {
            for (int i = 0; i < 3; i++)
            {
                int j = Rand.Range(i, 3);
                (playerBasePos[i], playerBasePos[j]) = (playerBasePos[j], playerBasePos[i]);
            }
        }
    }

    /// <summary>The enemy base of the level: child c from index 2 on stands when "LevelNo" is at least c - 2.</summary>
    public void SetEnemyBase()
    {
        if (enemyBase is null) return;
        int level = PPController.GetItem(PPKeys.LevelNo);
        for (int c = 2; c < enemyBase.childCount; c++) enemyBase.GetChild(c).gameObject.SetActive(level >= c - 2);
    }

    // ---------------- defence ----------------

    /// <summary>
    /// A fighter of the player's hit an enemy building: a ready enemy soldier picked at random strikes back,
    /// unless the player's side is outnumbered and it was not the hero; the enemy hero always does.
    /// </summary>
    public void PlayerAttackTownhall(Transform attacker)
    {
        if (attacker is null || attacker.IsDestroyed) return;
        if (allNPC.Count < allEnemy.Count && attacker.GetComponent<PlayerController>() is null) return;
        RandomReady(enemySpawnDataList)?.AttackedByPlayer(attacker);
        if (Alive(enemyHero)) enemyHero!.AttackedByPlayer(attacker);
    }

    /// <summary>An enemy hit a building of the player's: a ready player soldier picked at random strikes back, unless the enemy is outnumbered.</summary>
    public void EnemyAttackTownhall(Transform attacker)
    {
        if (attacker is null || attacker.IsDestroyed) return;
        if (allEnemy.Count < allNPC.Count) return;
        RandomReady(npcSpawnDataList)?.AttackedByPlayer(attacker);
    }

    /// <summary>One of the side's Ready soldiers, uniformly; none when there is none.</summary>
    static NPCController? RandomReady(SoldierSpawnInfo[] entries)
    {
        int count = 0;
        for (int e = 0; e < entries.Length; e++)
        {
            var list = entries[e]?.list;
            if (list is null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                if (IsReady(list[i])) count++;
            }
        }
        if (count == 0) return null;
        int pick = Rand.Range(0, count);
        for (int e = 0; e < entries.Length; e++)
        {
            var list = entries[e]?.list;
            if (list is null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                if (IsReady(list[i]) && pick-- == 0) return list[i];
            }
        }
        return null;
    }

    static bool IsReady(NPCController? s) => Alive(s) && s!.state == NPCState.Ready;

    // ---------------- turning points ----------------

    /// <summary>
    /// The enemy town hall fell: the countdown stops (with the re-arm and the offer still pending from the
    /// last wave start, so the only countdown to come is the one the way home arms), the enemy makes no more
    /// soldiers, the attackers are handed to the free-unit offer, and 2 s later the enemy side is wiped out.
    /// </summary>
    public void OnEnemyTowerFall()
    {
        levelEnding = true;
        StopCoroutine(pendingRearm);
        StopCoroutine(pendingOffer);
        pendingRearm = pendingOffer = null;
        if (attackTimerTween is not null && attackTimerTween.IsActive()) attackTimerTween.Kill();
        if (aiSpawner is not null) aiSpawner.keepEnemySpawning = false;
        FadePanel(0f);
        var offer = Alive(freeUnitPopup) ? freeUnitPopup : null;
        for (int e = 0; e < npcSpawnDataList.Length; e++)
        {
            var entry = npcSpawnDataList[e];
            if (entry is null) continue;
            var list = entry.list;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var s = list[i];
                if (!Alive(s) || s.state is not (NPCState.Attacking or NPCState.Override)) continue;
                if (offer is not null)
                {
                    offer.soldiers.Add(s);
                    list.RemoveAt(i);
                }
                else
                {
                    WalkBack(s, entry.DefendPath);
                }
            }
        }
        startAttacking = false;
        Helper.Wait(this, 2f, WipeEnemy);
        EventsController.RaiseCloseOtherPopupEvent(null);
    }

    /// <summary>
    /// With no free-unit offer to take them off the field, an attacker walks back to its defence slot as a new
    /// soldier does and goes again with the next wave, rather than staying at the rebuilt enemy base.
    /// </summary>
    static void WalkBack(NPCController s, PathCurve? defendPath)
    {
        if (s.state == NPCState.Override) s.DisableAllAttack();
        s.DisableAttack(true);
        s.state = NPCState.Awake;
        s.SetPositionOnPath(defendPath);
    }

    /// <summary>The enemy hero and every enemy soldier fall; each soldier takes its blow once.</summary>
    void WipeEnemy()
    {
        if (Alive(enemyHero)) enemyHero!.life?.TakeDamage(1_000_000);
        // Every attacker is also in its entry's list, so the lists alone reach everyone.
        for (int e = 0; e < enemySpawnDataList.Length; e++)
        {
            var list = enemySpawnDataList[e]?.list;
            if (list is null) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var s = list[i];
                if (Alive(s) && s.life is { health: > 0 }) s.life.TakeDamage(2000);
            }
        }
    }

    /// <summary>The hero is home: the enemy's soldiers go, its base is laid out for the new level and the next countdown comes 2 s later.</summary>
    public void OnHomeReach()
    {
        levelEnding = false;
        ShuffleAllBase();
        PPController.SetItem(PPKeys.EnemyCount, 0);
        for (int e = 0; e < enemySpawnDataList.Length; e++)
        {
            var list = enemySpawnDataList[e]?.list;
            if (list is null) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (Alive(list[i])) Destroy(list[i].gameObject);
            }
            list.Clear();
        }
        allEnemy.Clear();
        startAttacking = false;
        Helper.Wait(this, 0.5f, SetEnemyBase);
        Helper.Wait(this, 2f, () =>
        {
            waveTimerStarted = false;
            if (aiSpawner is not null) aiSpawner.keepEnemySpawning = true;
            // The coin reward popup, while it shows, arms the countdown itself when it closes.
            if (!RewardCoinPopup.HasShownReward) AttackTimerEnable(WaveTimerDuration);
        });
    }

    /// <summary>Defeat (the hero or the town hall fell): the loop freezes where it is.</summary>
    public void PlayerTownhallFall()
    {
        frozen = true;
        pendingRearm = pendingOffer = null;
        StopAllCoroutines();
        aiSpawner?.StopAllCoroutines();
        if (attackTimerTween is not null && attackTimerTween.IsActive()) attackTimerTween.Pause();
    }

    /// <summary>Revive: the countdown plays on, targeting and spawning start again, and a countdown is armed if none runs.</summary>
    public void PlayerRevive()
    {
        frozen = false;
        attackTimerTween?.Play();
        StartRoutines();
        if (attackTimerTween is null || !attackTimerTween.IsPlaying()) AttackTimerEnable(WaveTimerDuration);
    }

    /// <summary>Spawn interval in seconds of each barrack; membership is the test of whether a building is a barrack.</summary>
    public static readonly IReadOnlyDictionary<BaseType, float> SpawnTimes = new Dictionary<BaseType, float>
    {
        [BaseType.BarrackSwordsman] = 3f,
        [BaseType.BarrackArcher] = 5f,
        [BaseType.BarrackStables] = 8f,
        [BaseType.BarrackSpearman] = 4f,
        [BaseType.BarrackSpearHorseman] = 7f,
        [BaseType.BarrackGriffinRider] = 8f,
        [BaseType.BarrackGiant] = 6.5f,
        [BaseType.BarrackPyromancer] = 6f,
        [BaseType.BarrackBalista] = 9f,
    }.AsReadOnly();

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
