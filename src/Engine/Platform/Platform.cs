namespace Kestrune.Engine;

/// <summary>The platform's outputs, as the host set them; silent until it does.</summary>
public static class Platform
{
    static PlatformServices services = PlatformServices.Silent;

    /// <summary>The services in use.</summary>
    public static PlatformServices Services => services;

    public static IHaptics Haptics => services.Haptics;

    public static IAdMediation Ads => services.Ads;

    public static IWebRequests Web => services.Web;

    public static IAnalyticsSdk Analytics => services.Analytics;

    public static IAttributionSdk Attribution => services.Attribution;

    public static IUrlOpener Opener => services.Opener;

    /// <summary>The local date and time now.</summary>
    public static DateTime LocalNow => services.Clock.GetLocalNow().DateTime;

    /// <summary>Puts a host's services in place; null puts the silent ones back.</summary>
    public static void Use(PlatformServices? hostServices) => services = hostServices ?? PlatformServices.Silent;
}
