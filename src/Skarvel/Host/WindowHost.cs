using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skarvel.Platform;
using Skarvel.Verbs;
using Debug = Skarvel.Platform.Debug;

namespace Skarvel.Host;

/// <summary>
/// The desktop window host on Raylib. It checks for a display before raylib can crash on a missing
/// one, opens a resizable window titled "Skarvel", plays sound on the audio device when there is
/// one, and runs the engine a frame at a time in real time: input → engine frame → scene through
/// every camera (bodies blended between physics steps) → UI → end of frame (destroys, scene loads).
/// With <see cref="PlayOptions.Frames"/> it stops after that many frames, saving the last one as a
/// PNG picture when <see cref="PlayOptions.Screenshot"/> is set. The close button quits; the Esc key
/// belongs to the game. Scenes come from the caller: the host knows none.
/// </summary>
public static class WindowHost
{
    /// <summary>Sample rate of the game's mix, the device stream and recordings.</summary>
    public const int MixRate = 44100;

    public const string NoDisplayMessage = "No display found: run under a desktop session or xvfb-run";

    /// <summary>Runs the window until it is closed (or the frame count is reached); returns the process exit code.</summary>
    /// <param name="options">Window size, start scene, frame count and picture to save.</param>
    /// <param name="registerScenes">Registers the scenes; the first one is shown unless <see cref="PlayOptions.Scene"/> names another.</param>
    /// <param name="afterFrame">Called after every frame with its figures (benchmarks).</param>
    /// <param name="beforeFrame">Called with the frame number after input is read and before the engine frame (benchmarks press keys here).</param>
    /// <summary>Whether the window asks for multisampling: "on", "off", or (null, "auto") only when the card draws.</summary>
    internal static bool UseMultisampling(string? choice) => choice switch
    {
        "on" => true,
        "off" => false,
        _ => DisplayProbe.HardwareRendering(),
    };

    public static int Run(PlayOptions options, Action<SceneManager> registerScenes, Action<FrameSample>? afterFrame = null, Action<int>? beforeFrame = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(registerScenes);
        if (!DisplayProbe.DisplayAvailable())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        if (Engine.HasCurrent)
        {
            Console.Error.WriteLine("skarvel play: another engine is already running in this process");
            return 1;
        }

        // a run inside a test process must leave the folders and the store as it found them
        var previousPersistent = DataFolders.Persistent;
        var previousDev = DataFolders.DevelopmentMode;
        var previousStore = Prefs.Store;
        var previousConsoleLevel = Debug.ConsoleLevel;
        Engine? engine = null;
        RaylibAudio? audio = null;
        WavRecorder? recorder = null;
        RaylibSceneRenderer? renderer = null;
        bool windowOpen = false, sessionStarted = false;
        try
        {
            engine = new Engine(new EngineOptions { WallClock = true });
            registerScenes(engine.Scenes);
            var scene = StartScene(engine.Scenes, options.Scene, out int badSceneCode);
            if (scene == null) return badSceneCode;
            AppSession.Begin(options);
            sessionStarted = true;

            RaylibLog.Install(); // raylib's lines go through the logger: information to the log file, warnings to the terminal
            // the fonts' glyphs are rasterised on worker threads while the window opens; the first
            // use only uploads them
            RaylibUiPainter.RasteriseFontsInBackground();
            Game.GameSettings.Apply();

            // the game mixes its own sound; the device (when there is one) and the recording take the same samples
            var mixer = new SoftwareMixer(MixRate);
            if (options.RecordAudio != null)
            {
                try { recorder = new WavRecorder(options.RecordAudio, MixRate); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    Console.Error.WriteLine($"skarvel play: the sound recording '{options.RecordAudio}' cannot be written ({e.Message})");
                    return 1;
                }
                mixer.Tap = recorder;
            }
            Audio.Backend = mixer;
            Pictures.Decoder ??= new SkiaPictureDecoder(); // promotion tiles decode off the main thread

            // Opening the window is mostly waiting (the X server, the GL driver's set-up), so the
            // first scene is built meanwhile on a worker thread: the engine's objects only, nothing
            // of raylib's, and this thread leaves the engine alone until the build is done. A start
            // in full screen builds after the window is open, as the screen's size is known then.
            bool buildWhileOpening = !options.Fullscreen && !(Game.GameSettings.Fullscreen.Get() != 0 && StartsWithSavedDisplay(options));
            SceneBuild? build = null;
            if (buildWhileOpening)
            {
                (Screen.Width, Screen.Height) = ExpectedWindowSize(options);
                build = SceneBuild.Start(engine, scene);
            }
            try
            {
                // multisampled edges where the graphics card draws them (a hint: without it the window
                // opens as before). On a software rasteriser four samples a pixel double the frame time
                // and add some 30 MB of buffers, so there the edges stay plain unless asked for. Runs for
                // a set number of frames (pictures, tests, benchmarks) read their frames from a render
                // texture, which multisampling does not reach, so they go without
                var flags = ConfigFlags.ResizableWindow;
                if (options.Frames == null && UseMultisampling(options.Multisampling)) flags |= ConfigFlags.Msaa4xHint;
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(options.Width, options.Height, "Skarvel");
                windowOpen = true;
                if (!Raylib.IsWindowReady())
                {
                    Console.Error.WriteLine("skarvel play: the window could not be opened (see the messages above)");
                    return 1;
                }
                ApplyDisplaySettings(options);
                if (options.Fullscreen) GoFullscreen();
                Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's to handle
                Raylib.SetTargetFPS(0); // the loop holds the frame rate itself (FramePacer)
                renderer = new RaylibSceneRenderer();
                RaylibUiPainter.Shared.PrepareFonts();
            }
            finally
            {
                // the worker is done with the engine before this thread goes on (or cleans up)
                build?.Finish();
            }

            audio = RaylibAudio.TryCreate(MixRate);
            mixer.Device = audio;
            var built = (Screen.Width, Screen.Height);
            UpdateScreenSize();
            if (build == null) engine.Scenes.LoadSceneNow(scene);
            else if (built != (Screen.Width, Screen.Height))
                Debug.Log($"the window opened at {Screen.Width}x{Screen.Height}, the first scene was built for {built.Item1}x{built.Item2}");
            var report = options.FrameReport != null ? new FrameReport() : null;
            if (report != null) afterFrame += report.Add;
            // Ctrl+C or a kill ends the run like the close button, so the save, the log and a recording are finished
            stopRequested = false;
            using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, StopOnSignal);
            using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, StopOnSignal);
            int code = Loop(engine, renderer, options, afterFrame, beforeFrame);
            if (report != null) WriteReport(report, options.FrameReport!);
            return code;
        }
        catch (Exception e)
        {
            Debug.LogError($"The window host stopped on an error: {e}");
            Console.Error.WriteLine($"skarvel play: stopped on an error: {e.Message}");
            return 1;
        }
        finally
        {
            // the scenes are destroyed first: what they credit when they end (coins, stars, counters) is then saved
            try { engine?.Dispose(); } catch (Exception e) { Debug.LogError($"Closing the scenes failed: {e.Message}"); }
            if (sessionStarted)
            {
                try { AppSession.End(); } catch (Exception e) { Debug.LogError($"Saving on quit failed: {e.Message}"); }
            }
            if (Audio.Backend is SoftwareMixer) Audio.Backend = null!; // back to the silent mixer
            audio?.Dispose();
            recorder?.Dispose();
            renderer?.Dispose();
            if (windowOpen)
            {
                RaylibUiPainter.DisposeShared();
                Raylib.CloseWindow();
            }
            Prefs.Store = previousStore;
            Debug.ConsoleLevel = previousConsoleLevel;
            DataFolders.Persistent = previousPersistent;
            DataFolders.DevelopmentMode = previousDev;
        }
    }

    /// <summary>Whether the saved display settings (window size, full screen) apply at start: not when the command line chose the size or a frame count.</summary>
    static bool StartsWithSavedDisplay(PlayOptions o) => !(o.Fullscreen || o.Width != 1280 || o.Height != 720 || o.Frames != null);

    /// <summary>The size the window will have once open and set to the saved size (when that applies).</summary>
    static (int, int) ExpectedWindowSize(PlayOptions o)
    {
        if (StartsWithSavedDisplay(o) && Game.GameSettings.TryParseSize(Game.GameSettings.WindowSize.Get(), out int w, out int h)) return (w, h);
        return (o.Width, o.Height);
    }

    /// <summary>The first scene built on a worker thread; <see cref="Finish"/> waits for it and passes on what went wrong.</summary>
    sealed class SceneBuild
    {
        readonly Thread thread;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;
        bool finished;

        SceneBuild(Engine engine, string scene)
        {
            // a stack as deep as the main thread's: scene builders recurse through object trees
            thread = new Thread(() =>
            {
                try { engine.Scenes.LoadSceneNow(scene); }
                catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            }, 8 * 1024 * 1024) { Name = "scene build", IsBackground = true };
        }

        public static SceneBuild Start(Engine engine, string scene)
        {
            var b = new SceneBuild(engine, scene);
            b.thread.Start();
            return b;
        }

        /// <summary>Waits for the build; rethrows its failure (once).</summary>
        public void Finish()
        {
            if (finished) return;
            finished = true;
            thread.Join();
            failure?.Throw();
        }
    }

    /// <summary>The scene to start in: the one named (any case) or the first registered; null after printing why not.</summary>
    static string? StartScene(SceneManager scenes, string? wanted, out int exitCode)
    {
        exitCode = 0;
        if (scenes.SceneCount == 0)
        {
            Console.Error.WriteLine("skarvel play: no scenes are registered");
            exitCode = 1;
            return null;
        }
        if (wanted == null) return scenes.NameAt(0);
        int i = scenes.IndexOf(wanted);
        if (i >= 0) return scenes.NameAt(i);
        Console.Error.WriteLine($"skarvel play: no scene named '{wanted}' (scenes: {string.Join(", ", scenes.Names)})");
        exitCode = 2;
        return null;
    }

    static volatile bool stopRequested;

    /// <summary>Ends the run after the frame being drawn, as the close button does (a benchmark that has the frames it needs).</summary>
    internal static void RequestStop() => stopRequested = true;

    static void StopOnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    static int Loop(Engine engine, RaylibSceneRenderer renderer, PlayOptions options, Action<FrameSample>? afterFrame, Action<int>? beforeFrame)
    {
        var input = new RaylibInput();
        var pacer = new FramePacer(options.TargetFps);
        long last = Stopwatch.GetTimestamp();
        bool wasAway = false;
        int frames = 0;
        int? limit = options.Frames;
        double tick = 1000.0 / Stopwatch.Frequency;
        var collections = new int[3];
        var jit = TimeSpan.Zero;
        FrameReport.RuntimeSince(collections, ref jit);
        bool sceneLoaded = true; // the first scene was loaded before the loop
        void OnSceneLoaded(Scene _) => sceneLoaded = true;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        try
        {
            while (!Raylib.WindowShouldClose() && !stopRequested)
            {
                long start = Stopwatch.GetTimestamp();
                float dt = options.FrameTime ?? (float)((start - last) / (double)Stopwatch.Frequency);
                last = start;
                // after the first frame of the run and after each load, within the next frame's engine time
                if (sceneLoaded && frames > 0)
                {
                    sceneLoaded = false;
                    CollectAfterLoad();
                }

                input.Poll();
                if (options.Inputs is { } script) script.ApplyHeld(frames / 60.0);
                if (Game.GameSettings.DisplayVersion != displayVersion)
                {
                    displayVersion = Game.GameSettings.DisplayVersion;
                    ApplyDisplaySettings(null);
                }
                UpdateScreenSize();
                // a full-screen ad takes the player's input (its close button, Esc); the game gets none
                if (RaylibAdOverlay.BlocksInput)
                {
                    AdOverlay.HandleInput(Screen.Width, Screen.Height);
                    RaylibInput.Block();
                }
                beforeFrame?.Invoke(frames + 1);
                engine.BeginFrame(dt);
                long engineDone = Stopwatch.GetTimestamp();

                frames++;
                bool capture = limit == frames && options.Screenshot != null;
                Raylib.BeginDrawing();
                long sceneDone;
                if (capture)
                {
                    if (!Capture(renderer, options.Screenshot!, out sceneDone)) { Raylib.EndDrawing(); engine.EndFrame(); return 1; }
                }
                else sceneDone = DrawFrame(renderer, Screen.Width, Screen.Height);
                long uiDone = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long presented = Stopwatch.GetTimestamp();

                engine.EndFrame();
                AppSession.EndFrame(engine.RealTime());
                bool away = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
                if (away && !wasAway) AppSession.SaveNow(); // the game is put away: keep the save safe
                wasAway = away;
                // the frame cap's wait ends the frame; it counts as presenting, as a driver's wait for
                // the display would
                long waitFrom = Stopwatch.GetTimestamp();
                long end = pacer.Wait();
                if (afterFrame != null)
                {
                    var (collection, jitMs) = FrameReport.RuntimeSince(collections, ref jit);
                    afterFrame(new FrameSample(frames, (end - start) * tick, (engineDone - start) * tick, (sceneDone - engineDone) * tick,
                        (uiDone - sceneDone) * tick, (presented - uiDone + end - waitFrom) * tick, renderer.DrawCalls, renderer.Triangles, engine.LastFrameFixedSteps,
                        collection, jitMs));
                }
                if (limit == frames) break;
            }
        }
        finally { engine.Scenes.SceneLoaded -= OnSceneLoaded; }
        return 0;
    }

    /// <summary>
    /// Once a scene is loaded, the scene before it and everything the load made and dropped are
    /// garbage. One full, compacting collection then, a few milliseconds at the start of a frame
    /// that is long anyway (the second of the run, or the first of the new scene), returns that
    /// memory; left to itself the collector reaches its oldest generation seldom, and the peak of a
    /// ride was 5-8 MB higher in about half the runs. The aggressive mode also hands the freed
    /// regions back to the system (about 2 MB more; some 5 ms in all). The frame report shows it in
    /// its column of collections.
    /// </summary>
    internal static void CollectAfterLoad()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    static void WriteReport(FrameReport report, string path)
    {
        try
        {
            report.Write(path);
            Console.Write(report.Summary());
            Console.WriteLine($"  per-frame figures: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"skarvel play: the frame report could not be written to '{path}' ({e.Message})");
        }
    }

    static readonly RaylibAdOverlay AdOverlay = new();
    static readonly Stopwatch overlayClock = Stopwatch.StartNew();

    /// <summary>Draws the scene, the UI and the ads over them into the current target (window or picture); returns the time stamp at which the scene was done.</summary>
    static long DrawFrame(RaylibSceneRenderer renderer, int width, int height)
    {
        renderer.Render(width, height);
        Rlgl.DrawRenderBatchActive();
        long sceneDone = Stopwatch.GetTimestamp();
        RaylibUiPainter.Shared.DrawFrame(width, height);
        Rlgl.DrawRenderBatchActive();
        AdOverlay.Draw(width, height, overlayClock.Elapsed.TotalSeconds);
        Rlgl.DrawRenderBatchActive();
        return sceneDone;
    }

    /// <summary>Draws the frame into a picture of the window's size, saves it as PNG, and shows it in the window too.</summary>
    static bool Capture(RaylibSceneRenderer renderer, string path, out long sceneDone)
    {
        sceneDone = Stopwatch.GetTimestamp();
        int w = Screen.Width, h = Screen.Height;
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            sceneDone = DrawFrame(renderer, w, h);
            Raylib.EndTextureMode();
            // the picture's rows run bottom-up in GL: draw it flipped to show it the right way up
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);

            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                // blending leaves partial alpha where translucent things were drawn; the window shows none of it
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                if (!Raylib.ExportImage(image, full))
                {
                    Console.Error.WriteLine($"skarvel play: the picture could not be written to '{full}'");
                    return false;
                }
            }
            finally { Raylib.UnloadImage(image); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"skarvel play: the picture could not be written to '{path}' ({e.Message})");
            return false;
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    static int displayVersion;

    /// <summary>
    /// The saved window size and full-screen switch. At start a size or full screen given on the
    /// command line wins; later calls (the settings changed) always apply the saved ones.
    /// </summary>
    static void ApplyDisplaySettings(PlayOptions? startOptions)
    {
        bool wantFull = Game.GameSettings.Fullscreen.Get() != 0;
        if (startOptions != null && !StartsWithSavedDisplay(startOptions)) return;
        bool isFull = Raylib.IsWindowFullscreen();
        if (wantFull && !isFull) { GoFullscreen(); return; }
        if (!wantFull && isFull) Raylib.ToggleFullscreen();
        if (!wantFull && Game.GameSettings.TryParseSize(Game.GameSettings.WindowSize.Get(), out int w, out int h)
            && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h))
            Raylib.SetWindowSize(w, h);
    }

    static void UpdateScreenSize()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0) Screen.Width = w;
        if (h > 0) Screen.Height = h;
    }

    static void GoFullscreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
        Raylib.ToggleFullscreen();
    }
}
