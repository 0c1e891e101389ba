using Skarvel.Platform;

namespace Skarvel.Bench;

internal sealed record BenchScene(string Name, Func<int, BenchResult> Run);

internal static class BenchScenes
{
    public static readonly BenchScene[] All =
    {
        new("engine", RunEngine),
        new("physics", BenchPhysics.Run),
        new("window", RunWindow),
        new("level3", BenchLevel.Run),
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
        var stats = new FrameStats(frames);
        int seen = 0;
        long allocatedAtStart = 0, allocatedAtEnd = 0;
        var data = Path.Combine(Path.GetTempPath(), "skarvel-bench-window-" + Environment.ProcessId);
        int code;
        try
        {
            var options = new Verbs.PlayOptions { Frames = warmup + frames, TargetFps = 0, DataDir = data, Scene = Game.GameSetup.DefaultScene };
            code = Host.WindowHost.Run(options, Game.GameSetup.RegisterAll, seconds =>
            {
                seen++;
                if (seen == warmup) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                else if (seen > warmup)
                {
                    stats.Add(seconds * 1000.0);
                    allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                }
            });
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (code != 0 || stats.Count == 0)
            return new BenchResult("window", description, new Dictionary<string, double>(), $"the window host stopped with exit code {code}");
        double fps = 1000.0 / stats.Mean;
        var figures = new Dictionary<string, double>
        {
            ["frames_per_second"] = fps,
            ["frame_ms_median"] = stats.Median,
            ["frame_ms_p95"] = stats.P95,
            ["frame_ms_p99"] = stats.P99,
            ["bytes_allocated_per_frame"] = (double)(allocatedAtEnd - allocatedAtStart) / stats.Count,
        };
        return new BenchResult("window", description, figures, fps >= 60.0 ? "at or above the 60 frames per second target" : "below the 60 frames per second target");
    }
}
