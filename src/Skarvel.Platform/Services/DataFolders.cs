namespace Skarvel.Platform;

/// <summary>
/// Where data lives. The packaged folder is "content" next to the program and may be written only in
/// development mode; the persistent folder holds the saved game, replays, logs and analytics.
/// </summary>
public static class DataFolders
{
    static string? packaged, persistent;

    /// <summary>The packaged data folder ("content" beside the program unless set).</summary>
    public static string Packaged
    {
        get => packaged ??= Path.Combine(AppContext.BaseDirectory, "content");
        set => packaged = Path.GetFullPath(value);
    }

    /// <summary>The persistent data folder: $SKARVEL_DATA_DIR, else $XDG_DATA_HOME/skarvel, else ~/.local/share/skarvel.</summary>
    public static string Persistent
    {
        get => persistent ??= DefaultPersistent();
        set => persistent = Path.GetFullPath(value);
    }

    /// <summary>Development mode: plays the part of running inside the development editor.</summary>
    public static bool DevelopmentMode { get; set; }

    public static string DefaultPersistent()
    {
        var env = Environment.GetEnvironmentVariable("SKARVEL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "skarvel");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "skarvel");
    }

    /// <summary>Forgets any folders set (tests).</summary>
    public static void Reset() { packaged = null; persistent = null; DevelopmentMode = false; }
}
