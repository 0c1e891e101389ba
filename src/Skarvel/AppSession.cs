using Skarvel.Platform;
using Skarvel.Verbs;

namespace Skarvel;

/// <summary>
/// What every run of the game program does around its frames: picks the data folders, starts the
/// log file, opens the saved game, saves it when due, and saves and closes everything on quit.
/// </summary>
public static class AppSession
{
    static bool started;

    public static void Begin(PlayOptions options)
    {
        if (started) return;
        started = true;
        DataFolders.DevelopmentMode = options.Dev;
        if (options.DataDir != null) DataFolders.Persistent = options.DataDir;
        // the terminal is the player's: warnings and errors only, unless asked for everything
        Debug.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        LogFile.Start();
        var store = Prefs.OpenDefault();
        Debug.Log($"saved game: {store.FilePath} ({store.LoadOutcome})");
    }

    /// <summary>Called once per frame with the real time since start-up.</summary>
    public static void EndFrame(double realNow)
    {
        if (started) Prefs.SaveIfDue(realNow);
    }

    /// <summary>Saves at once (the window lost focus, the game paused).</summary>
    public static void SaveNow()
    {
        if (started) Prefs.Save();
    }

    public static void End()
    {
        if (!started) return;
        started = false;
        Prefs.Save();
        Analytics.Flush();
        LogFile.Stop();
    }
}
