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
        usage: skarvel bench [--json] [--frames N] [--only engine|physics|window|level3]
               skarvel bench --ghost
          Runs scripted scenes and prints median/p95/p99 frame time, physics step time and
          bytes allocated per frame:
            engine   headless: 500 live objects with updates, timed sequences and tweens
            physics  headless: one bike-sized body group, 200 static boxes, 20 dynamic bodies
            window   the window host at 1280x720 (needs a display; skipped without one)
            level3   the level 3 race scene with accelerate held: frames, physics step, scene
                     load (file read to first frame) and the simulator's speed
          --json       one JSON object instead of the table
          --frames N   measured frames per scene (default 2000)
          --ghost      instead: micro-benchmarks of ghost loading, playback and recording
        """;

    public int Run(ArgReader args)
    {
        if (args.Flag("--ghost"))
        {
            args.EnsureAllUsed();
            return GhostBenchmarks.Run();
        }
        bool json = args.Flag("--json");
        int frames = args.IntOption("--frames", 100, 1_000_000) ?? 2000;
        var only = args.Option("--only");
        args.EnsureAllUsed();
        if (only != null && only is not ("engine" or "physics" or "window" or "level3")) throw new UsageException($"--only takes engine, physics or window, or level3, not '{only}'");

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
                foreach (var (k, v) in r.Figures) Console.WriteLine($"  {k,-28} {v.ToString("0.####", CultureInfo.InvariantCulture)}");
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
    public static Dictionary<string, double> Frames(HeadlessHost host, int warmup, int frames)
    {
        host.Frames(warmup);
        var stats = new FrameStats(frames);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        return new Dictionary<string, double>
        {
            ["frame_ms_median"] = stats.Median,
            ["frame_ms_p95"] = stats.P95,
            ["frame_ms_p99"] = stats.P99,
            ["bytes_allocated_per_frame"] = (double)alloc / frames,
        };
    }
}
