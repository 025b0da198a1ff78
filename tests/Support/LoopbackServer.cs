/*
 * Binds a loopback port in the constructor and starts a single accept loop in the background. The
 * loop takes connections one at a time, counts each, and either answers and closes it or parks it
 * open until Dispose. Dispose cancels the loop, which swallows the cancellation so the unawaited
 * task ends quietly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrune.Support;

/// <summary>A web server on 127.0.0.1 that answers every request with one status, or holds it without an answer.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<TcpClient> held = new();
    readonly CancellationTokenSource stop = new();
    int requests;

    /// <param name="status">The HTTP status of every answer; null answers nothing and keeps the connection open.</param>
    public LoopbackServer(int? status)
    {
        listener.Start();
        _ = Serve(status);
    }

    /// <summary>
    /// Port 0 asks the system for a free port, so the real number is read back from the started
    /// listener.
    /// </summary>
    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/check";

    /// <summary>
    /// Counts accepted connections, before anything is read from them, so a held one counts too.
    /// </summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>An address on 127.0.0.1 where nothing listens: connections are refused.</summary>
    public static string Refusing()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port + "/check";
    }

    async Task Serve(int? status)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
                Interlocked.Increment(ref requests);
                if (status is not int code)
                {
                    // Dispose walks this list from another thread, hence the lock.
                    lock (held) held.Add(client);
                    continue;
                }
                using (client)
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    var seen = new StringBuilder();
                    // The blank line that ends the headers may be split between two reads, so all
                    // text so far is searched; a body is not waited for.
                    while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        int n = await stream.ReadAsync(buffer, stop.Token).ConfigureAwait(false);
                        if (n == 0) break;
                        seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    // Zero length tells the client that no body follows.
                    var answer = Encoding.ASCII.GetBytes("HTTP/1.1 " + code + " Status\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(answer, stop.Token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var c in held) c.Dispose();
        }
        stop.Dispose();
    }
}
