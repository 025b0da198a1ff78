namespace Kestrune.Engine;

/// <summary>Money an ad earned, as the ad SDK reports it.</summary>
public sealed record AdRevenue(double Amount, string Currency, string NetworkName, string AdUnitId, string Placement);

/// <summary>
/// A mobile analytics SDK: it takes named events with their parameters as one JSON object, buffers them and
/// sends the buffer when asked to flush. Events given before <see cref="Activate"/> are kept all the same.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the SDK; true when it runs.</summary>
    bool Activate();

    /// <summary>One event: its name and its parameters as a JSON object.</summary>
    void LogEvent(string name, string parametersJson);

    /// <summary>Sends the buffered events now.</summary>
    void Flush();

    /// <summary>Reports what an ad earned.</summary>
    void LogRevenue(AdRevenue revenue);
}

/// <summary>An analytics SDK that drops everything (headless runs, tests that listen to nothing).</summary>
public sealed class SilentAnalyticsSdk : IAnalyticsSdk
{
    public static readonly SilentAnalyticsSdk Instance = new();

    public bool Activate() => false;

    public void LogEvent(string name, string parametersJson) { }

    public void Flush() { }

    public void LogRevenue(AdRevenue revenue) { }
}

/// <summary>An attribution SDK, started once with the publisher's key; it tells where installs came from.</summary>
public interface IAttributionSdk
{
    /// <summary>Starts the SDK with its key; true when it runs.</summary>
    bool Start(string key);
}

/// <summary>An attribution SDK that never starts.</summary>
public sealed class SilentAttributionSdk : IAttributionSdk
{
    public static readonly SilentAttributionSdk Instance = new();

    public bool Start(string key) => false;
}

/// <summary>
/// Attribution on this machine: there is nothing to attribute and nothing is sent. It "starts" when it is
/// given a key, which it keeps to itself.
/// </summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    public bool Started { get; private set; }

    public bool Start(string key)
    {
        Started = !string.IsNullOrEmpty(key);
        return Started;
    }
}
