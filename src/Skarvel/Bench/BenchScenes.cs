/*
 * Lists the benchmark scenes and holds the two that have no class of their own. BenchVerb walks
 * the list, passes each chosen entry the frame count and prints the results. RunEngine measures
 * through HeadlessMeasure, RunWindow through WindowMeasure.
 */
using Skarvel.Platform;

namespace Skarvel.Bench;

internal sealed record BenchScene(string Name, Func<int, BenchResult> Run);

internal static class BenchScenes
{
    /// <summary>
    /// Array order is the order of running and printing. A new name must also be added to the
    /// --only check in BenchVerb, or it can't be chosen alone.
    /// </summary>
    public static readonly BenchScene[] All =
    {
        new("engine", RunEngine),
        new("physics", BenchPhysics.Run),
        new("window", RunWindow),
        new("level3", BenchLevel.Run),
        new("raceend", BenchRaceEnd.Run),
        new("menus", BenchMenus.Run),
        new("promo", BenchPromo.Run),
        new("features", BenchFeatures.Run),
        new("levels", BenchLevels.Run),
    };

    static BenchResult RunEngine(int frames)
    {
        using var host = new HeadlessHost(s => s.Register("bench-engine", _ => EngineLoad.Build(500)));
        host.LoadScene("bench-engine");
        Time.TimeScale = 0.6f;
        var figures = HeadlessMeasure.Frames(host, 300, frames);
        figures["live_objects"] = 500;
        return new BenchResult("engine", "headless, 500 live objects with per-frame/step/late calls, sequences and tweens", figures);
    }

    /// <summary>The sandbox scene in the window host at 1280x720, drawing as fast as it can.</summary>
    static BenchResult RunWindow(int frames)
    {
        const string description = "window host at 1280x720, sandbox scene (lit ground and ramp, bodies under physics drawn blended between steps, label and button), no frame cap";
        if (!Host.DisplayProbe.DisplayAvailable())
            return new BenchResult("window", description, new Dictionary<string, double>(), "skipped: no display (run under a desktop session or xvfb-run)");
        const int warmup = 120;
        long allocatedAtStart = 0, allocatedAtEnd = 0;
        // Both readings are taken in the callback, at n = 121 and n = 2120 for 2000 frames. That
        // spans 1999 frames, hence the division by frames - 1.
        var report = WindowMeasure.Run(Game.SandboxScene.Name, Game.GameSetup.RegisterAll, warmup + frames, "window", out var failure, n =>
        {
            if (n == warmup + 1) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            else if (n == warmup + frames) allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        });
        if (report == null) return new BenchResult("window", description, new Dictionary<string, double>(), failure);
        var figures = new Dictionary<string, double> { ["warmup_frames"] = warmup };
        WindowMeasure.AddFigures(figures, "", report, warmup);
        figures["bytes_allocated_per_frame"] = (double)(allocatedAtEnd - allocatedAtStart) / Math.Max(1, frames - 1);
        // AddFigures wrote this key as 1000 divided by the mean frame time in ms, so a mean of 16
        // ms gives 62.5 and meets the target.
        double fps = figures["frames_per_second"];
        return new BenchResult("window", description, figures, fps >= 60.0 ? "at or above the 60 frames per second target" : "below the 60 frames per second target");
    }
}
