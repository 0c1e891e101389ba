/*
 * Accepts loopback connections in a background loop and hands each one to its own task, which
 * reads the request head, looks up the path and lets the route's handler write raw bytes to the
 * stream. Handlers write their own status line and headers, usually through Head and Write, which
 * is what lets a test send a wrong length or no body. One cancellation source ends the accept loop
 * and the handlers on Dispose. Routes should be in place before the request that needs them, as an
 * unknown path gets a 404.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skarvel.Platform.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with scripted routes, able to misbehave on purpose (hang,
/// lie about sizes, stream without end). Each connection serves one request and closes.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real one from the started listener.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    public int Requests;

    public LoopbackServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Route(string path, Func<NetworkStream, CancellationToken, Task> handler) => routes[path] = handler;

    /// <summary>An ordinary reply with a Content-Length.</summary>
    public void Reply(string path, int status, string body, string contentType = "text/plain; charset=utf-8") =>
        Route(path, (s, ct) => Write(s, Head(status, contentType, Encoding.UTF8.GetByteCount(body)) + body, ct));

    /// <summary>
    /// With a null length the header is left out, and the client can tell the end of the body only
    /// by the connection closing.
    /// </summary>
    public static string Head(int status, string contentType, long? length) =>
        $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Other")}\r\nContent-Type: {contentType}\r\n" +
        (length is long n ? $"Content-Length: {n}\r\n" : "") + "Connection: close\r\n\r\n";

    public static Task Write(NetworkStream s, string text, CancellationToken ct) => s.WriteAsync(Encoding.UTF8.GetBytes(text), ct).AsTask();

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a route that hangs does not keep other connections from being
            // accepted.
            _ = Serve(c);
        }
    }

    async Task Serve(TcpClient c)
    {
        using (c)
        {
            try
            {
                var s = c.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Reads byte by byte up to the blank line that ends the head, and gives up looking
                // after 16,384 characters.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16_384)
                {
                    if (await s.ReadAsync(one, stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                Interlocked.Increment(ref Requests);
                // "GET /a HTTP/1.1" split at spaces gives "/a" at index 1; a query string would be
                // part of the key.
                var path = head.ToString().Split(' ')[1];
                if (routes.TryGetValue(path, out var h)) await h(s, stop.Token);
                else await Write(s, Head(404, "text/plain", 9) + "not found", stop.Token);
            }
            catch (Exception) { /* the client went away, or the server stops */ }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
