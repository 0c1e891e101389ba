namespace Skarvel.Verbs;

/// <summary>Opens the game window (the default verb).</summary>
public sealed class PlayVerb : IVerb
{
    public string Name => "play";
    public string Summary => "open the game window (the default verb)";
    public string Help => """
        usage: skarvel play [options]
          --scene NAME         start in this scene (any case; default: the boot scene, which opens the
                               tutorial for a new player and the menus for everybody else;
                               "FirstScene", "AreaScene", "level2", "Sandbox", ...)
          --window WxH         window size in pixels (default 1280x720)
          --fullscreen         start full screen
          --dev                development mode: the packaged data folder may be written
          --data-dir DIR       the persistent data folder (default $SKARVEL_DATA_DIR, else
                               $XDG_DATA_HOME/skarvel, else ~/.local/share/skarvel)
          --frames N           run N frames, then exit
          --screenshot FILE    with --frames: save the last frame as a PNG picture
          --record-audio FILE  write what the game sounds like to a WAV file (44.1 kHz mono),
                               with or without a sound device
          --verbose            also show the game's state lines on the terminal (they always go
                               to logs/skarvel.log in the data folder)
          --no-ads             show no ads in this run (as the settings' "AdsEnabled" off)
          --promo-url URL      keep URL as the promotion service's address (the saved setting
                               "PromoServiceUrl"; "" turns the promotion panel off again)
          --fps N              frames per second to aim at (default 60; 0: as fast as it can)
          --inputs FILE        press keys from a script (the sim's format; TIME is the frame
                               number / 60), on top of the real keyboard
          --frame-time S       advance the game by S seconds each frame, whatever the real time
                               (reproducible pictures and reports; 0.0166 is 60 frames a second)
          --frame-report FILE  write each frame's times (engine, scene, UI, present), draw calls
                               and triangles to FILE as CSV, and print median/p95/p99 at exit
          --msaa auto|on|off   multisampled edges (default auto: on when the graphics card draws,
                               off on a software renderer, where they halve the frame rate)
        """;

    public int Run(ArgReader args)
    {
        var options = PlayOptions.Parse(args);
        args.EnsureAllUsed();
        bool game = RegisterScenes == Game.GameSetup.RegisterAll;
        if (options.Scene == null && game) options = options with { Scene = Game.GameSetup.DefaultScene };
        Game.AdsSwitch.DisabledForThisRun = options.NoAds;
        Game.AdsSetup.PromoServiceUrlToKeep = options.PromoUrl;
        var register = RegisterScenes;
        if (game)
        {
            // made the same every run and needed soon: the sounds for the first scene, the house
            // ads (all level files) for the first banner; worker threads make them meanwhile
            Game.GameSounds.PrepareInBackground();
            Task.Run(() => _ = Game.HouseAds.All);
        }
        // the game's scenes carry the ad adapter; other registrars (the sandbox, tests) show no ads
        return Host.WindowHost.Run(options, game ? scenes => { register(scenes); Game.AdsSetup.Install(scenes); } : register);
    }

    /// <summary>Registers the scenes the window can show; without --scene the game's default scene opens (the first registered one for other registrars).</summary>
    public static Action<Platform.SceneManager> RegisterScenes { get; set; } = Game.GameSetup.RegisterAll;
}

/// <summary>The options of the play verb.</summary>
public sealed record PlayOptions
{
    public string? Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Dev { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>A WAV file that receives the game's mixed sound.</summary>
    public string? RecordAudio { get; init; }
    /// <summary>State lines go to the terminal too, not only to the log file.</summary>
    public bool Verbose { get; init; }
    /// <summary>No ads in this run.</summary>
    public bool NoAds { get; init; }
    /// <summary>A promotion service address to keep in the saved game (null: leave the setting alone).</summary>
    public string? PromoUrl { get; init; }
    /// <summary>Frames per second the window host aims at; 0 draws as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>A CSV file the per-frame figures are written to at exit (null: none).</summary>
    public string? FrameReport { get; init; }
    public string? InputsFile { get; init; }
    /// <summary>Keys pressed by a script on top of the real keyboard; its clock is the frame number / 60.</summary>
    public Game.InputScript? Inputs { get; init; }
    /// <summary>Seconds the game advances per frame, instead of the real time since the last one (null: real time).</summary>
    public float? FrameTime { get; init; }
    /// <summary>"on", "off" or "auto" (null): multisampled edges in an open-ended run.</summary>
    public string? Multisampling { get; init; }

    public static PlayOptions Parse(ArgReader args)
    {
        int w = 1280, h = 720;
        var window = args.Option("--window");
        if (window != null)
        {
            var parts = window.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h) || w < 320 || h < 200 || w > 7680 || h > 4320)
                throw new UsageException($"--window takes WIDTHxHEIGHT (at least 320x200), not '{window}'");
        }
        var o = new PlayOptions
        {
            Scene = args.Option("--scene"),
            Width = w,
            Height = h,
            Fullscreen = args.Flag("--fullscreen"),
            Dev = args.Flag("--dev"),
            DataDir = args.Option("--data-dir"),
            Frames = args.IntOption("--frames", 1, 10_000_000),
            Screenshot = args.Option("--screenshot"),
            RecordAudio = args.Option("--record-audio"),
            Verbose = args.Flag("--verbose"),
            NoAds = args.Flag("--no-ads"),
            PromoUrl = args.Option("--promo-url"),
            TargetFps = args.IntOption("--fps", 0, 1000) ?? 60,
            FrameReport = args.Option("--frame-report"),
            InputsFile = args.Option("--inputs"),
            FrameTime = args.FloatOption("--frame-time", 0.001f, 0.25f),
            Multisampling = args.Option("--msaa")?.ToLowerInvariant(),
        };
        if (o.Multisampling is not (null or "auto" or "on" or "off")) throw new UsageException($"--msaa takes auto, on or off, not '{o.Multisampling}'");
        if (o.InputsFile != null)
        {
            var errors = new List<string>();
            var script = Game.InputScript.Load(o.InputsFile, errors);
            if (script == null) throw new UsageException(string.Join("\n", errors));
            o = o with { Inputs = script };
        }
        if (o.RecordAudio != null && !o.RecordAudio.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) throw new UsageException("--record-audio takes a .wav file name");
        if (o.PromoUrl is { Length: > 0 } promo && !Platform.WebRequests.IsWebAddress(promo, out _))
            throw new UsageException($"--promo-url takes an http or https address (or \"\"), not '{promo}'");
        if (o.Screenshot != null && o.Frames == null) throw new UsageException("--screenshot needs --frames N");
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException("--screenshot takes a .png file name");
        return o;
    }
}
