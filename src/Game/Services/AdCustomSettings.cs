using Kestrune.Engine;

namespace AdRelay;

/// <summary>The ad facade's settings, loaded by name when it starts. The SDK key is never written anywhere.</summary>
public sealed class AdCustomSettings : DataAsset
{
    public const string AssetName = "AdCustomSettings";

    /// <summary>Length of a real SDK key.</summary>
    public const int SdkKeyLength = 86;

    public AdCustomSettings() => name = AssetName;

    public bool bUseRewardeds = true;
    public bool bUseInters;
    public bool bUseBanners;
    public bool bShowMediationDebugger;

    /// <summary>The rewarded ad unit.</summary>
    public string RewardedID = "";

    /// <summary>The ad SDK's key; empty leaves the SDK unstarted.</summary>
    public string SdkKey = "";

    /// <summary>The page the connectivity check asks; empty means no check is sent.</summary>
    public string ConnectivityUrl = "";
}
