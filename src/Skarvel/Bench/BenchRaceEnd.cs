using System.Diagnostics;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// Figures of a race's end on level 1: the physics step while the rider's ragdoll and the wreck's
/// loose parts fly (the first 1.5 s after a crash, ten crashes), whole frames during the crash and
/// during the finish fly-out headless, and the same two moments drawn in the window host.
/// </summary>
internal static class BenchRaceEnd
{
    const string CrashScene = "benchcrash1", FlyOutScene = "benchflyout1";

    static void Register(SceneManager scenes)
    {
        GameSetup.RegisterAll(scenes);
        var file = LevelLoader.PathOf(1);
        scenes.Register(CrashScene, _ => { LevelScenes.BuildFromFile(file); new GameObject("bench").AddComponent<ForceEnd>().crash = true; });
        scenes.Register(FlyOutScene, _ => { LevelScenes.BuildFromFile(file); new GameObject("bench").AddComponent<ForceEnd>(); });
    }

    /// <summary>Ends the race a moment after it starts: a crash, or the finish (the bike put at the line).</summary>
    sealed class ForceEnd : Behaviour
    {
        public bool crash;
        bool done;

        protected internal override void Update()
        {
            // a moment into the race, once the scene's own bike has started
            if (done || !GamePlayUIManager.isGameStart || GamePlayUIManager.timeTaken < 0.3f || BodyTrigger.Instance == null) return;
            done = true;
            if (crash) BikeController.crash = true;
            else if (GameObject.FindWithTag("Finish") is { } line && BikeController.instance?.chassis is { } chassis)
            {
                // the bike is put at the line, so the double rides the real run-out to the vehicle
                chassis.Position = new System.Numerics.Vector3(line.Transform.Position.X, chassis.Position.Y, 0f);
                BodyTrigger.Instance.Touch(line);
            }
        }
    }

    public static BenchResult Run(int frames)
    {
        var previousStore = Prefs.Store;
        Prefs.Store = KeyValueStore.InMemory();
        var figures = new Dictionary<string, double>();
        try
        {
            using (var host = new HeadlessHost(Register))
            {
                var steps = new FrameStats(10 * 75);
                var crashFrames = new FrameStats(10 * 90);
                for (int run = 0; run < 10; run++)
                {
                    Rng.Seed(run + 1);
                    host.LoadScene(CrashScene);
                    if (!host.RunUntil(() => BikeController.crashed, 1200)) return new BenchResult("raceend", "level 1's end", figures, "the forced crash did not happen");
                    // the world's step alone while everything flies: 1.5 s of game time
                    figures["crash_bodies"] = host.Engine.Physics.BodyCount;
                    HeadlessMeasure.PhysicsSteps(host, 75, steps);
                    for (int i = 0; i < 90; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        host.Frame();
                        crashFrames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                }
                figures["crash_physics_step_ms_median"] = steps.Median;
                figures["crash_physics_step_ms_p99"] = steps.P99;
                figures["crash_frame_ms_median"] = crashFrames.Median;

                host.LoadScene(FlyOutScene);
                if (!host.RunUntil(() => BodyTrigger.finish, 1200)) return new BenchResult("raceend", "level 1's end", figures, "the forced finish did not happen");
                var fly = new FrameStats(600);
                for (int i = 0; i < 600; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.Frame();
                    fly.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                figures["flyout_frame_ms_median"] = fly.Median;
                figures["flyout_frame_ms_p95"] = fly.P95;
            }
            string? note = null;
            if (!Host.DisplayProbe.DisplayAvailable()) note = "window figures skipped: no display (run under xvfb-run)";
            else
            {
                note = Window(CrashScene, "crash", Math.Min(frames, 600), figures) ?? Window(FlyOutScene, "flyout", Math.Min(frames, 600), figures);
            }
            return new BenchResult("raceend", "level 1's end: physics step with the ragdoll and loose parts flying, frames at the crash and the fly-out, headless and drawn at 1280x720", figures, note);
        }
        finally { Prefs.Store = previousStore; }
    }

    static string? Window(string scene, string name, int frames, Dictionary<string, double> figures)
    {
        const int warmup = 60;
        var report = WindowMeasure.Run(scene, Register, warmup + frames, name, out var failure);
        if (report == null) return failure;
        figures[name + "_window_warmup_frames"] = warmup;
        WindowMeasure.AddFigures(figures, name + "_window_", report, warmup);
        return null;
    }
}
