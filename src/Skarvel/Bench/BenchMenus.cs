using System.Diagnostics;
using System.Globalization;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// The menus: warm load time of each menu scene, the level screen with 30 levels drawn in the
/// window, and what the per-frame and once-a-second checks of the counters, notifier and daily
/// streak allocate. With fewer than 30 shipped levels the shipped files are copied round to 30 in
/// a temporary packaged folder.
/// </summary>
internal static class BenchMenus
{
    const string Description = "menu scenes: warm load (build to first frame), per-frame allocation of a menu frame and of the unlock/daily checks, the level screen with 30 levels in the window at 1280x720";

    public static BenchResult Run(int frames)
    {
        var figures = new Dictionary<string, double>();
        string? note = null;
        var packagedBefore = DataFolders.Packaged;
        var temp = Path.Combine(Path.GetTempPath(), "skarvel-bench-menus-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            DataFolders.Packaged = ThirtyLevels(packagedBefore, temp);
            LevelCatalog.Forget();
            Prefs.Store = KeyValueStore.InMemory();
            figures["levels_listed"] = LevelCatalog.Count;
            Headless(figures, frames);
            note = Window(figures, frames);
        }
        finally
        {
            DataFolders.Packaged = packagedBefore;
            LevelCatalog.Forget();
            PlayerList.instance = null;
            try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return new BenchResult("menus", Description, figures, note);
    }

    /// <summary>The packaged folder to use: the real one when it has 30 levels, else a copy with the levels repeated to 30.</summary>
    static string ThirtyLevels(string packaged, string temp)
    {
        var shipped = LevelLoader.ShippedLevels();
        if (shipped.Count >= 30) return packaged;
        Copy(packaged, temp);
        var levels = Path.Combine(temp, "levels");
        for (int n = shipped.Count + 1; n <= 30; n++)
        {
            int from = shipped[(n - 1) % shipped.Count];
            File.Copy(Path.Combine(levels, "level" + from.ToString(CultureInfo.InvariantCulture) + ".json"),
                Path.Combine(levels, "level" + n.ToString(CultureInfo.InvariantCulture) + ".json"), true);
        }
        return temp;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    static void Headless(Dictionary<string, double> figures, int frames)
    {
        GameSetup.ResetForTests();
        using var host = new HeadlessHost(GameSetup.RegisterAll);
        string[] scenes = [MenuScenes.FirstScene, MenuScenes.AreaScene, MenuScenes.PlayerSelection, MenuScenes.BikeSelection];
        foreach (var scene in scenes) { host.LoadScene(scene); host.Frames(3); } // cold
        foreach (var scene in scenes)
        {
            var times = new FrameStats(20);
            for (int i = 0; i < 20; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.LoadScene(scene);
                host.Frame();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            figures["load_ms_median_" + scene] = times.Median;
            figures["load_ms_max_" + scene] = times.Percentile(100);
        }

        // a level-screen frame: focus, the grid scroll, the counters' change check, the kept objects
        host.LoadScene(MenuScenes.AreaScene);
        var area = HeadlessMeasure.Frames(host, 120, frames);
        figures["area_frame_ms_median"] = area["frame_ms_median"];
        figures["area_bytes_allocated_per_frame"] = area["bytes_allocated_per_frame"];

        // the checks on their own: the counters' change check, the unlock tracker, the daily offer test
        var stats = GameStatistics.Ensure();
        var tracker = NotificationHandler.Ensure();
        for (int i = 0; i < 1000; i++) { tracker.TrackStatus(); _ = DailyRewardHandler.Claimable; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int calls = 100_000;
        for (int i = 0; i < calls; i++)
        {
            tracker.TrackStatus();
            _ = DailyRewardHandler.Claimable;
            _ = LevelStats.CountdownText(TimeSpan.Zero);
        }
        figures["checks_bytes_allocated_per_call"] = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / calls;
        _ = stats;
    }

    static string? Window(Dictionary<string, double> figures, int frames)
    {
        const int warmup = 120;
        var report = WindowMeasure.Run(MenuScenes.AreaScene, GameSetup.RegisterAll, warmup + frames, "menus", out var failure);
        if (report == null) return failure;
        WindowMeasure.AddFigures(figures, "window_area_", report, warmup);
        double fps = figures["window_area_frames_per_second"];
        return fps >= 60.0 ? "level screen at or above 60 frames per second" : "level screen below 60 frames per second";
    }
}
