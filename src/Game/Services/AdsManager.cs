using System.Collections;
using Kestrune.Engine;

namespace AdRelay;

/// <summary>
/// The ad-mediation facade, kept across scene loads: shows rewarded videos for a caller, keeps the
/// caller's callback while one plays and reports how it ended, checks the connection when no video is
/// loaded, and raises the ad events the analytics report. Only rewarded videos are ever shown.
/// </summary>
public class AdsManager : Behaviour
{
    public enum EResultCode
    {
        OK = 0,
        NOT_LOADED = 1,
        ADS_FREE = 2,
        ON_COOLDOWN = 3,
        ERROR = 4,
    }

    public enum EAdType
    {
        REWARDED = 0,
        INTER = 1,
        BANNER = 2,
    }

    /// <summary>Display failures with these SDK codes are never retried.</summary>
    public static readonly int[] NoRetryCodes = [-23, -5602];

    /// <summary>Seconds the connectivity check waits for an answer.</summary>
    public const float ConnectivityTimeout = 3f;

    static readonly RuntimeLocal<AdsManager?> _instance = new();

    public bool bInitializeOnStart = true;

    [RuntimeState] public bool bHasInternet = true;

    /// <summary>The object that asked for the video now playing.</summary>
    [RuntimeState] public GameObject? AdsInstigatorObj;

    [RuntimeState] public Action<bool>? CallbackPending;

    [RuntimeState] public AdInfo? CurrentAdInfo;

    [RuntimeState] public bool bReady;

    [RuntimeState] public MediationComp? mediation;

    static readonly RuntimeEvent<Action> onAdsManagerInitialized = new("AdsManager.OnAdsManagerInitialized");

    public static event Action? OnAdsManagerInitialized
    {
        add => onAdsManagerInitialized.Add(value);
        remove => onAdsManagerInitialized.Remove(value);
    }

    static readonly RuntimeEvent<Action> onNewRewardedLoaded = new("AdsManager.OnNewRewardedLoaded");

    public static event Action? OnNewRewardedLoaded
    {
        add => onNewRewardedLoaded.Add(value);
        remove => onNewRewardedLoaded.Remove(value);
    }

    static readonly RuntimeEvent<Action<AdSdkInfo?, AdSdkError, AdInfo>> onAdDisplayError = new("AdsManager.OnAdDisplayError");

    public static event Action<AdSdkInfo?, AdSdkError, AdInfo>? OnAdDisplayError
    {
        add => onAdDisplayError.Add(value);
        remove => onAdDisplayError.Remove(value);
    }

    static readonly RuntimeEvent<Action<AdInfo>> onAdShown = new("AdsManager.OnAdShown");

    public static event Action<AdInfo>? OnAdShown
    {
        add => onAdShown.Add(value);
        remove => onAdShown.Remove(value);
    }

    static readonly RuntimeEvent<Action<AdInfo>> onAdAvailable = new("AdsManager.OnAdAvailable");

    public static event Action<AdInfo>? OnAdAvailable
    {
        add => onAdAvailable.Add(value);
        remove => onAdAvailable.Remove(value);
    }

    static readonly RuntimeEvent<Action<AdInfo>> onAdStarted = new("AdsManager.OnAdStarted");

    public static event Action<AdInfo>? OnAdStarted
    {
        add => onAdStarted.Add(value);
        remove => onAdStarted.Remove(value);
    }

    /// <summary>The facade in use; null when there is none or it was destroyed.</summary>
    public static AdsManager? Current => Alive(_instance.Value) ? _instance.Value : null;

    public static bool Exist => Current is not null;

    protected override void Awake()
    {
        if (Exist && _instance.Value != this)
        {
            Destroy(gameObject);
            Debug.LogError("[Vexmoor] Two AdsManagers at the same time!", _instance.Value);
            return;
        }
        _instance.Value = this;
        DontDestroyOnLoad(gameObject);
        mediation = GetComponent<MediationComp>();
        if (bInitializeOnStart) Initialize();
    }

    public void Initialize()
    {
        var settings = Resources.Load<AdCustomSettings>(AdCustomSettings.AssetName);
        if (settings is null) Debug.LogError("[Vexmoor] No ad settings named " + AdCustomSettings.AssetName + " among the resources!");
        if (mediation is not null)
        {
            mediation.Init(settings);
            mediation.onFinishAdsEvent += OnFinishAds;
            mediation.onAdLoadedEvent += OnAdLoaded;
            mediation.onErrorEvent += OnAdError;
        }
        bReady = true;
        onAdsManagerInitialized.Handlers?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (mediation is null || _instance.Value != this) return;
        mediation.onFinishAdsEvent -= OnFinishAds;
        mediation.onAdLoadedEvent -= OnAdLoaded;
        mediation.onErrorEvent -= OnAdError;
    }

    public static bool HasLoadedAd(EAdType type)
    {
        var m = Current;
        if (m is null) return false;
        if (type == EAdType.BANNER)
        {
            Debug.LogError("[Vexmoor] Can't use this for banners!");
            return false;
        }
        return type == EAdType.REWARDED && m.mediation is not null && m.mediation.IsReady(true);
    }

    /// <summary>
    /// Starts a rewarded video for <paramref name="instigator"/>. <paramref name="callback"/> runs later, once,
    /// with true when the video earned its reward, and never when this returns something else than OK,
    /// when the instigator is destroyed before the end, or when a newer video replaced this one.
    /// </summary>
    public static EResultCode ShowRewarded(GameObject? instigator, Action<bool>? callback, string placement)
    {
        var m = Current;
        if (m is null)
        {
            Debug.LogError("[Vexmoor] Ads Manager doesn't exist!");
            return EResultCode.ERROR;
        }
        if (m.mediation is not null && m.mediation.IsReady(true))
        {
            // The last video's wait for a late reward belongs to it, not to this one.
            m.mediation.EndLateRewardGrace();
            m.AdsInstigatorObj = instigator;
            m.CallbackPending = callback;
            m.CurrentAdInfo = new AdInfo(placement, EAdType.REWARDED, true, "available");
            onAdAvailable.Handlers?.Invoke(m.CurrentAdInfo);
            onAdStarted.Handlers?.Invoke(m.CurrentAdInfo);
            m.mediation.ShowRewarded(placement);
            return EResultCode.OK;
        }
        m.StartCoroutine(m.CheckInternetConnection());
        return EResultCode.NOT_LOADED;
    }

    /// <summary>True when the video started; false for a missing instigator or a video that could not start.</summary>
    public static bool ShowRewardedWithSubstitution(GameObject? instigator, Action<bool>? callback, string placement)
    {
        if (!Alive(instigator)) return false;
        return ShowRewarded(instigator, callback, placement) == EResultCode.OK;
    }

    /// <summary>One HEAD request to the settings' page, when one is set; the result becomes <see cref="bHasInternet"/>.</summary>
    public IEnumerator CheckInternetConnection()
    {
        bool result = bHasInternet;
        string url = mediation?.Settings?.ConnectivityUrl ?? "";
        if (url.Length > 0)
        {
            var request = Platform.Web.Head(url, ConnectivityTimeout);
            while (!request.IsDone) yield return null;
            result = request.Result is not (WebRequestResult.ConnectionError or WebRequestResult.ProtocolError);
            if (!result) Debug.LogWarning("[Vexmoor] Some problem with connection.");
        }
        if (CurrentAdInfo is not null)
        {
            CurrentAdInfo.Availability = "not_available";
            CurrentAdInfo.HasInternet = result;
            onAdAvailable.Handlers?.Invoke(CurrentAdInfo);
        }
        bHasInternet = result;
    }

    void OnAdLoaded(bool success) => onNewRewardedLoaded.Handlers?.Invoke();

    void OnFinishAds(bool success)
    {
        var info = CurrentAdInfo;
        CurrentAdInfo = null;
        if (Alive(AdsInstigatorObj))
        {
            var callback = CallbackPending;
            AdsInstigatorObj = null;
            CallbackPending = null;
            callback?.Invoke(success);
        }
        else
        {
            AdsInstigatorObj = null;
            CallbackPending = null;
            Debug.LogError("[Vexmoor] Ads Instigator was destroyed or nulled");
        }
        if (info is null) return;
        info.Availability = success ? "watched" : "canceled";
        onAdShown.Handlers?.Invoke(info);
    }

    void OnAdError(AdSdkInfo? ad, AdSdkError error, EAdType kind)
    {
        onAdDisplayError.Handlers?.Invoke(ad, error, CurrentAdInfo ?? new AdInfo("unknown", kind, true, "available"));
        bool retry = Array.IndexOf(NoRetryCodes, error.Code) < 0;
        if (kind == EAdType.REWARDED) ProccessRewardError(retry);
    }

    void ProccessRewardError(bool retry)
    {
        if (mediation is null) return;
        if (retry && mediation.IsReady(true) && CurrentAdInfo is not null && CallbackPending is not null)
        {
            CurrentAdInfo.Availability = "waited";
            onAdAvailable.Handlers?.Invoke(CurrentAdInfo);
            mediation.ShowRewarded(CurrentAdInfo.Placement);
            return;
        }
        mediation.CancelRewardedAd();
    }
}
