/*
 * Sends real requests through WebRequests to a LoopbackServer and checks that trouble comes back
 * as a response with Ok false and an Error text, not as an exception. The cases cover refused
 * addresses, odd charsets, silence, stalled or oversized bodies, cancellation and a closed port.
 * The awaitable methods return the response directly, while the callback form delivers it through
 * the MainThread queue, which the test has to run itself. Handler, size cap and queue are static,
 * so Dispose restores them.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

public sealed class WebRequestsTests : IDisposable
{
    readonly LoopbackServer server = new();
    /// <summary>
    /// For tests that are not about time-outs: long enough not to strike on a slow machine, short
    /// enough to end a test that hangs.
    /// </summary>
    static readonly TimeSpan Long = TimeSpan.FromSeconds(20);

    public void Dispose()
    {
        server.Dispose();
        WebRequests.UseHandler(null);
        WebRequests.MaxResponseBytes = 8L * 1024 * 1024;
        MainThread.Reset();
    }

    /// <summary>Counts requests that reach the transport.</summary>
    sealed class CountingHandler : HttpMessageHandler
    {
        public int Calls;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Answers with success, so an address that slipped through would show both in Ok and
            // in the count.
            Calls++;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("x") });
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/plain,hello")]
    [InlineData("127.0.0.1/no-scheme")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData(null)]
    public async Task Addresses_other_than_http_and_https_fail_without_a_request(string? url)
    {
        var handler = new CountingHandler();
        WebRequests.UseHandler(handler);
        var r = await WebRequests.GetTextAsync(url!, Long);
        Assert.False(r.Ok);
        // Status 0 means that no reply was received.
        Assert.Equal(0, r.StatusCode);
        Assert.Contains("http", r.Error);
        Assert.Equal(0, handler.Calls);
    }

    [Theory]
    [InlineData("utf-7")]
    [InlineData("x-no-such-set")]
    [InlineData("\"UTF-8\"")]
    public async Task A_reply_naming_an_unusable_or_odd_charset_is_read_as_utf8_and_an_endless_time_out_still_answers(string charset)
    {
        // The body contains a UTF-7 escape sequence, so decoding it by that name would change the
        // text. Read as UTF-8 it stays as written.
        var body = System.Text.Encoding.UTF8.GetBytes("+ADw-ok ü");
        // Head and body are written apart because the body is raw bytes. Unwrap makes the route's
        // task last until the second write is done; the server closes the connection when that
        // task ends.
        server.Route("/odd", (s, ct) => LoopbackServer.Write(s, LoopbackServer.Head(200, "text/plain; charset=" + charset, body.Length), ct)
            .ContinueWith(_ => s.WriteAsync(body, ct).AsTask()).Unwrap());
        // TimeSpan.MaxValue is far longer than .NET timers accept, so it cannot simply be passed
        // on to one.
        var reply = await WebRequests.GetTextAsync(server.Url("/odd"), TimeSpan.MaxValue);
        Assert.True(reply.Ok, reply.Error);
        Assert.Equal("+ADw-ok ü", reply.Text);

        var heard = new TaskCompletionSource<WebResponse>();
        WebRequests.Get(server.Url("/odd"), TimeSpan.MaxValue, heard.SetResult);
        // The callback runs only inside RunPending, so the test plays the main thread here, for up
        // to 500 rounds of 10 ms.
        for (int i = 0; i < 500 && !heard.Task.IsCompleted; i++) { MainThread.RunPending(); await Task.Delay(10); }
        Assert.True(heard.Task.IsCompleted, "the callback came");
        Assert.True((await heard.Task).Ok);
    }

    [Fact]
    public async Task Text_bytes_and_status_codes_come_back()
    {
        server.Reply("/hello", 200, "\"1\" ünï");
        // The byte 0xE9 is é in ISO-8859-1 but not valid UTF-8 on its own, so the right letter
        // proves that the declared charset was used.
        server.Route("/latin", (s, ct) => LoopbackServer.Write(s, LoopbackServer.Head(200, "text/plain; charset=iso-8859-1", 1), ct)
            .ContinueWith(_ => s.WriteAsync(new byte[] { 0xE9 }, ct).AsTask()).Unwrap());
        // Contains a zero byte and 0xFF, which a detour through text would not keep reliably.
        server.Route("/pic", (s, ct) => LoopbackServer.Write(s, LoopbackServer.Head(200, "image/png", 4), ct)
            .ContinueWith(_ => s.WriteAsync(new byte[] { 0x89, 0x50, 0x00, 0xFF }, ct).AsTask()).Unwrap());
        server.Reply("/missing", 404, "nope");

        var text = await WebRequests.GetTextAsync(server.Url("/hello"), Long);
        Assert.True(text.Ok, text.Error);
        Assert.Equal(200, text.StatusCode);
        Assert.Equal("\"1\" ünï", text.Text);
        Assert.Null(text.Error);

        Assert.Equal("é", (await WebRequests.GetTextAsync(server.Url("/latin"), Long)).Text);

        var pic = await WebRequests.GetBytesAsync(server.Url("/pic"), Long);
        Assert.True(pic.Ok);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x00, 0xFF }, pic.Bytes);

        // An error status makes Ok false, but the body stays readable, as servers often explain
        // themselves there.
        var missing = await WebRequests.GetAsync(server.Url("/missing"), Long);
        Assert.False(missing.Ok);
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal("nope", missing.Text);
        Assert.Contains("404", missing.Error);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        // Reads the request and then sends nothing until the server is disposed.
        server.Route("/hang", (s, ct) => Task.Delay(Timeout.Infinite, ct));
        var watch = Stopwatch.StartNew();
        var r = await WebRequests.GetTextAsync(server.Url("/hang"), TimeSpan.FromMilliseconds(300));
        Assert.False(r.Ok);
        Assert.Contains("timed out", r.Error);
        // Far above the 300 ms asked for, so a busy machine does not fail the test, yet below the
        // 20 s used elsewhere.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the time-out was not honoured");
    }

    [Fact]
    public async Task A_body_that_stalls_halfway_times_out_too()
    {
        server.Route("/stall", async (s, ct) =>
        {
            // Promises 100 bytes and sends 7. The head has arrived, which is why the status is 200
            // although the request fails: the time-out has to cover the body as well.
            await LoopbackServer.Write(s, LoopbackServer.Head(200, "text/plain", 100) + "partial", ct);
            await Task.Delay(Timeout.Infinite, ct);
        });
        var r = await WebRequests.GetTextAsync(server.Url("/stall"), TimeSpan.FromMilliseconds(300));
        Assert.False(r.Ok);
        Assert.Contains("timed out", r.Error);
        Assert.Equal(200, r.StatusCode);
    }

    [Fact]
    public async Task Bodies_over_the_cap_are_refused_whether_declared_or_streamed()
    {
        WebRequests.MaxResponseBytes = 64 * 1024;
        // Exactly as long as the cap, which must still pass: only a longer body is refused.
        server.Reply("/fits", 200, new string('a', 64 * 1024));
        // Declares 10 GiB and sends none of it, so the refusal has to come from the header alone.
        server.Route("/declared", (s, ct) => LoopbackServer.Write(s, LoopbackServer.Head(200, "text/plain", 10L * 1024 * 1024 * 1024), ct));
        server.Route("/endless", async (s, ct) =>
        {
            // No length is declared, so the excess can be noticed only by counting while reading.
            await LoopbackServer.Write(s, LoopbackServer.Head(200, "text/plain", null), ct);
            var chunk = new byte[8192];
            for (int i = 0; i < 2000; i++) await s.WriteAsync(chunk, ct); // 16 MiB at most, stops when the client leaves
        });

        Assert.True((await WebRequests.GetTextAsync(server.Url("/fits"), Long)).Ok);
        foreach (var path in new[] { "/declared", "/endless" })
        {
            var r = await WebRequests.GetBytesAsync(server.Url(path), Long);
            Assert.False(r.Ok);
            Assert.Contains("too large", r.Error);
            // What was read before the refusal is not handed out as if it were the whole body.
            Assert.Null(r.Bytes);
        }
    }

    [Fact]
    public async Task Cancellation_ends_a_request_at_once_and_is_reported_as_such()
    {
        server.Route("/hang", (s, ct) => Task.Delay(Timeout.Infinite, ct));
        using var cts = new CancellationTokenSource();
        var pending = WebRequests.GetTextAsync(server.Url("/hang"), Long, cts.Token);
        // Gives the request time to get under way, so that a running request is cancelled rather
        // than one not yet started.
        await Task.Delay(100);
        cts.Cancel();
        // The limit is shorter than the request's own 20 s, so a cancellation that is ignored
        // fails here.
        var r = await pending.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(r.Ok);
        Assert.Equal("cancelled", r.Error);

        // The token is already cancelled before this call, and the answer is the same.
        var already = await WebRequests.GetTextAsync(server.Url("/hang"), Long, cts.Token);
        Assert.Equal("cancelled", already.Error);
    }

    [Fact]
    public async Task A_closed_port_is_an_error_not_an_exception()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        // Binding and letting go again yields a port number on which nothing is listening, so the
        // connection is refused.
        l.Stop();
        var r = await WebRequests.GetTextAsync($"http://127.0.0.1:{port}/", Long);
        Assert.False(r.Ok);
        Assert.StartsWith("request failed", r.Error);
    }

    [Fact]
    public async Task The_callback_form_delivers_on_the_main_thread_queue()
    {
        // Starts from an empty queue, so that PendingCount below can only rise through this
        // request's callback.
        MainThread.Reset();
        server.Reply("/a", 200, "A");
        WebResponse? got = null;
        WebRequests.Get(server.Url("/a"), Long, r => got = r);
        // Waits up to 5 s for the reply to be queued, without running it.
        for (int i = 0; i < 200 && MainThread.PendingCount == 0; i++) await Task.Delay(25);
        Assert.Null(got); // not before the main thread runs its queue
        Assert.Equal(1, MainThread.RunPending());
        Assert.Equal("A", got!.Text);
    }
}
