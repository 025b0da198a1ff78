using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The working part of the automatic mine: a stock of rocks that grows over time up to a capacity, both
/// rising with the saved "AutoMineLevel"; the hero takes the whole stock when he walks into the mine's
/// trigger. A trolley shuttles to and fro unloading bricks onto a store pile, as decoration.
/// </summary>
public class AutoMiner : Behaviour
{
    public const string AutoMinerBrickKey = SaveKeys.AutoMinerBrick;

    /// <summary>The trolley's far end, in its parent's x.</summary>
    public const float TrolleyFarX = 5f;

    public const string FullText = "FULL";

    public Transform? trolley;
    public Transform? trolleyBricksRoot;
    public Transform? trolleyBrickSendPoint;
    public Transform? storeBricksRoot;
    public WorldText? brickCountText;

    public int autoMinerCapacity = 300;

    /// <summary>Bricks per minute.</summary>
    public int brickCreateRate = 300;

    [RuntimeState] public Vector3[] trolleyBrickPos = [];
    [RuntimeState] public int brickId;
    [RuntimeState] public int currentBrickCount;
    [RuntimeState] public float delay;
    [RuntimeState] public bool enableCollision;

    [RuntimeState] Sequence? seq;
    float homeX;

    // What the label shows now, so it is rewritten only when the numbers change.
    int shownCount = -1, shownCapacity = -1;

    // each trolley brick's landing on the pile, made once: the trolley unloads every few seconds
    Action[] landings = [];

    // "n/capacity" for every count up to the capacity, made when the capacity changes: a brick comes every few frames
    string[] countTexts = [];
    int textsCapacity = -1;

    /// <summary>Stock capacity at a mine level.</summary>
    public static int CapacityAt(int level) => 210 + 10 * level;

    /// <summary>Bricks per minute at a mine level.</summary>
    public static int RateAt(int level) => 265 + 15 * level;

    /// <summary>The trolley loop; null before the mine has started.</summary>
    public Sequence? TrolleyLoop => seq;

    protected override void Awake()
    {
        SetChildrenActive(storeBricksRoot, false);
        SetChildrenActive(trolleyBricksRoot, false);
    }

    protected override void OnEnable() => EventsController.OnMinerLevelUpEvent += LevelUp;

    protected override void OnDisable() => EventsController.OnMinerLevelUpEvent -= LevelUp;

    protected override void OnDestroy() => seq?.Kill();

    protected override void Start()
    {
        LevelUp();
        if (trolley is not null)
        {
            homeX = trolley.localPosition.X;
            seq = Tweens.Sequence()
                .AppendInterval(1f)
                .Append(trolley.TweenLocalMoveX(TrolleyFarX, 1f))
                .AppendCallback(Refill)
                .Append(trolley.TweenLocalMoveX(homeX, 1f))
                .AppendCallback(Arrive)
                .AppendInterval(1.5f)
                .SetLoops(-1, LoopType.Restart);
        }
        int n = trolleyBricksRoot?.childCount ?? 0;
        trolleyBrickPos = new Vector3[n];
        for (int i = 0; i < n; i++) trolleyBrickPos[i] = trolleyBricksRoot!.GetChild(i).localPosition;
        if (trolleyBricksRoot is not null) landings = Landings(trolleyBricksRoot);
        brickCountText?.gameObject.SetActive(true);
        currentBrickCount = Prefs.GetInt(AutoMinerBrickKey);
        brickId = Math.Min(currentBrickCount, storeBricksRoot?.childCount ?? 0);
        brickId = Math.Max(brickId, 0);
        ShowCount();
        if (currentBrickCount >= autoMinerCapacity)
        {
            ShowFull();
            Helper.Wait(this, 1f, EventsController.RaiseAutoMinerFullEvent);
        }
        for (int i = 0; i < brickId; i++) storeBricksRoot!.GetChild(i).gameObject.SetActive(true);
        Helper.Wait(this, 0.3f, () => enableCollision = true);
    }

    protected override void Update()
    {
        delay += Time.deltaTime;
        if (currentBrickCount >= autoMinerCapacity)
        {
            ShowFull();
            EventsController.RaiseAutoMinerFullEvent();
            return;
        }
        if (delay >= 60f / brickCreateRate)
        {
            currentBrickCount++;
            delay = 0f;
        }
        ShowCount();
        if (currentBrickCount >= autoMinerCapacity) Save();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!enableCollision || !other.CompareTag(Tag.Player) || NPCController.IsSoldier(other)) return;
        EventsController.RaiseBulkDepositRockEvent(currentBrickCount);
        Prefs.SetInt(AutoMinerBrickKey, 0);
        brickId = 0;
        currentBrickCount = 0;
        SetChildrenActive(storeBricksRoot, false);
        if (seq is not null && !seq.IsPlaying())
        {
            Unload();
            seq.Play();
        }
    }

    void LevelUp()
    {
        int level = PPController.GetItem(PPKeys.AutoMineLevel);
        autoMinerCapacity = CapacityAt(level);
        brickCreateRate = RateAt(level);
    }

    void Refill()
    {
        if (trolleyBricksRoot is null) return;
        int n = Math.Min(trolleyBricksRoot.childCount, trolleyBrickPos.Length);
        for (int i = 0; i < n; i++)
        {
            var brick = trolleyBricksRoot.GetChild(i);
            brick.localPosition = trolleyBrickPos[i];
            brick.gameObject.SetActive(true);
        }
        Save();
    }

    void Arrive()
    {
        Save();
        if (currentBrickCount < autoMinerCapacity) Unload();
        else seq?.Pause();
    }

    /// <summary>Sends the trolley's bricks, last child first, in hops onto the store pile.</summary>
    void Unload()
    {
        if (trolleyBricksRoot is null || trolleyBrickSendPoint is null) return;
        int n = trolleyBricksRoot.childCount;
        var target = trolleyBrickSendPoint.position;
        if (landings.Length != n) landings = Landings(trolleyBricksRoot);
        for (int k = 0; k < n; k++)
        {
            var brick = trolleyBricksRoot.GetChild(n - 1 - k);
            brick.TweenJump(target, 3f, 1, 0.5f)
                .SetDelay(2f / n * k * 0.8f)
                .OnComplete(landings[n - 1 - k])
                .SetRecyclable();
        }
    }

    Action[] Landings(Transform root)
    {
        var made = new Action[root.childCount];
        for (int i = 0; i < made.Length; i++)
        {
            var brick = root.GetChild(i);
            made[i] = () => Unloaded(brick);
        }
        return made;
    }

    void Unloaded(Transform brick)
    {
        brick.gameObject.SetActive(false);
        if (storeBricksRoot is null || brickId >= storeBricksRoot.childCount) return;
        storeBricksRoot.GetChild(brickId).gameObject.SetActive(true);
        brickId++;
    }

    void Save() => Prefs.SetInt(AutoMinerBrickKey, currentBrickCount);

    void ShowFull()
    {
        if (brickCountText is null || shownCount == int.MinValue) return;
        brickCountText.text = FullText;
        shownCount = int.MinValue;
    }

    void ShowCount()
    {
        if (brickCountText is null || (shownCount == currentBrickCount && shownCapacity == autoMinerCapacity)) return;
        shownCount = currentBrickCount;
        shownCapacity = autoMinerCapacity;
        if (textsCapacity != autoMinerCapacity)
        {
            textsCapacity = autoMinerCapacity;
            countTexts = NumberTexts.Counting(Math.Clamp(autoMinerCapacity + 1, 0, 10_000), suffix: "/" + autoMinerCapacity.ToString(CultureInfo.InvariantCulture));
        }
        brickCountText.text = (uint)currentBrickCount < (uint)countTexts.Length
            ? countTexts[currentBrickCount]
            : currentBrickCount.ToString(CultureInfo.InvariantCulture) + "/" + autoMinerCapacity.ToString(CultureInfo.InvariantCulture);
    }

    static void SetChildrenActive(Transform? root, bool active)
    {
        if (root is null) return;
        for (int i = 0; i < root.childCount; i++) root.GetChild(i).gameObject.SetActive(active);
    }
}
