using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Pauses the game under a full-screen ad: when one opens, the time scale drops to the pause value
/// (timed sequences and the physics stand still) and a race that is running pauses through
/// <see cref="PauseGameOnAds"/>; when it closes, the time scale the game had is given back. The
/// window host blocks the player's input while an ad is open.
/// </summary>
public static class AdPause
{
    public const float PausedTimeScale = 0.000001f;

    static float before = 1f;

    public static bool IsPaused { get; private set; }

    public static void Begin()
    {
        if (IsPaused) return;
        IsPaused = true;
        before = Time.TimeScale;
        Time.TimeScale = PausedTimeScale;
        PauseGameOnAds.instance?.OnAdLaunched();
    }

    public static void End()
    {
        if (!IsPaused) return;
        IsPaused = false;
        // a race the ad paused stays on its pause menu until the player resumes it
        bool racePaused = GamePlayUIManager.instance is { IsAlive: true } race && race.pauseMenu?.ActiveSelf == true;
        Time.TimeScale = racePaused ? PausedTimeScale : before;
    }

    public static void Reset()
    {
        IsPaused = false;
        before = 1f;
    }
}
