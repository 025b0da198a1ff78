namespace Kestrune.Engine;

/// <summary>
/// The device's outputs the game reaches through <see cref="Platform"/>. The host makes one set and
/// hands it over once; whatever it leaves out stays silent.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Nothing but silent stand-ins: headless runs and tests that listen to nothing.</summary>
    public static readonly PlatformServices Silent = new();

    /// <summary>Short physical feedback (a vibration on a phone).</summary>
    public IHaptics Haptics { get; init; } = SilentHaptics.Instance;

    /// <summary>The ad-mediation SDK; by default one that never has a video.</summary>
    public IAdMediation Ads { get; init; } = SilentAdMediation.Instance;

    /// <summary>Web requests; by default none is sent.</summary>
    public IWebRequests Web { get; init; } = SilentWebRequests.Instance;

    /// <summary>The analytics SDK; by default one that drops every event.</summary>
    public IAnalyticsSdk Analytics { get; init; } = SilentAnalyticsSdk.Instance;

    /// <summary>The attribution SDK; by default one that never starts.</summary>
    public IAttributionSdk Attribution { get; init; } = SilentAttributionSdk.Instance;

    /// <summary>Where checked web addresses go (<see cref="WebLinks.Open"/>); by default nowhere.</summary>
    public IUrlOpener Opener { get; init; } = SilentUrlOpener.Instance;

    /// <summary>The device's clock: the local date and time.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
