namespace Skarvel.Game;

/// <summary>
/// Names the moments of a race that tools watch from outside (the headless simulation, tests):
/// "Finish", "CheckPoint", "Crash", "Respawn", "SecondChance", "BackFlip", "FrontFlip",
/// "LevelFinished", "Won", "Lost". A plain notification; the game itself never listens to it.
/// </summary>
public static class RaceMoments
{
    public static event Action<string>? Happened;

    public static void Tell(string moment) => Happened?.Invoke(moment);
}
