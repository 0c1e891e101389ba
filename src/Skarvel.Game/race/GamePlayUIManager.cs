using System.Collections;
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race controller, one per race scene. It owns the race's shared state (running, outcome,
/// time, level, stunt score, coins), raises the race events, decides when the race starts, drives
/// the HUD, pause and resume, the sliding door frames and the replay alerts.
/// </summary>
public sealed partial class GamePlayUIManager : Behaviour
{
    // ----- race state shared by every race component (reset when a race scene's controller is created) -----
    public static GamePlayUIManager? instance;
    public static bool isGameStart;
    /// <summary>0 running or undecided; 1 finished with the win alert; 2 ahead of the opponent; -1 lost or paused.</summary>
    public static int WIN_STATUS;
    public static float timeTaken;
    public static int selectedLevel;
    public static int score;
    public static int prevScore, prevCoins;
    public static int coinsCollected;
    public static int totalCoinscollected;
    public static string[] firstRewardComments = new string[10];

    public const float PausedTimeScale = 0.000001f;

    // ----- race state of this scene -----
    public float timeScaleForThisGame = 0.6f;
    public bool isHelpScene;
    public bool isLevelCompleted;
    public bool isNotDead = true;
    public float delayForCrashedAlert = 1f;
    public Vector3 crashPoint;
    public int starCollected;
    public int THEME_CHANGE_VALEU = 2;
    public int crossedToComplete = 10;
    public int starsToComplete = 10;
    public int nextStartNum = 1;
    public int localStarCount, commentNumber;
    public int opponentSerialNum;
    public bool isPlayerReplayStarted;
    public string[] dotArray = ["", ".", "..", "..."];
    public bool isFrameHorizontal = true;

    // ----- scene references (set by the scene builder) -----
    public GameObject? blackBg, gameplayInterface, pauseMenu, gameWinMenu, gameLooseMenu, LevelCompleteScreen, watchVideoPanel, loadingBg;
    public GameObject? buttons, pauseButton;
    public GameObject? leftFrame, rightFrame;
    public GameObject? winEffect;
    public GameObject? levelText, coinText, scoreText, starText, currentLevelText, nextLevelText, onReplayLevelNameText, resumeText;
    public GameObject? slider;
    /// <summary>The race timer on the HUD ("0:23.4").</summary>
    public GameObject? timerText;
    public GameObject? star_RewardText, star_RewardTextActualPosition, RewardTextNew;
    public GameObject? helpScreenImage;
    public Texture2D?[] helpScreenTextures = new Texture2D?[2];
    public GameObject? help_touch, help_tilt;
    public Touchpad? touchpad;
    public GameObject? replayAlert, replayAlertHeadingText, ReplaychallengeWith, onReplayAlert;
    public GameObject? nextLevelButtons;
    /// <summary>Where the cross-promotion panel shows during a pause.</summary>
    public Transform? gameWonTransform;

    /// <summary>Coin target per level, index level − 1.</summary>
    public int[] COINS_PER_LEVEL = [];
    /// <summary>Reward coins of a won challenge by the beaten opponent's place in the order (level data).</summary>
    public int[] rewardCoins = [];
    /// <summary>The level's name from its file ("Morning Ride"); empty when it has none.</summary>
    public string levelTitle = "";

    // ----- race events -----
    public event Action? OnRestartGame;
    public event Action? OnRestartGameAfterPause;
    public event Action? OnRestartFromCheckPoint;
    public event Action? OnPlayerDead;
    public event Action? OnLevelCompleted;
    public event Action? OnLoadedFirstScene;
    public event Action? OnLoadedNextLevel;
    public event Action? OnGameResumeEvent;
    /// <summary>Starts with an empty handler, so raising it needs no test.</summary>
    public event Action OnPaused = delegate { };

    Coroutine? leftMove, rightMove;
    int shownTenths = -1;

    /// <summary>The race timer's text: minutes, seconds and tenths ("1:05.3").</summary>
    public static string TimerText(float seconds)
    {
        int tenths = Math.Max(0, (int)(seconds * 10f));
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
    Coroutine? replayingLabel;
    bool subscribedToRecorder;

    static string SceneName => Engine.Current.Scenes.ActiveScene.Name;

    // ===================== created =====================

    protected override void Awake()
    {
        instance = this;
        Hud.Show(winEffect, false);
        isHelpScene = SceneName.Contains("Help", StringComparison.Ordinal);
        Debug.Log("help " + (isHelpScene ? "True" : "False"));

        localStarCount = 0;
        timeScaleForThisGame = 0.6f;
        THEME_CHANGE_VALEU = 2;
        starsToComplete = 10;
        crossedToComplete = 10;
        BikeController.crashed = false;
        isPlayerReplayStarted = false;
        delayForCrashedAlert = 1f;
        Hud.Show(replayAlert, false);
        Hud.Show(onReplayAlert, false);
        WIN_STATUS = 0;
        totalCoinscollected = 0;
        timeTaken = 0f;

        selectedLevel = LevelNumberOf(SceneName);
        Hud.SetText(levelText, isHelpScene ? "Tutorial" : "Level " + Num(selectedLevel));

        if (SavedKeys.Help.Get() != 0)
        {
            Hud.Show(blackBg, true);
            Hud.Show(gameplayInterface, false);
            Hud.Show(pauseMenu, false);
            Hud.Show(gameWinMenu, false);
            Hud.Show(gameLooseMenu, false);
            isGameStart = false;
            bool tilt = SavedKeys.Buttons.Get() == 1;
            Hud.SetPicture(helpScreenImage, helpScreenTextures.ElementAtOrDefault(tilt ? 0 : 1));
            Hud.Show(help_touch, tilt);
            Hud.Show(help_tilt, !tilt);
        }
        else
        {
            Hud.Show(helpScreenImage, false);
            if (!LevelSelection.isComingFromAreaScene)
            {
                SetActiveGamePlayInterface(true);
                isGameStart = true;
            }
        }

        score = 0;
        coinsCollected = 0;
        prevScore = 0;
        prevCoins = 0;
        if (selectedLevel >= COINS_PER_LEVEL.Length) selectedLevel = 1;
        Hud.SetText(coinText, "0/" + Num(CoinTarget));
        Hud.SetText(scoreText, "Stunt Score :" + Num(0));
    }

    /// <summary>The level number in a scene name: all its decimal digits in order ("Level12" → 12, "Help_Tutorial_1" → 1, none → 0).</summary>
    public static int LevelNumberOf(string sceneName)
    {
        var digits = new string(sceneName.Where(char.IsAsciiDigit).ToArray());
        if (digits.Length == 0) return 0;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>How the race names its level to the player: "Tutorial", or "Level 1: Morning Ride" (the number alone without a title).</summary>
    public string LevelName => isHelpScene ? "Tutorial"
        : "Level " + Num(selectedLevel) + (string.IsNullOrWhiteSpace(levelTitle) ? "" : ": " + levelTitle.Trim());

    int CoinTarget => (uint)(selectedLevel - 1) < (uint)COINS_PER_LEVEL.Length ? COINS_PER_LEVEL[selectedLevel - 1] : 0;

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ===================== scene started =====================

    protected override void Start()
    {
        isLevelCompleted = false;
        isNotDead = true;
        Hud.Show(watchVideoPanel, false);
        if (GameManager.instance?.oldBike is { } placeholder) crashPoint = placeholder.Transform.Position;

        var levels = LevelManager.instance!;
        Hud.SetText(currentLevelText, Num(levels.GetCurrentLevel));
        Hud.SetText(nextLevelText, Num(levels.GetNextLevel));
        FillRewardComments();

        if (PlaySound.instance is { } music && !music.backgroundMusicPlaying) music.PlayBackgroundMusic();

        if (RecordingManager.instance is { } recorder)
        {
            recorder.OnPlayerReplayFinished += On_PlayerReplay_Finished;
            recorder.OnPlayerReplayStarted += On_PlayerReplay_Started;
            subscribedToRecorder = true;
        }

        DoorsSetActive(false);
        if (resumeText?.GetComponent<UiLabel>() is { } resume) resume.Enabled = false;
        if (!LevelSelection.isComingFromAreaScene) openDoor();

        if (SavedKeys.Buttons.Get() != 0)
        {
            BikeSelection.accelButtons = true;
            Hud.Show(buttons, true);
        }
        else
        {
            BikeSelection.accelButtons = false;
            Hud.Show(buttons, false);
        }

        DisableResponseAlerts();
        Hud.SetText(onReplayLevelNameText, LevelName);

        if (Camera.Main is { } mainCamera) mainCamera.CullingMask &= ~(1 << GameLayers.HiddenFromRaceCamera);

        starCollected = SavedKeys.SavedScore.Get();
        Hud.SetText(starText, " " + Num(starCollected));

        PersistentServices.instance?.SendProgression("start", "Level_" + Num(levels.currentLevel));

        Time.TimeScale = timeScaleForThisGame;

        Hud.Show(helpScreenImage, false);
        StartGameCamera.OnDisplayComp += Display;
        StartCoroutine(StartAfterDelay());

        if (isHelpScene)
        {
            Hud.SetText(currentLevelText, "1");
            Hud.SetText(nextLevelText, "2");
            Hud.SetText(starText, "0");
            starCollected = 0;
            if (slider?.Transform.Parent is { } bar) bar.GameObject.SetActive(false);
            Hud.Show(pauseButton, false);
        }
        else Hud.Show(pauseButton, true);
    }

    /// <summary>The praise texts shown on every fourth collected star; the first is empty on purpose.</summary>
    static readonly string[] PraiseTexts =
    [
        "", "Outstanding !", "Marvellous !", "Awesome !", "Top-Notch !", "Matchless !",
        "Off the chart\n Nine !", "Unbelievable !", "Mind Blowing !", "at a loss\n for words !",
    ];

    void FillRewardComments()
    {
        firstRewardComments = new string[10];
        Array.Copy(PraiseTexts, firstRewardComments, 10);
    }

    IEnumerator StartAfterDelay()
    {
        yield return new WaitForSeconds(0.1f);
        if (selectedLevel != 1 && SavedKeys.Help.Get() == 0)
        {
            isGameStart = true;
            SetActiveGamePlayInterface(true);
            ReleaseBike();
        }
    }

    /// <summary>Starts the delayed start again (scene data may call it once loading has finished).</summary>
    public void On_Loading_Completed() => StartCoroutine(StartAfterDelay());

    static void ReleaseBike()
    {
        BikeController.instance?.ReleaseChassis();
    }

    // ===================== start of the race =====================

    /// <summary>The intro sweep has ended: start the race, or show the controls help first.</summary>
    public void Display()
    {
        if (!isHelpScene)
        {
            if (SavedKeys.Help.Get() != 0)
            {
                Hud.Show(helpScreenImage, true);
                Hud.Show(buttons, true);
                return;
            }
            Debug.Log("StartGamePlease");
        }
        SetActiveGamePlayInterface(true);
        ReleaseBike();
        isGameStart = true;
        Hud.Show(buttons, true);
    }

    /// <summary>A tap on the controls help: dismiss it and ride off in the level's direction.</summary>
    public void setDeactiveHelpScreen()
    {
        if (!Hud.IsShown(helpScreenImage)) return;
        SavedKeys.Help.Set(0);
        Hud.Show(helpScreenImage, false);
        SetActiveGamePlayInterface(true);
        ReleaseBike();
        isGameStart = true;
        if (BikeController.instance is { } bike)
        {
            bool forward = SetsManager.instance!.moveVehicleForward;
            bike.accelerate = forward;
            bike.brake = !forward;
        }
    }

    // ===================== every frame =====================

    protected override void Update()
    {
        if (star_RewardText != null && star_RewardTextActualPosition != null)
            star_RewardText.Transform.LocalPosition = star_RewardTextActualPosition.Transform.LocalPosition;
        if (score != prevScore)
        {
            Hud.SetText(scoreText, "Stunt Score :" + Num(score));
            prevScore = score;
        }
        int tenths = (int)(timeTaken * 10f);
        if (tenths != shownTenths)
        {
            shownTenths = tenths;
            Hud.SetText(timerText, TimerText(timeTaken));
        }
        if (coinsCollected != prevCoins)
        {
            Hud.SetText(coinText, Num(coinsCollected) + "/" + Num(CoinTarget));
            prevCoins = coinsCollected;
        }
    }

    // ===================== panels =====================

    public void SetActiveGamePlayInterface(bool status)
    {
        Hud.Show(blackBg, false);
        Hud.Show(pauseMenu, false);
        Hud.Show(gameWinMenu, false);
        Hud.Show(gameLooseMenu, false);
        Hud.Show(gameplayInterface, status);
        if (status) WIN_STATUS = 0;
    }

    public void DisableResponseAlerts()
    {
        Hud.Show(blackBg, false);
        Hud.Show(loadingBg, false);
    }

    // ===================== drive buttons =====================

    public void setAccelerate(bool status)
    {
        if (BikeController.crashed) return;
        var bike = BikeController.instance;
        if (bike == null) return;
        if (TestAutomode._isAccelerate)
        {
            bike.accelerate = status;
            bike.brake = false;
        }
        else
        {
            bike.brake = status;
            bike.accelerate = false;
        }
        if (!status)
        {
            bike.accelerate = false;
            bike.brake = false;
        }
    }

    public void setbrakeDelay(bool status)
    {
        if (BikeController.instance is { } bike) bike.brake = status;
    }

    // ===================== pause and resume =====================

    public void PauseTheGame()
    {
        if (AppPromoCanvas.instance is { } promo) promo.ShowAd(gameWonTransform);
        Hud.Show(blackBg, true);
        Hud.Show(pauseMenu, true);
        Hud.Show(gameplayInterface, false);
        Hud.Show(gameWinMenu, false);
        Hud.Show(gameLooseMenu, false);
        isGameStart = false;
        SoundManger.instance!.PauseEngineSound();
        PlaySound.targetMusicFlag = "none";
        OnPaused();
    }

    public void ResumeTheGame()
    {
        AppPromoCanvas.instance?.HideAd();
        isGameStart = true;
        OnGameResumeEvent?.Invoke();
        WIN_STATUS = 0;
        SetActiveGamePlayInterface(true);
        PlaySound.targetMusicFlag = "menu";
    }

    /// <summary>The pause button: ignored while crashed; otherwise near-zero time scale, WIN_STATUS -1, pause.</summary>
    public void PauseButtonPressed()
    {
        if (BikeController.crashed) return;
        Time.TimeScale = PausedTimeScale;
        WIN_STATUS = -1;
        PauseTheGame();
    }

    /// <summary>The resume button: the race time scale again, then resume.</summary>
    public void ResumeButtonPressed()
    {
        Time.TimeScale = timeScaleForThisGame;
        ResumeTheGame();
    }

    /// <summary>Restart from the pause menu: the help shows again, the recorder hears of it, the scene reloads.</summary>
    public void RestartFromPause()
    {
        SavedKeys.Help.Set(1);
        GameRestartedAfterPause();
        Time.TimeScale = timeScaleForThisGame;
        Engine.Current.Scenes.ReloadScene();
    }

    /// <summary>Restart from the lost or level-complete menus.</summary>
    public void RestartFromMenu()
    {
        SavedKeys.Help.Set(1);
        GameRestarted();
        Time.TimeScale = timeScaleForThisGame;
        Engine.Current.Scenes.ReloadScene();
    }

    /// <summary>Pauses the race when an ad opens while the race is undecided.</summary>
    public void OnAdLaunched()
    {
        if (WIN_STATUS != 0) return;
        Time.TimeScale = PausedTimeScale;
        PauseTheGame();
    }

    public void GameRestarted()
    {
        DisableResponseAlerts();
        OnRestartGame?.Invoke();
    }

    public void GameRestartedAfterPause()
    {
        DisableResponseAlerts();
        OnRestartGameAfterPause?.Invoke();
        AppPromoCanvas.instance?.HideAd();
    }

    public void LoadedFirstScene() => OnLoadedFirstScene?.Invoke();
    public void LoadedNextLevel() => OnLoadedNextLevel?.Invoke();

    /// <summary>Raised by the outcome steps: the crash is confirmed.</summary>
    public void RaisePlayerDead() => OnPlayerDead?.Invoke();
    /// <summary>Raised by the outcome steps: the level-complete screen is in.</summary>
    public void RaiseLevelCompleted() => OnLevelCompleted?.Invoke();
    /// <summary>Raised by the outcome steps: the race goes on from a checkpoint.</summary>
    public void RaiseRestartFromCheckPoint() => OnRestartFromCheckPoint?.Invoke();

    // ===================== doors =====================

    public void DoorsSetActive(bool visible)
    {
        Hud.Show(leftFrame, visible);
        Hud.Show(rightFrame, visible);
    }

    public void closeDoor()
    {
        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        MoveFrame(leftFrame, ref leftMove, centre);
        MoveFrame(rightFrame, ref rightMove, centre);
    }

    public void openDoor()
    {
        var here = Transform.Position;
        if (isFrameHorizontal)
        {
            MoveFrame(leftFrame, ref leftMove, here - new Vector3(Screen.Width, 0f, 0f));
            MoveFrame(rightFrame, ref rightMove, here + new Vector3(Screen.Width, 0f, 0f));
        }
        else
        {
            MoveFrame(leftFrame, ref leftMove, here + new Vector3(0f, Screen.Height, 0f));
            MoveFrame(rightFrame, ref rightMove, here - new Vector3(0f, Screen.Height, 0f));
        }
    }

    public void close_Opendoor() => StartCoroutine(Close_Open_Door());

    public IEnumerator Close_Open_Door()
    {
        DoorsSetActive(true);
        closeDoor();
        yield return new WaitForSeconds(0.9f);
        openDoor();
    }

    /// <summary>Length of one frame move, seconds of scaled time.</summary>
    public const float DoorMoveSeconds = 0.5f;

    void MoveFrame(GameObject? frame, ref Coroutine? running, Vector3 to)
    {
        if (frame == null) return;
        StopCoroutine(running);
        running = StartCoroutine(MoveInSine(frame.Transform, to));
    }

    static IEnumerator MoveInSine(Transform t, Vector3 to)
    {
        var from = t.Position;
        float elapsed = 0f;
        while (elapsed < DoorMoveSeconds)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            float u = Math.Min(1f, elapsed / DoorMoveSeconds);
            float eased = 1f - MathF.Cos(u * MathF.PI / 2f); // ease in, sine
            t.Position = Vector3.Lerp(from, to, eased);
        }
        t.Position = to;
    }

    // ===================== replay alerts =====================

    public void On_PlayerReplay_Started()
    {
        Debug.Log("REplay Started " + Num(RecordingManager.prevOpponentNum - 1));
        SetActiveGamePlayInterface(false);
        StartCoroutine(Close_Open_Door());
        Hud.Show(replayAlert, false);
        isPlayerReplayStarted = true;
    }

    /// <summary>The results' replay button: the run plays again full-screen, then the results come back.</summary>
    public void ShowPlayerReply()
    {
        if (RecordingManager.instance is not { } recorder)
        {
            Debug.LogWarning("This race recorded nothing to replay");
            return;
        }
        GetComponent<ReplayView>()?.Enter();
        Hud.Show(onReplayAlert, true);
        replayingLabel ??= StartCoroutine(ReplayingLabel());
        recorder.ShowPlayerReplay();
    }

    IEnumerator ReplayingLabel()
    {
        var wait = new WaitForSeconds(0.2f);
        for (int i = 0; ; i = (i + 1) % dotArray.Length)
        {
            Hud.SetText(Hud.FirstChild(onReplayAlert), "Replaying " + dotArray[i]);
            yield return wait;
        }
    }

    /// <summary>Stops the replay and goes back to the results.</summary>
    public void CancelPlayerReply()
    {
        Hud.SetText(replayAlertHeadingText, "R e p l a y  C a n c e l l e d !");
        StopReplayingLabel();
        if (GetComponent<ReplayView>() is { IsWatching: true } view) view.Leave();
        else RecordingManager.instance?.CancelPlayerReplay();
        ShowOpponent();
    }

    /// <summary>The player's replay has ended: back to the results it was started from.</summary>
    public void On_PlayerReplay_Finished()
    {
        Hud.SetText(replayAlertHeadingText, "R e p l a y  F i n i s h e d !");
        StopReplayingLabel();
        if (GetComponent<ReplayView>() is { IsWatching: true } view)
        {
            view.End();
            // the opponent may still be riding: the track behind the results stands still
            RecordingManager.instance?.CancelPlayerReplay();
        }
        else Hud.Show(replayAlert, true);
        ShowOpponent();
    }

    void StopReplayingLabel()
    {
        StopCoroutine(replayingLabel);
        replayingLabel = null;
        Hud.Show(onReplayAlert, false);
    }

    void ShowOpponent()
    {
        int k = Math.Max(0, opponentSerialNum - 1);
        var vehicles = ReplayManager.instance?.opponentVehicles;
        if (vehicles == null || k >= vehicles.Count) return;
        Hud.SetPicture(ReplaychallengeWith, vehicles[k].contestentTexture);
        Hud.SetText(Hud.FirstChild(ReplaychallengeWith), vehicles[k].characterName);
    }

    // ===================== leaving the scene =====================

    protected override void OnDestroy()
    {
        if (subscribedToRecorder && RecordingManager.instance is { } recorder)
        {
            recorder.OnPlayerReplayFinished -= On_PlayerReplay_Finished;
            recorder.OnPlayerReplayStarted -= On_PlayerReplay_Started;
        }
        StartGameCamera.OnDisplayComp -= Display;
        if (!isHelpScene)
        {
            SavedKeys.TotalCoins.Set(SavedKeys.TotalCoins.Get() + totalCoinscollected);
            int stored = SavedKeys.ActualStarsCollected.Get();
            if (stored < starCollected) SavedKeys.ActualStarsCollected.Set(stored + starCollected);
        }
    }
}
