using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Runs one race headless at full speed: loads "level" + n on a fixed 60-frames-per-second clock,
/// feeds a recorded input script into the platform input before each frame, and reports the race
/// events as they happen and the final state. Uses an in-memory store, so the player's saved game is
/// never touched, and the same script always gives the same result.
/// </summary>
public sealed class RaceSimulation
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>How a run ended.</summary>
    public sealed record Result(float RaceTime, Vector3? Position, float Speed, string Phase, int Frames, double SimSeconds, double WallSeconds, string Scene);

    public int Level { get; init; } = 1;

    /// <summary>The scene to start in (any registered name or alias); when null, level <see cref="Level"/>.</summary>
    public string? Scene { get; init; }

    /// <summary>A data folder whose saved game the run uses and saves at its end; null: an empty in-memory one.</summary>
    public string? DataDir { get; init; }
    public InputScript Inputs { get; init; } = InputScript.Empty;
    public double Seconds { get; init; } = 30;

    /// <summary>The seed of the game's random numbers for the run.</summary>
    public int Seed { get; init; } = 13;

    /// <summary>When above 0, <see cref="OnTrace"/> hears the bike's state every this many frames.</summary>
    public int TraceEvery { get; init; }

    /// <summary>Called every <see cref="TraceEvery"/> frames with the frame number, bike position and speed.</summary>
    public Action<int, Vector3?, float>? OnTrace { get; init; }

    /// <summary>Called for each race event as it happens.</summary>
    public Action<RaceObserver.RaceEvent>? OnEvent { get; init; }

    /// <summary>Runs the race; null with <paramref name="errors"/> filled when the level cannot be raced.</summary>
    public Result? Run(List<string> errors)
    {
        string scene = Scene ?? "level" + Level.ToString(CultureInfo.InvariantCulture);
        // the sounds (the music loops most of all) are made on worker threads while the engine starts
        GameSounds.PrepareInBackground();
        var previousStore = Prefs.Store;
        KeyValueStore store;
        if (DataDir != null)
        {
            try
            {
                Directory.CreateDirectory(DataDir);
                store = KeyValueStore.Open(Path.Combine(DataDir, Prefs.FileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.Add($"the data folder '{DataDir}' cannot be used: {e.Message}");
                return null;
            }
        }
        else store = KeyValueStore.InMemory();
        Prefs.Store = store;
        Input.Reset();
        Inputs.Rewind();
        // the game's random draws (crash scatter, opponents, comments) start from the same seed in
        // every run, so a run is a function of its inputs alone
        Rng.Seed(Seed);
        try
        {
            var host = new HeadlessHost(GameSetup.RegisterAll) { FrameTime = FrameSeconds };
            try
            {
            if (ButtonHandler.Resolve(scene) is not { } resolved)
            {
                errors.Add(Scene != null
                    ? $"there is no scene named '{Scene}' (scenes: {string.Join(", ", host.Engine.Scenes.Names)})"
                    : $"there is no level {Level} (levels: {string.Join(", ", LevelLoader.ShippedLevels())})");
                return null;
            }
            scene = resolved;
            using var observer = new RaceObserver(host.Engine.Scenes);
            var events = new List<RaceObserver.RaceEvent>();
            var wall = Stopwatch.StartNew();
            host.LoadScene(scene);
            int frames = (int)Math.Round(Seconds / FrameSeconds);
            int frame = 0;
            for (; frame < frames; frame++)
            {
                Inputs.ApplyUntil(frame / 60.0);
                host.Frame();
                observer.AfterFrame(events);
                foreach (var e in events) OnEvent?.Invoke(e);
                events.Clear();
                if (TraceEvery > 0 && (frame + 1) % TraceEvery == 0) OnTrace?.Invoke(frame + 1, RaceObserver.BikePosition, observer.Speed);
                if (host.Engine.Scenes.ActiveScene.Name == LevelScenes.ErrorScene)
                {
                    errors.AddRange(LevelErrorScreen.lastErrors);
                    return null;
                }
            }
            wall.Stop();
            return new Result(GamePlayUIManager.timeTaken, RaceObserver.BikePosition, observer.Speed, RaceObserver.Phase,
                frame, frame / 60.0, wall.Elapsed.TotalSeconds, host.Engine.Scenes.ActiveScene.Name);
            }
            finally
            {
                // the scenes end first, so what they credit as they close is in the save
                host.Dispose();
                if (DataDir != null) store.Save();
            }
        }
        finally
        {
            Prefs.Store = previousStore;
            Input.Reset();
        }
    }
}
