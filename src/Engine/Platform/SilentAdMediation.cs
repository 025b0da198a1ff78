/*
 * Implements IAdMediation with empty methods and constant answers, so PlatformServices can use it
 * as the default and callers need no null check. It holds no state, which lets one shared Instance
 * serve everyone.
 */
namespace Kestrune.Engine;

/// <summary>An ad SDK that never starts: no video is ever ready (headless runs, builds without ads).</summary>
public sealed class SilentAdMediation : IAdMediation
{
    public static readonly SilentAdMediation Instance = new();

    /// <summary>
    /// The empty accessors discard the handler, so the shared instance never keeps a subscriber
    /// alive.
    /// </summary>
    public event Action? Initialized { add { } remove { } }

    public event Action<string, AdSdkInfo>? RewardedLoaded { add { } remove { } }

    public event Action<string, AdSdkError>? RewardedLoadFailed { add { } remove { } }

    public event Action<string, AdSdkInfo>? RewardedDisplayed { add { } remove { } }

    public event Action<string, AdSdkInfo>? RewardedHidden { add { } remove { } }

    public event Action<string, AdSdkError, AdSdkInfo>? RewardedDisplayFailed { add { } remove { } }

    public event Action<string, AdSdkReward, AdSdkInfo>? RewardedReceivedReward { add { } remove { } }

    public event Action<string, AdSdkInfo>? RewardedRevenuePaid { add { } remove { } }

    public bool IsInitialized => false;

    public void SetSdkKey(string key) { }

    public void SetHasUserConsent(bool consent) { }

    public void Initialize() { }

    public void SetVerboseLogging(bool enabled) { }

    public void ShowMediationDebugger() { }

    /// <summary>
    /// Raises neither a loaded nor a failed notice, so a caller that waits for one needs its own
    /// way out.
    /// </summary>
    public void LoadRewardedAd(string adUnitId) { }

    public bool IsRewardedAdReady(string adUnitId) => false;

    public void ShowRewardedAd(string adUnitId, string placement) { }
}
