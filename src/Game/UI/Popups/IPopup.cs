using System.Numerics;
using AdRelay;
using Kestrune.Engine;
using Service;

namespace Kestrune;

/// <summary>
/// Base of every popup: a scene object under the <see cref="UIManager"/> that grows in when it opens and
/// shrinks to nothing when it closes (it stays active), locks the stick at the next finger lift while it
/// is up, closes on a defeat or when another popup asks the others to close, stays shut while an
/// exclusive popup holds the screen, and grants its upgrade after a rewarded video. Its buttons take
/// presses only once it has grown to its full size: a press begun before that presses nothing.
/// </summary>
public abstract class IPopup : Behaviour
{
    /// <summary>Seconds of the grow and shrink.</summary>
    public const float ScaleTime = 0.2f;

    /// <summary>A stick pushed no further than this counts as resting.</summary>
    public const float RestingStick = 0.1f;

    static readonly RuntimeLocal<IPopup?> lastPopup = new();

    /// <summary>The exclusive popup on screen, written only by the exclusive popups; a destroyed one counts as none.</summary>
    public static IPopup? LastPopup
    {
        get => lastPopup.Value;
        set => lastPopup.Value = value;
    }

    [RuntimeState] public CanvasGroup? canvasGroup;

    /// <summary>True from <see cref="OpenPopup"/> until <see cref="ClosePopup"/> begins.</summary>
    [RuntimeState] public bool isOpened;

    [RuntimeState] public UIManager? uIManager;

    Action? closed, grown;

    /// <summary>Hook at the end of <see cref="OpenPopup"/> (a reopened popup refreshes its texts here).</summary>
    public virtual void OnPopupOpen() { }

    /// <summary>Hook once the shrink has finished.</summary>
    public virtual void OnPopupClose() { }

    /// <summary>Another popup asked the others to close.</summary>
    public virtual void OnCloseForOtherPopup() => ClosePopup();

    protected override void OnDestroy()
    {
        EventsController.OnPlayerTowerFallEvent -= PlayerTowerFall;
        EventsController.OnCloseOtherPopupEvent -= CloseMyPopup;
        uIManager?.Unregister(this);
    }

    /// <summary>Grants the popup's upgrade or reward variant <paramref name="index"/>.</summary>
    public abstract void DoUpgrade(int index);

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        uIManager = GetComponentInParent<UIManager>();
        uIManager?.Register(this);
        EventsController.OnPlayerTowerFallEvent += PlayerTowerFall;
        EventsController.OnCloseOtherPopupEvent += CloseMyPopup;
    }

    protected override void Start()
    {
        isOpened = false;
        transform.localScale = Vector3.Zero;
    }

    public virtual void OpenPopup()
    {
        if (Alive(LastPopup) && LastPopup != this) return;
        if (canvasGroup is not null)
        {
            // Pressable once grown: a tap aimed at what stood here before lands on nothing.
            canvasGroup.interactable = false;
            canvasGroup.alpha = 1f;
        }
        isOpened = true;
        transform.TweenKill();
        transform.TweenScale(1f, ScaleTime).SetEase(Ease.OutBack).OnComplete(grown ??= Grown);
        var ui = uIManager;
        if (ui is not null)
        {
            if (ui.joystick is not null) ui.joystick.disableOnPointerUp = true;
            ui.shopButton?.SetActive(false);
        }
        OnPopupOpen();
    }

    void Grown()
    {
        if (isOpened && canvasGroup is not null) canvasGroup.interactable = true;
    }

    /// <summary>Closing without a button press: the hero walked off the zone.</summary>
    public virtual void CloseNotClicking() => ClosePopup();

    public virtual void ClosePopup()
    {
        if (!isOpened) return;
        if (canvasGroup is not null) canvasGroup.interactable = false;
        isOpened = false;
        transform.TweenScale(0f, ScaleTime).SetEase(Ease.InBack).OnComplete(closed ??= Closed);
    }

    // The end of the shrink frees the screen, the stick and the shop button.
    void Closed()
    {
        ReleaseScreen();
        OnPopupClose();
    }

    /// <summary>Frees the screen for zone popups, the stick and the shop button.</summary>
    protected void ReleaseScreen()
    {
        var ui = uIManager;
        if (ui is null) return;
        ui.opened = false;
        if (ui.joystick is not null)
        {
            ui.joystick.disableOnPointerUp = false;
            // A defeat switched the stick off; it stays off until the revive.
            if (!ui.inRespawnScene) ui.joystick.enabled = true;
        }
        ui.shopButton?.SetActive(true);
    }

    /// <summary>Hook after a rewarded video earned its reward, before <see cref="DoUpgrade"/>.</summary>
    public virtual void OnSawVideoAd() { }

    /// <summary>
    /// Asks for a rewarded video under <paramref name="adPlacement"/>; with its reward, <see cref="OnSawVideoAd"/>
    /// then <see cref="DoUpgrade"/>. Without a video the no-video notice shows and the popup stays open and usable.
    /// </summary>
    public virtual void UpgradeWithVideo(int index, string adPlacement)
    {
        var ads = GameService.Instance?.Ads;
        if (ads is null || !ads.IsVideoAvailable())
        {
            ads?.ShowNoAdsPopup();
            Unblock();
            return;
        }
        if (!AdsManager.ShowRewardedWithSubstitution(gameObject, success => VideoEnded(index, success), adPlacement))
        {
            ads.ShowNoAdsPopup();
            Unblock();
        }
    }

    void VideoEnded(int index, bool success)
    {
        if (!success)
        {
            Unblock();
            return;
        }
        OnSawVideoAd();
        DoUpgrade(index);
    }

    // A popup that made itself inert for its video takes presses again when the video brought nothing.
    void Unblock()
    {
        if (isOpened && canvasGroup is not null) canvasGroup.interactable = true;
    }

    /// <summary>Hears <see cref="EventsController.OnCloseOtherPopupEvent"/>: any popup but this one, or none, closes this.</summary>
    public void CloseMyPopup(IPopup? popup)
    {
        if (popup == this) return;
        bool was = isOpened;
        OnCloseForOtherPopup();
        if (was && !isOpened) uIManager?.Displaced(this);
    }

    public void PlayerTowerFall()
    {
        bool was = isOpened;
        ClosePopup();
        if (was && !isOpened) uIManager?.Displaced(this);
    }

    /// <summary>Locks the stick at once when the player is not steering (for popups opened under a resting thumb).</summary>
    public void LockRestingStick()
    {
        var stick = uIManager?.joystick;
        if (stick is not null && stick.Direction.Length() <= RestingStick) stick.DisableInput();
    }

    /// <summary>The camera closes in on the hero once the stick locks; call from <see cref="OnPopupOpen"/>.</summary>
    public void BeginCloseUp()
    {
        var stick = uIManager?.joystick;
        if (stick is null) return;
        stick.zoomCallback = true;
        LockRestingStick();
    }

    /// <summary>Ends the close-up; call from <see cref="OnPopupClose"/>.</summary>
    public void EndCloseUp()
    {
        if (uIManager?.joystick is DynamicJoystick stick) stick.zoomCallback = false;
        FollowTarget.Instance?.ZoomOut();
    }
}
