using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Service;

namespace Kestrune;

/// <summary>
/// The coin reward of a won level, offered when the victory chest opens: the level's coins for nothing, or
/// that many times the multiplier for a rewarded video. The multiplier climbs 3, 5, 7 with each reward taken
/// without a video and drops back to 3 after one. The popup stands alone: it closes the others and ignores
/// their requests to close. Its close brings the game's first rating prompt and, when the hero is already
/// home, the next wave countdown. A game that goes while the reward is on offer takes it as declined: the
/// plain coins are saved on the way out.
/// </summary>
public class RewardCoinPopup : IPopup
{
    public const string VideoPlacement = "coin_video";

    /// <summary>Seconds from the chest's request to the popup's opening.</summary>
    public const float OpenDelay = 0.5f;

    /// <summary>Seconds after the opening until the video button shows, and until the decline button does.</summary>
    public const float VideoButtonDelay = 0.3f;
    public const float DeclineDelay = 2f;

    /// <summary>Seconds from the close to the rating prompt and to the next countdown.</summary>
    public const float AfterCloseDelay = 2f;

    /// <summary>The first rung of the ladder, and what a saved value of 2 or less counts as.</summary>
    public const int FirstMultiplier = 3;

    /// <summary>The last rung, where the multiplier stays.</summary>
    public const int TopMultiplier = 7;

    // The three flags are the running game's: they last for its whole run, across scene loads.
    static readonly RuntimeLocal<bool> showRate = new();
    static readonly RuntimeLocal<int> coinMultiplier = new(() => FirstMultiplier);
    static readonly RuntimeLocal<bool> hasShownReward = new();

    /// <summary>Set when the popup closed before the hero came home: the way home then decides on the rating prompt.</summary>
    public static bool ShowRate
    {
        get => showRate.Value;
        set => showRate.Value = value;
    }

    /// <summary>The multiplier of the video reward now on offer.</summary>
    public static int CoinMultiplier
    {
        get => coinMultiplier.Value;
        set => coinMultiplier.Value = value;
    }

    /// <summary>True from the popup's opening to its closing; the wave director waits for the close while it holds.</summary>
    public static bool HasShownReward
    {
        get => hasShownReward.Value;
        set => hasShownReward.Value = value;
    }

    /// <summary>The video button; its caption reads "Claim x" and the multiplier.</summary>
    public UpgradeAd? upgradeAd;

    /// <summary>"+" and the plain reward.</summary>
    public Text? earned;

    /// <summary>The video reward.</summary>
    public Text? toEarn;

    /// <summary>The decline button's label; its object is the decline button, shown late.</summary>
    public Text? noThanks;

    [RuntimeState] public int moneyEarnedInLevel;

    /// <summary>The hero came home while the popup was open.</summary>
    [RuntimeState] public bool reachedHome;

    /// <summary>The popup's closings in this scene, counted from 1.</summary>
    [RuntimeState] public int levelCleared = 1;

    /// <summary>The reward is on offer and not yet paid: from the chest's request to a payment or the close.</summary>
    [RuntimeState] public bool rewardOwed;

    Action? showPopup, homeReach, openLate, showVideo, showDecline, ratePrompt, nextWave;

    /// <summary>The next rung after <paramref name="multiplier"/>: 1 → 3, 3 → 5, 5 → 7; anything else stays.</summary>
    public static int NextMultiplier(int multiplier) => multiplier switch
    {
        1 => 3,
        3 => 5,
        5 => TopMultiplier,
        _ => multiplier,
    };

    /// <summary>The multiplier a saved value stands for: 2 or less (none saved included) is the first rung.</summary>
    public static int SavedMultiplier(int saved) => saved <= 2 ? FirstMultiplier : saved;

    protected override void Awake()
    {
        base.Awake();
        showPopup = ShowRewardCoinPopup;
        homeReach = HomeReach;
        openLate = OpenLate;
        showVideo = ShowVideoButton;
        showDecline = ShowDeclineButton;
        ratePrompt = ShowRatePrompt;
        nextWave = ArmNextWave;
    }

    protected override void OnEnable()
    {
        CoinMultiplier = SavedMultiplier(PPController.GetItem(PPKeys.CoinMultiplier));
        EventsController.OnRewardCoinPopupEvent += showPopup;
        EventsController.OnReachHomeEvent += homeReach;
    }

    protected override void OnDisable()
    {
        EventsController.OnRewardCoinPopupEvent -= showPopup;
        EventsController.OnReachHomeEvent -= homeReach;
    }

    protected override void Start()
    {
        base.Start();
        upgradeAd?.AddButtonListener(VideoPlacement);
        // A scene that went while the reward showed leaves nobody waiting for its close.
        HasShownReward = false;
    }

    /// <summary>The chest has opened: the other popups close, and this one opens half a second later.</summary>
    public void ShowRewardCoinPopup()
    {
        // Already showing: a second request must not take its buttons away.
        if (HasShownReward) return;
        EventsController.RaiseCloseOtherPopupEvent(this);
        LastPopup = this;
        ShowRate = false;
        moneyEarnedInLevel = DataManager.EnemyTownHallRewardCoin;
        rewardOwed = true;
        upgradeAd?.gameObject.SetActive(false);
        noThanks?.gameObject.SetActive(false);
        Helper.Wait(this, OpenDelay, openLate!);
    }

    void OpenLate()
    {
        uIManager?.joystick?.DisableInput();
        if (!HasShownReward) OpenPopup();
    }

    public void HomeReach() => reachedHome = true;

    public override void OnPopupOpen()
    {
        reachedHome = false;
        moneyEarnedInLevel = DataManager.EnemyTownHallRewardCoin;
        HasShownReward = true;
        Helper.Wait(this, VideoButtonDelay, showVideo!);
        Helper.Wait(this, DeclineDelay, showDecline!);
        var c = CultureInfo.InvariantCulture;
        if (earned is not null) earned.text = "+" + moneyEarnedInLevel.ToString(c);
        if (upgradeAd?.descText is Text claim) claim.text = "Claim x" + CoinMultiplier.ToString(c);
        if (toEarn is not null) toEarn.text = (moneyEarnedInLevel * CoinMultiplier).ToString(c);
        // A game that ends while the popup is up offers the next rung next time, as if declined.
        PPController.SetItem(PPKeys.CoinMultiplier, NextMultiplier(CoinMultiplier));
    }

    void ShowVideoButton()
    {
        if (isOpened) upgradeAd?.Activate();
    }

    void ShowDeclineButton()
    {
        if (isOpened) noThanks?.gameObject.SetActive(true);
    }

    /// <summary>The decline button: the plain reward.</summary>
    public void OnNoThanksPressed()
    {
        if (!isOpened) return;
        Credit(moneyEarnedInLevel);
        ClosePopup();
    }

    /// <summary>A second way to the video: the controls go inert until the video has answered.</summary>
    public void OnTakeRewardPressed()
    {
        if (canvasGroup is not null) canvasGroup.interactable = false;
        UpgradeWithVideo(0, VideoPlacement);
    }

    /// <summary>The video was watched: the reward times the multiplier, and the ladder starts again at 3.</summary>
    public override void DoUpgrade(int index)
    {
        Credit(moneyEarnedInLevel * CoinMultiplier);
        if (isOpened)
        {
            ClosePopup();
            // The close turns this into the first rung.
            SetMultiplier(1);
        }
        else
        {
            // Closed while the video played (the town hall fell): its close has run already.
            SetMultiplier(FirstMultiplier);
        }
    }

    // The coins are saved before anything is shown, so a quit at any moment keeps them.
    void Credit(int coins)
    {
        rewardOwed = false;
        PPController.AddItem(PPKeys.Coin, coins);
        var hero = DataManager.Instance?.playerLife;
        EventsController.RaisePlayerGetCoinEvent(coins, hero is not null ? hero.transform.position : Vector3.Zero);
    }

    static void SetMultiplier(int multiplier)
    {
        CoinMultiplier = multiplier;
        PPController.SetItem(PPKeys.CoinMultiplier, multiplier);
    }

    /// <summary>Requests of other popups to close are ignored: this one stands alone.</summary>
    public override void OnCloseForOtherPopup() { }

    public override void OnPopupClose()
    {
        // Closed unpaid (the town hall fell): the offer is gone.
        rewardOwed = false;
        SetMultiplier(NextMultiplier(CoinMultiplier));
        if (PPController.GetItem(PPKeys.RateFirstTowerFall) == 0)
        {
            // The game's first reward: the rating prompt, whatever the three-day rule says.
            ShowRate = false;
            PPController.SetItem(PPKeys.RateFirstTowerFall, 1);
            Helper.Wait(this, AfterCloseDelay, ratePrompt!);
        }
        if (reachedHome)
        {
            ShowRate = false;
            var rate = GameService.Instance?.Rate;
            if (rate is not null && rate.CheckForRating() && levelCleared != 2) Helper.Wait(this, AfterCloseDelay, ratePrompt!);
            Helper.Wait(this, AfterCloseDelay, nextWave!);
        }
        else
        {
            // The way home decides on the rating prompt, and the wave director arms the countdown itself.
            ShowRate = true;
            EventsController.RaiseRewardCoinPopupCloseEvent();
        }
        if (LastPopup == this) LastPopup = null;
        HasShownReward = false;
        reachedHome = false;
        levelCleared++;
    }

    /// <summary>
    /// The game shuts (or the scene goes) with the reward still on offer: it counts as declined. The plain
    /// coins go into the save, and the ladder moves on unless the opening already moved it. Nothing is shown
    /// on the way out.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!rewardOwed || Runtime.CurrentOrNull is null) return;
        rewardOwed = false;
        PPController.AddItem(PPKeys.Coin, moneyEarnedInLevel);
        if (!HasShownReward) PPController.SetItem(PPKeys.CoinMultiplier, NextMultiplier(CoinMultiplier));
    }

    void ShowRatePrompt() => GameService.Instance?.Rate?.ShowRatePopUp();

    void ArmNextWave() => AIManager.Instance?.StartAttackIn(60f);
}
