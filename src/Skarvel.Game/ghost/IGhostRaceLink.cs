using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// What the ghost player needs from the race's recording manager while one exists: the file names
/// it records and replays under, its opponent-recording switch, its finish notification, and the
/// replay vehicles, progress markers and camera it points at a playing ghost. The recording manager
/// registers itself in <see cref="GhostTool.RaceLink"/> when created and clears it when destroyed;
/// without one, replays just move their visuals.
/// </summary>
public interface IGhostRaceLink
{
    string playerFileName { get; }
    string opponentFileName { get; }
    bool isOpponentRecording { get; }

    /// <summary>Called when a replay of the race runs out.</summary>
    void PlrReplayFinished();

    /// <summary>
    /// A replay starts with <paramref name="main"/> as the visual of its last track: for the player's
    /// replay, the player's progress marker, the race camera and the selected bike's replay vehicle
    /// follow it; for an opponent's, the opponent marker and the current opponent's vehicle (and the
    /// camera while recording opponents).
    /// </summary>
    void ReplayStarting(GameObject? main, bool isPlayerReplay);

    /// <summary>The material of the replay vehicle that a ghost visual of this replay is drawn with, or null.</summary>
    Material? ReplayMaterial(bool isPlayerReplay);

    /// <summary>Feeds the lean value of the replayed rider (player's or current opponent's vehicle).</summary>
    void SetReplayRiderLean(bool isPlayerReplay, float value);
}
