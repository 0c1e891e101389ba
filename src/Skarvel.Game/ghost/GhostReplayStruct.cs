using System.Numerics;
using System.Runtime.InteropServices;
using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>Playback state of one track: the visual it moves, when playback began and the shared samples.</summary>
public sealed class GhostReplayStruct
{
    public string name = "";
    /// <summary>The visual copy that is moved, or a bone node of a skinned visual.</summary>
    public GameObject? ghostObject;
    public MeshRenderer? myMesh;
    public SkinnedMeshRenderer? mySkinned;
    /// <summary>Game time at which playback of this track began (moved forward by pauses).</summary>
    public float started;
    /// <summary>Game time at which playback was paused.</summary>
    public float paused;
    /// <summary>The samples, shared with the record they came from.</summary>
    public GhostTrack ghostMovements;
    /// <summary>The keys of <see cref="ghostMovements"/>, in map order.</summary>
    public List<float> timeSteps;
    /// <summary>Offset added to every replayed z position.</summary>
    public float Z_VALUE_FOR_REPLAYING;

    /// <summary>Playback of a record; builds a visual unless the record is a bone (or has no object).</summary>
    public GhostReplayStruct(GhostRecordStruct _recording)
    {
        name = _recording.name;
        ghostMovements = _recording.ghostMovements;
        var obj = _recording.trackedObject;
        if (obj != null && !obj.isBone)
        {
            ghostObject = Ghostable.InstantiateSavedMesh(obj.id, obj.materialsPath, obj.isSkinned);
            TakeRenderers();
        }
        timeSteps = ghostMovements.KeyList();
    }

    /// <summary>A copy of another track's playback: clones its visual (destroying the source) unless it is a bone.</summary>
    public GhostReplayStruct(GhostReplayStruct _copy)
    {
        name = _copy.name;
        Z_VALUE_FOR_REPLAYING = 0f;
        ghostMovements = _copy.ghostMovements;
        timeSteps = _copy.timeSteps;
        var source = _copy.ghostObject;
        if (Ghostable.HasSkin(source) || Ghostable.HasMesh(source))
        {
            ghostObject = Ghostable.InstantiateCopy(source!);
            TakeRenderers();
        }
    }

    void TakeRenderers()
    {
        mySkinned = Ghostable.SkinOf(ghostObject);
        if (mySkinned == null) myMesh = Ghostable.MeshRendererOf(ghostObject);
    }

    /// <summary>Starts (or stops showing) this track: playback time starts now, on the physics clock.</summary>
    public void ActivateGhostObject(bool _show)
    {
        started = Time.FixedTime;
        if (!EngineObject.IsNull(ghostObject)) ghostObject!.SetActive(_show);
    }

    /// <summary>
    /// Moves the visual to the sample at or before the playback time (no interpolation: rebuilt tracks
    /// hold one sample per physics step). Returns false once the time is past the last key, leaving
    /// the visual where it is. Before the first key the first sample is shown; a track without
    /// samples shows nothing and never runs out.
    /// </summary>
    public bool MoveToNext(int ghostNumber, float _time)
    {
        float r = _time - started;
        var steps = CollectionsMarshal.AsSpan(timeSteps);
        if (steps.Length == 0) return true;
        if (r > steps[^1]) return false;

        int at = FloorIndex(steps, r);
        float key = steps[at];
        GhostTransform v;
        if (at < ghostMovements.Count && ghostMovements.KeyAt(at).Equals(key)) v = ghostMovements.ValueAt(at);
        else if (!ghostMovements.TryGetValue(key, out v)) return true;

        if (!EngineObject.IsNull(ghostObject))
        {
            var t = ghostObject!.Transform;
            t.Position = new Vector3(v.position.X, v.position.Y, v.position.Z + Z_VALUE_FOR_REPLAYING);
            t.RotationWorld = Rotation.Euler(v.rotation);
            t.LocalScale = v.scale;
            if (myMesh != null) myMesh.Enabled = v.isEnabled;
            if (mySkinned != null) mySkinned.Enabled = v.isEnabled;
        }

        if (ghostNumber == 0 && GhostTool.RaceLink is { } race)
        {
            if (name == race.playerFileName) race.SetReplayRiderLean(true, v.position.X);
            else if (name == race.opponentFileName) race.SetReplayRiderLean(false, v.position.X);
        }
        return true;
    }

    /// <summary>Index of the exact key or of the greatest key below it; 0 when the time lies before the first key.</summary>
    static int FloorIndex(ReadOnlySpan<float> steps, float r)
    {
        int lo = 0, hi = steps.Length - 1, found = 0;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            float k = steps[mid];
            if (k == r) return mid;
            if (k < r) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}
