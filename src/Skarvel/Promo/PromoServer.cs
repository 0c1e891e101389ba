/*
 * Serves a folder of promoted games over HTTP on the loopback address. ReadCatalog loads and
 * checks promo.json, and Start hands the resulting catalog to a listener without checking it
 * again, so Route relies on those earlier checks. A single loop task accepts requests and gives
 * each one to a pool task, where Answer asks Route for status, content type and body and writes
 * them out. Answers can overlap, so the catalog and the id lookup are only read once the server is
 * built, while the counters use interlocked or concurrent types. Dispose stops the listener and
 * waits briefly for the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Skarvel.Game;

namespace Skarvel.Promo;

/// <summary>
/// The catalog a promotion service serves, read from "promo.json" in its folder: whether promotion
/// is on, the category, and the promoted games with their picture file (in "pictures/"), tile
/// orientation and a line about them for their store page.
/// </summary>
public sealed class PromoCatalog
{
    /// <summary>
    /// The initial values double as defaults: a property left out of promo.json keeps them, so a
    /// file without "enabled" has promotion switched on.
    /// </summary>
    public bool Enabled { get; set; } = true;
    public string Category { get; set; } = "games";
    public List<PromoGame> Games { get; set; } = new();

    public sealed class PromoGame
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
        public string Picture { get; set; } = "";
        /// <summary>
        /// Compared exactly with "Portrait" when served; any other text is answered as "Landscape".
        /// </summary>
        public string Orientation { get; set; } = "Landscape";
        public string About { get; set; } = "";
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PromoCatalog))]
internal sealed partial class PromoCatalogJsonContext : JsonSerializerContext;

/// <summary>
/// A small promotion service on 127.0.0.1 only. It answers the ten requests of the promotion
/// client from a folder: "promo.json" (<see cref="PromoCatalog"/>) and the pictures under
/// "pictures/"; it also serves each promoted game's store page ("store/ID") and the pictures
/// themselves. Identifiers in requests must be letters, digits and "_" (at most 128); anything else
/// gets 400. Impressions, clicks and conversions are counted in memory.
/// </summary>
public sealed partial class PromoServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly string folder;
    readonly PromoCatalog catalog;
    /// <summary>
    /// Keyed by the converted id (ToServiceId), not the id as written in promo.json, and
    /// case-sensitive.
    /// </summary>
    readonly Dictionary<string, PromoCatalog.PromoGame> byServiceId = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stop = new();
    Task? loop;

    public int Port { get; }
    /// <summary>
    /// Serves both as the listener's prefix, which must end in a slash, and as the start of the
    /// picture addresses handed to clients.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    /// <summary>
    /// Keys are the request path, a colon and the promoted id, for example
    /// "appidclickcount:some_game".
    /// </summary>
    public ConcurrentDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);
    public int RequestCount => requests;
    /// <summary>The path of every request answered, in order of arrival.</summary>
    public ConcurrentQueue<string> Paths { get; } = new();
    int requests;

    /// <summary>
    /// Applied to catalog ids after ToServiceId, which is why ReadCatalog's messages allow a '.'
    /// that this pattern does not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]{1,128}$")]
    private static partial Regex IdPattern();

    /// <summary>
    /// Admits no slash and no dot besides the one before the lower-case extension, so a matching
    /// name combined with "pictures" stays directly in that folder.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.(gif|png)$")]
    private static partial Regex PictureName();

    PromoServer(string folder, PromoCatalog catalog, int port)
    {
        this.folder = folder;
        this.catalog = catalog;
        Port = port;
        // If two games convert to the same service id, the later one in the catalog replaces the
        // earlier in this lookup.
        foreach (var g in catalog.Games) byServiceId[PromoRequests.ToServiceId(g.Id)] = g;
    }

    /// <summary>Reads the folder's catalog; null with a reason when it cannot be used.</summary>
    public static PromoCatalog? ReadCatalog(string folder, out string? error)
    {
        error = null;
        var file = Path.Combine(folder, "promo.json");
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) { error = $"there is no promo.json in '{folder}'"; return null; }
            // Tested before the file is read into memory; a file of exactly 1,048,576 bytes still
            // passes.
            if (info.Length > 1024 * 1024) { error = $"'{file}' is larger than 1 MB"; return null; }
            var catalog = JsonSerializer.Deserialize(File.ReadAllBytes(file), PromoCatalogJsonContext.Default.PromoCatalog);
            // Reached when the file holds the JSON literal null; a file of zero bytes throws
            // JsonException instead and is reported by the catch below.
            if (catalog == null) { error = $"'{file}' is empty"; return null; }
            if (!IdPattern().IsMatch(PromoRequests.ToServiceId(catalog.Category))) { error = $"'{file}': the category '{catalog.Category}' must be letters, digits, '_' or '.'"; return null; }
            foreach (var g in catalog.Games)
            {
                if (!IdPattern().IsMatch(PromoRequests.ToServiceId(g.Id))) { error = $"'{file}': the game id '{g.Id}' must be letters, digits, '_' or '.'"; return null; }
                if (!PictureName().IsMatch(g.Picture)) { error = $"'{file}': the picture '{g.Picture}' of {g.Id} must be a plain .gif or .png file name"; return null; }
                if (!File.Exists(Path.Combine(folder, "pictures", g.Picture))) { error = $"'{file}': the picture '{g.Picture}' of {g.Id} is not in pictures/"; return null; }
            }
            return catalog;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"'{file}' cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Starts serving the folder on 127.0.0.1:<paramref name="port"/> (0 picks a free port).</summary>
    public static PromoServer Start(string folder, PromoCatalog catalog, int port)
    {
        if (port == 0) port = FreePort();
        // The full path is fixed here, so a later change of the current folder does not move the
        // pictures.
        var server = new PromoServer(Path.GetFullPath(folder), catalog, port);
        server.listener.Prefixes.Add(server.BaseUrl);
        server.listener.Start();
        server.loop = Task.Run(server.Serve);
        return server;
    }

    static int FreePort()
    {
        // Binding to port 0 lets the system choose. The probe has to be stopped before the
        // listener can bind the same number.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Once shutdown has begun or the listener has stopped, any exception ends the loop.
            // While it is still running, an HttpListenerException only costs this one accept and
            // the loop goes on.
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening) { return; }
            catch (HttpListenerException) { continue; }
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        // Counted before routing, so refused requests are included too.
        Interlocked.Increment(ref requests);
        Paths.Enqueue(context.Request.Url?.AbsolutePath.Trim('/') ?? "");
        var response = context.Response;
        try
        {
            var (status, type, body) = Route(context.Request);
            response.StatusCode = status;
            response.ContentType = type;
            // The length is in bytes and must be set before the body is written, because the
            // headers go out first.
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // the client went away
        }
        finally
        {
            // Closing can throw as well when the connection is gone; nothing is left to send by
            // then, so it is ignored.
            try { response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    const string Text = "text/plain; charset=utf-8";

    static (int, string, byte[]) Plain(string text, int status = 200) => (status, Text, Encoding.UTF8.GetBytes(text));

    (int, string, byte[]) Route(HttpListenerRequest request)
    {
        if (request.HttpMethod != "GET") return Plain("only GET", 405);
        var path = request.Url?.AbsolutePath.Trim('/') ?? "";
        var q = request.QueryString;
        // Gives null for a missing and for a malformed value alike. A repeated key is joined with
        // a comma ("a,b"), which fails the pattern.
        string? Id(string key)
        {
            var v = q[key];
            return v != null && IdPattern().IsMatch(v) ? v : null;
        }
        bool Has(params string[] keys) => keys.All(k => Id(k) != null);

        switch (path)
        {
            case "registernewappid":
                return Has("AppID") ? Plain("1") : Plain("bad AppID", 400);
            case "registerappiddeviceid":
                return Has("AppID", "DeviceID") ? Plain("1") : Plain("bad AppID or DeviceID", 400);
            case "getisadenabledfromappid":
                return Has("AppID") ? Plain(catalog.Enabled ? "1" : "0") : Plain("bad AppID", 400);
            case "getcategoryidfromourappid":
                return Has("AppID") ? Plain("\"" + PromoRequests.ToServiceId(catalog.Category) + "\"") : Plain("bad AppID", 400);
            case "getallappidsfromdeviceid":
                if (!Has("DeviceID", "CategoryID")) return Plain("bad DeviceID or CategoryID", 400);
                // A well-formed but different category is no error: it gets an empty list with
                // status 200.
                if (Id("CategoryID") != PromoRequests.ToServiceId(catalog.Category)) return Plain("[]");
                // The array is put together by hand without escaping, which holds because
                // ReadCatalog let only pattern characters through. Games a_b and c give
                // ["a_b","c"].
                return Plain("[" + string.Join(",", catalog.Games.Select(g => "\"" + PromoRequests.ToServiceId(g.Id) + "\"")) + "]");
            case "getimagefromappid":
            {
                // A missing, malformed or unknown id all end as null here and so get 404, not 400.
                var game = Id("PromoAppID") is { } id && byServiceId.TryGetValue(id, out var g) ? g : null;
                return game == null ? Plain("unknown PromoAppID", 404) : Plain("\"" + BaseUrl + "pictures/" + game.Picture + "\"");
            }
            case "getorientationfromappid":
            {
                var game = Id("PromoAppID") is { } id && byServiceId.TryGetValue(id, out var g) ? g : null;
                return game == null ? Plain("unknown PromoAppID", 404) : Plain("\"" + (game.Orientation == "Portrait" ? "Portrait" : "Landscape") + "\"");
            }
            case "appidimpressioncount" or "appidclickcount" or "appiddeviceidconversioncount":
                if (!Has("AppID", "PromoAppID", "DeviceID")) return Plain("bad AppID, PromoAppID or DeviceID", 400);
                // The update function may be run again when two requests collide, so it must stay
                // free of side effects.
                Counts.AddOrUpdate(path + ":" + Id("PromoAppID"), 1, (_, n) => n + 1);
                return Plain("1");
        }
        if (path.StartsWith("pictures/", StringComparison.Ordinal))
        {
            var name = path["pictures/".Length..];
            // The name must also belong to a catalog game; another file lying in the folder is
            // answered with 404.
            if (!PictureName().IsMatch(name) || !catalog.Games.Any(g => g.Picture == name)) return Plain("not found", 404);
            var bytes = File.ReadAllBytes(Path.Combine(folder, "pictures", name));
            return (200, name.EndsWith(".gif", StringComparison.Ordinal) ? "image/gif" : "image/png", bytes);
        }
        if (path.StartsWith("store/", StringComparison.Ordinal))
        {
            // Converted the same way as the lookup keys, so the address may carry the id as
            // promo.json writes it.
            var id = PromoRequests.ToServiceId(path["store/".Length..]);
            if (!IdPattern().IsMatch(id) || !byServiceId.TryGetValue(id, out var game)) return Plain("not found", 404);
            // Name and About are free text and need encoding; Picture goes in as it is because its
            // pattern leaves no HTML characters.
            var html = $"<!doctype html><meta charset=utf-8><title>{WebUtility.HtmlEncode(game.Name)}</title>" +
                       $"<h1>{WebUtility.HtmlEncode(game.Name)}</h1><p><img src=\"/pictures/{game.Picture}\" alt=\"\"></p><p>{WebUtility.HtmlEncode(game.About)}</p>";
            return (200, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(html));
        }
        return Plain("not found", 404);
    }

    public void Dispose()
    {
        // Cancelled before the listener is stopped, so that Serve takes the exception from its
        // pending accept as the end and returns. The wait is limited to two seconds and covers the
        // loop, not answers still being written.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop?.Wait(2000); } catch (AggregateException) { }
        stop.Dispose();
    }
}
