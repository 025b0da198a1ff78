using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The free-reinforcement offer, shortly before a wave: ten soldiers of five random kinds for a rewarded
/// video (or, set so, 400 coins). The soldiers step out of portals at ten drop points and go with the wave.
/// After a won wave it sends them, and every soldier still attacking, away through portals. It does not
/// take the screen from a popup in use: it waits for that popup to close, and lapses when the wave starts
/// or a town hall falls first.
/// </summary>
public class FreeUnitPopupUI : IPopup
{
    public const int CoinReward = 400;

    public const string UnitPlacement = "free_unit_video";
    public const string CoinPlacement = "free_coin_unit_video";

    /// <summary>Kinds on offer, and the soldiers each offer brings.</summary>
    public const int OfferedKinds = 5;
    public const int OfferedSoldiers = 10;

    public const float OpenDelay = 0.5f;
    public const float VideoButtonDelay = 0.3f;
    public const float NoThanksDelay = 2f;
    public const float ArrivalDelay = 1.5f;
    public const float PortalLife = 4f;
    public const float SendAwayDelay = 1f;
    public const float DepartureDelay = 2f;

    /// <summary>Where a soldier sent away goes, with the damage that ends him.</summary>
    public static readonly Vector3 FarAway = new(10000f, 10000f, 10000f);
    public const int FarewellDamage = 10000;

    /// <summary>One spawn entry per player soldier kind; a kind index is a position here.</summary>
    public SoldierSpawnInfo[] soliderSpawnInfos = [];

    /// <summary>The portal effect of each kind index.</summary>
    public GameObject[] spawnPortal = [];

    /// <summary>Its children 0 to 9 are the drop points, in order.</summary>
    public Transform? spawnPoint;

    /// <summary>The icon of each kind index.</summary>
    public Sprite[] icons = [];

    /// <summary>The video button.</summary>
    public GameObject? upgradeAd;

    /// <summary>The decline control's label.</summary>
    public Text? noThanks;

    /// <summary>The offer slots: child 1 the kind's icon, child 2 its count.</summary>
    public GameObject[] buttons = [];

    public GameObject? freeCoinButton;

    /// <summary>A departure portal's particle size over its life: x and z, and y.</summary>
    public ParticleCurve? curveXZ;
    public ParticleCurve? curveY;

    /// <summary>0: the offer gives soldiers; any other value: <see cref="CoinReward"/> coins.</summary>
    public int upgradeType;

    /// <summary>The soldiers to send away after a won wave: the reinforcements and the attackers the director hands over.</summary>
    [RuntimeState] public List<NPCController> soldiers = new();

    /// <summary>The offer's kinds, one entry per soldier: the five kinds ascending, then five more.</summary>
    [RuntimeState] public List<int> chosen = new();

    /// <summary>The soldiers offered of each kind.</summary>
    [RuntimeState] public Dictionary<int, int> indices = new();

    /// <summary>A wave has started since the popup last opened.</summary>
    [RuntimeState] public bool waveStarted;

    /// <summary>The offer came while another popup was up; it shows once that popup has closed.</summary>
    [RuntimeState] public bool waiting;

    // The half second between taking the screen and opening.
    Routine? opening;

    Action? offer, enemyFell;
    Action<string, int>? message;
    Action? open, showVideo, showDecline;

    protected override void Awake()
    {
        base.Awake();
        offer = ShowFreeUnitPopup;
        enemyFell = RemoveSoldiers;
        message = OnMessage;
        open = OpenNow;
        showVideo = () => { if (isOpened) upgradeAd?.SetActive(true); };
        showDecline = () => { if (isOpened) noThanks?.gameObject.SetActive(true); };
    }

    protected override void Start()
    {
        base.Start();
        freeCoinButton?.SetActive(false);
    }

    protected override void OnEnable()
    {
        EventsController.OnRewardUnitPopupEvent += offer;
        EventsController.OnSendMsgEvent += message;
        EventsController.OnEnemyTowerFallEvent += enemyFell;
    }

    protected override void OnDisable()
    {
        EventsController.OnRewardUnitPopupEvent -= offer;
        EventsController.OnSendMsgEvent -= message;
        EventsController.OnEnemyTowerFallEvent -= enemyFell;
    }

    /// <summary>
    /// The offer: every other popup closes, this one holds the screen, and it opens half a second later. While
    /// the player has a popup up (or another holds the screen) it waits for it to close.
    /// </summary>
    public void ShowFreeUnitPopup()
    {
        if (ScreenTaken())
        {
            waiting = true;
            return;
        }
        waiting = false;
        EventsController.RaiseCloseOtherPopupEvent(this);
        LastPopup = this;
        MakeOffer();
        upgradeAd?.SetActive(false);
        noThanks?.gameObject.SetActive(false);
        opening = Helper.Wait(this, OpenDelay, open!);
    }

    bool ScreenTaken() => (Alive(LastPopup) && LastPopup != this) || (uIManager is not null && uIManager.AnyPopupOpen(this));

    protected override void Update()
    {
        if (waiting && !ScreenTaken()) ShowFreeUnitPopup();
    }

    void OpenNow()
    {
        opening = null;
        OpenPopup();
    }

    /// <summary>Also ends an offer that is waiting or about to open: it gives the screen and the hero's guard back.</summary>
    public override void ClosePopup()
    {
        bool due = waiting || opening is { IsRunning: true };
        waiting = false;
        StopCoroutine(opening);
        opening = null;
        if (due)
        {
            if (LastPopup == this) LastPopup = null;
            EventsController.RaiseRewardUnitPopupCloseEvent();
        }
        base.ClosePopup();
    }

    /// <summary>
    /// Five distinct kinds, one soldier each, and five more spread at random over them: <see cref="chosen"/>
    /// holds one kind per soldier, and the slots show how many of each.
    /// </summary>
    public void MakeOffer()
    {
        chosen.Clear();
        for (int i = 0; i < soliderSpawnInfos.Length; i++) chosen.Add(i);
        Helper.Reshuffle(chosen, 0);
        if (chosen.Count > OfferedKinds) chosen.RemoveRange(OfferedKinds, chosen.Count - OfferedKinds);
        chosen.Sort();
        foreach (var slot in buttons) SetCount(slot, 0);
        indices = new Dictionary<int, int>();
        foreach (int k in chosen) indices[k] = 1;
        int kinds = chosen.Count;
        if (kinds == 0) return;
        for (int i = 0; i < OfferedSoldiers - OfferedKinds; i++)
        {
            int k = chosen[Rand.Range(0, kinds)];
            indices[k] += 1;
            chosen.Add(k);
        }
        for (int b = 0; b < kinds && b < buttons.Length; b++)
        {
            int k = chosen[b];
            var slot = buttons[b];
            if (slot is null) continue;
            var icon = slot.transform.childCount > 1 ? slot.transform.GetChild(1).GetComponent<Image>() : null;
            if (icon is not null && k < icons.Length) icon.sprite = icons[k];
            SetCount(slot, indices[k]);
        }
    }

    static void SetCount(GameObject? slot, int count)
    {
        if (slot is null || slot.transform.childCount <= 2) return;
        var label = slot.transform.GetChild(2).GetComponent<Text>();
        if (label is not null) label.text = count.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnPopupOpen()
    {
        waveStarted = false;
        Helper.Wait(this, VideoButtonDelay, showVideo!);
        Helper.Wait(this, NoThanksDelay, showDecline!);
    }

    /// <summary>The video button.</summary>
    public void OnTakeRewardPressed() => UpgradeWithVideo(upgradeType, upgradeType == 0 ? UnitPlacement : CoinPlacement);

    public void OnNoThanksPressed() => ClosePopup();

    /// <summary>After a watched video: the soldiers (0), or the coins (any other variant).</summary>
    public override void DoUpgrade(int index)
    {
        if (index != 0)
        {
            // Saved before anything is shown, so a quit at any moment keeps the coins.
            PPController.AddItem(PPKeys.Coin, CoinReward);
            var hero = DataManager.Instance?.playerLife;
            EventsController.RaisePlayerGetCoinEvent(CoinReward, hero is not null ? hero.transform.position : Vector3.Zero);
        }
        else CallReinforcements();
        ClosePopup();
    }

    /// <summary>One soldier per entry of <see cref="chosen"/>, each at its own drop point, through its kind's portal.</summary>
    public void CallReinforcements()
    {
        for (int p = 0; p < chosen.Count; p++)
        {
            int c = chosen[p];
            if (c < 0 || c >= soliderSpawnInfos.Length || soliderSpawnInfos[c] is not SoldierSpawnInfo info) continue;
            var point = DropPoint(p);
            var soldier = info.SpawnReinforcement(point);
            if (soldier is null) continue;
            soldiers.Add(soldier);
            soldier.SetNavAgent(false);
            soldier.posIndex = -1;
            soldier.gameObject.name += "_backup";
            info.list.Add(soldier);
            soldier.gameObject.SetActive(false);
            soldier.state = NPCState.Ready;
            soldier.chosen = c;
            var portal = Portal(c, point);
            Helper.Wait(this, ArrivalDelay, () => Arrive(soldier, portal));
        }
    }

    void Arrive(NPCController soldier, GameObject? portal)
    {
        if (Alive(soldier))
        {
            soldier.gameObject.SetActive(true);
            soldier.SetNavAgent(true);
            if (waveStarted) soldier.state = NPCState.Attacking;
        }
        if (Alive(portal)) Destroy(portal!, PortalLife);
    }

    Vector3 DropPoint(int p)
    {
        if (spawnPoint is null) return transform.position;
        return p < spawnPoint.childCount ? spawnPoint.GetChild(p).position : spawnPoint.position;
    }

    GameObject? Portal(int kind, Vector3 at)
    {
        if (kind < 0 || kind >= spawnPortal.Length || spawnPortal[kind] is null) return null;
        return Instantiate(spawnPortal[kind], at, Quaternion.Identity);
    }

    public override void OnPopupClose()
    {
        LastPopup = null;
        EventsController.RaiseRewardUnitPopupCloseEvent();
    }

    /// <summary>A wave started, or a town hall fell: the offer is over, whether it is up, about to open or waiting.</summary>
    void OnMessage(string msg, int eventType)
    {
        if (eventType is not (MsgKind.Wave or MsgKind.Win or MsgKind.Defeat)) return;
        ClosePopup();
        if (eventType == MsgKind.Wave) waveStarted = true;
    }

    /// <summary>After a won wave: every soldier still standing among <see cref="soldiers"/> leaves through a portal.</summary>
    public void RemoveSoldiers()
    {
        ClosePopup();
        Helper.Wait(this, SendAwayDelay, SendAway);
    }

    void SendAway()
    {
        foreach (var soldier in soldiers)
        {
            if (!Alive(soldier) || soldier.life is null || soldier.life.health <= 0) continue;
            soldier.DisableMovement();
            RemoveSoldier(soldier, soldier.chosen);
        }
        soldiers.Clear();
    }

    /// <summary>A soldier leaves through the portal of <paramref name="kind"/>: it opens under him, and two seconds later he is gone.</summary>
    public void RemoveSoldier(NPCController soldier, int kind)
    {
        var portal = Portal(kind, soldier.transform.position);
        var effect = portal?.GetComponentInChildren<ParticleSystem>();
        if (effect is not null)
        {
            effect.sizeOverLifetime = curveXZ;
            effect.sizeOverLifetimeY = curveY;
            effect.sizeOverLifetimeZ = curveXZ;
        }
        Helper.Wait(this, DepartureDelay, () =>
        {
            if (Alive(soldier))
            {
                soldier.transform.position = FarAway;
                soldier.life?.TakeDamage(FarewellDamage);
            }
            if (Alive(portal)) Destroy(portal!, PortalLife);
        });
    }
}
