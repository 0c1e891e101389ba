/*
 * Serves a folder of promoted games over HTTP on the local machine until Ctrl-C or a time limit
 * ends it. The catalog is read first, then the server starts, and the main thread just waits on an
 * event while PromoServer answers requests. Both ways of stopping lead through the same clean-up
 * and exit with 0.
 */
using Skarvel.Promo;

namespace Skarvel.Verbs;

/// <summary>Runs a small local promotion service that the game's promotion panel can use.</summary>
public sealed class PromoServiceVerb : IVerb
{
    public string Name => "promo-service";
    public string Summary => "serve promoted games from a folder on 127.0.0.1 (for the promotion panel)";
    public string Help => """
        usage: skarvel promo-service --port N [--dir DIR] [--for SECONDS]
          --port N        the port on 127.0.0.1 (1024-65535)
          --dir DIR       the folder with promo.json and pictures/ (default: the packaged content/promo)
          --for SECONDS   stop by itself after this long (default: run until Ctrl-C)
        The game uses it when its saved setting "PromoServiceUrl" is http://127.0.0.1:N/ .
        """;

    public int Run(ArgReader args)
    {
        int port = args.IntOption("--port", 1024, 65535) ?? throw new UsageException("--port N is required");
        var dir = args.Option("--dir") ?? Path.Combine(Platform.DataFolders.Packaged, "promo");
        float? seconds = args.FloatOption("--for", 0.1f, 86400f);
        args.EnsureAllUsed();
        // Read before the port is opened, so an unusable folder ends the run with 1 and nothing
        // has started listening.
        var catalog = PromoServer.ReadCatalog(dir, out var error);
        if (catalog == null)
        {
            Console.Error.WriteLine($"skarvel promo-service: {error}");
            return 1;
        }
        PromoServer server;
        try { server = PromoServer.Start(dir, catalog, port); }
        catch (System.Net.HttpListenerException e)
        {
            Console.Error.WriteLine($"skarvel promo-service: cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        using (server)
        {
            Console.WriteLine($"promo-service: {catalog.Games.Count} games from {Path.GetFullPath(dir)} at {server.BaseUrl}");
            using var done = new ManualResetEventSlim();
            // Setting Cancel keeps Ctrl-C from killing the process at once; the event wakes the
            // wait below instead, so the server is disposed and the closing line printed.
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; done.Set(); };
            Console.CancelKeyPress += onCancel;
            // The longest --for, 86400 seconds, is 86,400,000 ms and fits the int range of
            // milliseconds that Wait accepts. The handler is removed before the event is disposed,
            // so a late Ctrl-C cannot set a disposed event.
            try { done.Wait(seconds is { } s ? TimeSpan.FromSeconds(s) : Timeout.InfiniteTimeSpan); }
            finally { Console.CancelKeyPress -= onCancel; }
            Console.WriteLine($"promo-service: stopped after {server.RequestCount} requests");
        }
        return 0;
    }
}
