using AdRelay;
using Kestrune.Engine;
using Service;

namespace VexmoorAnalytics;

/// <summary>
/// The publisher's analytics facade, kept across scene loads: the one way out for every analytics event,
/// the reporter of the ad facade's events, and the starter of the analytics and attribution SDKs once the
/// ad SDK is initialised. A second copy destroys itself.
/// </summary>
public class AnalyticsManager : Behaviour
{
    public const string NoFacade = "[Vexmoor] Analytics Manager doesn't exist!";
    public const string NoMetrics = "[Vexmoor] Analytics SDK was not initialised: the facade has no MetricsComp!";

    static readonly RuntimeLocal<AnalyticsManager?> _instance = new();

    /// <summary>Start when the ad SDK reports initialised.</summary>
    public bool bUseAutoInit = true;

    /// <summary>Report the ad facade's events.</summary>
    public bool bSubscribeOnStart = true;

    [RuntimeState] public bool bInitialized;

    [RuntimeState] public MetricsComp? MetricsComp;

    [RuntimeState] public AttributionComp? AttributionComp;

    bool subscribed;
    Action<AdInfo>? available, started, shown;
    Action<AdSdkInfo?, AdSdkError, AdInfo>? displayError;

    /// <summary>The facade in use; null when there is none or it was destroyed.</summary>
    public static AnalyticsManager? Current => Alive(_instance.Value) ? _instance.Value : null;

    public static bool Exist => Current is not null;

    protected override void Awake()
    {
        if (Exist && _instance.Value != this)
        {
            Destroy(gameObject);
            Debug.LogError("Already have Analytics on scene!", _instance.Value);
            return;
        }
        _instance.Value = this;
        DontDestroyOnLoad(gameObject);
        MetricsComp = GetComponent<MetricsComp>();
        AttributionComp = GetComponent<AttributionComp>();
    }

    protected override void Start()
    {
        if (!bSubscribeOnStart || !AdsManager.Exist || _instance.Value != this) return;
        available = info => Forward("video_ads_available", info);
        started = info => Forward("video_ads_started", info);
        shown = info => Forward("video_ads_watch", info);
        displayError = OnAdDisplayError;
        AdsManager.OnAdAvailable += available;
        AdsManager.OnAdStarted += started;
        AdsManager.OnAdShown += shown;
        AdsManager.OnAdDisplayError += displayError;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        AdsManager.OnAdAvailable -= available;
        AdsManager.OnAdStarted -= started;
        AdsManager.OnAdShown -= shown;
        AdsManager.OnAdDisplayError -= displayError;
    }

    /// <summary>Starts the analytics SDK, then the attribution SDK; refused, with an error line, the second time.</summary>
    public void Init()
    {
        if (bInitialized)
        {
            Debug.LogError("[Vexmoor] Analytics is trying to initialize for the second time. Check if there is a logic error!", this);
            return;
        }
        MetricsComp?.StartSdk();
        AttributionComp?.StartSdk(ServiceSettings.Load()?.AttributionKey);
        bInitialized = true;
    }

    /// <summary>
    /// Sends one event. Without a facade or its link to the SDK an error line is written and the event is
    /// dropped; an event sent before <see cref="Init"/> is handed to the SDK all the same.
    /// </summary>
    public static void CustomEvent(string eventName, AnalyticsParams? parameters, bool flush)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var m = Current;
        if (m is null)
        {
            Debug.LogError(NoFacade);
            return;
        }
        if (!Alive(m.MetricsComp))
        {
            Debug.LogError(NoMetrics, m);
            return;
        }
        m.MetricsComp!.Send(eventName, parameters, flush);
    }

    /// <summary>The analytics name of a kind of ad.</summary>
    public static string AdTypeName(AdsManager.EAdType type) => type switch
    {
        AdsManager.EAdType.REWARDED => "rewarded",
        AdsManager.EAdType.BANNER => "banner",
        _ => "interstitial",
    };

    static void Forward(string eventName, AdInfo info) => CustomEvent(eventName, new AnalyticsParams
    {
        { "ad_type", AdTypeName(info.AdType) },
        { "placement", info.Placement },
        { "connection", info.HasInternet },
        { "result", info.Availability },
    }, false);

    static void OnAdDisplayError(AdSdkInfo? ad, AdSdkError error, AdInfo info) => CustomEvent("ad_display_error", new AnalyticsParams
    {
        { "network", string.IsNullOrEmpty(ad?.NetworkName) ? "unknown" : ad.NetworkName },
        { "error_message", string.IsNullOrEmpty(error.Message) ? "NULL" : error.Message },
        { "error_code", error.CodeName.Length > 0 ? error.CodeName : error.Code.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        { "ad_load_failure_info", error.LoadFailureInfo.Length > 0 ? error.LoadFailureInfo : "NULL" },
        { "placement", info.Placement },
    }, false);
}
