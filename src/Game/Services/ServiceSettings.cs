using Kestrune.Engine;

namespace Service;

/// <summary>
/// The settings of the analytics, the rating prompt and the consent prompt, loaded by name. The attribution
/// key is never written anywhere.
/// </summary>
public sealed class ServiceSettings : DataAsset
{
    public const string AssetName = "ServiceSettings";

    /// <summary>Length of a real attribution key.</summary>
    public const int AttributionKeyLength = 22;

    public ServiceSettings() => name = AssetName;

    /// <summary>The attribution SDK's key; empty leaves it unstarted.</summary>
    public string AttributionKey = "";

    /// <summary>The loading step the "technical" event reports.</summary>
    public string TechnicalStepName = "";

    /// <summary>The application's package identifier, which names its store page.</summary>
    public string PackageId = "";

    /// <summary>The privacy-policy page.</summary>
    public string PrivacyPolicyUrl = "";

    /// <summary>The analytics facade starts when the ad SDK reports initialised.</summary>
    public bool UseAutoInit = true;

    /// <summary>The analytics facade reports the ad facade's events.</summary>
    public bool SubscribeOnStart = true;

    /// <summary>A console line for every analytics event.</summary>
    public bool AnalyticsDebug;

    /// <summary>Ad revenue notices go to the analytics SDK.</summary>
    public bool ReportRevenue = true;

    /// <summary>Ad load times are reported as events.</summary>
    public bool ReportLoadTimes = true;

    /// <summary>The store page of the application.</summary>
    public string StoreLink => WebLinks.StoreScheme + "://details?id=" + PackageId;

    public static ServiceSettings? Load() => Resources.Load<ServiceSettings>(AssetName);
}
