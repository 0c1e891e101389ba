/*
 * Loads the shipped levels one after another in a single headless host, timing each and noting
 * whose finish lies farthest along X; that level is then loaded again and ridden before its
 * physics steps are timed. Preferences live in memory meanwhile, and the previous store comes back
 * even if a load throws.
 */
using System.Diagnostics;
using System.Globalization;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// Every shipped level: the warm scene load (file read, checks, scene build and its first frame;
/// median of eight loads after one to warm up), and on the longest level the physics engine's step
/// after two seconds of riding with the throttle held.
/// </summary>
internal static class BenchLevels
{
    public static BenchResult Run(int frames)
    {
        var previousStore = Prefs.Store;
        Prefs.Store = KeyValueStore.InMemory();
        try
        {
            var figures = new Dictionary<string, double>();
            var levels = LevelLoader.ShippedLevels();
            int longest = 0;
            float longestX = float.NegativeInfinity;
            double worst = 0;
            // Disposed on leaving the try block, so the host is gone before the finally block puts
            // the previous store back.
            using var host = new HeadlessHost(GameSetup.RegisterAll);
            foreach (int n in levels)
            {
                string scene = "level" + n.ToString(CultureInfo.InvariantCulture);
                var loads = new FrameStats(8);
                for (int i = 0; i < 9; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.LoadScene(scene);
                    host.Frame();
                    // Skipping the first of nine passes leaves the eight samples the statistics
                    // were sized for.
                    if (i > 0) loads.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                figures[$"level{n}_load_ms_warm"] = loads.Median;
                worst = Math.Max(worst, loads.Median);
                // Reads the level outside the timed passes. One that fails to load or has no
                // finish cannot become the longest, and on a tie the earlier level stays.
                if (LevelLoader.TryLoad(LevelLoader.PathOf(n), out _) is { Finish: { } f } && f.X > longestX) { longestX = f.X; longest = n; }
            }
            figures["load_ms_warm_worst"] = worst;
            // Still zero when no level offered a finish; the result then carries load figures
            // only.
            if (longest > 0)
            {
                host.LoadScene("level" + longest.ToString(CultureInfo.InvariantCulture));
                host.Frames(30);
                Input.SetKey(KeyCode.UpArrow, true);
                host.Frames(200);
                var physics = new FrameStats(frames);
                HeadlessMeasure.PhysicsSteps(host, frames, physics);
                Input.Reset();
                figures["longest_level"] = longest;
                figures["longest_physics_step_ms_median"] = physics.Median;
                figures["longest_physics_step_ms_p99"] = physics.P99;
            }
            return new BenchResult("levels", "every shipped level's warm scene load; the longest level's physics step while riding", figures);
        }
        finally
        {
            Prefs.Store = previousStore;
        }
    }
}
