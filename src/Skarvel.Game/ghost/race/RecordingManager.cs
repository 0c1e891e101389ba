using System.Collections;
using System.Globalization;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The per-race orchestrator of ghosts, one in every race scene. When the scene is created it
/// chooses the opponent of the race and its ghost file; when the scene has started it loads that
/// ghost, takes its finishing time and lets it ride beside the player (unless the live-ghost
/// setting is off). It records the player's bike while the race runs, stops and saves that run as
/// the player's file when the finish is reached, plays the run back on request, and stops
/// recordings and replays when the race is restarted or left. Everything goes through the
/// <see cref="GhostTool"/> facade; the ghost player reaches this manager through
/// <see cref="IGhostRaceLink"/>.
/// </summary>
public sealed class RecordingManager : Behaviour, IGhostRaceLink
{
    /// <summary>The opponent numbers of each level (row = level − 1) from the slowest to the fastest recorded opponent.</summary>
    public static readonly int[,] DefaultOpponentsOrder =
    {
        { 1, 2, 3 }, { 1, 3, 2 }, { 3, 2, 1 }, { 3, 2, 1 }, { 1, 3, 2 }, { 2, 1, 3 }, { 2, 1, 3 }, { 1, 3, 2 }, { 1, 3, 2 }, { 1, 2, 3 },
        { 3, 1, 2 }, { 1, 2, 3 }, { 1, 3, 2 }, { 2, 3, 1 }, { 3, 1, 2 }, { 1, 3, 2 }, { 3, 1, 2 }, { 3, 1, 2 }, { 2, 3, 1 }, { 3, 1, 2 },
        { 1, 2, 3 }, { 2, 1, 3 }, { 3, 1, 2 }, { 3, 1, 2 }, { 3, 2, 1 }, { 1, 3, 2 }, { 1, 2, 3 }, { 3, 1, 2 }, { 1, 3, 2 }, { 2, 1, 3 },
    };

    /// <summary>Setting: 1 shows the opponent's ghost riding beside the player during the race, 0 hides it (its time still counts).</summary>
    public static readonly IntPref ShowLiveGhost = new("ShowLiveGhost", 1);

    /// <summary>The culling mask of the replay camera: everything but layers 9 (the bike's own parts) and 13.</summary>
    public const int ReplayCullingMask = -8705;

    // ----- process-wide -----
    public static RecordingManager? instance;
    /// <summary>The opponent number drawn at random once the level's challenge has been won three times.</summary>
    public static int opponentNum;
    /// <summary>The opponent number of the current race.</summary>
    public static int prevOpponentNum;
    public static List<int> oppOrderOfCurrentLvl = new() { 0, 0, 0 };

    // ----- scene data and state -----
    /// <summary>The objects recorded for the player (the bike fills it when it starts).</summary>
    public List<Ghostable?> targets = new();
    public string _playerFileName = GhostDataHandler.DefaultPlayerFileName;
    public string? _opponentUniqId, _playerUniqId;
    public string _opponentFileName = "Level";
    public int selectedLevel;
    public float opponentsFinishedTime;
    public float playerFinishedTime;
    /// <summary>Development: record the run as an opponent ghost instead of as the player's (forced off outside development mode).</summary>
    public bool isOpponentRecording;
    /// <summary>Whether the player's replay brings the opponent's ghost along.</summary>
    public bool showOpponentReplay;
    public int opponentRecordingNum = 1;
    public int maximumRecords = 3;
    /// <summary>Development: race the opponent file <see cref="opponentReplayFileNum"/> (forced off outside development mode).</summary>
    public bool TestingReplay;
    public int opponentReplayFileNum = 1;
    public int[,] OpponentsOrder = (int[,])DefaultOpponentsOrder.Clone();
    public int challengeWith;
    /// <summary>True from the first replay of the player's run in this scene on.</summary>
    public bool isPlayerReplaying;

    public event Action? OnPlayerReplayFinished;
    public event Action? OnPlayerReplayStarted;
    public event Action? OnCancelReplay;

    public string playerFileName => _playerFileName;
    public string opponentFileName => _opponentFileName;
    public string? playerUniqId => _playerUniqId;
    public string? opponentUniqId => _opponentUniqId;
    bool IGhostRaceLink.isOpponentRecording => isOpponentRecording;

    // recordings of this manager that run, replays whose start sequence has not paused them yet, replays resumed once
    readonly HashSet<string> recording = new(StringComparer.Ordinal);
    readonly HashSet<string> starting = new(StringComparer.Ordinal);
    readonly HashSet<string> resumed = new(StringComparer.Ordinal);
    GamePlayUIManager? race;
    bool raceStartSeen, finishSeen;
    Material? hiddenTrackMaterial;

    // ===================== created: choosing the opponent =====================

    protected override void Awake()
    {
        GhostTool.RaceLink = this;
        ChooseOpponent(Engine.Current.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Chooses the race's level, opponent and opponent file name. While the level's challenge has
    /// been won fewer than three times the opponent is the next unbeaten one of the level's row of
    /// <see cref="OpponentsOrder"/> (the slowest first); from then on a random one, kept for the
    /// process until a restart after pause draws again.
    /// </summary>
    public void ChooseOpponent(string sceneName)
    {
        instance = this;
        isPlayerReplaying = false;
        _opponentFileName = "Level";
        if (!DataFolders.DevelopmentMode)
        {
            isOpponentRecording = false;
            TestingReplay = false;
        }
        // the opponent rides in the player's replay too
        showOpponentReplay = true;
        maximumRecords = 3;
        OpponentsOrder = (int[,])DefaultOpponentsOrder.Clone();
        oppOrderOfCurrentLvl = new List<int> { 0, 0, 0 };

        selectedLevel = LevelSelection.isComingFromAreaScene ? LevelSelection.selectedLevel : GamePlayUIManager.LevelNumberOf(sceneName);
        int level = selectedLevel;
        int chosen;
        if (TestingReplay)
        {
            opponentNum = opponentReplayFileNum;
            chosen = opponentReplayFileNum;
        }
        else if (isOpponentRecording)
        {
            chosen = opponentRecordingNum;
        }
        else
        {
            int c = SavedKeys.ChallengeWith(level).Get();
            if (c < 3)
            {
                challengeWith = c;
                chosen = OrderedOpponent(level, c);
            }
            else
            {
                if (opponentNum == 0) opponentNum = DrawOpponent();
                chosen = opponentNum;
            }
        }
        if (opponentNum <= 0) opponentNum = 1;
        if (chosen <= 0) chosen = opponentNum;
        _opponentFileName = "Level_" + Num(level) + "_" + Num(chosen);
        prevOpponentNum = chosen;
    }

    /// <summary>The opponent the c-th challenge of a level is raced against (c from 0; levels without a row take c + 1).</summary>
    int OrderedOpponent(int level, int c)
    {
        if (c < 0) c = 0;
        if (level >= 1 && level <= OpponentsOrder.GetLength(0) && c < OpponentsOrder.GetLength(1)) return OpponentsOrder[level - 1, c];
        return Math.Clamp(c + 1, 1, maximumRecords);
    }

    int DrawOpponent() => Rng.Range(1, maximumRecords + 1);

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ===================== scene started =====================

    protected override void Start()
    {
        GhostTool.OnSaved += OnGhostSaved;
        race = GamePlayUIManager.instance;
        if (race != null)
        {
            race.OnRestartGame += On_Game_Restarted;
            race.OnRestartGameAfterPause += On_Game_Restarted_AfterPause;
            race.OnLevelCompleted += On_Level_Completed;
            race.OnLoadedFirstScene += On_Loaded_FirstScene;
            race.OnLoadedNextLevel += On_Loaded_NextLevel;
            race.OnPlayerDead += On_Player_Dead;
            race.OnRestartFromCheckPoint += On_Restart_FromCheckPoint;
        }
        if (!isOpponentRecording) BringTheOpponent();
    }

    /// <summary>Loads the opponent's ghost, takes its finishing time, and lets it ride (or drops it when the live ghost is off).</summary>
    void BringTheOpponent()
    {
        LoadReplaying(opponentFileName);
        foreach (var replay in GhostReplayHandler.recordedObjects)
        {
            if (replay.name == playerFileName) continue;
            opponentsFinishedTime = replay.finishedTime;
            break;
        }
        if (_opponentUniqId == null) return;
        if (ShowLiveGhost.Get() != 0) StartReplaying(_opponentUniqId);
        else
        {
            StopReplaying(_opponentUniqId);
            _opponentUniqId = null;
        }
    }

    /// <summary>
    /// The scene's bindings: the race's start (once the bike is there) counts as the closing of the help screen on level 1
    /// (where the race always opens with it) and as the end of the level's opening elsewhere; the
    /// finish stops and saves the run.
    /// </summary>
    protected override void Update()
    {
        if (!raceStartSeen && GamePlayUIManager.isGameStart && GamePlayUIManager.instance != null && !isPlayerReplaying
            && BikeController.instance is { IsAlive: true })
        {
            raceStartSeen = true;
            if (selectedLevel == 1) HelpScreenDeactived();
            else On_Loading_Completed();
        }
        if (!finishSeen && BodyTrigger.finish && raceStartSeen) FinishReached();
    }

    /// <summary>The finish: the race time is the player's finishing time, and the run is stopped and saved (over several frames).</summary>
    public void FinishReached()
    {
        finishSeen = true;
        playerFinishedTime = GamePlayUIManager.timeTaken;
        string name = isOpponentRecording ? opponentFileName : playerFileName;
        if (!recording.Contains(name)) return;
        StopRecording(name);
        SaveRecording(name, false, name);
    }

    // ===================== operations =====================

    public void LoadReplaying(string _name)
    {
        var id = GhostTool.loadReplay(_name);
        if (_name == opponentFileName) _opponentUniqId = id;
        else _playerUniqId = id;
    }

    public void StartReplaying(string? _id) => Run(StartReplayingAfterDelay(_id));

    public IEnumerator StartReplayingAfterDelay(string? _id)
    {
        if (_id == null) yield break;
        starting.Add(_id);
        yield return new WaitForSeconds(0.01f);
        GhostTool.startReplaying(_id);
        yield return new WaitForSeconds(0.05f);
        PauseReplaying(_id);
        starting.Remove(_id);
        if (selectedLevel != 1 && !LevelSelection.isComingFromAreaScene) Run(ResumeReplayingAfterDelay(_id));
    }

    public void PauseReplaying(string? _id) => GhostTool.pauseReplaying(_id!);
    public void StopReplaying(string? _id) => GhostTool.stopReplaying(_id!);

    public void ResumeReplaying(string? _id) => Run(ResumeReplayingAfterDelay(_id));

    /// <summary>
    /// Waits 0.1 s, then resumes the replay. A replay whose start sequence is still running is resumed
    /// once that sequence has paused it, and a replay is resumed at most once (a second resume would
    /// shift its clock).
    /// </summary>
    public IEnumerator ResumeReplayingAfterDelay(string? _id)
    {
        yield return new WaitForSeconds(0.1f);
        if (_id == null) yield break;
        while (starting.Contains(_id)) yield return null;
        if (!resumed.Add(_id)) yield break;
        GhostTool.resumeReplaying(_id);
    }

    /// <summary>Starts a recording of <see cref="targets"/>; a recording this manager already runs under that name is not started twice.</summary>
    public void StartRecording(string _name)
    {
        if (targets.Count == 0 || targets.TrueForAll(t => t == null))
        {
            Debug.LogWarning("There is none Ghostable to record please assign it");
            return;
        }
        if (!recording.Add(_name)) return;
        GhostTool.startRecording(targets, _name);
    }

    public void StopRecording(string _name)
    {
        recording.Remove(_name);
        GhostTool.stopRecording(_name);
    }

    public void SaveRecording(string _name_1, bool status, string _name_2) => Run(SaveAfterDelay(_name_1, status, _name_2));

    static IEnumerator SaveAfterDelay(string name1, bool blocking, string name2)
    {
        yield return new WaitForSeconds(0.2f);
        GhostTool.saveRecordingFromCache(name1, blocking, name2);
    }

    /// <summary>The bike has started and filled <see cref="targets"/>.</summary>
    public void StartPlayerRecording()
    {
        if (!LevelSelection.isComingFromAreaScene && GamePlayUIManager.selectedLevel != 1)
            StartRecording(isOpponentRecording ? opponentFileName : playerFileName);
    }

    /// <summary>The help screen has been closed.</summary>
    public void HelpScreenDeactived()
    {
        if (isOpponentRecording)
        {
            StartRecording(opponentFileName);
            return;
        }
        StartRecording(playerFileName);
        if (selectedLevel == 1) ResumeReplaying(_opponentUniqId);
    }

    /// <summary>The level has finished opening.</summary>
    public void On_Loading_Completed()
    {
        if (isOpponentRecording)
        {
            if (selectedLevel != 1) StartRecording(opponentFileName);
            return;
        }
        if (selectedLevel == 1) return;
        ResumeReplaying(_opponentUniqId);
        StartRecording(playerFileName);
    }

    /// <summary>Shows the player's run again, with the opponent alongside.</summary>
    public void ShowPlayerReplay()
    {
        isPlayerReplaying = true;
        OnPlayerReplayStarted?.Invoke();
        StopIfLoaded(_opponentUniqId);
        StopIfLoaded(_playerUniqId);
        _opponentUniqId = null;
        _playerUniqId = null;
        if (isOpponentRecording || showOpponentReplay)
        {
            LoadReplaying(opponentFileName);
            if (!isOpponentRecording) LoadReplaying(playerFileName);
        }
        else LoadReplaying(playerFileName);
        if (Camera.Main is { } camera) camera.CullingMask = ReplayCullingMask;
        Run(PlayBothAfterDelay());
    }

    IEnumerator PlayBothAfterDelay()
    {
        yield return new WaitForSeconds(0.5f);
        string? player = _playerUniqId, opponent = _opponentUniqId;
        if (player != null) GhostTool.startReplaying(player);
        if (opponent != null)
        {
            GhostTool.startReplaying(opponent);
            PauseReplaying(opponent);
        }
        if (player != null) PauseReplaying(player);
        yield return new WaitForSeconds(0.5f);
        if (player != null) GhostTool.resumeReplaying(player);
        if (opponent != null) GhostTool.resumeReplaying(opponent);
    }

    public void CancelPlayerReplay()
    {
        OnCancelReplay?.Invoke();
        StopIfLoaded(_opponentUniqId);
        StopIfLoaded(_playerUniqId);
    }

    public void PlayerReplayStarted() => OnPlayerReplayStarted?.Invoke();
    public void PlrReplayFinished() => OnPlayerReplayFinished?.Invoke();
    internal void RaiseReplayFinished() => PlrReplayFinished();

    void StopIfLoaded(string? id)
    {
        if (id != null && GhostTool.isReplaying(id)) StopReplaying(id);
    }

    /// <summary>Runs a timed sequence on this manager (skipped, with the steps' effect lost, when it is not in a scene).</summary>
    void Run(IEnumerator sequence)
    {
        if (IsActiveAndEnabled) StartCoroutine(sequence);
    }

    // ===================== race events =====================

    public void On_Game_Restarted()
    {
        if (isOpponentRecording)
        {
            StopRecording(opponentFileName);
            return;
        }
        StopReplaying(_opponentUniqId);
        StopRecording(playerFileName);
        StopIfLoaded(_playerUniqId);
    }

    public void On_Game_Restarted_AfterPause()
    {
        On_Game_Restarted();
        if (SavedKeys.ChallengeWith(selectedLevel).Get() > 2) opponentNum = DrawOpponent();
    }

    public void On_Loaded_FirstScene()
    {
        if (isOpponentRecording)
        {
            StopRecording(opponentFileName);
            return;
        }
        StopRecording(playerFileName);
        StopIfLoaded(_opponentUniqId);
        StopIfLoaded(_playerUniqId);
    }

    public void On_Loaded_NextLevel()
    {
        StopIfLoaded(_opponentUniqId);
        StopIfLoaded(_playerUniqId);
    }

    public void On_Level_Completed() { }
    public void On_Player_Dead() { }
    public void On_Restart_FromCheckPoint() { }

    static void OnGhostSaved(string name) => Debug.Log(name + " is saved");

    // ===================== what the ghost player asks =====================

    void IGhostRaceLink.ReplayStarting(GameObject? main, bool isPlayerReplay)
    {
        var replays = ReplayManager.instance;
        var follow = main?.Transform;
        // the progress markers follow the replayed runs
        if (TrackTarget.instance is { } markers)
        {
            if (isPlayerReplay) markers.SetPlayer(follow, true);
            else markers.SetOpponent(follow, true);
        }
        if (isPlayerReplay)
        {
            ReplayManager.Follow(replays?.PlayerVehicle, follow);
            if (BikePos.instance is { } camera && follow != null) camera.bike = follow;
        }
        else
        {
            ReplayManager.Follow(replays?.CurrentOpponent, follow);
            if (isOpponentRecording && BikePos.instance is { } camera && follow != null) camera.bike = follow;
        }
    }

    /// <summary>The ghost tracks themselves are not drawn: the replay vehicle that follows them draws the bike and rider.</summary>
    Material? IGhostRaceLink.ReplayMaterial(bool isPlayerReplay)
    {
        var replays = ReplayManager.instance;
        Vehicle? vehicle = isPlayerReplay ? replays?.PlayerVehicle : replays?.CurrentOpponent;
        if (vehicle?.vehicleMaterial != null) return vehicle.vehicleMaterial;
        return hiddenTrackMaterial ??= ContestantLooks.HiddenTrackMaterial();
    }

    void IGhostRaceLink.SetReplayRiderLean(bool isPlayerReplay, float value)
    {
        var replays = ReplayManager.instance;
        Vehicle? vehicle = isPlayerReplay ? replays?.PlayerVehicle : replays?.CurrentOpponent;
        if (RiderLeanAnimation.Of(vehicle) is not { } rider) return;
        // the rider leans by the pitch of the bike model it sits on
        var model = rider.Transform.Parent ?? rider.Transform;
        rider.leanFrontBackValues = RiderLeanAnimation.LeanFromPitch(model.EulerAngles.Z);
    }

    // ===================== destroyed =====================

    protected override void OnDestroy()
    {
        // leaving the scene by any path ends what this scene recorded and replayed: the ghost
        // visuals live under the kept facade and would otherwise ride on into the next scene
        foreach (var name in recording.ToList()) StopRecording(name);
        StopIfLoaded(_opponentUniqId);
        StopIfLoaded(_playerUniqId);
        GhostTool.OnSaved -= OnGhostSaved;
        if (GhostTool.RaceLink == this) GhostTool.RaceLink = null;
        if (race != null)
        {
            race.OnRestartGame -= On_Game_Restarted;
            race.OnRestartGameAfterPause -= On_Game_Restarted_AfterPause;
            race.OnLevelCompleted -= On_Level_Completed;
            race.OnLoadedFirstScene -= On_Loaded_FirstScene;
            race.OnLoadedNextLevel -= On_Loaded_NextLevel;
            race.OnPlayerDead -= On_Player_Dead;
            race.OnRestartFromCheckPoint -= On_Restart_FromCheckPoint;
        }
        if (instance == this) instance = null;
    }
}
