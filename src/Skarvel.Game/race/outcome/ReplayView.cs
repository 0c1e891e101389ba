using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Watching the run again from the results: every panel goes away so the replay fills the screen,
/// a thin bar at the top names the level, shows how far the replay has got and offers a way out
/// (its button or Esc), and the race camera follows the replayed bike at its racing distance. When
/// the player's replay ends, or the player leaves it, the camera, the panels and the results come
/// back exactly as they were.
/// </summary>
public sealed class ReplayView : Behaviour
{
    /// <summary>The thin bar shown while the replay runs (the race's "on replay" alert).</summary>
    public GameObject? bar;
    /// <summary>The bar's progress line (fill 0..1 over the player's recorded time).</summary>
    public UiImage? progress;

    public bool IsWatching { get; private set; }
    /// <summary>Seconds of game time the replay has been running.</summary>
    public float elapsed;

    GamePlayUIManager? race;
    // what the view hid or changed, given back when it ends
    readonly List<GameObject> hidden = new();
    Transform? cameraTarget;
    float cameraDistance, cameraRotation, cameraFieldOfView;
    int cameraMask;
    // the race camera as it was when the race started: the replay is seen from there
    float raceFieldOfView = float.NaN;

    protected override void Start()
    {
        race = GetComponent<GamePlayUIManager>();
        if (Camera.Main is { } cam) raceFieldOfView = cam.FieldOfView;
        Hud.Show(bar, false);
    }

    /// <summary>Clears the screen for the replay and points the race camera at the replayed bike.</summary>
    public void Enter()
    {
        if (IsWatching || race == null) return;
        IsWatching = true;
        elapsed = 0f;
        hidden.Clear();
        foreach (var panel in new[] { race.blackBg, race.gameWinMenu, race.gameLooseMenu, race.LevelCompleteScreen, race.gameplayInterface,
                     race.buttons, race.pauseMenu, race.replayAlert, race.helpScreenImage })
        {
            if (panel == null || !panel.ActiveSelf) continue;
            hidden.Add(panel);
            panel.SetActive(false);
        }
        Hud.Show(bar, true);
        bar?.Transform.SetAsLastSibling();
        if (progress != null) progress.FillAmount = 0f;

        if (SmoothFollow.instance is { } follow)
        {
            cameraTarget = follow.target;
            cameraDistance = follow.distance;
            cameraRotation = follow.targetRotation;
            // the finish fly-out aimed the camera at its vehicle and pulled it back: the replay is
            // watched from where the race was watched
            if (BikePos.instance is { } anchor) follow.target = anchor.Transform;
            follow.distance = follow.actualDistance > 0f ? follow.actualDistance : follow.distance;
            follow.targetRotation = 35f;
        }
        if (Camera.Main is { } cam)
        {
            cameraFieldOfView = cam.FieldOfView;
            cameraMask = cam.CullingMask;
            if (!float.IsNaN(raceFieldOfView)) cam.FieldOfView = raceFieldOfView;
        }
    }

    /// <summary>The bar's button and Esc: stop the replay and go back to the results.</summary>
    public void Leave()
    {
        if (!IsWatching) return;
        End();
        RecordingManager.instance?.CancelPlayerReplay();
    }

    /// <summary>The replay has ended (or was cancelled): the results come back.</summary>
    public void End()
    {
        if (!IsWatching) return;
        IsWatching = false;
        Hud.Show(bar, false);
        if (SmoothFollow.instance is { } follow)
        {
            follow.target = cameraTarget;
            follow.distance = cameraDistance;
            follow.targetRotation = cameraRotation;
        }
        if (Camera.Main is { } cam)
        {
            cam.FieldOfView = cameraFieldOfView;
            cam.CullingMask = cameraMask;
        }
        foreach (var panel in hidden)
            if (panel.IsAlive) panel.SetActive(true);
        hidden.Clear();
        // the results lie over the level-complete screen, as before the replay
        race?.blackBg?.Transform.SetAsLastSibling();
        race?.gameWinMenu?.Transform.SetAsLastSibling();
        race?.gameLooseMenu?.Transform.SetAsLastSibling();
    }

    protected override void Update()
    {
        if (!IsWatching) return;
        elapsed += Time.DeltaTime;
        float total = RecordingManager.instance?.playerFinishedTime ?? 0f;
        // the replay starts a second after it was asked for (the recorder's own delay)
        if (progress != null && total > 0f) progress.FillAmount = Math.Clamp((elapsed - 1f) / total, 0f, 1f);
    }

    /// <summary>Builds the bar: the level's name on the left, the progress line along its foot and the way out on the right.</summary>
    public static ReplayView Build(GamePlayUIManager race, Transform root, Color accent)
    {
        var view = race.GameObject.AddComponent<ReplayView>();
        var bar = UiBuilder.Panel(root, "onReplayAlert", UiAnchor.Top, Vector2.Zero, new Vector2(0f, BarHeight), new Color(0.05f, 0.06f, 0.1f, 0.72f));
        // the whole width of the screen, whatever its shape, and a fixed height at the top
        bar.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bar.RectTransform.AnchorMax = new Vector2(1f, 1f);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, BarHeight);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        bar.RaycastTarget = false;
        // the first child is the "Replaying ..." label the race controller animates
        UiBuilder.Label(bar.Transform, "replaying", "Replaying ", UiAnchor.Left, new Vector2(24, 0), new Vector2(200, BarHeight), 24f, accent, TextAnchor.MiddleLeft, bold: true).RaycastTarget = false;
        var name = UiBuilder.Label(bar.Transform, "onReplayLevelNameText", "", UiAnchor.Center, Vector2.Zero, new Vector2(600, BarHeight), 22f);
        name.RaycastTarget = false;
        race.onReplayLevelNameText = name.GameObject;
        var line = UiBuilder.Panel(bar.Transform, "progress", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, accent);
        line.RectTransform.Stretch(top: BarHeight - 4f);
        line.FillAmount = 0f;
        line.RaycastTarget = false;
        var skip = UiBuilder.Button(bar.Transform, "leaveReplayButton", "Back to results  (Esc)", new Vector2(-16, 0), new Vector2(260, 40), view.Leave,
            UiAnchor.Right, new Color(0.3f, 0.33f, 0.42f), fontSize: 20f);
        skip.Hotkey = KeyCode.Escape;
        bar.GameObject.SetActive(false);
        race.onReplayAlert = bar.GameObject;
        view.bar = bar.GameObject;
        view.progress = line;
        return view;
    }

    public const float BarHeight = 52f;
}
