using System.Collections.Concurrent;
using Kestrune.Engine;

namespace AdRelay;

/// <summary>
/// The ad facade's link to the ad-mediation SDK: starts it, loads rewarded videos and turns the SDK's
/// notices into the facade's three events. Notices are queued as they come, from whatever thread, and
/// handled in this component's frame update, so the game only ever hears them on the main thread and
/// never inside the call that caused them.
/// </summary>
public class MediationComp : Behaviour
{
    /// <summary>Real seconds a video that closed without its reward waits for a late one.</summary>
    public const float LateRewardGrace = 1f;

    /// <summary>Seconds before a failed load is tried again.</summary>
    public const float ReloadDelay = 3f;

    [RuntimeState] public AdCustomSettings? Settings;

    /// <summary>The rewarded ad unit, taken from the settings at the first load.</summary>
    public string RewardedID = "";

    /// <summary>The SDK's record of the video loaded or on screen; null when none.</summary>
    [RuntimeState] public AdSdkInfo? ShowedInfo;

    [RuntimeState] public bool bInitialized;

    /// <summary>Verbose SDK logging and a line per rewarded notice.</summary>
    public bool bShowDebug;

    [RuntimeState] public bool isFirstLoad_rew = true;

    /// <summary>A video ended: true with its reward.</summary>
    public event Action<bool>? onFinishAdsEvent;

    /// <summary>A video failed to display.</summary>
    public event Action<AdSdkInfo?, AdSdkError, AdsManager.EAdType>? onErrorEvent;

    public event Action<bool>? onAdLoadedEvent;

    readonly ConcurrentQueue<Action> notices = new();
    IAdMediation? sdk;
    bool listening;
    bool awaitingLateReward;
    double lateRewardDeadline;

    Action? initialized;
    Action<string, AdSdkInfo>? loaded;
    Action<string, AdSdkError>? loadFailed;
    Action<string, AdSdkInfo>? displayed;
    Action<string, AdSdkInfo>? hidden;
    Action<string, AdSdkError, AdSdkInfo>? displayFailed;
    Action<string, AdSdkReward, AdSdkInfo>? rewarded;

    /// <summary>Starts the SDK with the settings; without a key it stays unstarted and no video is ever ready.</summary>
    public void Init(AdCustomSettings? settings)
    {
        Settings = settings;
        if (settings is null || string.IsNullOrEmpty(settings.SdkKey))
        {
            Debug.LogError("[Vexmoor] Cant init SDK with a null SDK key!");
            return;
        }
        sdk = Platform.Ads;
        initialized = () => notices.Enqueue(OnSdkInitialized);
        sdk.Initialized += initialized;
        sdk.SetSdkKey(settings.SdkKey);
        sdk.Initialize();
        sdk.SetVerboseLogging(bShowDebug);
    }

    /// <summary>The SDK has started and a rewarded video of <see cref="RewardedID"/> is ready.</summary>
    public bool IsReady(bool rewarded) => rewarded && bInitialized && sdk is not null && sdk.IsRewardedAdReady(RewardedID);

    /// <summary>Shows the loaded rewarded video, if the SDK still has it.</summary>
    public void ShowRewarded(string placement)
    {
        if (IsReady(true)) sdk!.ShowRewardedAd(RewardedID, placement);
    }

    /// <summary>Asks the SDK for the next rewarded video.</summary>
    public void LoadRewardedAd()
    {
        if (sdk is null) return;
        if (isFirstLoad_rew)
        {
            isFirstLoad_rew = false;
            string id = Settings?.RewardedID ?? "";
            if (id.Length == 0) Debug.LogError("[Vexmoor] Rewarded ID in Settings is Empty!");
            else RewardedID = id;
        }
        sdk.LoadRewardedAd(RewardedID);
    }

    /// <summary>
    /// A new video is about to start: a video that closed without its reward and is still waiting for a late
    /// one is answered now, as not watched, so that its wait never answers for the new video.
    /// </summary>
    public void EndLateRewardGrace()
    {
        if (!awaitingLateReward) return;
        awaitingLateReward = false;
        onFinishAdsEvent?.Invoke(false);
    }

    /// <summary>Ends the video now without a reward.</summary>
    public void CancelRewardedAd()
    {
        awaitingLateReward = false;
        onFinishAdsEvent?.Invoke(false);
        ShowedInfo = null;
    }

    protected override void Update()
    {
        while (notices.TryDequeue(out var notice)) notice();
        if (awaitingLateReward && Time.realtimeSinceStartup >= lateRewardDeadline)
        {
            awaitingLateReward = false;
            onFinishAdsEvent?.Invoke(false);
        }
    }

    protected override void OnDestroy()
    {
        if (sdk is null) return;
        sdk.Initialized -= initialized;
        if (!listening) return;
        sdk.RewardedLoaded -= loaded;
        sdk.RewardedLoadFailed -= loadFailed;
        sdk.RewardedDisplayed -= displayed;
        sdk.RewardedHidden -= hidden;
        sdk.RewardedDisplayFailed -= displayFailed;
        sdk.RewardedReceivedReward -= rewarded;
    }

    void OnSdkInitialized()
    {
        if (sdk is null || bInitialized) return;
        if (Settings is { bShowMediationDebugger: true }) sdk.ShowMediationDebugger();
        if (Settings is { bUseRewardeds: true })
        {
            loaded = (unit, info) => notices.Enqueue(() => OnRewardedLoaded(info));
            loadFailed = (unit, error) => notices.Enqueue(() => OnRewardedLoadFailed(error));
            displayed = (unit, info) => notices.Enqueue(() => OnRewardedDisplayed(info));
            hidden = (unit, info) => notices.Enqueue(OnRewardedHidden);
            displayFailed = (unit, error, info) => notices.Enqueue(() => OnRewardedDisplayFailed(info, error));
            rewarded = (unit, reward, info) => notices.Enqueue(OnRewardReceived);
            sdk.RewardedLoaded += loaded;
            sdk.RewardedLoadFailed += loadFailed;
            sdk.RewardedDisplayed += displayed;
            sdk.RewardedHidden += hidden;
            sdk.RewardedDisplayFailed += displayFailed;
            sdk.RewardedReceivedReward += rewarded;
            listening = true;
            LoadRewardedAd();
        }
        Debug.Log("[Vexmoor] Ad SDK initialised.");
        var analytics = VexmoorAnalytics.AnalyticsManager.Current;
        if (analytics is null) Debug.LogError("[Vexmoor] Error in initializing Analytics! It doesn't exist on Scene!");
        else if (analytics.bUseAutoInit) analytics.Init();
        bInitialized = true;
    }

    void OnRewardedLoaded(AdSdkInfo info)
    {
        DebugLine("Rewarded ad loaded");
        ShowedInfo = info;
        onAdLoadedEvent?.Invoke(true);
    }

    void OnRewardedLoadFailed(AdSdkError error)
    {
        DebugLine("Rewarded ad failed to load, code " + error.Code);
        CancelInvoke(nameof(LoadRewardedAd));
        Invoke(nameof(LoadRewardedAd), ReloadDelay);
    }

    void OnRewardedDisplayed(AdSdkInfo info)
    {
        DebugLine("Rewarded ad displayed");
        ShowedInfo = info;
    }

    void OnRewardedHidden()
    {
        DebugLine("Rewarded ad hidden");
        if (ShowedInfo is not null)
        {
            // Some networks report the reward just after closing: wait a moment before calling it lost.
            awaitingLateReward = true;
            lateRewardDeadline = Time.realtimeSinceStartup + LateRewardGrace;
        }
        ShowedInfo = null;
        LoadRewardedAd();
    }

    void OnRewardedDisplayFailed(AdSdkInfo info, AdSdkError error)
    {
        DebugLine("Rewarded ad failed to display, code " + error.Code);
        onErrorEvent?.Invoke(info, error, AdsManager.EAdType.REWARDED);
        ShowedInfo = null;
        LoadRewardedAd();
    }

    void OnRewardReceived()
    {
        DebugLine("Rewarded ad received reward");
        bool earned = awaitingLateReward || ShowedInfo is not null;
        awaitingLateReward = false;
        onFinishAdsEvent?.Invoke(earned);
        ShowedInfo = null;
    }

    void DebugLine(string line)
    {
        if (bShowDebug) Debug.Log(line);
    }
}
