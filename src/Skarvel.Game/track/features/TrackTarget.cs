using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race-progress bars at the top of the screen: the player's marker and the opponent's (with the
/// opponent's picture) slide along their bars by how far each has come along the level, live and in
/// replays. A marker travels the bar's width less its own; the level's length is its finish x less
/// its start x. Markers stay hidden while their scale cannot be known (no length, nothing recorded).
/// </summary>
public sealed class TrackTarget : Behaviour
{
    public static TrackTarget? instance;

    // ----- scene references and settings -----
    public RectTransform? playerPathLength, opponentPathLength;
    public RectTransform? playerPathIndicator, opponentPathIndicator;
    public UiImage? opponentTrackerImage;
    /// <summary>Track length per level (index level − 1), world units: the level builder puts the level's own there.</summary>
    public float[] lenghts = [];
    public Transform? targetPlayer, targetOpponent;
    /// <summary>World x where the level starts (the live markers count from there).</summary>
    public float startX;

    // ----- state -----
    public float length, targetDistance;
    public float plrDistanceRatio, oppDistanceRatio;
    public float playerXPos, opponentXPos;
    public float posX;
    public int playerReached = 1, opponentReached = 1;

    /// <summary>Seconds of game time after a start before the markers move.</summary>
    public const float StartDelay = 1.2f;

    RecordingManager? subscribed;
    Coroutine? wake;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        playerReached = 1;
        opponentReached = 1;
        length = playerPathLength?.SizeDelta.X ?? 0f;
        targetDistance = length - (playerPathIndicator?.SizeDelta.X ?? 0f);
        int level = GamePlayUIManager.selectedLevel;
        float track = (uint)(level - 1) < (uint)lenghts.Length ? lenghts[level - 1] : 0f;
        plrDistanceRatio = oppDistanceRatio = Ratio(targetDistance, track);
        if (RecordingManager.instance is { } recorder)
        {
            recorder.OnPlayerReplayStarted += On_PlayerReplay_Started;
            subscribed = recorder;
        }
        if (RecordingManager.opponentNum - 1 < 0) RecordingManager.opponentNum = 1;
        var vehicles = ReplayManager.instance?.opponentVehicles;
        int k = RecordingManager.opponentNum - 1;
        if (opponentTrackerImage != null && vehicles != null && k < vehicles.Count && vehicles[k] is { } opponent)
            opponentTrackerImage.Texture = opponent.contestentTexture;
        opponentTrackerImage?.GameObject.SetActive(opponentTrackerImage.Texture != null);
        Place(playerPathIndicator, 0f);
        Place(opponentPathIndicator, 0f);
        ShowMarkers();
    }

    /// <summary>Marker units per world unit; 0 (markers hidden) when the distance is not a usable length.</summary>
    public static float Ratio(float barTravel, float worldLength) =>
        barTravel > 0f && worldLength > 0.01f && float.IsFinite(worldLength) ? barTravel / worldLength : 0f;

    protected override void Update()
    {
        // the live race: the player's marker follows the bike once the race is on, if nothing else was given
        if (targetPlayer == null && GamePlayUIManager.isGameStart && BikeController.instance?.chassis is { } chassis)
            SetPlayer(chassis, false);
        Step(playerPathIndicator, targetPlayer, playerXPos, plrDistanceRatio, ref playerReached);
        Step(opponentPathIndicator, targetOpponent, opponentXPos, oppDistanceRatio, ref opponentReached);
    }

    void Step(RectTransform? marker, Transform? target, float offset, float ratio, ref int reached)
    {
        if (marker == null || target == null || target.GameObject.IsDestroyed || reached == 1 || ratio <= 0f) return;
        if (!(marker.AnchoredPosition.X < targetDistance)) return;
        posX = (target.Position.X + offset) * ratio;
        if (!(posX >= 0f)) return;
        if (posX >= targetDistance)
        {
            Place(marker, targetDistance);
            reached = 1;
        }
        else Place(marker, posX);
    }

    static void Place(RectTransform? marker, float x)
    {
        if (marker == null) return;
        marker.AnchoredPosition = new Vector2(x, marker.AnchoredPosition.Y);
    }

    /// <summary>The player's marker follows <paramref name="target"/>: the bike live, or the replayed run, spread over the bar.</summary>
    public void SetPlayer(Transform? target, bool isReplaying)
    {
        targetPlayer = target;
        playerXPos = -Follow(playerPathIndicator, isReplaying, Ghost.GhostRecordStruct.plrDistCoveredAfterReplaying, ref plrDistanceRatio);
    }

    /// <summary>The opponent's marker follows <paramref name="target"/> (its ghost), spread over the bar by the run's recorded length.</summary>
    public void SetOpponent(Transform? target, bool isReplaying)
    {
        targetOpponent = target;
        opponentXPos = -Follow(opponentPathIndicator, isReplaying, Ghost.GhostRecordStruct.oppDistCoveredAfterReplaying, ref oppDistanceRatio);
    }

    /// <summary>
    /// Starts a marker at the bar's left end and returns the world x its run counts from: the
    /// replay's start when replaying (whose ratio then comes from the recorded distance), else the
    /// level's start.
    /// </summary>
    float Follow(RectTransform? marker, bool isReplaying, float recordedDistance, ref float ratio)
    {
        var bike = BikeController.instance;
        float from = isReplaying && bike != null ? bike.vehicleParentPos.X : startX;
        Place(marker, 0f);
        if (isReplaying) ratio = Ratio(targetDistance, recordedDistance - from);
        ShowMarkers();
        WakeLater();
        return from;
    }

    void WakeLater()
    {
        if (wake != null) StopCoroutine(wake);
        wake = StartCoroutine(Wake());
    }

    IEnumerator Wake()
    {
        yield return new WaitForSeconds(StartDelay);
        playerReached = 0;
        opponentReached = 0;
        wake = null;
    }

    /// <summary>The player's replay starts: both markers rest at the start until the replay sets them off.</summary>
    public void On_PlayerReplay_Started()
    {
        if (wake != null) { StopCoroutine(wake); wake = null; }
        playerReached = 1;
        opponentReached = 1;
        Place(playerPathIndicator, 0f);
        Place(opponentPathIndicator, 0f);
    }

    /// <summary>A marker shows only while it has something to follow at a known scale.</summary>
    void ShowMarkers()
    {
        playerPathIndicator?.GameObject.SetActive(plrDistanceRatio > 0f);
        opponentPathIndicator?.GameObject.SetActive(oppDistanceRatio > 0f && targetOpponent != null);
        opponentPathLength?.GameObject.SetActive(oppDistanceRatio > 0f && targetOpponent != null);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnPlayerReplayStarted -= On_PlayerReplay_Started;
        subscribed = null;
        if (instance == this) instance = null;
    }
}
