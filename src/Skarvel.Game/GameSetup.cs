/*
 * Hooks the game's scenes into a SceneManager and, separately, puts process-wide state back to
 * starting values between tests. RegisterAll hands the manager to each scene group in turn, then
 * subscribes to its load event, so the saved-game notice is checked on every later load.
 * ResetForTests receives no manager and works on statics alone, so registrations and load handlers
 * stay with the manager that holds them. A new static that a test can change needs its own line
 * there, or its value leaks into the next test.
 */
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Registers every scene of the game with a scene manager, in build-index order.</summary>
public static class GameSetup
{
    /// <summary>The scene the program opens when no other is asked for: the boot scene, which sends the player on.</summary>
    public const string DefaultScene = LoadSceneHandler.SceneName;

    /// <summary>
    /// Call once per manager: a second call adds another SceneLoaded handler, and each load would
    /// then ask for the notice twice.
    /// </summary>
    public static void RegisterAll(SceneManager scenes)
    {
        MenuScenes.Register(scenes);
        SandboxScene.Register(scenes);
        BikeTemplates.RegisterAll();
        TutorialSceneBuilder.Register(scenes);
        LevelScenes.Register(scenes);
        // a saved game that could not be used as it was is told on screen over the first scene
        scenes.SceneLoaded += _ => SavedGameNotice.ShowIfNeeded();
    }

    /// <summary>Clears process-wide state between tests: the store, static race state and caches.</summary>
    public static void ResetForTests()
    {
        Prefs.Store = KeyValueStore.InMemory();
        SavedGameNotice.Forget();
        SetsManager.instance = null;
        GamePlayUIManager.instance = null;
        GamePlayUIManager.isGameStart = false;
        BikeController.instance = null;
        BikeController.crash = false;
        BikeController.crashed = false;
        LevelSelection.isComingFromAreaScene = false;
        StartGameCamera.ClearSubscribers();
        TestAutomode._isAccelerate = true;
        TestAutomode.bikeSideFlag = 0;
        SliderHelp.instance = null;
        GameStatistics.ResetAll();
        GameStatistics.Collect_X_Coins = 0;
        GameStatistics.Crashed_X_Times = 0;
        GameStatistics.Complet_X_Levels = 0;
        GameStatistics.Collect_X15_Coins_X_Times = 0;
        PlayerList.instance = null;
        PlayerSelection.ClearSubscribers();
        PlayerSelection.targetNumber = 1;
        NotificationHandler.instance = null;
        NotificationHandler.ClearSubscribers();
        NotificationHandler.stopCheckingNotification = false;
        LaunchNotification.instance = null;
        LaunchNotification.ClearSubscribers();
        TimeManager.instance = null;
        TimeManager.ClearSubscribers();
        DailyRewardHandler.ClearSubscribers();
        PlayerPresfManager.selectedPlayerNum = 1;
        PlayerPresfManager.consecutiveDay = 1;
        PlayerPresfManager.receivedRewardDayNum = 0;
        PlayerPresfManager.playersStatsValue = [0, 3];
        LevelSelection.selectedLevel = 1;
        LevelSelection.isSetScrollable = true;
        LevelStats.isNextLevelUnlocked = 0;
        LevelStats.strRemainingTime = "";
        BikeSelection.rideTemplate = null;
        BikeSelection.selectedItem = 0;
        ButtonHandler.instance = null;
        GameSettings.keysUsed = false;
        LevelCatalog.Forget();
        CommonToAll.accelButtons = true;
        SoundSetting.isSoundOn = true;
        PersistentServices.instance = null;
        RecordingManager.instance = null;
        // AddPromoPanel returns a panel that is still alive here; with null it builds a new one,
        // whose client reads the promotion settings of that moment.
        AppPromoCanvas.instance = null;
        AppPromoCanvas.MenuButtonsClicked = false;
        AppPromoTransform.ResetForTests();
        AppPromoButton.ResetForTests();
        // While a live adapter is held here, Awake destroys any newcomer. The old object's later
        // OnDestroy clears this field only if it still points to itself.
        AdServiceHandler.instance = null;
        AdServiceHandler.ResetEvents();
        AdsSwitch.DisabledForThisRun = false;
        AdsSdk.Reset();
        PlaySound.instance = null;
        PlaySound.isCreatedd = false;
        PlaySound.targetMusicFlag = "menu";
        PlaySound.currentMusicFlag = "";
        PlayButtonSound.instance = null;
        SoundManger.instance = null;
        SoundManger.ButtonAudioProvider = null;
        SoundManager.ResetForTests();
        // AdPause.Reset, reached through ResetEvents, forgets a pause without restoring the time
        // scale, so a test that ended under an open ad would leave 0.000001 here.
        Time.TimeScale = 1f;
        Input.Reset();
    }
}
