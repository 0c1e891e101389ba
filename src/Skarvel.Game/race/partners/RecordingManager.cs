using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The race recorder (optional partner; declared here, built with the replays).</summary>
public sealed class RecordingManager
{
    public static RecordingManager? instance;
    public static int prevOpponentNum;

    public event Action? OnPlayerReplayStarted;
    public event Action? OnPlayerReplayFinished;

    public List<Transform> targets = new();
    /// <summary>The player's race time at the finish and the opponent's, seconds.</summary>
    public float playerFinishedTime, opponentsFinishedTime;
    /// <summary>Opponent numbers in challenge order, one row per level.</summary>
    public int[,] OpponentsOrder = new int[0, 0];

    public void ShowPlayerReplay() => OnPlayerReplayStarted?.Invoke();
    public void CancelPlayerReplay() { }
    public void StartPlayerRecording() { }
    internal void RaiseReplayFinished() => OnPlayerReplayFinished?.Invoke();
}
