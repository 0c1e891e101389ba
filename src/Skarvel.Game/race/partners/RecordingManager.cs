/*
 * Relays a player replay's start and end to subscribers through two events; callers reach it
 * through a static instance that may be null.
 */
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

    public void ShowPlayerReplay() => OnPlayerReplayStarted?.Invoke();
    public void CancelPlayerReplay() { }
    public void StartPlayerRecording() { }
    /// <summary>
    /// Lets other code in the assembly signal the end, since C# allows only the declaring class to
    /// raise an event.
    /// </summary>
    internal void RaiseReplayFinished() => OnPlayerReplayFinished?.Invoke();
}
