using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Registers every scene of the game with a scene manager, in build-index order.</summary>
public static class GameSetup
{
    /// <summary>The scene the program opens when no other is asked for: the first race.</summary>
    public const string DefaultScene = "level1";

    public static void RegisterAll(SceneManager scenes)
    {
        SandboxScene.Register(scenes);
        BikeTemplates.RegisterAll();
        TutorialSceneBuilder.Register(scenes);
        LevelScenes.Register(scenes);
    }

    /// <summary>Clears process-wide state between tests: the store, static race state and caches.</summary>
    public static void ResetForTests()
    {
        Prefs.Store = KeyValueStore.InMemory();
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
        GameStatistics.Collect_X_Coins = 0;
        CommonToAll.accelButtons = true;
        SoundSetting.isSoundOn = true;
        PersistentServices.instance = null;
        RecordingManager.instance = null;
        AppPromoCanvas.instance = null;
        AppPromoCanvas.MenuButtonsClicked = false;
        AppPromoTransform.ResetForTests();
        AppPromoButton.ResetForTests();
        AdServiceHandler.instance = null;
        AdServiceHandler.ResetEvents();
        AdsSwitch.DisabledForThisRun = false;
        AdsSdk.Reset();
        PlaySound.instance = null;
        Time.TimeScale = 1f;
        Input.Reset();
    }
}
