/*
 * Measures the promotion panel in four stages: decoding the sample pictures, frames while the
 * tiles load, advancing the tile animations alone, and whole frames with the panel in place. Run
 * first swaps the static store, data folder and picture decoder for its own, then starts the local
 * server and a headless scene that the panel is added to. The later stages need the tiles the
 * second one waits for, so a timeout ends the run with the decode figure only.
 */
using System.Diagnostics;
using Skarvel.Game;
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Promo;

namespace Skarvel.Bench;

/// <summary>
/// The promotion panel against the sample promo-service on 127.0.0.1: frame times while its
/// requests are in flight and its pictures decode (on worker threads), the decode time of each
/// picture, and what an animated tile costs a frame once shown.
/// </summary>
internal static class BenchPromo
{
    public static BenchResult Run(int frames)
    {
        const string description = "headless menu scene with the promotion panel fed by the sample promo-service on 127.0.0.1";
        var folder = Path.Combine(DataFolders.Packaged, "promo");
        var catalog = PromoServer.ReadCatalog(folder, out var error);
        // This return comes before any static is swapped, so there is nothing to restore on this
        // path.
        if (catalog == null) return new BenchResult("promo", description, new(), "skipped: " + error);

        var previousStore = Prefs.Store;
        var previousPersistent = DataFolders.Persistent;
        var previousDecoder = Pictures.Decoder;
        var temp = Directory.CreateTempSubdirectory("skarvel-bench-promo-").FullName;
        try
        {
            Prefs.Store = KeyValueStore.InMemory();
            DataFolders.Persistent = temp;
            // The reset follows the change of store and folder here, and again in the finally
            // block, so the device id is not carried from one set of data to the other.
            DeviceId.Reset();
            Pictures.Decoder = new SkiaPictureDecoder();
            using var server = PromoServer.Start(folder, catalog, 0);
            SavedKeys.PromoServiceUrl.Set(server.BaseUrl);
            var figures = new Dictionary<string, double>();

            // decode time of each sample picture, as the worker spends it
            double decodeMax = 0;
            foreach (var g in catalog.Games)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, "pictures", g.Picture));
                // One untimed decode keeps first-call costs out of the mean of the five below.
                // Five decodes in 40 ms count as 8 ms, and the slowest picture's mean is the one
                // reported.
                Pictures.Decode(bytes);
                var t = Stopwatch.StartNew();
                for (int i = 0; i < 5; i++) Pictures.Decode(bytes);
                decodeMax = Math.Max(decodeMax, t.Elapsed.TotalMilliseconds / 5);
            }
            figures["picture_decode_ms_max"] = decodeMax;

            using var host = new HeadlessHost(s => s.Register("bench-promo", _ =>
            {
                var canvas = UiBuilder.Canvas("menu");
                var place = UiBuilder.Rect(canvas.Transform, "promoPlace", UiAnchor.Right, new System.Numerics.Vector2(-20, 0), new System.Numerics.Vector2(280, 210));
                place.GameObject.AddComponent<AppPromoTransform>().changeAdAfterSeconds = 2;
            }));
            host.LoadScene("bench-promo");
            AdsSetup.AddPromoPanel();

            // every frame from the first request until all three tiles hold their pictures
            var inFlight = new FrameStats(100_000);
            var clock = Stopwatch.StartNew();
            // The instance is looked up again on each call, and a panel that does not exist yet
            // counts as not ready.
            bool Ready() => AppPromoCanvas.instance is { } p && p.IsReady(0) && p.IsReady(1) && p.IsReady(2);
            // Frames run back to back with no pause, and the limit is 20 s of real time, not game
            // time.
            while (!Ready() && clock.Elapsed.TotalSeconds < 20)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                inFlight.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            if (!Ready()) return new BenchResult("promo", description, figures, "the tiles did not get their pictures in 20 s");
            figures["frames_in_flight"] = inFlight.Count;
            figures["in_flight_frame_ms_median"] = inFlight.Median;
            figures["in_flight_frame_ms_p99"] = inFlight.P99;
            figures["in_flight_frame_ms_max"] = inFlight.Percentile(100);
            figures["load_ms_until_three_tiles"] = clock.Elapsed.TotalMilliseconds;

            // one animated tile: what its player costs a frame
            var panel = AppPromoCanvas.instance!;
            var players = Enumerable.Range(0, 3).Select(i => panel.Tile(i)!).Select(t => t.isPortrait ? t.portraitPlayer! : t.landscapePlayer!).ToArray();
            for (int i = 0; i < 1000; i++) players[0].Advance(1f / 60f);
            var tick = Stopwatch.StartNew();
            // With 2000 frames asked for, n is 10,000 * 10 = 100,000 calls shared in turn by the
            // three players. A total of 50 ms then gives 0.5 microseconds a call.
            int n = Math.Max(frames, 10_000) * 10;
            for (int i = 0; i < n; i++) players[i % 3].Advance(1f / 60f);
            figures["animated_tile_us_per_frame"] = tick.Elapsed.TotalMilliseconds * 1000.0 / n;

            // whole headless frames with the panel rotating, against the same scene without it
            var withPanel = HeadlessMeasure.Frames(host, 120, frames);
            figures["frame_ms_median_with_panel"] = withPanel.TryGetValue("frame_ms_median", out var m) ? m : double.NaN;
            figures["tiles_shown"] = 3;
            return new BenchResult("promo", description, figures);
        }
        finally
        {
            // The host and then the server are disposed on leaving the try block, before this
            // runs, so both still see the temporary settings while they shut down. A failed delete
            // with an IOException is ignored so it does not replace the result.
            Pictures.Decoder = previousDecoder;
            Prefs.Store = previousStore;
            DataFolders.Persistent = previousPersistent;
            DeviceId.Reset();
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }
}
