namespace Kestrune.Engine;

/// <summary>
/// The platform's outputs, as the host set them on the current runtime (<see cref="Runtime.Services"/>);
/// silent until it does. With no runtime current, those set in the caller's flow.
/// </summary>
public static class Platform
{
    static readonly AsyncLocal<PlatformServices?> outside = new();

    /// <summary>The services in use.</summary>
    public static PlatformServices Services => Runtime.CurrentOrNull?.Services ?? outside.Value ?? PlatformServices.Silent;

    public static IHaptics Haptics => Services.Haptics;

    public static IAdMediation Ads => Services.Ads;

    public static IWebRequests Web => Services.Web;

    public static IAnalyticsSdk Analytics => Services.Analytics;

    public static IAttributionSdk Attribution => Services.Attribution;

    public static IUrlOpener Opener => Services.Opener;

    /// <summary>The local date and time now.</summary>
    public static DateTime LocalNow => Services.Clock.GetLocalNow().DateTime;

    /// <summary>Puts a host's services in place on the current runtime (or, with none, in the caller's flow); null puts the silent ones back.</summary>
    public static void Use(PlatformServices? hostServices)
    {
        if (Runtime.CurrentOrNull is { } rt) rt.Services = hostServices ?? PlatformServices.Silent;
        else outside.Value = hostServices;
    }
}
