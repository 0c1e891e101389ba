/*
 * Runs a race or another scene without a window, fed by scripted keys, and prints what happened as
 * plain or JSON lines. Run checks the options, builds the input script and points the process-wide
 * data folder at the right place; Ride then sets up logging, runs RaceSimulation and prints its
 * result. Events and trace lines are written by callbacks while the simulation runs, so they come
 * before the end line. Both methods change static state of the platform layer and put it back in
 * finally blocks, so two runs must not overlap in one process.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skarvel.Game;
using Skarvel.Platform;
using Debug = Skarvel.Platform.Debug;

namespace Skarvel.Verbs;

/// <summary>Runs a race headless at full speed with recorded inputs: "skarvel sim --level N …".</summary>
public sealed class SimVerb : IVerb
{
    public string Name => "sim";
    public string Summary => "run the game headless at full speed with recorded inputs (a level, or any scene)";
    public string Help => """
        usage: skarvel sim [--level N | --scene NAME] [--data-dir DIR] [--inputs FILE | --hold accelerate]
                           [--seconds S] [--json] [--trace N]
          Runs the game headless on a fixed 60 frames-per-second clock as fast as the machine
          allows: level N, or the scene NAME (any case: "FirstScene", "AreaScene", "BikeSelection",
          ...), or the boot scene when neither is given. The inputs press menu keys as well
          (Return, Escape, arrows), and every scene change prints SceneLoaded:NAME.
          Without --data-dir the saved game is an empty in-memory one and what a run writes goes
          to a scratch folder removed at the end (the player's data folder is not touched).
          --data-dir DIR  use DIR as the data folder: its saved game is read and, after the scenes
                          have ended, saved again, so a progression can be scripted across runs
          --inputs FILE   timed key presses and releases, one per line: TIME press|release KEY
                          (see "Simulator" in README.md)
          --hold KEY      hold one key from the start to the end: accelerate, brake, lean-back,
                          lean-forward, or any key name
          --seconds S     simulated seconds to run (default 30)
          --json          one JSON object per line: each race event, then a final line with
                          "event":"end", race time, bike position, speed and phase
          --trace N       also print the bike's position and speed every N frames
          Without --json the same is printed as plain lines. Exits 1 when the level or the input
          file cannot be used.
        """;

    /// <summary>
    /// Options that contradict each other or have a bad form throw UsageException; an input file
    /// that cannot be loaded, or a simulation without a result, returns 1.
    /// </summary>
    public int Run(ArgReader args)
    {
        int? levelOption = args.IntOption("--level", 1, 100_000);
        var sceneOption = args.Option("--scene");
        var dataDir = args.Option("--data-dir");
        var inputsFile = args.Option("--inputs");
        var hold = args.Option("--hold");
        double seconds = args.FloatOption("--seconds", 0.0f, 86_400f) ?? 30f;
        bool json = args.Flag("--json");
        // 0 stands for no trace; the option itself starts at 1, so it cannot be asked for by
        // number.
        int trace = args.IntOption("--trace", 1, 1_000_000) ?? 0;
        args.EnsureAllUsed();
        if (inputsFile != null && hold != null) throw new UsageException("give either --inputs or --hold, not both");
        if (levelOption != null && sceneOption != null) throw new UsageException("give either --level or --scene, not both");
        if (sceneOption != null && string.IsNullOrWhiteSpace(sceneOption)) throw new UsageException("--scene takes a scene name");
        if (dataDir != null && string.IsNullOrWhiteSpace(dataDir)) throw new UsageException("--data-dir takes a folder");
        int level = levelOption ?? 1;
        // The scene stays null only when --level is given, which leaves the choice to the level
        // number. No options give level 1 with the default scene, "--level 3" gives level 3 with
        // null, and "--scene Sandbox" gives level 1 with "Sandbox".
        string? scene = sceneOption ?? (levelOption == null ? GameSetup.DefaultScene : null);

        var errors = new List<string>();
        if (inputsFile is "") throw new UsageException("--inputs needs a file name");
        InputScript script;
        if (inputsFile != null)
        {
            var loaded = InputScript.Load(inputsFile, errors);
            if (loaded == null)
            {
                foreach (var e in errors) Console.Error.WriteLine(e);
                return 1;
            }
            script = loaded;
        }
        else if (hold != null)
        {
            if (!InputScript.TryKey(hold, out var key)) throw new UsageException($"--hold takes accelerate, brake, lean-back, lean-forward or a key name, not '{hold}'");
            script = InputScript.Hold(key);
        }
        else script = InputScript.Empty;

        // the player's data folder is not the simulator's: anything a run writes (the player's ghost,
        // analytics, the device id) goes to a folder of its own that is removed at the end
        // (with --data-dir the run is asked to use that folder, saved game and all)
        var persistent = DataFolders.Persistent;
        // A scratch folder exists only without --data-dir, and its being null later tells the
        // clean-up that the folder belongs to the user and must not be deleted.
        var scratch = dataDir == null ? Directory.CreateTempSubdirectory("skarvel-sim-").FullName : null;
        DataFolders.Persistent = dataDir ?? scratch!;
        try
        {
            // The data folder is passed on only when the user named one; null makes the simulation
            // work with an empty saved game in memory, although the persistent folder is set in
            // both cases.
            return Ride(level, scene, dataDir == null ? null : DataFolders.Persistent, script, seconds, json, trace);
        }
        finally
        {
            // The old folder is put back before the deletion, so a failure there cannot leave the
            // process pointing at the scratch folder. A file that is locked or protected gives a
            // message and leaves the exit code as it was.
            DataFolders.Persistent = persistent;
            if (scratch != null)
                try { Directory.Delete(scratch, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"skarvel sim: could not remove '{scratch}': {e.Message}"); }
        }
    }

    int Ride(int level, string? scene, string? dataDir, InputScript script, double seconds, bool json, int trace)
    {
        var errors = new List<string>();
        var output = Console.Out;
        bool wasConsole = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        // Takes the place of the console log during the run: warnings and errors go to standard
        // error and lower levels are dropped, so standard output keeps to the results and --json
        // stays readable by a program. The comparison relies on LogLevel rising with severity.
        void Logged(LogLevel lvl, string text)
        {
            if (lvl >= LogLevel.Warning) Console.Error.WriteLine((lvl == LogLevel.Error ? "error: " : "warning: ") + text);
        }
        Debug.MessageLogged += Logged;
        RaceSimulation.Result? result;
        try
        {
            var sim = new RaceSimulation
            {
                Level = level,
                Scene = scene,
                DataDir = dataDir,
                Inputs = script,
                Seconds = seconds,
                TraceEvery = trace,
                OnTrace = (frame, at, speed) => output.WriteLine(json ? TraceJson(frame, at, speed)
                    : $"frame {frame}: bike at {(at is { } v ? $"({F(v.X)}, {F(v.Y)})" : "nowhere")}, speed {F(speed)}"),
                OnEvent = e => output.WriteLine(json ? EventJson(e) : $"{e.RaceTime.ToString("0.000", CultureInfo.InvariantCulture),8}  {e.Name}"),
            };
            result = sim.Run(errors);
        }
        finally
        {
            // The event is static, so a handler left behind would go on printing after this run
            // and double the messages of the next one.
            Debug.MessageLogged -= Logged;
            Debug.ConsoleEnabled = wasConsole;
        }
        // No result means the run could not be done; the reasons were collected in errors, and no
        // end line is printed.
        if (result == null)
        {
            foreach (var e in errors) Console.Error.WriteLine("skarvel sim: " + e);
            return 1;
        }
        if (json) output.WriteLine(EndJson(result));
        else
        {
            var p = result.Position;
            // The last figure is simulated time over real time: 30 s done in 0.5 s print as 60x.
            // The lower bound of 1e-9 keeps a run too short to measure from dividing by zero.
            output.WriteLine($"end: race time {F(result.RaceTime)} s, phase {result.Phase}, bike at "
                + (p is { } v ? $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})" : "nowhere") + $", speed {F(result.Speed)}; "
                + $"{result.SimSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s simulated in {result.WallSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s"
                + $" ({(result.SimSeconds / Math.Max(result.WallSeconds, 1e-9)).ToString("0", CultureInfo.InvariantCulture)}x real time)");
        }
        return 0;
    }

    /// <summary>
    /// At most three decimals and a point whatever the system's language: 2 gives "2", 12.5 gives
    /// "12.5" and 3.14159 gives "3.142".
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string TraceJson(int frame, Vector3? at, float speed) => Json(w =>
    {
        w.WriteString("event", "trace");
        w.WriteNumber("frame", frame);
        // Without a bike the property is written as null, not left out, so a reader finds the same
        // keys on every trace line. Unlike the plain trace, this one carries Z as well.
        if (at is Vector3 p)
        {
            w.WriteStartArray("position");
            w.WriteNumberValue(p.X);
            w.WriteNumberValue(p.Y);
            w.WriteNumberValue(p.Z);
            w.WriteEndArray();
        }
        else w.WriteNull("position");
        w.WriteNumber("speed", speed);
    });

    static string EventJson(RaceObserver.RaceEvent e) => Json(w =>
    {
        w.WriteString("event", e.Name);
        w.WriteNumber("raceTime", e.RaceTime);
        w.WriteNumber("frame", e.Frame);
    });

    /// <summary>The final line; numbers are written in their shortest round-trip form, so equal runs print equal lines.</summary>
    public static string EndJson(RaceSimulation.Result r) => Json(w =>
    {
        w.WriteString("event", "end");
        w.WriteString("scene", r.Scene);
        w.WriteNumber("raceTime", r.RaceTime);
        // Follows the shape of the trace lines, three numbers or null, so one reader can handle
        // both.
        if (r.Position is Vector3 p)
        {
            w.WriteStartArray("position");
            w.WriteNumberValue(p.X);
            w.WriteNumberValue(p.Y);
            w.WriteNumberValue(p.Z);
            w.WriteEndArray();
        }
        else w.WriteNull("position");
        w.WriteNumber("speed", r.Speed);
        w.WriteString("phase", r.Phase);
        w.WriteNumber("frames", r.Frames);
        w.WriteNumber("simSeconds", r.SimSeconds);
        w.WriteNumber("wallSeconds", r.WallSeconds);
    });

    /// <summary>
    /// Opens and closes the object around body, which therefore writes properties only and must
    /// close each array it starts. The text is taken after the writer is disposed, as its last
    /// bytes reach the buffer only then, and it has no line breaks, which gives the promised one
    /// object per line.
    /// </summary>
    static string Json(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
