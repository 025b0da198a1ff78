using Kestrune.Engine;

namespace Kestrune.Support;

/// <summary>
/// An ad SDK that does only what the test tells it: the test raises its notices (initialised, loaded,
/// displayed, reward, hidden, failures) and reads what the game asked of it.
/// </summary>
public sealed class ScriptedAdMediation : IAdMediation
{
    /// <summary>The key the game gave, for checks that it arrived (never printed).</summary>
    public string? Key { get; private set; }

    public int InitializeCalls { get; private set; }

    public List<string> Loads { get; } = new();

    public List<(string unit, string placement)> Shows { get; } = new();

    /// <summary>A video is loaded and not yet shown.</summary>
    public bool Ready { get; set; }

    /// <summary>The loaded video stays ready after a show (for the retry after a display failure).</summary>
    public bool StaysReady { get; set; }

    /// <summary>Runs inside <see cref="ShowRewardedAd"/>, as an SDK that answers at once would.</summary>
    public Action? OnShow { get; set; }

    public event Action? Initialized;

    public event Action<string, AdSdkInfo>? RewardedLoaded;

    public event Action<string, AdSdkError>? RewardedLoadFailed;

    public event Action<string, AdSdkInfo>? RewardedDisplayed;

    public event Action<string, AdSdkInfo>? RewardedHidden;

    public event Action<string, AdSdkError, AdSdkInfo>? RewardedDisplayFailed;

    public event Action<string, AdSdkReward, AdSdkInfo>? RewardedReceivedReward;

    public event Action<string, AdSdkInfo>? RewardedRevenuePaid;

    public bool IsInitialized { get; private set; }

    public void SetSdkKey(string key) => Key = key;

    /// <summary>The user-consent flag the game gave; null while it gave none.</summary>
    public bool? Consent { get; private set; }

    public void SetHasUserConsent(bool consent) => Consent = consent;

    public void Initialize() => InitializeCalls++;

    public void SetVerboseLogging(bool enabled) { }

    public void ShowMediationDebugger() { }

    public void LoadRewardedAd(string adUnitId) => Loads.Add(adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsInitialized && Ready;

    public void ShowRewardedAd(string adUnitId, string placement)
    {
        Shows.Add((adUnitId, placement));
        if (!StaysReady) Ready = false;
        OnShow?.Invoke();
    }

    static AdSdkInfo Info => new("unit", "Scripted", "");

    // ---- the SDK's notices, raised by the test ----

    public void FinishInit()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void FinishLoad() => FinishLoad(0);

    public void FinishLoad(long latencyMillis)
    {
        Ready = true;
        RewardedLoaded?.Invoke("unit", Info with { LatencyMillis = latencyMillis, WaterfallName = "scripted" });
    }

    public void FailLoad(int code, long latencyMillis = 0) =>
        RewardedLoadFailed?.Invoke("unit", new AdSdkError(code, "no fill") { LatencyMillis = latencyMillis, WaterfallName = "scripted" });

    public void PayRevenue(double usd) => RewardedRevenuePaid?.Invoke("unit", Info with { Revenue = usd });

    public void Display() => RewardedDisplayed?.Invoke("unit", Info);

    public void Reward() => RewardedReceivedReward?.Invoke("unit", new AdSdkReward("reward", 1), Info);

    public void Hide() => RewardedHidden?.Invoke("unit", Info);

    public void FailDisplay(int code) => RewardedDisplayFailed?.Invoke("unit", new AdSdkError(code, "display failed"), Info);
}
