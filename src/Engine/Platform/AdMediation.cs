namespace Kestrune.Engine;

/// <summary>What the ad SDK tells about one ad it loaded or showed.</summary>
public sealed record AdSdkInfo(string AdUnitId, string NetworkName, string Placement)
{
    /// <summary>What the ad earned, in US dollars (revenue notices).</summary>
    public double Revenue { get; init; }

    /// <summary>Milliseconds the load took (load notices).</summary>
    public long LatencyMillis { get; init; }

    /// <summary>The SDK's name of the chain of networks it asked.</summary>
    public string WaterfallName { get; init; } = "";
}

/// <summary>Why the ad SDK could not load or show an ad: its own code and message.</summary>
public sealed record AdSdkError(int Code, string Message)
{
    /// <summary>The SDK's name of the code; empty when it has none.</summary>
    public string CodeName { get; init; } = "";

    /// <summary>The SDK's account of the networks that failed to load; empty when it gave none.</summary>
    public string LoadFailureInfo { get; init; } = "";

    /// <summary>Milliseconds the failed load took.</summary>
    public long LatencyMillis { get; init; }

    public string WaterfallName { get; init; } = "";
}

/// <summary>The reward the ad SDK reports for a watched video.</summary>
public sealed record AdSdkReward(string Label, int Amount);

/// <summary>
/// An ad-mediation SDK: started with a key, it reports when it is initialised, loads rewarded videos for an
/// ad unit, tells whether one is ready and shows it. Its notices may come on any thread and only after the
/// call that caused them has returned; the caller brings them to its own thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>The SDK finished starting.</summary>
    event Action? Initialized;

    /// <summary>A rewarded video of the unit is ready.</summary>
    event Action<string, AdSdkInfo>? RewardedLoaded;

    event Action<string, AdSdkError>? RewardedLoadFailed;

    /// <summary>A rewarded video began to play.</summary>
    event Action<string, AdSdkInfo>? RewardedDisplayed;

    /// <summary>The video was closed, watched or not.</summary>
    event Action<string, AdSdkInfo>? RewardedHidden;

    event Action<string, AdSdkError, AdSdkInfo>? RewardedDisplayFailed;

    /// <summary>The video was watched far enough to earn its reward.</summary>
    event Action<string, AdSdkReward, AdSdkInfo>? RewardedReceivedReward;

    /// <summary>A shown rewarded video earned <see cref="AdSdkInfo.Revenue"/>.</summary>
    event Action<string, AdSdkInfo>? RewardedRevenuePaid;

    bool IsInitialized { get; }

    void SetSdkKey(string key);

    /// <summary>Whether the user agreed to personalised ads.</summary>
    void SetHasUserConsent(bool consent);

    void Initialize();

    void SetVerboseLogging(bool enabled);

    void ShowMediationDebugger();

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string placement);
}
