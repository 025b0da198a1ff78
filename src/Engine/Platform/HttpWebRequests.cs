using System.Net.Http;

namespace Kestrune.Engine;

/// <summary>
/// Web requests over HTTP(S) with the standard client. Only http and https addresses are asked; anything
/// else ends at once as a connection error. The answer comes on a worker thread and is only read back
/// through the <see cref="WebRequest"/> handle.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public WebRequest Head(string url, float timeoutSeconds)
    {
        var request = new WebRequest();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(WebRequestResult.ConnectionError);
            return request;
        }
        float seconds = float.IsFinite(timeoutSeconds) && timeoutSeconds > 0f ? timeoutSeconds : 1f;
        _ = Send(uri, TimeSpan.FromSeconds(seconds), request);
        return request;
    }

    async Task Send(Uri uri, TimeSpan timeout, WebRequest request)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            request.Finish(code >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success, code);
        }
        catch (Exception)
        {
            // Refused, reset, timed out or anything else on the way: the request must still end.
            request.Finish(WebRequestResult.ConnectionError);
        }
    }

    public void Dispose() => client.Dispose();
}
