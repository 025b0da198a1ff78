namespace Kestrune.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: refused, unreachable, or no answer within the time-out.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with an error status.</summary>
    ProtocolError = 3,
}

/// <summary>A web request under way; polled from the main thread until <see cref="IsDone"/>.</summary>
public sealed class WebRequest
{
    int result;
    int status;

    /// <summary>A request that has already ended.</summary>
    public static WebRequest Ended(WebRequestResult result, int status = 0)
    {
        var r = new WebRequest();
        r.Finish(result, status);
        return r;
    }

    public bool IsDone => Result != WebRequestResult.InProgress;

    public WebRequestResult Result => (WebRequestResult)Volatile.Read(ref result);

    /// <summary>The HTTP status of the answer; 0 without one.</summary>
    public int ResponseCode => Volatile.Read(ref status);

    /// <summary>Ends the request (from any thread); the first end counts.</summary>
    public void Finish(WebRequestResult outcome, int responseCode = 0)
    {
        if (outcome == WebRequestResult.InProgress) return;
        Volatile.Write(ref status, responseCode);
        Interlocked.CompareExchange(ref result, (int)outcome, (int)WebRequestResult.InProgress);
    }
}

/// <summary>Simple web requests: a HEAD request with a time-out.</summary>
public interface IWebRequests
{
    /// <summary>Starts a HEAD request of <paramref name="url"/> that gives up after <paramref name="timeoutSeconds"/>.</summary>
    WebRequest Head(string url, float timeoutSeconds);
}

/// <summary>No network: every request fails at once with a connection error, and nothing is sent.</summary>
public sealed class SilentWebRequests : IWebRequests
{
    public static readonly SilentWebRequests Instance = new();

    public WebRequest Head(string url, float timeoutSeconds) => WebRequest.Ended(WebRequestResult.ConnectionError);
}
