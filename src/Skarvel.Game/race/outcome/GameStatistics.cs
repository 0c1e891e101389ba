namespace Skarvel.Game;

/// <summary>
/// The achievement counters the race outcome and the crash bump (minimal: the statistics holder
/// with its stored counters and unlock conditions comes with the progression layer).
/// </summary>
public static class GameStatistics
{
    public static int Crashed_X_Times;
    public static int Complet_X_Levels;
    public static int Collect_X15_Coins_X_Times;
}
