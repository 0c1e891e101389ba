using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>What a race scene needs for its ghosts: the ghost facade, the recording manager and the replay vehicles.</summary>
public static class RaceGhosts
{
    public static void Build()
    {
        GhostTool.CreateObject();
        ContestantLooks.Register();
        new GameObject("RecordingManager").AddComponent<RecordingManager>();
        var replays = new GameObject("ReplayManager").AddComponent<ReplayManager>();
        replays._opponentVehiclesPrefab = ContestantLooks.OpponentTemplates.ToList();
        replays._playersVehiclesPrefab = ContestantLooks.PlayerTemplates.ToList();
    }
}
