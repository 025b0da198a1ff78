using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The rebuild offer: from the second fallen player tower on, every fallen tower stands again for a
/// rewarded video. Declining changes nothing, so the next fall offers again.
/// </summary>
public class RebuildBasePopup : IPopup
{
    public const string VideoPlacement = "rebuild_base_video";

    /// <summary>Falls since the last rebuild before the offer comes.</summary>
    public const int FallsBeforeOffer = 2;

    public const float OfferDelay = 2f;
    public const float VideoButtonDelay = 0.3f;
    public const float NoThanksDelay = 2f;

    /// <summary>The video button.</summary>
    public UpgradeAd? upgradeAd;

    /// <summary>The decline control's label.</summary>
    public Text? noThanks;

    /// <summary>Player towers fallen since the last rebuild.</summary>
    [RuntimeState] public int fallenBaseCount;

    Action? baseFell, show;

    protected override void Awake()
    {
        base.Awake();
        baseFell = OnBaseFall;
        show = ShowRebuildPopup;
    }

    protected override void OnEnable() => EventsController.OnPlayerBaseFallEvent += baseFell;

    protected override void OnDisable() => EventsController.OnPlayerBaseFallEvent -= baseFell;

    void OnBaseFall()
    {
        fallenBaseCount++;
        if (fallenBaseCount >= FallsBeforeOffer) Helper.Wait(this, OfferDelay, show!);
    }

    /// <summary>Opens the offer, its buttons coming in after it (not while an exclusive popup holds the screen).</summary>
    public void ShowRebuildPopup()
    {
        upgradeAd?.gameObject.SetActive(false);
        noThanks?.gameObject.SetActive(false);
        OpenPopup();
    }

    public override void OnPopupOpen()
    {
        Helper.Wait(this, VideoButtonDelay, () => upgradeAd?.gameObject.SetActive(true));
        Helper.Wait(this, NoThanksDelay, () => noThanks?.gameObject.SetActive(true));
    }

    /// <summary>The rebuild button: the popup stays inert while its video plays, and takes presses again if it brings nothing.</summary>
    public void OnRebuildPressed()
    {
        if (canvasGroup is not null) canvasGroup.interactable = false;
        UpgradeWithVideo(0, VideoPlacement);
    }

    public void OnNoThanksPressed() => ClosePopup();

    /// <summary>After a watched video every fallen tower stands again.</summary>
    public override void DoUpgrade(int index)
    {
        fallenBaseCount = 0;
        EventsController.RaiseRebuildAllBaseEvent();
        ClosePopup();
    }
}
