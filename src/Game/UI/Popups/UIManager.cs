using AdRelay;
using Kestrune.Engine;
using Service;

namespace Kestrune;

/// <summary>
/// The game scene's screen coordinator, parent of the popups: opens a building's popup from the registry
/// when the hero steps onto its upgrade zone and closes it when he steps off, shows the respawn screen
/// after a defeat with revive-by-video and restart, and closes the camera in for popups that ask for it.
/// A hero who stands on a zone with the stick at rest has its popup: when it could not open, or something
/// else closed it, it opens again once the screen is free.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>One entry of the registry: the popup of a building kind and the texts that introduce it.</summary>
    [Serializable]
    public sealed class PopupInfo
    {
        public BaseType baseType;
        public IPopup? popup;
        public string title = "";
        public string desc = "";
    }

    /// <summary>The scene a restart loads.</summary>
    public const int RestartSceneIndex = 0;

    /// <summary>Placement of the revive video.</summary>
    public const string RevivePlacement = "revive";

    public const string DeadTitle = "You are dead!";
    public const string TownHallTitle = "Townhall Destroyed!";

    /// <summary>A zone popup (or the building-info popup) holds the screen: stepping onto another zone opens nothing.</summary>
    public bool opened;

    /// <summary>The popup that introduces a just-finished building.</summary>
    public IPopup? baseInfoPopup;

    /// <summary>The registry from building kind to popup; the last matching entry wins.</summary>
    public PopupInfo[] popupInfos = [];

    public GameObject? respawnUI;
    public Text? respawnTitle;

    /// <summary>Hidden while any popup is up.</summary>
    public GameObject? shopButton;

    /// <summary>The skin shop.</summary>
    public ShopUI? shopUI;

    public DynamicJoystick? joystick;

    /// <summary>The popup the last zone entry opened.</summary>
    [RuntimeState] public IPopup? currentPopup;

    /// <summary>The respawn screen is up.</summary>
    [RuntimeState] public bool inRespawnScene;

    /// <summary>The hero stands on the upgrade zone of a building of <see cref="standingOnType"/>.</summary>
    [RuntimeState] public bool standingOn;
    [RuntimeState] public BaseType standingOnType;

    /// <summary>The zone's popup could not open, or something else closed it: it opens once the screen is free.</summary>
    [RuntimeState] public bool zonePopupDue;

    // Every popup below this coordinator.
    readonly List<IPopup> popups = new();

    Action<bool>? adsFinished;
    Action? rateClosed, homeReach, ratePrompt;

    protected override void OnEnable()
    {
        EventsController.OnBaseCreateEvent += BaseCreateCallback;
        EventsController.OnUpgradeShowEvent += UpgradeUIShow;
        EventsController.OnUpgradeCloseEvent += UpgradeUIDisable;
        EventsController.OnPlayerTowerFallEvent += PlayerTowerFall;
        EventsController.OnReachHomeEvent += homeReach ??= HomeReach;
        Rate.OnRatePopupCloseEvent += rateClosed ??= ShowRewardCoinPopup;
        DynamicJoystick.OnInputDisableEvent += OnInputDisable;
    }

    protected override void OnDisable()
    {
        EventsController.OnBaseCreateEvent -= BaseCreateCallback;
        EventsController.OnUpgradeShowEvent -= UpgradeUIShow;
        EventsController.OnUpgradeCloseEvent -= UpgradeUIDisable;
        EventsController.OnPlayerTowerFallEvent -= PlayerTowerFall;
        EventsController.OnReachHomeEvent -= homeReach;
        Rate.OnRatePopupCloseEvent -= rateClosed;
        DynamicJoystick.OnInputDisableEvent -= OnInputDisable;
    }

    /// <summary>A building was finished: its introduction holds the screen until it closes.</summary>
    public void BaseCreateCallback(int index)
    {
        // Without an introduction popup nothing would ever release the screen.
        if (!opened && Alive(baseInfoPopup)) opened = true;
    }

    /// <summary>The hero stepped onto the upgrade zone of a building of this kind.</summary>
    public void UpgradeUIShow(BaseType baseType)
    {
        standingOn = true;
        standingOnType = baseType;
        zonePopupDue = true;
        if (opened || inRespawnScene) return;
        opened = true;
        foreach (var info in popupInfos)
        {
            if (info is not null && info.baseType == baseType) currentPopup = info.popup;
        }
        if (Alive(currentPopup)) currentPopup!.OpenPopup();
        // Refused while an exclusive popup holds the screen: it stays due.
        zonePopupDue = !Alive(currentPopup) || !currentPopup!.isOpened;
    }

    /// <summary>The hero stepped off the zone.</summary>
    public void UpgradeUIDisable()
    {
        standingOn = false;
        zonePopupDue = false;
        if (Alive(currentPopup) && currentPopup == baseInfoPopup) return;
        opened = false;
        if (Alive(currentPopup)) currentPopup!.CloseNotClicking();
    }

    /// <summary>
    /// The zone's popup comes back to a hero still on the zone once nothing holds the screen and the stick
    /// rests; a popup the player closed himself stays closed until he steps off and on.
    /// </summary>
    protected override void Update()
    {
        if (!zonePopupDue || !standingOn || opened || inRespawnScene || Alive(IPopup.LastPopup)) return;
        if (joystick is not null && joystick.Direction.Length() > IPopup.RestingStick) return;
        UpgradeUIShow(standingOnType);
    }

    /// <summary>Something other than the player closed <paramref name="popup"/>: the zone's popup is due again.</summary>
    public void Displaced(IPopup popup)
    {
        if (standingOn && popup == currentPopup && popup != baseInfoPopup) zonePopupDue = true;
    }

    internal void Register(IPopup popup)
    {
        if (!popups.Contains(popup)) popups.Add(popup);
    }

    internal void Unregister(IPopup popup) => popups.Remove(popup);

    /// <summary>A popup other than <paramref name="except"/> is open.</summary>
    public bool AnyPopupOpen(IPopup? except)
    {
        for (int i = 0; i < popups.Count; i++)
        {
            var p = popups[i];
            if (p != except && p.isOpened && !p.IsDestroyed) return true;
        }
        return false;
    }

    /// <summary>Defeat: the hero died or the town hall fell.</summary>
    public void PlayerTowerFall()
    {
        if (Alive(baseInfoPopup)) baseInfoPopup!.gameObject.SetActive(false);
        inRespawnScene = true;
        if (Alive(currentPopup))
        {
            bool was = currentPopup!.isOpened;
            currentPopup.ClosePopup();
            if (was) Displaced(currentPopup);
        }
        if (joystick is not null) joystick.enabled = false;
        var hero = DataManager.Instance?.playerLife;
        if (respawnTitle is not null) respawnTitle.text = hero is not null && hero.health <= 0 ? DeadTitle : TownHallTitle;
        respawnUI?.SetActive(true);
    }

    /// <summary>The revive button: a rewarded video; the respawn screen stays until it has earned its reward.</summary>
    public void Revive()
    {
        var ads = GameService.Instance?.Ads;
        if (ads is null || !ads.IsVideoAvailable())
        {
            ads?.ShowNoAdsPopup();
            return;
        }
        if (!AdsManager.ShowRewardedWithSubstitution(gameObject, adsFinished ??= OnAdsFinished, RevivePlacement)) ads.ShowNoAdsPopup();
    }

    /// <summary>How the revive video ended; only a watched one revives.</summary>
    public void OnAdsFinished(bool success)
    {
        if (!success) return;
        if (Alive(baseInfoPopup)) baseInfoPopup!.gameObject.SetActive(true);
        inRespawnScene = false;
        // The hero and the wave director resume on this event.
        EventsController.RaisePlayerReviveEvent();
        if (joystick is not null) joystick.enabled = true;
        respawnUI?.SetActive(false);
    }

    /// <summary>The restart button: the game starts over from the restart scene; saved progress stays.</summary>
    public void Respawn()
    {
        int level = PPController.GetItem(PPKeys.LevelNo);
        var analytics = GameService.Instance?.Analytics;
        analytics?.LevelFinish(false, level, Analytics.LevelName(level), analytics.GetLevelDuration(), false);
        SceneManager.LoadScene(RestartSceneIndex);
    }

    /// <summary>The shop button: the skin shop opens.</summary>
    public void OpenShop()
    {
        if (!Alive(shopUI)) return;
        shopUI!.gameObject.SetActive(true);
        shopUI.Open();
    }

    /// <summary>
    /// Home after a won level whose coin reward closed on the way: the rating prompt 2 s later when it is due
    /// (the rule is not even asked otherwise).
    /// </summary>
    public void HomeReach()
    {
        if (RewardCoinPopup.ShowRate && GameService.Instance?.Rate is Rate rate && rate.CheckForRating())
            Helper.Wait(this, RewardCoinPopup.AfterCloseDelay, ratePrompt ??= ShowRatePrompt);
    }

    static void ShowRatePrompt() => GameService.Instance?.Rate?.ShowRatePopUp();

    /// <summary>The rating prompt finished closing.</summary>
    public void ShowRewardCoinPopup() => Debug.Log(" On Rate closed  ");

    public void SetCurrentPopup(IPopup? popup) => currentPopup = popup;

    /// <summary>The stick locked for a close-up popup: the camera closes in.</summary>
    public void OnInputDisable(bool disabled)
    {
        if (disabled) FollowTarget.Instance?.ZoomIn();
    }
}
