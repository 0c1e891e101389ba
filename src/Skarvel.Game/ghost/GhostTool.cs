using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// The ghost facade: one object, made with the first scene and kept across scene loads, through
/// which recordings are started, stopped and saved and replays loaded, played, paused and stopped.
/// Recordings are named (the name is also the file name); replays are known by the id their load
/// returns. Sampling runs in the physics step, playback once per frame.
/// </summary>
public sealed class GhostTool : Behaviour
{
    public const string NotValidSuffix = " is not a valid ID - Aborting";

    public static GhostTool? instance;
    /// <summary>The first child of the facade's object; every ghost visual and skeleton is put under it.</summary>
    public static Transform? ghostParent;
    /// <summary>Raised with the recording name when a frame-sliced save has finished.</summary>
    public static event Action<string>? OnSaved;
    /// <summary>Raised with the replay id when a replay has been stopped.</summary>
    public static event Action<string>? OnFinished;
    /// <summary>The race recording manager, while one exists.</summary>
    public static IGhostRaceLink? RaceLink { get; set; }

    public GameObject? oppRplyParent, plrRplyParent;

    /// <summary>Makes the facade's object (with its ghost parent as first child) in the current scene.</summary>
    public static GhostTool CreateObject()
    {
        var go = new GameObject("GhostTool");
        _ = new GameObject("GhostParent", go.Transform);
        return go.AddComponent<GhostTool>();
    }

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        EngineObject.DontDestroyOnLoad(GameObject);
        instance = this;
        ghostParent = Transform.ChildCount > 0 ? Transform.GetChild(0) : new GameObject("GhostParent", Transform).Transform;
        oppRplyParent = new GameObject("oppRplyParent", ghostParent);
        plrRplyParent = new GameObject("plrRplyParent", ghostParent);
        GhostDataHandler.Init();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        ghostParent = null;
    }

    protected override void FixedUpdate()
    {
        if (instance == this && !RaceOver) GhostRecordHandler.Sample(Time.FixedTime);
    }

    protected override void Update()
    {
        if (instance == this) GhostReplayHandler.Play(Time.TimeSinceStart);
    }

    // ===================== recording =====================

    /// <summary>Starts recording objects under one name: bones are skipped, skinned objects bring their bones.</summary>
    public static void startRecording(IReadOnlyList<Ghostable?>? _targets, string _name)
    {
        if (_targets == null) { Debug.LogWarning($"Recording '{_name}' has no objects to record"); return; }
        var list = new List<Ghostable>(_targets.Count);
        foreach (var target in _targets)
        {
            if (target == null || target.isBone) continue;
            list.Add(target);
            if (target.isSkinned)
                foreach (var bone in target.bones)
                    if (bone != null) list.Add(bone);
        }
        if (list.Count == 0) return;
        GhostRecordHandler.trackedObjects.Add(new GhostRecordContainer(_name, 100, Time.FixedTime, list));
    }

    /// <summary>Starts recording one object: a bone is refused silently; a skinned object records itself and its bones.</summary>
    public static void startRecording(Ghostable? _target, string _name)
    {
        if (_target == null) { Debug.LogWarning($"Recording '{_name}' has no object to record"); return; }
        if (_target.isBone) return;
        if (_target.isSkinned) { startRecording(new[] { _target }, _name); return; }
        GhostRecordHandler.trackedObjects.Add(new GhostRecordContainer(new GhostRecordStruct(_name, 100, Time.FixedTime, _target)));
    }

    /// <summary>Stops the first recording of that name and keeps its snapshot in the save cache.</summary>
    public static void stopRecording(string _name)
    {
        var list = GhostRecordHandler.trackedObjects;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].name != _name) continue;
            var recording = list[i];
            list.RemoveAt(i);
            GhostDataHandler.AddToCache(_name, recording);
            return;
        }
        Debug.LogWarning(_name + NotValidSuffix);
    }

    /// <summary>Writes the cached recording <paramref name="_name"/> to the file <paramref name="_saveName"/>, at once or over frames.</summary>
    public static void saveRecordingFromCache(string _name, bool blocking, string _saveName)
    {
        if (_name == null || !GhostDataHandler.SaveCache.TryGetValue(_name, out var entry))
        {
            Debug.LogError("Error E1 - Cache does not contain " + _name);
            return;
        }
        if (blocking) GhostDataHandler.SaveGhost(_saveName, entry);
        else GhostDataHandler.SaveGhostNonBlocking(_saveName, entry);
    }

    // ===================== replays =====================

    /// <summary>
    /// Loads a file as a new replay, ready but not playing, and returns its id. A missing file gives an
    /// empty replay; a damaged one gives null (the "eC12" error is logged).
    /// </summary>
    public static string? loadReplay(string _name)
    {
        var cached = GhostDataHandler.LoadGhost(_name);
        if (cached == null) return null;
        return GhostReplayHandler.Add(new GhostReplayContainer(cached));
    }

    /// <summary>Starts playback of a loaded replay: its visuals appear and follow their tracks from now on.</summary>
    public static void startReplaying(string _id)
    {
        int at = GhostReplayHandler.IndexOf(_id);
        if (at < 0) { Debug.LogWarning(_id + NotValidSuffix); return; }
        var replay = GhostReplayHandler.recordedObjects[at];
        var tracks = replay.replayCollection;
        var race = RaceLink;
        bool isPlayer = race != null && replay.name == race.playerFileName;
        if (tracks.Count > 0 && race != null) race.ReplayStarting(tracks[^1].ghostObject, isPlayer);
        var holder = isPlayer ? instance?.plrRplyParent : instance?.oppRplyParent;
        foreach (var track in tracks)
        {
            if (race != null)
            {
                // a bone node has no renderer of its own and stays in its skeleton
                bool ownVisual = track.myMesh != null || track.mySkinned != null;
                if (!EngineObject.IsNull(track.ghostObject) && ownVisual)
                {
                    Ghostable.SetMaterial(track.myMesh, race.ReplayMaterial(isPlayer));
                    if (!EngineObject.IsNull(holder)) track.ghostObject!.Transform.SetParent(holder!.Transform, true);
                }
            }
            track.ActivateGhostObject(true);
        }
        replay.replay = true;
    }

    /// <summary>Destroys a replay's visuals and drops it.</summary>
    public static void stopReplaying(string _id)
    {
        int at = GhostReplayHandler.IndexOf(_id);
        if (at < 0) { Debug.LogWarning(_id + NotValidSuffix); return; }
        GhostReplayHandler.Finished(at);
    }

    /// <summary>True while a replay of that id is loaded and not stopped (playing, paused or run out).</summary>
    public static bool isReplaying(string _id) => GhostReplayHandler.IndexOf(_id) >= 0;

    public static void pauseReplaying(string _id)
    {
        int at = GhostReplayHandler.IndexOf(_id);
        if (at < 0) { Debug.LogWarning(_id + NotValidSuffix); return; }
        var replay = GhostReplayHandler.recordedObjects[at];
        float now = Time.TimeSinceStart;
        foreach (var track in replay.replayCollection) track.paused = now;
        replay.replay = false;
    }

    /// <summary>Resumes a paused replay from the pose it was paused at: every track's start moves forward by the pause.</summary>
    public static void resumeReplaying(string _id)
    {
        int at = GhostReplayHandler.IndexOf(_id);
        if (at < 0) { Debug.LogWarning(_id + NotValidSuffix); return; }
        var replay = GhostReplayHandler.recordedObjects[at];
        float now = Time.TimeSinceStart;
        foreach (var track in replay.replayCollection) track.started += now - track.paused;
        replay.replay = true;
    }

    // ===================== files =====================

    public static void deleteSavedReplay(string _name) => GhostDataHandler.DeleteSavedReplay(_name);
    public static bool isReplayExisting(string _name) => GhostDataHandler.CheckIfExists(_name);
    public static byte[]? shareReplay(string _name) => GhostDataHandler.ShareReplay(_name);
    public static bool receiveReplay(string _name, byte[] _data) => GhostDataHandler.ReceiveReplay(_name, _data);

    // ===================== notifications =====================

    public static void isSaved(string _name) => OnSaved?.Invoke(_name);
    public static void isFinished(string _id) => OnFinished?.Invoke(_id);

    /// <summary>Forgets every recording, replay, cache and listener of the process (tests).</summary>
    public static void ResetForTests() => ForgetEverything();

    /// <summary>
    /// Forgets every recording, replay, cache and listener of the process, for a fresh engine in the
    /// same process (the opponent rider's rides, tests).
    /// </summary>
    public static void ForgetEverything()
    {
        instance = null;
        ghostParent = null;
        OnSaved = null;
        OnFinished = null;
        RaceLink = null;
        GhostRecordHandler.ResetForTests();
        GhostReplayHandler.ResetForTests();
        GhostDataHandler.ResetForTests();
        GhostObject.ResetForTests();
        GhostAssets.ResetForTests();
        GhostRecordStruct.plrDistCoveredAfterReplaying = 0f;
        GhostRecordStruct.oppDistCoveredAfterReplaying = 0f;
    }

    /// <summary>
    /// Whether the race has nothing left to record: the bike is a wreck (until the checkpoint
    /// restart or second chance rebuilds it) or the level is complete. Sampling waits meanwhile,
    /// so a game left on the lost menu does not grow its recordings for ever.
    /// </summary>
    static bool RaceOver => BikeController.crashed || GamePlayUIManager.instance is { isLevelCompleted: true };
}
