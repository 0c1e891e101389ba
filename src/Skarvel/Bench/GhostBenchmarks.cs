using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using Perfolizer.Horology;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Skarvel.Game.Ghost;
using Skarvel.Platform;
using Debug = Skarvel.Platform.Debug;

namespace Skarvel.Bench;

/// <summary>
/// Micro-benchmarks of the ghost code on a five-minute recording of six objects (a bike body, two
/// wheels, a fork and two rider parts): reading and rebuilding the file, a full replay load with its
/// visuals, one playback step of one track, and the sampling of a recording per physics step.
/// Run with "skarvel bench --ghost"; a short in-process job keeps the run to a minute or two.
/// </summary>
[MemoryDiagnoser]
public class GhostBenchmarks
{
    public const float RecordingSeconds = 300f;
    public const int Objects = 6;
    const int PlaybackLookups = 1000;

    HeadlessHost host = null!;
    string folder = "";
    string file = "";
    GhostReplayStruct track = null!;
    float[] lookupTimes = [];
    GhostRecordContainer sampling = null!;
    float physicsTime;

    /// <summary>A recording as the game makes it: every track sampled once per 11 physics steps for five minutes.</summary>
    public static GhostRecordContainer FiveMinuteRecording()
    {
        string[] ids = [WraithkitAssets.ChassisId, WraithkitAssets.WheelId, WraithkitAssets.WheelId, WraithkitAssets.ForkId, WraithkitAssets.RiderTorsoId, WraithkitAssets.RiderHeadId];
        var targets = new List<Ghostable>();
        for (int i = 0; i < Objects; i++)
        {
            var g = new GameObject(ids[i]).AddComponent<Ghostable>();
            g.id = ids[i];
            g.materialsPath = [i is 1 or 2 ? WraithkitAssets.WheelMaterial : WraithkitAssets.BodyMaterial];
            targets.Add(g);
        }
        var rec = new GhostRecordContainer("playerFile", 100, 0f, targets);
        float step = 0.02f * (GhostRecordStruct.RecordingSkipStep + 1);
        for (int s = 1; s * step <= RecordingSeconds; s++)
        {
            float t = s * step;
            for (int i = 0; i < Objects; i++)
            {
                var tr = targets[i].Transform;
                tr.Position = new Vector3(t * 8f + i * 0.3f, 1f + MathF.Sin(t * 0.7f + i), 0f);
                tr.EulerAngles = new Vector3(30f * MathF.Sin(t * 0.9f) + 360f * (t % 7f < 1f ? t % 1f : 0f), 90f, 0f);
                rec.recordCollection[i].AddMovement(t);
            }
        }
        rec.finishedTime = RecordingSeconds;
        foreach (var g in targets) EngineObject.DestroyImmediate(g.GameObject);
        return rec;
    }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        GhostTool.ResetForTests();
        host = new HeadlessHost { FrameTime = 0.02f };
        folder = Path.Combine(Path.GetTempPath(), "skarvel-ghost-bench-" + Environment.ProcessId);
        DataFolders.Packaged = Path.Combine(folder, "packaged");
        DataFolders.Persistent = Path.Combine(folder, "persistent");
        DataFolders.DevelopmentMode = true;
        GhostTool.CreateObject();
        host.Frame();
        var rec = FiveMinuteRecording();
        GhostDataHandler.SaveGhost("Level_1_1", rec);
        file = GhostDataHandler.PathFor(DataFolders.Packaged, "Level_1_1");

        string id = GhostTool.loadReplay("Level_1_1")!;
        host.Frame();
        track = GhostReplayHandler.recordedObjects[GhostReplayHandler.IndexOf(id)].replayCollection[0];
        track.started = 0f;
        var rng = new Random(5);
        lookupTimes = new float[PlaybackLookups];
        for (int i = 0; i < lookupTimes.Length; i++) lookupTimes[i] = (float)(rng.NextDouble() * RecordingSeconds);
        StartSampling();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GhostTool.ResetForTests();
        host.Dispose();
        DataFolders.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Reads the file and rebuilds its tracks to one sample per physics step (what a load computes).</summary>
    [Benchmark]
    public int ReadAndRebuild()
    {
        var data = GhostDataHandler.ReadFile(file);
        int samples = 0;
        foreach (var r in data.records) samples += GhostRecordStruct.RebuildDetached(r.name, r.skipStep, r.samples).Count;
        return samples;
    }

    /// <summary>A whole replay load through the facade (read, rebuild, visuals, copy), then its stop and the frame that removes the visuals.</summary>
    [Benchmark]
    public void LoadReplayWithVisuals()
    {
        string id = GhostTool.loadReplay("Level_1_1")!;
        GhostTool.stopReplaying(id);
        host.Frame();
    }

    /// <summary>One playback step of one track: a binary search and a pose write.</summary>
    [Benchmark(OperationsPerInvoke = PlaybackLookups)]
    public bool PlaybackStepPerTrack()
    {
        bool any = false;
        var times = lookupTimes;
        for (int i = 0; i < times.Length; i++) any |= track.MoveToNext(1, times[i]);
        return any;
    }

    const int SampledSteps = 1100;

    void StartSampling()
    {
        var targets = new List<Ghostable>();
        for (int i = 0; i < Objects; i++) targets.Add(new GameObject("t" + i).AddComponent<Ghostable>());
        physicsTime = 0f;
        sampling = new GhostRecordContainer("bench", 100, 0f, targets);
        GhostRecordHandler.trackedObjects.Clear();
        GhostRecordHandler.trackedObjects.Add(sampling);
    }

    /// <summary>
    /// The recorder's work per physics step for a recording of six objects (a sample of each every
    /// 11th step). The tracks are emptied after each run of steps, keeping their storage, so the
    /// figure is the steady cost; growing a track's storage is the cost of the stored samples.
    /// </summary>
    [Benchmark(OperationsPerInvoke = SampledSteps)]
    public void SamplingPerPhysicsStep()
    {
        for (int i = 0; i < SampledSteps; i++)
        {
            physicsTime += 0.02f;
            GhostRecordHandler.Sample(physicsTime);
        }
        foreach (var t in sampling.recordCollection) t.ghostMovements.Clear();
    }

    /// <summary>
    /// Runs the benchmarks in process, each until its error (half the 99.9 % confidence interval) is
    /// under 5 % of its mean or 300 iterations have run, then prints the size of the recording's file.
    /// Iterations are short (0.1 s instead of 0.5 s): on a busy machine the slow spells last seconds,
    /// and many short iterations spread over them average out where 40 long ones left the error at
    /// 15 % of the mean. A benchmark takes half a minute at most.
    /// </summary>
    public static int Run()
    {
        var job = Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(4)
            .WithIterationTime(TimeInterval.FromMilliseconds(100))
            .WithMinIterationCount(20).WithMaxIterationCount(300).WithMaxRelativeError(0.05);
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddLogger(ConsoleLogger.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator | ConfigOptions.JoinSummary)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "skarvel-bench-artifacts"));
        var summary = BenchmarkRunner.Run<GhostBenchmarks>(config);
        PrintFileSize();
        return summary.HasCriticalValidationErrors ? 1 : 0;
    }

    /// <summary>The file size of a five-minute recording of six objects, and what a minute of it takes.</summary>
    public static void PrintFileSize()
    {
        bool console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        long bytes = GhostFile.ToBytes(FiveMinuteRecording()).LongLength;
        Debug.ConsoleEnabled = console;
        Console.WriteLine($"ghost file: {Objects} objects, {RecordingSeconds / 60f:0} minutes: {bytes} bytes, {bytes * 60.0 / RecordingSeconds:F0} bytes per minute ({bytes * 60.0 / RecordingSeconds / Objects:F0} per object)");
    }
}
