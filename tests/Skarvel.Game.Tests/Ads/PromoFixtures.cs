/*
 * Gives tests a real HTTP server on the loopback address and GIF bytes built in memory. The
 * server's constructor finds a port and starts one accept loop; each accepted request runs in its
 * own task, which records the URL and then asks Handler what to send. One cancellation source ends
 * the loop, the hanging requests and the writes, whether Dispose or the timer sets it off. The GIF
 * maker writes header, palette and frames in order and packs the pixel codes itself.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Skarvel.Host;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ads;

/// <summary>
/// A web server on 127.0.0.1 for the promotion tests: each request is answered by the test's
/// handler (status, type, body; or a hang). It stops when disposed, and by itself after a minute.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(60));
    public string BaseUrl { get; }
    public ConcurrentQueue<string> Requests { get; } = new();
    /// <summary>
    /// Read anew for each request, so a test may swap it while the server runs. Requests run in
    /// parallel tasks, so a handler that keeps state must bear concurrent calls.
    /// </summary>
    public Func<string, HttpListenerRequest, (int status, string type, byte[] body)?> Handler { get; set; } = (_, _) => (404, "text/plain", []);

    public LoopbackServer()
    {
        // The probed port is free again between probe.Stop and listener.Start, so another process
        // can take it. Start then throws and a new port is probed; attempts 0 to 4 may fail so,
        // and a sixth failure leaves the constructor as an exception.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseUrl = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(BaseUrl);
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Serve waits inside GetContextAsync, where it does not see the token. Stopping the
        // listener makes that wait throw, and the loop returns.
        stop.Token.Register(() => { try { listener.Stop(); } catch (ObjectDisposedException) { } });
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a request that hangs does not hold up the next one.
            _ = Task.Run(async () =>
            {
                var path = c.Request.Url!.AbsolutePath.Trim('/');
                // Recorded before the handler runs, so hanging and failing requests are counted
                // too.
                Requests.Enqueue(c.Request.Url.PathAndQuery);
                try
                {
                    var answer = Handler(path, c.Request);
                    if (answer == null)
                    {
                        // a hang: answer nothing until the server stops
                        try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                        return;
                    }
                    var (status, type, body) = answer.Value;
                    c.Response.StatusCode = status;
                    c.Response.ContentType = type;
                    c.Response.ContentLength64 = body.Length;
                    await c.Response.OutputStream.WriteAsync(body, stop.Token);
                    c.Response.Close();
                }
                catch (Exception) { try { c.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    /// <summary>
    /// Matches the whole path, with or without a query: Count("ad") takes "/ad" and "/ad?x=1" but
    /// not "/ads".
    /// </summary>
    public int Count(string path) => Requests.Count(r => r.TrimStart('/').StartsWith(path + "?", StringComparison.Ordinal) || r.TrimStart('/') == path);

    public static (int, string, byte[]) Text(string s, int status = 200) => (status, "text/plain", Encoding.UTF8.GetBytes(s));

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Close(); } catch (ObjectDisposedException) { }
        stop.Dispose();
    }
}

/// <summary>Small GIFs made here: any size and number of frames, two colours, each frame a solid fill.</summary>
public static class TestGifs
{
    public static byte[] Make(int width, int height, int frames, int delayHundredths = 10)
    {
        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        // Sizes are two bytes, low byte first: a width of 300 becomes 44, 1.
        o.AddRange([(byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0x80, 0, 0]);
        o.AddRange([0, 0, 0, 255, 255, 255]); // two colours: black, white
        for (int f = 0; f < frames; f++)
        {
            o.AddRange([0x21, 0xF9, 4, 0, (byte)delayHundredths, (byte)(delayHundredths >> 8), 0, 0]);
            o.AddRange([0x2C, 0, 0, 0, 0, (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0]);
            o.Add(2); // first code size
            AddSubBlocks(o, Codes(width * height, f % 2));
        }
        o.Add(0x3B);
        return o.ToArray();
    }

    /// <summary>A clear code before every pixel keeps every code 3 bits wide: valid, if not small.</summary>
    static byte[] Codes(int pixels, int colour)
    {
        // Codes are packed lowest bit first. One pixel of colour 1 gives the codes 4 (clear), 1, 5
        // (end), nine bits in all, which rounds up to two bytes: 0x4C, 0x01.
        var bits = new List<bool>();
        void Put(int code) { for (int i = 0; i < 3; i++) bits.Add(((code >> i) & 1) == 1); }
        for (int p = 0; p < pixels; p++) { Put(4); Put(colour); }
        Put(5);
        var bytes = new byte[(bits.Count + 7) / 8];
        for (int i = 0; i < bits.Count; i++) if (bits[i]) bytes[i / 8] |= (byte)(1 << (i % 8));
        return bytes;
    }

    static void AddSubBlocks(List<byte> o, byte[] data)
    {
        // A sub-block's length is a single byte, so 600 bytes go out as 255, 255 and 90; the zero
        // after them ends the image data.
        for (int i = 0; i < data.Length; i += 255)
        {
            int n = Math.Min(255, data.Length - i);
            o.Add((byte)n);
            o.AddRange(data.AsSpan(i, n).ToArray());
        }
        o.Add(0);
    }
}
