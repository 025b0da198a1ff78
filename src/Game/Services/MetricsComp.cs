using System.Collections.Concurrent;
using Kestrune.Engine;

namespace VexmoorAnalytics;

/// <summary>
/// The analytics facade's link to the analytics SDK: sends events as one JSON object each and, once
/// started, passes the ad SDK's revenue notices and, when switched on, its load times. The ad SDK's notices
/// are queued as they come and handled in this component's frame update, on the main thread.
/// </summary>
public class MetricsComp : Behaviour
{
    public const string RevenueCurrency = "USD";

    /// <summary>A console line for every event sent.</summary>
    public bool bShowDebug;

    /// <summary>Pass the ad SDK's revenue notices of rewarded videos to the analytics SDK.</summary>
    public bool bReportRevenue = true;

    /// <summary>Report the load time of every rewarded video as "on_ad_loaded" or "on_ad_load_fail".</summary>
    public bool bReportLoadTimes = true;

    [RuntimeState] public bool bStarted;

    readonly ConcurrentQueue<Action> notices = new();
    IAdMediation? ads;
    Action<string, AdSdkInfo>? revenue;
    Action<string, AdSdkInfo>? loaded;
    Action<string, AdSdkError>? loadFailed;

    /// <summary>Activates the analytics SDK and listens to the ad SDK; a line says whether the SDK runs.</summary>
    public void StartSdk()
    {
        if (bStarted) return;
        bStarted = true;
        bool running = Platform.Analytics.Activate();
        Debug.Log(running ? "[Vexmoor] Analytics SDK started." : "[Vexmoor] Analytics SDK did not start; events are dropped.");
        ads = Platform.Ads;
        if (bReportRevenue)
        {
            revenue = (unit, info) => notices.Enqueue(() => OnRevenue(info));
            ads.RewardedRevenuePaid += revenue;
        }
        if (bReportLoadTimes)
        {
            loaded = (unit, info) => notices.Enqueue(() => Send("on_ad_loaded", LoadParams(info.LatencyMillis, info.WaterfallName), false));
            loadFailed = (unit, error) => notices.Enqueue(() => Send("on_ad_load_fail", LoadParams(error.LatencyMillis, error.WaterfallName), false));
            ads.RewardedLoaded += loaded;
            ads.RewardedLoadFailed += loadFailed;
        }
    }

    /// <summary>Hands one event to the analytics SDK; with <paramref name="flush"/> it sends its buffer at once.</summary>
    public void Send(string eventName, AnalyticsParams? parameters, bool flush)
    {
        var sdk = Platform.Analytics;
        sdk.LogEvent(eventName, AnalyticsParams.ToJson(parameters));
        if (flush) sdk.Flush();
        if (bShowDebug) Debug.Log(AnalyticsParams.Describe(eventName, parameters));
    }

    /// <summary>The range text of a load time in milliseconds.</summary>
    public static string LatencyRange(long millis) => millis switch
    {
        < 1000 => "<1",
        < 6000 => "1-5",
        < 10000 => "5-10",
        < 15000 => "10-15",
        < 20000 => "15-20",
        < 25000 => "20-25",
        < 30000 => "25-30",
        < 40000 => "30-40",
        < 50000 => "40-50",
        < 60000 => "50-60",
        < 90000 => "60-90",
        < 120000 => "90-120",
        < 180000 => "120-180",
        _ => ">180",
    };

    static AnalyticsParams LoadParams(long latency, string waterfall) => new()
    {
        { "latency", LatencyRange(latency) },
        { "waterfall_name", waterfall },
        { "ad_type", "rewarded" },
    };

    void OnRevenue(AdSdkInfo info) =>
        Platform.Analytics.LogRevenue(new AdRevenue(info.Revenue, RevenueCurrency, info.NetworkName, info.AdUnitId, info.Placement));

    protected override void Update()
    {
        while (notices.TryDequeue(out var notice)) notice();
    }

    protected override void OnDestroy()
    {
        if (ads is null) return;
        ads.RewardedRevenuePaid -= revenue;
        ads.RewardedLoaded -= loaded;
        ads.RewardedLoadFailed -= loadFailed;
    }
}
