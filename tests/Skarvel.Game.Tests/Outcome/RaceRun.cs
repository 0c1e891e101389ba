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

    /// <param name="withRecorder">Keeps the scene's recorder and makes its opponent take <paramref name="opponentTime"/> seconds; without it the scene runs with no recorder.</param>
    public RaceRun(string scene, bool withRecorder = false, float opponentTime = 999f, Action? beforeLoad = null)
    {
        GameSetup.ResetForTests();
        ResetOutcome();
        Rng.Seed(20261223); // the crash's scatter and throw draw random numbers
        note = m => Moments.Add(m);
        RaceMoments.Happened += note;
        Host = new HeadlessHost(GameSetup.RegisterAll);
        beforeLoad?.Invoke();
        Host.LoadScene(scene);
        if (!withRecorder && RecordingManager.instance is { } recorder)
        {
            // a race scene without the optional recorder
            EngineObject.DestroyImmediate(recorder.GameObject);
            RecordingManager.instance = null;
        }
        Assert.True(Host.RunUntil(() => GamePlayUIManager.isGameStart && BikeController.instance != null, 1200), "the race did not start");
        if (withRecorder && RecordingManager.instance is { } scenes)
        {
            // the opponent's time as the test wants it, over the one read from the shipped ghost
            scenes.opponentsFinishedTime = opponentTime;
            scenes.OpponentsOrder = new int[,] { { 1, 2, 3 }, { 2, 3, 1 }, { 3, 1, 2 } };
        }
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

    /// <summary>Rides with accelerate held until the finish is crossed (false when it is not within the time).</summary>
    public bool RideToTheFinish(float seconds = 60f)
    {
        Input.SetKey(KeyCode.UpArrow, true);
        bool crossed = RunUntil(() => BodyTrigger.finish, seconds);
        Input.SetKey(KeyCode.UpArrow, false);
        return crossed;
    }

    /// <summary>Rides up level 1's first climb and leans back until the bike lands on the rider's head.</summary>
    public void CrashOnTheClimb()
    {
        Input.SetKey(KeyCode.UpArrow, true);
        Assert.True(RunUntil(() => X > 64f, 30f), "the bike did not reach the climb");
        Input.SetKey(KeyCode.LeftArrow, true);
        Assert.True(RunUntil(() => BikeController.crashed, 20f), "leaning back on the climb did not crash the bike");
        Input.SetKey(KeyCode.UpArrow, false);
        Input.SetKey(KeyCode.LeftArrow, false);
    }

    public void Dispose()
    {
        RaceMoments.Happened -= note;
        Input.Reset();
        Host.Dispose();
        RecordingManager.instance = null;
        LevelBuilder.BikeTemplates = templatesBefore;
    }
}
