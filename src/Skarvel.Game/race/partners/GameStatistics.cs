namespace Skarvel.Game;

/// <summary>
/// The achievement counters (minimal until the progression subsystem: it only holds the counters
/// the race code bumps; loading and saving them belongs to the full version).
/// </summary>
public static class GameStatistics
{
    /// <summary>Stars picked up outside the tutorial while the rider was alive.</summary>
    public static int Collect_X_Coins;
    /// <summary>Crashes carried out.</summary>
    public static int Crashed_X_Times;
    /// <summary>Grows when a level at least this number is completed.</summary>
    public static int Complet_X_Levels;
    /// <summary>Levels finished after an unbroken run of 15 or more stars.</summary>
    public static int Collect_X15_Coins_X_Times;
}
