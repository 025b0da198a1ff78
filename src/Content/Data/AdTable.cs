using System.Globalization;
using AdRelay;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The ad settings, read from ads.json: the facade's <see cref="AdCustomSettings"/> (SDK key, rewarded unit,
/// connectivity page) and how the desktop's simulated ad SDK behaves. The key is checked for its form and
/// never appears in a message.
/// </summary>
public sealed class AdTable
{
    public const string FileName = "ads.json";

    AdTable(AdCustomSettings settings, bool showDebug, SimulatedAdOptions standIn)
    {
        Settings = settings;
        ShowDebug = showDebug;
        StandIn = standIn;
    }

    public AdCustomSettings Settings { get; }

    /// <summary>Verbose SDK logging and a line per rewarded notice.</summary>
    public bool ShowDebug { get; }

    public SimulatedAdOptions StandIn { get; }

    public static AdTable Load(string path)
    {
        var root = DataFile.Open(path).Root.Object(
            "sdkKey", "rewardedId", "connectivityUrl", "useRewardeds", "useInters", "useBanners", "showMediationDebugger", "showDebug", "standIn");
        var settings = new AdCustomSettings
        {
            SdkKey = root.Field("sdkKey").Key(AdCustomSettings.SdkKeyLength),
            RewardedID = root.Field("rewardedId").Text(),
            ConnectivityUrl = Address(root.Field("connectivityUrl")),
            bUseRewardeds = root.Field("useRewardeds").Bool(),
            bUseInters = root.Field("useInters").Bool(),
            bUseBanners = root.Field("useBanners").Bool(),
            bShowMediationDebugger = root.Field("showMediationDebugger").Bool(),
        };
        bool debug = root.Field("showDebug").Bool();
        var s = root.Field("standIn").Object("initSeconds", "loadSeconds", "fill", "videoSeconds", "displayFailures", "displayFailureCode", "rewardAfterHidden");
        var standIn = new SimulatedAdOptions
        {
            InitSeconds = s.Field("initSeconds").Float(0f, 60f),
            LoadSeconds = s.Field("loadSeconds").Float(0f, 60f),
            Fill = s.Field("fill").Bool(),
            VideoSeconds = s.Field("videoSeconds").Float(1f, 120f),
            DisplayFailures = s.Field("displayFailures").Int(min: 0),
            DisplayFailureCode = s.Field("displayFailureCode").Int(),
            RewardAfterHidden = s.Field("rewardAfterHidden").Bool(),
        };
        return new AdTable(settings, debug, standIn);
    }

    // Empty (no check is sent) or an http or https address.
    static string Address(DataNode node)
    {
        string url = node.Text();
        if (url.Length == 0) return url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw node.Error("must be empty or an http or https address");
        return url;
    }
}
