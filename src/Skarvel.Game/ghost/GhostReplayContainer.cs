using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>One loaded replay: its tracks' playback states, in recording order, under an id of its own.</summary>
public sealed class GhostReplayContainer
{
    public string name = "null";
    public float finishedTime;
    public readonly string uniqueID = Guid.NewGuid().ToString();
    /// <summary>True while playing; false while paused or not started.</summary>
    public bool replay;
    public List<GhostReplayStruct> replayCollection = new();

    /// <summary>An empty replay: no tracks, name "null".</summary>
    public GhostReplayContainer() { }

    /// <summary>Builds playback state and visuals for every track of a recording; bones follow their skinned root.</summary>
    public GhostReplayContainer(GhostRecordContainer _struct)
    {
        name = _struct.name;
        finishedTime = _struct.finishedTime;
        var records = _struct.recordCollection;
        replayCollection = new List<GhostReplayStruct>(records.Count);
        for (int i = 0; i < records.Count; i++)
        {
            var obj = records[i].trackedObject;
            if (obj != null && obj.isSkinned)
            {
                var root = new GhostReplayStruct(records[i]);
                replayCollection.Add(root);
                var bones = Ghostable.SkinBones(root.ghostObject);
                int used = 0;
                for (int b = 1; b <= bones.Count; b++)
                {
                    if (i + b >= records.Count) { Debug.LogWarning($"Replay '{name}': the skin '{obj.id}' has {bones.Count} bones but only {used} bone tracks"); break; }
                    var boneRecord = records[i + b];
                    if (boneRecord.trackedObject is { isBone: false }) { Debug.LogWarning($"Replay '{name}': the skin '{obj.id}' has {bones.Count} bones but only {used} bone tracks"); break; }
                    var bone = new GhostReplayStruct(boneRecord) { ghostObject = bones[b - 1]?.GameObject };
                    replayCollection.Add(bone);
                    used++;
                }
                i += used;
            }
            else if (obj == null || !obj.isBone)
            {
                replayCollection.Add(new GhostReplayStruct(records[i]));
            }
        }
    }

    /// <summary>
    /// Copies a replay with a new id: every visual is cloned and its source destroyed, so a replay can
    /// be copied once. Tracks whose visual has no renderer are skipped unless they are the bones of a
    /// skinned root.
    /// </summary>
    public GhostReplayContainer(GhostReplayContainer _copy)
    {
        name = _copy.name;
        finishedTime = _copy.finishedTime;
        var source = _copy.replayCollection;
        replayCollection = new List<GhostReplayStruct>(source.Count);
        for (int i = 0; i < source.Count; i++)
        {
            var visual = source[i].ghostObject;
            if (Ghostable.HasSkin(visual))
            {
                var root = new GhostReplayStruct(source[i]);
                replayCollection.Add(root);
                var bones = Ghostable.SkinBones(root.ghostObject);
                int used = 0;
                for (int b = 1; b <= bones.Count; b++)
                {
                    if (i + b >= source.Count) break;
                    var boneSource = source[i + b];
                    if (Ghostable.HasSkin(boneSource.ghostObject) || Ghostable.HasMesh(boneSource.ghostObject)) break;
                    replayCollection.Add(new GhostReplayStruct(boneSource) { ghostObject = bones[b - 1]?.GameObject });
                    used++;
                }
                i += used;
            }
            else if (Ghostable.HasMesh(visual))
            {
                replayCollection.Add(new GhostReplayStruct(source[i]));
            }
        }
    }
}
