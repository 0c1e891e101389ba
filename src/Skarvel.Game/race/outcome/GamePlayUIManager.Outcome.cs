using System.Collections;
using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

// How a race ends, as operations of the race controller: the lost sequence after a crash, the
// second chance by rewarded video, the restart from the last checkpoint, the level-finished
// sequence after the finish animation, the level-complete screen, the next level and the win
// alert that decides the challenge against the opponent's time.
public sealed partial class GamePlayUIManager
{
    /// <summary>Where the cross-promotion panel shows on the lost menu.</summary>
    public Transform? gameLostTransform;
    /// <summary>The rewarded video has been used in this race (one second chance per race).</summary>
    public bool secondChanceUsed;
    /// <summary>The second-chance button on the lost menu (hidden once the second chance is used).</summary>
    public GameObject? secondChanceButton;
    /// <summary>The line under the second-chance button that says why a video gave no second chance.</summary>
    public GameObject? secondChanceNote;

    public const string NoVideoText = "No video is available right now";
    public const string ClosedEarlyText = "The video was closed before its end: no second chance";

    static string LevelNum(int n) => n.ToString(CultureInfo.InvariantCulture);

    static void SendProgression(string status)
    {
        if (PersistentServices.instance is { } services && LevelManager.instance is { } levels)
            services.SendProgression(status, "Level_" + LevelNum(levels.currentLevel));
    }

    static GameOver? ResultsOf(GameObject? panel) => panel?.GetComponent<GameOver>();

    // ===================== lost =====================

    /// <summary>Called by the bike one frame after its crash.</summary>
    public void ShowGameLost()
    {
        isNotDead = false;
        if (!isLevelCompleted) gameLostScreen();
    }

    public void gameLostScreen()
    {
        Vibration.Vibrate();
        PlayButtonSound.instance?.PlayButtonClip();
        Debug.Log("LEVEL FAILED " + LevelNum(LevelSelection.selectedLevel));
        SendProgression("fail");
        Time.TimeScale = timeScaleForThisGame;
        Hud.Show(watchVideoPanel, false);
        SavedKeys.SavedScore.Set(0);
        StartCoroutine(LostSequence());
    }

    IEnumerator LostSequence()
    {
        OnPlayerDead?.Invoke();
        yield return new WaitForSeconds(delayForCrashedAlert);
        if (WIN_STATUS == -1) yield break;
        Debug.Log("Lostttttttttttttttttttttttt");
        WIN_STATUS = -1;
        MxBridge.LaunchAdInterstitial();
        AppPromoCanvas.instance?.ShowAd(gameLostTransform);
        // the race's coins are credited here, once: leaving the scene credits only what is taken afterwards
        SavedKeys.TotalCoins.Set(SavedKeys.TotalCoins.Get() + totalCoinscollected);
        totalCoinscollected = 0;
        Hud.Show(blackBg, true);
        Hud.Show(gameLooseMenu, true);
        Hud.Show(secondChanceButton, !secondChanceUsed);
        Hud.Show(secondChanceNote, false);
        Hud.Show(gameplayInterface, false);
        Hud.Show(pauseMenu, false);
        Hud.Show(gameWinMenu, false);
        isGameStart = false;
        if (ResultsOf(gameLooseMenu) is { } results)
        {
            results.setString("", "");
            results.ShowFigures();
            results.setScore();
        }
        RaceMoments.Tell("Lost");
    }

    // ===================== second chance =====================

    /// <summary>The second-chance button: asks the ad layer for a rewarded video.</summary>
    public void playVideoRespawn()
    {
        PlaySound.instance?.playButtonSound();
        Debug.Log("Try Reward Ad");
        MxBridge.LaunchRewardVideoAd();
    }

    /// <summary>The rewarded video has closed: a video watched to the end continues the race from the last star.</summary>
    public void OnRewarded()
    {
        var status = MxBridge.rewardVideoStatus;
        Debug.Log("MxBridge.rewardVideoStatus " + status);
        if (status == MxBridge.RewardVideoStatus.giveReward && !secondChanceUsed)
        {
            Time.TimeScale = timeScaleForThisGame;
            Hud.Show(watchVideoPanel, false);
            GameRestartedAfterPause();
            var manager = GameManager.instance!;
            manager.destroyCurrentBike();
            manager.spawnNewBike(crashPoint.X, crashPoint.Y, crashPoint.Z);
            // the race goes on as a running race: a later crash shows the lost menu, a finish the win alert
            SetActiveGamePlayInterface(true);
            isNotDead = true;
            isGameStart = true;
            secondChanceUsed = true;
            TestAutomode._isAccelerate = SetsManager.instance?.moveVehicleForward ?? true;
            Hud.Show(secondChanceNote, false);
            RaceMoments.Tell("SecondChance");
        }
        else if (status == MxBridge.RewardVideoStatus.dontGiveReward && !secondChanceUsed)
        {
            // the player asked and gets nothing: say why, on the lost menu that stays up
            bool closedEarly = AdServiceHandler.lastRewardVideoMiss == AdServiceHandler.RewardVideoMiss.ClosedEarly;
            if (secondChanceNote?.GetComponent<UiLabel>() is { } note) note.Text = closedEarly ? ClosedEarlyText : NoVideoText;
            Hud.Show(secondChanceNote, true);
            RaceMoments.Tell(closedEarly ? "VideoClosedEarly" : "NoVideo");
        }
        MxBridge.rewardVideoStatus = MxBridge.RewardVideoStatus.none;
    }

    // ===================== checkpoint restart =====================

    public void restartFromCheckPoint()
    {
        Time.TimeScale = timeScaleForThisGame;
        PlaySound.instance?.playButtonSound();
        SetActiveGamePlayInterface(true);
        BikeController.instance?.ReGenerateSameBike();
    }

    public void restartFromCP_Replay()
    {
        Time.TimeScale = timeScaleForThisGame;
        OnRestartFromCheckPoint?.Invoke();
    }

    /// <summary>
    /// The lost menu's checkpoint button: rebuilds the bike at the respawn point, lets the track's
    /// props reset to the checkpoint, and lets the race run again (so the bike drives, the timer runs
    /// and a later finish shows the level-complete screen).
    /// </summary>
    public void ContinueFromCheckPoint()
    {
        restartFromCheckPoint();
        restartFromCP_Replay();
        isGameStart = true;
        isNotDead = true;
    }

    // ===================== finished =====================

    /// <summary>Started by the finish animation: the level-complete screen follows after a moment.</summary>
    public void NewLevelFinished() => StartCoroutine(LevelFinishedSequence());

    IEnumerator LevelFinishedSequence()
    {
        if (slider?.GetComponent<UiImage>() is { } bar) bar.FillAmount = 1f;
        isLevelCompleted = true;
        Hud.Show(winEffect, true);
        yield return new WaitForSeconds(isHelpScene ? 2f : 1f);
        if (isHelpScene)
        {
            Engine.Current.Scenes.ReloadScene();
            yield break;
        }
        if (!isNotDead) yield break;
        Debug.Log("LEVEL COMPLETE " + LevelNum(LevelSelection.selectedLevel));
        SendProgression("complete");
        LevelSelection.RecordBestStars(selectedLevel, starCollected);
        LoadLevelCompleteScreen();
        SavedKeys.SavedScore.Set(starCollected);
        if (LevelManager.instance is { } levels && levels.currentLevel >= GameStatistics.Complet_X_Levels) GameStatistics.Complet_X_Levels++;
        if (this.StarRun().continousStarsCollected >= 15) GameStatistics.Collect_X15_Coins_X_Times++;
        RaceMoments.Tell("LevelFinished");
    }

    public void LoadLevelCompleteScreen()
    {
        Hud.Show(gameplayInterface, false);
        Hud.Show(gameWinMenu, false);
        Hud.Show(gameLooseMenu, false);
        isGameStart = false;
        SoundManger.instance?.PauseEngineSound();
        PlaySound.targetMusicFlag = "none";
        PlaySound.instance?.playWinSound();
        if (!isHelpScene)
        {
            LevelSelection.selectedLevel++;
            SavedKeys.NewLevel.Set(LevelSelection.selectedLevel);
        }
        Hud.Show(LevelCompleteScreen, true);
        AppPromoCanvas.instance?.ShowAd(gameWonTransform);
    }

    /// <summary>The level-complete screen's entrance has ended.</summary>
    public void LevelCompleted() => OnLevelCompleted?.Invoke();

    /// <summary>The next-level button: the level after this one, or level 1 after the last.</summary>
    public void advanceToNextLevel()
    {
        AppPromoCanvas.instance?.HideAd();
        var levels = LevelManager.instance!;
        SavedKeys.CurrentDisplayedLevel.Set(levels.currentLevel + 1);
        var scenes = Engine.Current.Scenes;
        if (LevelSelection.selectedLevel > levels.MaxNoOfLevels)
        {
            LevelSelection.selectedLevel = 1;
            SavedKeys.NewLevel.Set(1);
            scenes.LoadScene("Level1");
            return;
        }
        Debug.Log("LEVELNUMBER" + LevelNum(LevelSelection.selectedLevel));
        if (!scenes.LoadScene("Level" + LevelNum(LevelSelection.selectedLevel)))
        {
            Debug.LogWarning($"There is no level {LevelNum(LevelSelection.selectedLevel)} yet; riding level 1 again");
            LevelSelection.selectedLevel = 1;
            scenes.LoadScene("Level1");
        }
    }

    // ===================== win alert =====================

    /// <summary>Decides the challenge against the opponent's time, unlocks the next level and shows the results.</summary>
    public void ShowGameWinALert()
    {
        SendProgression("complete");
        if (WIN_STATUS != 0) return;
        WIN_STATUS = 1;
        MxBridge.LaunchAdInterstitial();

        int level = selectedLevel;
        string heading = "";
        if (RecordingManager.instance is { } recorder)
        {
            if (recorder.playerFinishedTime < recorder.opponentsFinishedTime)
            {
                WIN_STATUS = 2;
                var next = SavedKeys.Level(level + 1);
                if (next.Get() <= 0) next.Set(0);
                Debug.Log("You Win");
                heading = "You Won !";
                var challenge = SavedKeys.ChallengeWith(level);
                int n = challenge.Get();
                if (n <= 2) challenge.Set(n + 1);
                if (n is 0 or 1) opponentSerialNum = OpponentAt(recorder, level - 1, n + 1);
                RaceMoments.Tell("Won");
            }
            else
            {
                Debug.Log("You Lost");
                heading = "You Lost !";
                opponentSerialNum = RecordingManager.prevOpponentNum;
                RaceMoments.Tell("ChallengeLost");
            }
        }

        if (nextLevelButtons != null)
        {
            bool open = SavedKeys.Level(level + 1).Get() >= 0;
            foreach (Transform button in nextLevelButtons.Transform.Children) button.GameObject.SetActive(open);
        }
        SavedKeys.Level(level).Set(SavedKeys.ChallengeWith(level).Get());

        Hud.Show(blackBg, true);
        Hud.Show(gameWinMenu, true);
        // over the level-complete screen, whose entrance has just ended
        blackBg?.Transform.SetAsLastSibling();
        gameWinMenu?.Transform.SetAsLastSibling();
        AppPromoCanvas.instance?.ShowAd(gameWonTransform);
        // the race's coins are credited here, once, so the total on the panel includes them (leaving
        // the scene credits only what would be taken afterwards)
        SavedKeys.TotalCoins.Set(SavedKeys.TotalCoins.Get() + totalCoinscollected);
        totalCoinscollected = 0;
        if (ResultsOf(gameWinMenu) is { } results)
        {
            results.setString(heading, "");
            results.ShowFigures();
            results.StartCoroutine(results.typeTheText());
            results.StartCoroutine(results.typeScore());
        }
        Hud.Show(gameplayInterface, false);
        Hud.Show(pauseMenu, false);
        Hud.Show(gameLooseMenu, false);
        OnLevelCompleted?.Invoke();
    }

    int OpponentAt(RecordingManager recorder, int row, int column)
    {
        var order = recorder.OpponentsOrder;
        if (order != null && (uint)row < (uint)order.GetLength(0) && (uint)column < (uint)order.GetLength(1)) return order[row, column];
        Debug.LogWarning($"No opponent {column + 1} in the order of level {row + 1}");
        return opponentSerialNum;
    }

    /// <summary>For the ad layer: the interstitial has closed.</summary>
    public void OnInterstitialClosedEvent()
    {
        WIN_STATUS = 0;
        Time.TimeScale = timeScaleForThisGame;
    }
}
