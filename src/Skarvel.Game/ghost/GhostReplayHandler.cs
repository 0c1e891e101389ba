using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>The loaded replays, moved by the ghost facade once per frame.</summary>
public static class GhostReplayHandler
{
    /// <summary>Loaded replays in load order.</summary>
    public static readonly List<GhostReplayContainer> recordedObjects = new();
    /// <summary>Positions in <see cref="recordedObjects"/> whose end has been reported.</summary>
    public static readonly List<int> deletePositions = new();

    /// <summary>Appends a replay and returns its id.</summary>
    public static string Add(GhostReplayContainer _cont)
    {
        recordedObjects.Add(_cont);
        return _cont.uniqueID;
    }

    /// <summary>Position of the first replay with that id, or -1.</summary>
    public static int IndexOf(string? id)
    {
        if (id == null) return -1;
        for (int i = 0; i < recordedObjects.Count; i++)
            if (recordedObjects[i].uniqueID == id) return i;
        return -1;
    }

    /// <summary>
    /// One frame of playback at game time <paramref name="t"/>: every playing replay moves each track
    /// to its sample; the first track of a replay that runs out reports the end of that replay, once.
    /// </summary>
    public static void Play(float t)
    {
        for (int p = 0; p < recordedObjects.Count; p++)
        {
            var replay = recordedObjects[p];
            if (!replay.replay) continue;
            var tracks = replay.replayCollection;
            for (int g = 0; g < tracks.Count; g++)
            {
                if (tracks[g].MoveToNext(g, t) || deletePositions.Contains(p)) continue;
                deletePositions.Add(p);
                ReportEnd(tracks[g].name);
                if (p >= recordedObjects.Count || recordedObjects[p] != replay)
                {
                    // a listener stopped replays: carry on from where this replay now stands
                    int now = recordedObjects.IndexOf(replay);
                    p = now >= 0 ? now : p - 1;
                    break;
                }
            }
        }
    }

    static void ReportEnd(string trackName)
    {
        Debug.Log("FinishedReplaying at this point : " + trackName);
        var race = GhostTool.RaceLink;
        if (race == null) return;
        if (race.isOpponentRecording) race.PlrReplayFinished();
        if (trackName == race.playerFileName)
        {
            Debug.Log("PlrReplayFinished");
            race.PlrReplayFinished();
        }
    }

    /// <summary>
    /// Drops the replay at a position: destroys its visuals, forgets every reported end (of all
    /// replays) and raises the facade's finished event with its id.
    /// </summary>
    public static void Finished(int _pos)
    {
        if (recordedObjects.Count == 0 || (uint)_pos >= (uint)recordedObjects.Count) return;
        var replay = recordedObjects[_pos];
        string id = replay.uniqueID;
        foreach (var track in replay.replayCollection)
            if (!EngineObject.IsNull(track.ghostObject)) Ghostable.DestroyVisual(track.ghostObject);
        deletePositions.Clear();
        recordedObjects.RemoveAt(_pos);
        GhostTool.isFinished(id);
    }

    internal static void ResetForTests()
    {
        recordedObjects.Clear();
        deletePositions.Clear();
    }
}
