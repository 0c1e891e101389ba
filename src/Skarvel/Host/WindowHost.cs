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
    public const string NoDisplayMessage = "No display found: run under a desktop session or xvfb-run";

    /// <summary>Runs the window until it is closed (or the frame count is reached); returns the process exit code.</summary>
    /// <param name="options">Window size, start scene, frame count and picture to save.</param>
    /// <param name="registerScenes">Registers the scenes; the first one is shown unless <see cref="PlayOptions.Scene"/> names another.</param>
    /// <param name="frameTime">Called after every frame with the real seconds since the previous one (benchmarks).</param>
    public static int Run(PlayOptions options, Action<SceneManager> registerScenes, Action<double>? frameTime = null)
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
        Engine? engine = null;
        RaylibAudio? audio = null;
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

            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // raylib logs to standard output; keep it clean for the verbs that print data
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.Width, options.Height, "Skarvel");
            windowOpen = true;
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("skarvel play: the window could not be opened (see the messages above)");
                return 1;
            }
            if (options.Fullscreen) GoFullscreen();
            Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's to handle
            Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));

            audio = RaylibAudio.TryCreate();
            if (audio != null) Audio.Backend = audio;
            renderer = new RaylibSceneRenderer();
            Pictures.Decoder ??= new SkiaPictureDecoder(); // promotion tiles decode off the main thread

            UpdateScreenSize();
            engine.Scenes.LoadSceneNow(scene);
            return Loop(engine, renderer, options, frameTime);
        }
        catch (Exception e)
        {
            Debug.LogError($"The window host stopped on an error: {e}");
            Console.Error.WriteLine($"skarvel play: stopped on an error: {e.Message}");
            return 1;
        }
        finally
        {
            if (sessionStarted)
            {
                try { AppSession.End(); } catch (Exception e) { Debug.LogError($"Saving on quit failed: {e.Message}"); }
            }
            engine?.Dispose();
            audio?.Dispose();
            renderer?.Dispose();
            if (windowOpen)
            {
                RaylibUiPainter.DisposeShared();
                Raylib.CloseWindow();
            }
            Prefs.Store = previousStore;
            DataFolders.Persistent = previousPersistent;
            DataFolders.DevelopmentMode = previousDev;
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

    static int Loop(Engine engine, RaylibSceneRenderer renderer, PlayOptions options, Action<double>? frameTime)
    {
        var input = new RaylibInput();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool wasAway = false;
        int frames = 0;
        int? limit = options.Frames;
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;

            input.Poll();
            UpdateScreenSize();
            // a full-screen ad takes the player's input (its close button, Esc); the game gets none
            if (RaylibAdOverlay.BlocksInput)
            {
                AdOverlay.HandleInput(Screen.Width, Screen.Height);
                RaylibInput.Block();
            }
            engine.BeginFrame(dt);

            frames++;
            bool capture = limit == frames && options.Screenshot != null;
            Raylib.BeginDrawing();
            if (capture)
            {
                if (!Capture(renderer, options.Screenshot!)) { Raylib.EndDrawing(); engine.EndFrame(); return 1; }
            }
            else DrawFrame(renderer, Screen.Width, Screen.Height);
            Raylib.EndDrawing();

            engine.EndFrame();
            AppSession.EndFrame(engine.RealTime());
            bool away = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
            if (away && !wasAway) AppSession.SaveNow(); // the game is put away: keep the save safe
            wasAway = away;
            frameTime?.Invoke(clock.Elapsed.TotalSeconds - now);
            if (limit == frames) break;
        }
        return 0;
    }

    static readonly RaylibAdOverlay AdOverlay = new();
    static readonly Stopwatch overlayClock = Stopwatch.StartNew();

    /// <summary>Draws the scene, the UI and the ads over them into the current target (window or picture).</summary>
    static void DrawFrame(RaylibSceneRenderer renderer, int width, int height)
    {
        renderer.Render(width, height);
        Rlgl.DrawRenderBatchActive();
        RaylibUiPainter.Shared.DrawFrame(width, height);
        Rlgl.DrawRenderBatchActive();
        AdOverlay.Draw(width, height, overlayClock.Elapsed.TotalSeconds);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Draws the frame into a picture of the window's size, saves it as PNG, and shows it in the window too.</summary>
    static bool Capture(RaylibSceneRenderer renderer, string path)
    {
        int w = Screen.Width, h = Screen.Height;
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            DrawFrame(renderer, w, h);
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
