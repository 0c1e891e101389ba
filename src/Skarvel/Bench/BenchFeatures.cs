using System.Diagnostics;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// Figures of a race over track features (content/bench/features.json): the bike, accelerate held,
/// rides over ten drop lifts in a row (each keeps moving once ridden over) past five breakables,
/// with the progress markers on screen. The measured frames start once every lift is moving.
/// </summary>
internal static class BenchFeatures
{
    /// <summary>A scene name with a level number of its own, so the race controller takes it for a race.</summary>
    public const string Scene = "level90";

    static string File => Path.Combine(DataFolders.Packaged, "bench", "features.json");

    static void Register(SceneManager s)
    {
        GameSetup.RegisterAll(s);
        var file = File;
        s.Register(Scene, _ => LevelScenes.BuildFromFile(file));
    }

    public static BenchResult Run(int frames)
    {
        const string description = "ten moving platforms (all moving), five breakables and the progress markers, accelerate held: whole frames, the fixed step and the physics engine's step alone; drawn in the window host at 1280x720";
        var previousStore = Prefs.Store;
        Prefs.Store = KeyValueStore.InMemory();
        var figures = new Dictionary<string, double>();
        try
        {
            if (!System.IO.File.Exists(File)) return new BenchResult("features", description, figures, "no bench level at " + File);
            int moving;
            using (var host = new HeadlessHost(Register))
            {
                host.LoadScene(Scene);
                host.Frames(30);
                Input.SetKey(KeyCode.UpArrow, true);
                // ride until the last lift has been set going
                host.RunUntil(() => Lifts().All(l => l.triggerCount > 0), 60 * 120);
                moving = Lifts().Count(l => l.triggerCount > 0);
                foreach (var (k, v) in HeadlessMeasure.Frames(host, 60, frames)) figures[k] = v;
                var physics = new FrameStats(frames);
                HeadlessMeasure.PhysicsSteps(host, frames, physics);
                figures["physics_step_ms_median"] = physics.Median;
                figures["physics_step_ms_p99"] = physics.P99;
                Input.Reset();
            }
            figures["platforms_moving"] = moving;
            string? note = Window(frames, figures);
            bool stepOk = figures.TryGetValue("physics_step_ms_median", out var step) && step < 0.3;
            bool fpsOk = figures.TryGetValue("window_frames_per_second", out var fps) && fps >= 60.0;
            note ??= $"physics step {(stepOk ? "under" : "ABOVE")} 0.3 ms median; {(fpsOk ? "at or above" : "BELOW")} 60 frames per second";
            return new BenchResult("features", description, figures, note);
        }
        finally { Prefs.Store = previousStore; Input.Reset(); }
    }

    static IEnumerable<MovingPlatform> Lifts() => GameObject.FindObjectsOfType<MovingPlatform>();

    static string? Window(int frames, Dictionary<string, double> figures)
    {
        int started = -1, frame = 0;
        var report = WindowMeasure.Run(Scene, Register, 60 * 60 + frames, "features", out var failure, n =>
        {
            frame = n;
            Input.SetKey(KeyCode.UpArrow, true);
            // looked up only until every platform moves, so the measured frames do not pay for it
            if (started < 0 && n % 10 == 0 && Lifts().ToList() is { Count: > 0 } lifts && lifts.All(l => l.triggerCount > 0)) started = n;
        });
        Input.Reset();
        if (report == null) return failure;
        if (started < 0) return "window figures missing: the bike did not set every platform going";
        WindowMeasure.AddFigures(figures, "window_", report, started);
        return null;
    }
}
