using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Outcome;

/// <summary>
/// A real race scene, headless, with the shipped bikes, started and ready to ride; it notes the
/// race's moments (finish, crash, respawn, flips, outcome) in the order they happen.
/// </summary>
public sealed class RaceRun : IDisposable
{
    public HeadlessHost Host { get; }
    public BikeController Bike => BikeController.instance!;
    public GamePlayUIManager Race => GamePlayUIManager.instance!;
    public List<string> Moments { get; } = new();

    readonly string[] templatesBefore = LevelBuilder.BikeTemplates;
    readonly Action<string> note;

    /// <param name="withRecorder">Places a recorder stand-in whose opponent took <paramref name="opponentTime"/> seconds.</param>
    public RaceRun(string scene, bool withRecorder = false, float opponentTime = 999f, Action? beforeLoad = null)
    {
        GameSetup.ResetForTests();
        ResetOutcome();
        note = m => Moments.Add(m);
        RaceMoments.Happened += note;
        Host = new HeadlessHost(GameSetup.RegisterAll);
        if (withRecorder) RecordingManager.instance = new RecordingManager { opponentsFinishedTime = opponentTime, OpponentsOrder = new int[,] { { 1, 2, 3 }, { 2, 3, 1 }, { 3, 1, 2 } } };
        beforeLoad?.Invoke();
        Host.LoadScene(scene);
        Assert.True(Host.RunUntil(() => GamePlayUIManager.isGameStart && BikeController.instance != null, 1200), "the race did not start");
    }

    public static void ResetOutcome()
    {
        BodyTrigger.finish = false;
        BikeController.isControllable = true;
        GameStatistics.Crashed_X_Times = GameStatistics.Complet_X_Levels = GameStatistics.Collect_X15_Coins_X_Times = 0;
        MxBridge.Reset();
        LevelSelection.selectedLevel = 0;
        Vibration.Reset();
        DublicatePlayerManager.instance = null;
    }

    public float X => Bike.chassis!.Position.X;

    /// <summary>Runs frames until the condition holds; false after <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds * 60f / 0.6f) + 1);

    public void Dispose()
    {
        RaceMoments.Happened -= note;
        Input.Reset();
        Host.Dispose();
        RecordingManager.instance = null;
        LevelBuilder.BikeTemplates = templatesBefore;
    }
}
