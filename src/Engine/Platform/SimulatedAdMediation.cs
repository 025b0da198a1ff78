namespace Kestrune.Engine;

/// <summary>
/// An ad SDK simulated on this machine: nothing is downloaded or sent. It starts and loads after short
/// real-time delays and plays a "video" as a full-window overlay with a countdown and a close button;
/// watching to the end reports displayed, reward, hidden, and closing early reports hidden without a
/// reward. Its notices are raised on the main thread, from the overlay's frame update.
/// </summary>
public sealed class SimulatedAdMediation : IAdMediation
{
    const string NetworkName = "Simulation";
    const string WaterfallName = "Local simulation";

    readonly SimulatedAdOptions options;
    readonly List<(double at, Action notice)> scheduled = new();
    readonly HashSet<string> ready = new(StringComparer.Ordinal);
    bool hasKey;
    bool starting;
    bool verbose;
    int failuresLeft;
    SimulatedAdScreen? screen;

    // The video on screen.
    string? playingUnit;
    AdSdkInfo? playingInfo;
    double playingEndsAt;

    public SimulatedAdMediation(SimulatedAdOptions? options = null)
    {
        this.options = options ?? new SimulatedAdOptions();
        failuresLeft = Math.Max(0, this.options.DisplayFailures);
    }

    public SimulatedAdOptions Options => options;

    public event Action? Initialized;

    public event Action<string, AdSdkInfo>? RewardedLoaded;

    public event Action<string, AdSdkError>? RewardedLoadFailed;

    public event Action<string, AdSdkInfo>? RewardedDisplayed;

    public event Action<string, AdSdkInfo>? RewardedHidden;

    public event Action<string, AdSdkError, AdSdkInfo>? RewardedDisplayFailed;

    public event Action<string, AdSdkReward, AdSdkInfo>? RewardedReceivedReward;

    /// <summary>A simulated video earns nothing: its revenue notice reports 0.</summary>
    public event Action<string, AdSdkInfo>? RewardedRevenuePaid;

    public bool IsInitialized { get; private set; }

    /// <summary>A video is on screen.</summary>
    public bool IsPlaying => playingUnit is not null;

    /// <summary>Real seconds left of the video on screen; 0 when none plays.</summary>
    public float SecondsLeft => IsPlaying ? (float)Math.Max(0.0, playingEndsAt - Now) : 0f;

    static double Now => Runtime.Current.Clock.RealTime;

    public void SetSdkKey(string key) => hasKey = !string.IsNullOrEmpty(key);

    public void SetHasUserConsent(bool consent) => Say("user consent " + (consent ? "given" : "withheld"));

    public void Initialize()
    {
        if (IsInitialized || starting) return;
        if (!hasKey)
        {
            Debug.LogWarning("Simulated ad SDK: no SDK key, so it does not start.");
            return;
        }
        starting = true;
        EnsureScreen();
        After(options.InitSeconds, () =>
        {
            starting = false;
            IsInitialized = true;
            Say("initialised");
            Initialized?.Invoke();
        });
    }

    public void SetVerboseLogging(bool enabled) => verbose = enabled;

    public void ShowMediationDebugger() => Debug.Log("Simulated ad SDK: there is no mediation debugger in the simulation.");

    public void LoadRewardedAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        EnsureScreen();
        if (!IsInitialized)
        {
            After(0f, () => RewardedLoadFailed?.Invoke(adUnitId, new AdSdkError(-1, "The SDK is not initialised.")));
            return;
        }
        long latency = (long)Math.Round(Math.Max(0f, options.LoadSeconds) * 1000.0);
        After(options.LoadSeconds, () =>
        {
            if (!options.Fill)
            {
                Say("no fill for " + adUnitId);
                RewardedLoadFailed?.Invoke(adUnitId, new AdSdkError(SimulatedAdOptions.NoFillCode, "No fill.")
                {
                    CodeName = "NoFill",
                    LoadFailureInfo = NetworkName + ": no fill",
                    LatencyMillis = latency,
                    WaterfallName = WaterfallName,
                });
                return;
            }
            ready.Add(adUnitId);
            Say("loaded a video for " + adUnitId);
            RewardedLoaded?.Invoke(adUnitId, new AdSdkInfo(adUnitId, NetworkName, "") { LatencyMillis = latency, WaterfallName = WaterfallName });
        });
    }

    public bool IsRewardedAdReady(string adUnitId) => IsInitialized && ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId, string placement)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var info = new AdSdkInfo(adUnitId, NetworkName, placement ?? "");
        EnsureScreen();
        if (!IsRewardedAdReady(adUnitId) || IsPlaying)
        {
            After(0f, () => RewardedDisplayFailed?.Invoke(adUnitId, new AdSdkError(-1, "No video is ready to show."), info));
            return;
        }
        if (failuresLeft > 0)
        {
            failuresLeft--;
            int code = options.DisplayFailureCode;
            Say("display fails with code " + code);
            After(0f, () => RewardedDisplayFailed?.Invoke(adUnitId, new AdSdkError(code, "Simulated display failure."), info));
            return;
        }
        ready.Remove(adUnitId);
        playingUnit = adUnitId;
        playingInfo = info;
        playingEndsAt = Now + Math.Max(0f, options.VideoSeconds);
        screen!.Open(options.VideoSeconds);
        After(0f, () => RewardedDisplayed?.Invoke(adUnitId, info));
        After(0f, () => RewardedRevenuePaid?.Invoke(adUnitId, info with { Revenue = 0.0 }));
    }

    /// <summary>The close button: ends the video; before its end there is no reward.</summary>
    public void Close()
    {
        if (playingUnit is not string unit) return;
        var info = playingInfo!;
        bool watched = Now >= playingEndsAt;
        EndVideo();
        if (watched) Watched(unit, info);
        else
        {
            Say("closed early");
            After(0f, () => RewardedHidden?.Invoke(unit, info));
        }
    }

    /// <summary>Runs the notices that are due and ends a video that has played its time; called every frame.</summary>
    internal void Tick()
    {
        double now = Now;
        if (playingUnit is string unit && now >= playingEndsAt)
        {
            var info = playingInfo!;
            EndVideo();
            Watched(unit, info);
        }
        for (int i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].at > now) continue;
            var notice = scheduled[i].notice;
            scheduled.RemoveAt(i);
            i--;
            notice();
        }
    }

    void Watched(string unit, AdSdkInfo info)
    {
        var reward = new AdSdkReward("reward", 1);
        Say("watched to the end");
        if (options.RewardAfterHidden)
        {
            After(0f, () => RewardedHidden?.Invoke(unit, info));
            After(SimulatedAdOptions.LateRewardSeconds, () => RewardedReceivedReward?.Invoke(unit, reward, info));
            return;
        }
        After(0f, () => RewardedReceivedReward?.Invoke(unit, reward, info));
        After(0f, () => RewardedHidden?.Invoke(unit, info));
    }

    void EndVideo()
    {
        playingUnit = null;
        playingInfo = null;
        if (screen.Exists()) screen!.Close();
    }

    // Due in order of scheduling among equal times: the list keeps insertion order.
    void After(float seconds, Action notice) => scheduled.Add((Now + Math.Max(0f, seconds), notice));

    void Say(string what)
    {
        if (verbose) Debug.Log("Simulated ad SDK: " + what);
    }

    void EnsureScreen()
    {
        if (screen.Exists()) return;
        screen = SimulatedAdScreen.Create(this);
    }
}
