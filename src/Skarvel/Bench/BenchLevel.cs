using System.Diagnostics;
using Skarvel.Game;
using Skarvel.Platform;
using Debug = Skarvel.Platform.Debug;

namespace Skarvel.Bench;

/// <summary>
/// Figures of a real race scene, level 3 with accelerate held: whole frames, the physics step of
/// its world, bytes allocated per frame in steady state, the scene load from reading the level file
/// to the end of the first frame, and how much faster than real time the headless simulator runs.
/// </summary>
internal static class BenchLevel
{
    public const int Level = 3;

    public static BenchResult Run(int frames)
    {
        var previousStore = Prefs.Store;
        Prefs.Store = KeyValueStore.InMemory();
        try
        {
            var figures = new Dictionary<string, double>();
            using (var host = new HeadlessHost(GameSetup.RegisterAll))
            {
                string scene = "level" + Level;
                if (!host.Engine.Scenes.Exists(scene))
                    return new BenchResult("level3", "level 3 race scene", figures, $"no {scene} file in {LevelLoader.LevelsFolder}");

                // scene load: file read, checks, building the scene and its first frame
                // (the first load of the process also pays for compiling the code it runs)
                var loads = new FrameStats(20);
                for (int i = 0; i < 20; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.LoadScene(scene);
                    host.Frame();
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (i == 0) figures["scene_load_ms_first"] = ms;
                    loads.Add(ms);
                }
                figures["scene_load_ms_median"] = loads.Median;

                host.LoadScene(scene);
                host.Frames(30); // the bike is in place: hold the throttle
                Input.SetKey(KeyCode.UpArrow, true);
                foreach (var (k, v) in HeadlessMeasure.Frames(host, 300, frames)) figures[k] = v;

                // the world's step alone, on the scene as it stands after the measured frames
                var physics = new FrameStats(frames);
                long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.Engine.Physics.Step(Time.FixedDeltaTime);
                    host.Engine.Physics.DispatchContacts();
                    physics.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                figures["physics_step_ms_median"] = physics.Median;
                figures["physics_step_ms_p99"] = physics.P99;
                figures["physics_bytes_per_step"] = (double)(GC.GetAllocatedBytesForCurrentThread() - allocBefore) / frames;
                Input.Reset();
            }

            var errors = new List<string>();
            var sim = new RaceSimulation { Level = Level, Inputs = InputScript.Hold(KeyCode.UpArrow), Seconds = 120 }.Run(errors);
            if (sim != null) figures["sim_times_real_time"] = sim.SimSeconds / Math.Max(sim.WallSeconds, 1e-9);
            else Debug.LogWarning("sim run failed: " + string.Join("; ", errors));
            string? note = Window(frames, figures);
            return new BenchResult("level3", "level 3 race scene, accelerate held: frames, physics step, load, simulator speed; drawn in the window host at 1280x720", figures, note);
        }
        finally
        {
            Prefs.Store = previousStore;
        }
    }

    /// <summary>Level 3 in the window host at 1280x720 without a frame cap (the bike waits on its start: the window reads the real keyboard).</summary>
    static string? Window(int frames, Dictionary<string, double> figures)
    {
        if (!Host.DisplayProbe.DisplayAvailable()) return "window figures skipped: no display (run under xvfb-run)";
        const int warmup = 120;
        var stats = new FrameStats(frames);
        int seen = 0;
        var data = Path.Combine(Path.GetTempPath(), "skarvel-bench-level3-" + Environment.ProcessId);
        int code;
        try
        {
            var options = new Verbs.PlayOptions { Frames = warmup + frames, TargetFps = 0, DataDir = data, Scene = "level" + Level };
            code = Host.WindowHost.Run(options, GameSetup.RegisterAll, seconds =>
            {
                if (++seen > warmup) stats.Add(seconds * 1000.0);
            });
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (code != 0 || stats.Count == 0) return $"window figures missing: the window host stopped with exit code {code}";
        figures["window_frames_per_second"] = 1000.0 / stats.Mean;
        figures["window_frame_ms_p95"] = stats.P95;
        return null;
    }
}
