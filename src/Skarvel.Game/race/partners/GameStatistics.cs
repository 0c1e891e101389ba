namespace Skarvel.Game;

/// <summary>
/// The achievement counters (minimal until the progression subsystem: it only holds the counters
/// the race code bumps; loading and saving them belongs to the full version).
/// </summary>
public static class GameStatistics
{
    /// <summary>Stars picked up outside the tutorial while the rider was alive.</summary>
    public static int Collect_X_Coins;
}
