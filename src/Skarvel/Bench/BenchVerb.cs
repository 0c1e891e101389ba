using System.Diagnostics;
using Debug = Skarvel.Platform.Debug;
using System.Globalization;
using System.Text.Json;
using Skarvel.Platform;
using Skarvel.Verbs;

namespace Skarvel.Bench;

/// <summary>Whole-frame figures of scripted scenes: engine overhead, physics step, allocations, window frame rate.</summary>
public sealed class BenchVerb : IVerb
{
    public string Name => "bench";
    public string Summary => "frame time, physics step time and allocation figures of scripted scenes";
    public string Help => """
        usage: skarvel bench [--json] [--frames N] [--only engine|physics|window|level3|raceend|menus|promo|features|levels]
               skarvel bench --ghost
               skarvel bench --audio
          Runs scripted scenes and prints median/p95/p99 frame time, physics step time and
          bytes allocated per frame:
            engine   headless: 500 live objects with updates, timed sequences and tweens
            physics  headless: one bike-sized body group, 200 static boxes, 20 dynamic bodies
            window   the window host at 1280x720 (needs a display; skipped without one)
            level3   the level 3 race scene with accelerate held: frames (with and without a
                     fixed step), the whole fixed step (the game's code and the physics) and the
                     physics engine's part, scene load (file read to first frame), the
                     simulator's speed; then in the window the intro sweep ("intro_") and the
                     ride with the throttle held ("window_", after the sweep and 120 frames)
            raceend  level 1's end: the physics step with the ragdoll and the loose parts
                     flying, frames at the crash and during the finish fly-out
            menus    the menu scenes' warm load, a level-screen frame and the unlock/daily
                     checks' allocation headless, the level screen with 30 levels in the window
            promo    the promotion panel fed by the sample promo-service on 127.0.0.1: frames while
                     its requests are in flight and pictures decode, decode time, tile cost
            features the bench level content/bench/features.json: ten moving platforms (all
                     moving), five breakables and the progress markers, accelerate held; frames,
                     the physics step, and the window host's frame rate
            levels   every shipped level's warm scene load (median of eight) and the physics step
                     of the longest level while riding
          Headless figures are taken once the JIT has settled (no method compiled for 240
          frames; "warmup_frames" says how many it took); window figures say theirs too.
          Window figures: frame time median/p95/p99/max, scene and present times, draw calls
          and triangles per frame.
          --json       one JSON object instead of the table
          --frames N   measured frames per scene (default 2000)
          --ghost      instead: micro-benchmarks of ghost loading, playback and recording,
                       each run until its error is under 5 % of its mean (at most 300 short rounds)
          --audio      instead: micro-benchmarks of the sound mix (twelve voices, one frame)
        """;

    public int Run(ArgReader args)
    {
        bool ghost = args.Flag("--ghost"), audio = args.Flag("--audio");
        if (ghost || audio)
        {
            args.EnsureAllUsed();
#if NATIVE
            // the micro-benchmark harness compiles its measuring loops at run time, which a native
            // program cannot; the launcher runs these two from the JIT-compiled build
            Console.Error.WriteLine($"skarvel bench: {(ghost ? "--ghost" : "--audio")} runs only in the JIT-compiled build (./skarvel bench {(ghost ? "--ghost" : "--audio")} starts that one)");
            return 2;
#else
            return ghost ? GhostBenchmarks.Run() : AudioBenchmarks.Run();
#endif
        }
        bool json = args.Flag("--json");
        int frames = args.IntOption("--frames", 100, 1_000_000) ?? 2000;
        var only = args.Option("--only");
        args.EnsureAllUsed();
        if (only != null && only is not ("engine" or "physics" or "window" or "level3" or "raceend" or "menus" or "promo" or "features" or "levels")) throw new UsageException($"--only takes engine, physics or window, level3, raceend, menus, promo, features or levels, not '{only}'");

        bool wasConsole = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        var results = new List<BenchResult>();
        try
        {
            foreach (var scene in BenchScenes.All)
                if (only == null || only == scene.Name) results.Add(scene.Run(frames));
        }
        finally { Debug.ConsoleEnabled = wasConsole; }

        if (json)
        {
            var obj = results.ToDictionary(r => r.Name, r => r.Figures);
            Console.WriteLine(JsonSerializer.Serialize(obj, BenchJson.Default.DictionaryStringDictionaryStringDouble));
        }
        else
        {
            foreach (var r in results)
            {
                Console.WriteLine($"{r.Name}: {r.Description}");
                foreach (var (k, v) in r.Figures) Console.WriteLine($"  {k,-36} {v.ToString("0.####", CultureInfo.InvariantCulture)}");
                if (r.Note != null) Console.WriteLine($"  note: {r.Note}");
            }
        }
        return 0;
    }
}

public sealed record BenchResult(string Name, string Description, Dictionary<string, double> Figures, string? Note = null);

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, Dictionary<string, double>>))]
internal sealed partial class BenchJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>Measures a headless engine frame by frame.</summary>
internal static class HeadlessMeasure
{
    /// <summary>Times <paramref name="count"/> steps of the physics world alone (the step and its contact calls) into <paramref name="into"/>.</summary>
    public static void PhysicsSteps(HeadlessHost host, int count, FrameStats into)
    {
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Engine.Physics.Step(Time.FixedDeltaTime);
            host.Engine.Physics.DispatchContacts();
            into.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Runs frames until the JIT has settled (no method compiled or recompiled by the tiered
    /// compiler for <paramref name="quietFrames"/> frames in a row, at least <paramref name="minimum"/>
    /// and at most 6000 frames); returns the frames it took.
    /// </summary>
    public static int WarmUp(HeadlessHost host, int minimum, int quietFrames = 240)
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int quiet = 0, n = 0;
        while (n < 6000 && (n < minimum || quiet < quietFrames))
        {
            host.Frame();
            n++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        return n;
    }

    public static Dictionary<string, double> Frames(HeadlessHost host, int warmup, int frames)
    {
        int warmed = WarmUp(host, warmup);
        var stats = new FrameStats(frames);
        var withStep = new FrameStats(frames);
        var withoutStep = new FrameStats(frames);
        var fixedStep = new FrameStats(frames);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var engine = host.Engine;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            stats.Add(ms);
            if (engine.LastFrameFixedSteps == 0) withoutStep.Add(ms);
            else
            {
                withStep.Add(ms);
                if (engine.LastFrameFixedSteps == 1) fixedStep.Add(engine.LastFrameFixedStepTicks * 1000.0 / Stopwatch.Frequency);
            }
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var figures = new Dictionary<string, double>
        {
            ["warmup_frames"] = warmed,
            ["frame_ms_median"] = stats.Median,
            ["frame_ms_p95"] = stats.P95,
            ["frame_ms_p99"] = stats.P99,
            ["bytes_allocated_per_frame"] = (double)alloc / frames,
        };
        if (withStep.Count > 0) { figures["frame_ms_median_with_step"] = withStep.Median; figures["frame_ms_p99_with_step"] = withStep.P99; }
        if (withoutStep.Count > 0) { figures["frame_ms_median_without_step"] = withoutStep.Median; figures["frame_ms_p99_without_step"] = withoutStep.P99; }
        // one whole fixed step: the game's FixedUpdates, the physics step and its contact calls
        if (fixedStep.Count > 0) { figures["fixed_step_ms_median"] = fixedStep.Median; figures["fixed_step_ms_p99"] = fixedStep.P99; }
        return figures;
    }
}

/// <summary>Runs a scene in the window host without a frame cap and sums up its frames.</summary>
internal static class WindowMeasure
{
    /// <summary>
    /// Draws <paramref name="frames"/> frames of <paramref name="scene"/> at 1280x720 in a fresh data
    /// folder. Returns the report of every frame, or null with the reason in <paramref name="failure"/>.
    /// </summary>
    public static Host.FrameReport? Run(string scene, Action<SceneManager> register, int frames, string name, out string? failure, Action<int>? beforeFrame = null)
    {
        failure = null;
        if (!Host.DisplayProbe.DisplayAvailable()) { failure = "window figures skipped: no display (run under xvfb-run)"; return null; }
        var report = new Host.FrameReport();
        var data = Path.Combine(Path.GetTempPath(), "skarvel-bench-" + name + "-" + Environment.ProcessId);
        int code;
        try
        {
            var options = new PlayOptions { Frames = frames, TargetFps = 0, DataDir = data, Scene = scene };
            code = Host.WindowHost.Run(options, register, report.Add, beforeFrame);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (code != 0 || report.Samples.Count == 0) { failure = $"{name} window figures missing: the window host stopped with exit code {code}"; return null; }
        return report;
    }

    /// <summary>
    /// Adds the frame figures of the frames from <paramref name="from"/> on (those <paramref name="where"/>
    /// admits): frames per second, median/p95/p99 frame time, with and without a physics step, draw calls, triangles.
    /// </summary>
    public static void AddFigures(Dictionary<string, double> figures, string prefix, Host.FrameReport report, int from, Func<Host.FrameSample, bool>? where = null)
    {
        var all = report.Stats(s => s.TotalMs, from, where);
        if (all.Count == 0) return;
        figures[prefix + "frames"] = all.Count;
        figures[prefix + "frames_per_second"] = 1000.0 / all.Mean;
        figures[prefix + "frame_ms_median"] = all.Median;
        figures[prefix + "frame_ms_p95"] = all.P95;
        figures[prefix + "frame_ms_p99"] = all.P99;
        figures[prefix + "frame_ms_max"] = all.Percentile(100);
        var step = report.Stats(s => s.TotalMs, from, s => s.FixedSteps > 0 && (where == null || where(s)));
        var noStep = report.Stats(s => s.TotalMs, from, s => s.FixedSteps == 0 && (where == null || where(s)));
        if (step.Count > 0) figures[prefix + "frame_ms_median_with_step"] = step.Median;
        if (noStep.Count > 0) figures[prefix + "frame_ms_median_without_step"] = noStep.Median;
        figures[prefix + "scene_ms_median"] = report.Stats(s => s.SceneMs, from, where).Median;
        figures[prefix + "present_ms_median"] = report.Stats(s => s.PresentMs, from, where).Median;
        var calls = report.Stats(s => s.DrawCalls, from, where);
        figures[prefix + "draw_calls_median"] = calls.Median;
        figures[prefix + "draw_calls_p99"] = calls.P99;
        var tris = report.Stats(s => s.Triangles, from, where);
        figures[prefix + "triangles_median"] = tris.Median;
        figures[prefix + "triangles_p99"] = tris.P99;
    }
}
