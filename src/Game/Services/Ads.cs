using AdRelay;
using Kestrune.Engine;

namespace Service;

/// <summary>The game's ad service: whether a rewarded video is ready, showing one, and the notice that none is.</summary>
public class Ads : Behaviour
{
    /// <summary>Placement of the videos asked for through <see cref="ShowVideoAd"/>.</summary>
    public const string DefaultPlacement = "none";

    /// <summary>The notice that no video is available; inactive until shown.</summary>
    public GameObject? noAdsPopup;

    public bool IsVideoAvailable() => AdsManager.HasLoadedAd(AdsManager.EAdType.REWARDED);

    /// <summary>Starts a rewarded video; <paramref name="callback"/> later hears whether it earned its reward.</summary>
    public void ShowVideoAd(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AdsManager.ShowRewarded(gameObject, success => callback(success), DefaultPlacement);
    }

    public void ShowNoAdsPopup() => noAdsPopup?.SetActive(true);

    public void CloseNoAdsPopup() => noAdsPopup?.SetActive(false);
}
