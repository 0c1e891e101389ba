using System.Net;
using System.Text;

namespace Skarvel.Platform;

/// <summary>The outcome of a web GET. <see cref="Ok"/> is true for a reply with a 2xx status that was read whole.</summary>
public sealed class WebResponse
{
    public required string Url { get; init; }
    public bool Ok { get; init; }
    /// <summary>The HTTP status code, or 0 when no reply arrived.</summary>
    public int StatusCode { get; init; }
    /// <summary>The body as text (text requests); also set for non-2xx replies that have a body.</summary>
    public string? Text { get; init; }
    /// <summary>The raw body (byte requests, e.g. pictures).</summary>
    public byte[]? Bytes { get; init; }
    /// <summary>Why the request failed; null when <see cref="Ok"/>.</summary>
    public string? Error { get; init; }

    public override string ToString() => Ok ? $"{StatusCode} {Url}" : $"failed {Url}: {Error}";
}

/// <summary>
/// Web GET requests for the game's online features. Only absolute http and https addresses are
/// fetched; anything else fails at once without a request. A reply body larger than
/// <see cref="MaxResponseBytes"/> is refused (checked against the declared length and while
/// reading), the time-out covers the whole exchange, and cancellation is honoured. Nothing here
/// throws: every failure comes back as a <see cref="WebResponse"/> with <see cref="WebResponse.Error"/> set.
///
/// <para>The task-returning calls complete on a worker thread. Game code that wants its callback
/// on the main thread uses <see cref="Get"/>, which delivers through <see cref="MainThread"/>.
/// Tests swap the transport with <see cref="UseHandler"/> (an in-process handler or a loopback server).</para>
/// </summary>
public static class WebRequests
{
    /// <summary>The largest body accepted (8 MiB unless changed).</summary>
    public static long MaxResponseBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>Time-out used by callers that have no reason to pick their own.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(15);

    static readonly object gate = new();
    static HttpClient client = CreateClient(null);

    /// <summary>Sends every later request through <paramref name="handler"/> (tests); null restores the network transport.</summary>
    public static void UseHandler(HttpMessageHandler? handler)
    {
        var next = CreateClient(handler);
        lock (gate) client = next;
    }

    static HttpClient CreateClient(HttpMessageHandler? handler)
    {
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var c = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("Skarvel/1.0");
        return c;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>GETs the address and returns the body as text (decoded by the reply's charset, else UTF-8).</summary>
    public static Task<WebResponse> GetTextAsync(string url, TimeSpan timeout, CancellationToken ct = default) => SendAsync(url, timeout, ct, asText: true);

    /// <summary>GETs the address and returns the raw body (pictures).</summary>
    public static Task<WebResponse> GetBytesAsync(string url, TimeSpan timeout, CancellationToken ct = default) => SendAsync(url, timeout, ct, asText: false);

    /// <summary>GETs the address and returns both the raw body and its text.</summary>
    public static Task<WebResponse> GetAsync(string url, TimeSpan timeout, CancellationToken ct = default) => SendAsync(url, timeout, ct, asText: true, keepBytes: true);

    /// <summary>GETs the address with a body cap of its own (at most <see cref="MaxResponseBytes"/>); text and raw bytes both kept.</summary>
    public static Task<WebResponse> GetCappedAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken ct = default) =>
        SendAsync(url, timeout, ct, asText: true, keepBytes: true, maxBytes: maxBytes);

    /// <summary>
    /// Starts a GET and calls <paramref name="onDone"/> on the main thread (at the start of a later
    /// frame) with the outcome. <paramref name="asText"/> false asks for the raw bytes.
    /// </summary>
    public static void Get(string url, TimeSpan timeout, Action<WebResponse> onDone, bool asText = true, CancellationToken ct = default)
    {
        var task = asText ? GetTextAsync(url, timeout, ct) : GetBytesAsync(url, timeout, ct);
        task.ContinueWith(t => MainThread.Post(() => onDone?.Invoke(t.Result)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static async Task<WebResponse> SendAsync(string url, TimeSpan timeout, CancellationToken ct, bool asText, bool keepBytes = false, long maxBytes = 0)
    {
        if (!IsWebAddress(url, out var uri))
            return Fail(url ?? "", 0, "only absolute http and https addresses can be fetched");
        if (timeout <= TimeSpan.Zero) return Fail(url, 0, "the time-out must be positive");
        // a timer cannot wait longer than about 24 days: a longer time-out (TimeSpan.MaxValue) waits that long
        if (timeout > MaxTimeout) timeout = MaxTimeout;
        if (ct.IsCancellationRequested) return Fail(url, 0, "cancelled");

        HttpClient c;
        lock (gate) c = client;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout);
        int status = 0;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var reply = await c.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            status = (int)reply.StatusCode;
            long max = maxBytes > 0 ? Math.Min(maxBytes, MaxResponseBytes) : MaxResponseBytes;
            var declared = reply.Content.Headers.ContentLength;
            if (declared > max) return Fail(url, status, $"the reply is too large ({declared} bytes, at most {max} accepted)");

            byte[] body;
            await using (var stream = await reply.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false))
            {
                var read = await ReadCapped(stream, max, limit.Token).ConfigureAwait(false);
                if (read == null) return Fail(url, status, $"the reply is too large (more than {max} bytes)");
                body = read;
            }
            string? text = asText ? Decode(body, reply.Content.Headers.ContentType?.CharSet) : null;
            bool ok = status is >= 200 and <= 299;
            return new WebResponse
            {
                Url = url,
                Ok = ok,
                StatusCode = status,
                Text = text,
                Bytes = asText && !keepBytes ? null : body,
                Error = ok ? null : $"HTTP {status} {reply.ReasonPhrase}".TrimEnd(),
            };
        }
        catch (OperationCanceledException)
        {
            return Fail(url, status, ct.IsCancellationRequested ? "cancelled" : $"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // The contract is "never throws": transport, protocol and decoding failures all land here.
            return Fail(url, status, e is HttpRequestException h ? "request failed: " + (h.InnerException?.Message ?? h.Message) : $"request failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Reads the whole stream, or returns null as soon as it passes <paramref name="max"/> bytes.</summary>
    static async Task<byte[]?> ReadCapped(Stream stream, long max, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    /// <summary>The longest time-out a request waits; longer ones are cut to it.</summary>
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromMilliseconds(int.MaxValue - 1);

    /// <summary>The character sets a reply may name; any other (UTF-7 among them) is read as UTF-8.</summary>
    static readonly string[] Charsets = ["utf-8", "utf8", "us-ascii", "ascii", "iso-8859-1", "latin1", "utf-16", "utf-16le", "utf-16be", "utf-32", "utf-32le", "utf-32be"];

    static string Decode(byte[] body, string? charset)
    {
        Encoding enc = Encoding.UTF8;
        var name = charset?.Trim('"', '\'', ' ').ToLowerInvariant();
        if (!string.IsNullOrEmpty(name) && Array.IndexOf(Charsets, name) >= 0)
        {
            try { enc = Encoding.GetEncoding(name); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException) { }
        }
        var s = enc.GetString(body);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }

    static WebResponse Fail(string url, int status, string error) => new() { Url = url, Ok = false, StatusCode = status, Error = error };
}
