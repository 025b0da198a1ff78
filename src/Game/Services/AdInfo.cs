namespace AdRelay;

/// <summary>The ad facade's record of one video it was asked for.</summary>
public sealed class AdInfo
{
    public AdInfo(string placement, AdsManager.EAdType adType, bool hasInternet, string availability)
    {
        Placement = placement;
        AdType = adType;
        HasInternet = hasInternet;
        Availability = availability;
    }

    public string Placement { get; set; }

    public AdsManager.EAdType AdType { get; set; }

    /// <summary>Connectivity as last known for this record.</summary>
    public bool HasInternet { get; set; }

    /// <summary>"available", "waited", "watched", "canceled" or "not_available".</summary>
    public string Availability { get; set; }
}
