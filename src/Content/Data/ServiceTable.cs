using System.Globalization;
using Kestrune.Engine;
using Service;

namespace Kestrune.Content;

/// <summary>
/// The settings of the analytics, the rating prompt and the consent prompt, read from services.json: the
/// package identifier (which names the store page), the privacy-policy page, the attribution key and the
/// analytics switches. Addresses must pass the web-link check, the identifier and the key their forms; the
/// key never appears in a message.
/// </summary>
public sealed class ServiceTable
{
    public const string FileName = "services.json";
    public const int MaxStepNameLength = 64;

    ServiceTable(ServiceSettings settings) => Settings = settings;

    public ServiceSettings Settings { get; }

    public static ServiceTable Load(string path)
    {
        var root = DataFile.Open(path).Root.Object("packageId", "privacyPolicyUrl", "attributionKey", "technicalStepName", "analytics");
        var a = root.Field("analytics").Object("useAutoInit", "subscribeOnStart", "debug", "reportRevenue", "reportLoadTimes");
        var settings = new ServiceSettings
        {
            PackageId = PackageId(root.Field("packageId")),
            PrivacyPolicyUrl = Address(root.Field("privacyPolicyUrl")),
            AttributionKey = root.Field("attributionKey").Key(ServiceSettings.AttributionKeyLength),
            TechnicalStepName = StepName(root.Field("technicalStepName")),
            UseAutoInit = a.Field("useAutoInit").Bool(),
            SubscribeOnStart = a.Field("subscribeOnStart").Bool(),
            AnalyticsDebug = a.Field("debug").Bool(),
            ReportRevenue = a.Field("reportRevenue").Bool(),
            ReportLoadTimes = a.Field("reportLoadTimes").Bool(),
        };
        // The store page is made from the identifier: it must pass the same check as every address.
        if (WebLinks.Check(settings.StoreLink) is string why) throw root.Field("packageId").Error("does not make a store address that can be opened: " + why);
        return new ServiceTable(settings);
    }

    // Dot-separated names of letters, digits and '_', each starting with a letter, at least two of them.
    static string PackageId(DataNode node)
    {
        string id = node.Text();
        var parts = id.Split('.');
        bool ok = parts.Length >= 2 && id.Length <= 150;
        foreach (var p in parts)
        {
            if (p.Length == 0 || !char.IsAsciiLetter(p[0])) ok = false;
            foreach (char c in p)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') ok = false;
            }
        }
        if (!ok) throw node.Error("must be a package identifier like com.studio.game: names of letters, digits and '_', joined by dots");
        return id;
    }

    static string Address(DataNode node)
    {
        string url = node.Text();
        if (WebLinks.Check(url) is string why) throw node.Error("is not an address that can be opened: " + why);
        if (url.StartsWith(WebLinks.StoreScheme + ":", StringComparison.OrdinalIgnoreCase)) throw node.Error("must be an http or https address");
        return url;
    }

    static string StepName(DataNode node)
    {
        string name = node.Text();
        if (name.Length == 0 || name.Length > MaxStepNameLength) throw node.Error("must be 1 to " + MaxStepNameLength.ToString(CultureInfo.InvariantCulture) + " characters long");
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') throw node.Error("may hold only letters, digits and '_'");
        }
        return name;
    }
}
