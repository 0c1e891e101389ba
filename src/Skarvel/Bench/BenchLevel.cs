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
                // the figures below are the physics engine's step alone; fixed_step_ms above is the whole step with the game's code

                // the world's step alone, on the scene as it stands after the measured frames
                var physics = new FrameStats(frames);
                long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                HeadlessMeasure.PhysicsSteps(host, frames, physics);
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
            return new BenchResult("level3", "level 3 race scene, accelerate held: frames (with and without a fixed step), the whole fixed step and the physics engine's part, load, simulator speed; drawn in the window host at 1280x720 with the throttle held (the intro sweep apart)", figures, note);
        }
        finally
        {
            Prefs.Store = previousStore;
        }
    }

    /// <summary>
    /// Level 3 in the window host at 1280x720 without a frame cap, the throttle held from the first
    /// frame: the intro sweep's frames are summed up apart ("intro_"), then 120 frames after the
    /// sweep are left for the JIT to settle and the ride's frames are measured ("window_"). The sweep
    /// lasts some seconds of real time, so the faster the frames, the more of them it takes: the run
    /// ends <paramref name="frames"/> + 120 frames after the room given to the sweep, or after the
    /// sweep where it needed more room than that.
    /// </summary>
    static string? Window(int frames, Dictionary<string, double> figures)
    {
        const int settle = 120;
        int introEnd = -1, frame = 0;
        void Ended() => introEnd = frame;
        var report = WindowMeasure.Run("level" + Level, GameSetup.RegisterAll, IntroFramesAtMost * SweepRoomAtMost + settle + frames, "level3", out var failure, n =>
        {
            frame = n;
            if (n == 1) StartGameCamera.OnDisplayComp += Ended;
            // frame n is the last one
            if (introEnd >= 0 && n == Math.Max(IntroFramesAtMost, introEnd) + settle + frames) Host.WindowHost.RequestStop();
            Input.SetKey(KeyCode.UpArrow, true); // over the real keyboard, read just before
        });
        StartGameCamera.OnDisplayComp -= Ended;
        Input.Reset();
        if (report == null) return failure;
        if (introEnd < 0) return "window figures missing: the intro sweep did not end";
        WindowMeasure.AddFigures(figures, "intro_", report, 1, s => s.Frame < introEnd);
        figures["window_warmup_frames"] = introEnd + settle;
        WindowMeasure.AddFigures(figures, "window_", report, introEnd + settle);
        return null;
    }

    /// <summary>Room for the intro sweep in the frame budget (it takes about four seconds).</summary>
    const int IntroFramesAtMost = 1500;

    /// <summary>How many times that room a sweep may take on a fast machine before it counts as never ending.</summary>
    const int SweepRoomAtMost = 4;
}
