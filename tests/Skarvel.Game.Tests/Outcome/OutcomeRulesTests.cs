/*
 * Checks what follows a finished or lost race by calling the race's methods directly on a started
 * scene, without riding. RaceRun sets up the race, and its optional recorder supplies the
 * opponent's time that turns a run into a challenge. The tests then read the outcome from the
 * static WIN_STATUS, the saved keys and the visible menus. WIN_STATUS decides much of the flow: 0
 * is an open race, 2 a win, 1 a finish without a win and -1 a loss by crash.
 */
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Outcome;

/// <summary>The win alert, the level-finished sequence and the step to the next level, on a started race scene.</summary>
[Collection("Game")]
public class OutcomeRulesTests
{
    /// <summary>
    /// Installs a new services object and returns a list that goes on filling as progress events
    /// are sent. Call it before the action under test, or the events are missed.
    /// </summary>
    static List<string> Progressions()
    {
        var sent = new List<string>();
        PersistentServices.instance = new PersistentServices();
        PersistentServices.instance.ProgressionSent += (status, text) => sent.Add(status + " " + text);
        return sent;
    }

    /// <summary>
    /// Smaller times are better, and 61 against 61 is a loss because the player must be strictly
    /// faster.
    /// </summary>
    [Theory]
    [InlineData(60f, 61f, 2, "You Won !")]
    [InlineData(61f, 61f, 1, "You Lost !")] // an equal time loses
    [InlineData(70f, 61f, 1, "You Lost !")]
    public void The_win_alert_decides_the_challenge_by_a_strictly_better_time(float player, float opponent, int status, string heading)
    {
        using var run = new RaceRun("level1", withRecorder: true, opponentTime: opponent);
        RecordingManager.instance!.playerFinishedTime = player;
        RecordingManager.prevOpponentNum = 3;
        // Locks level 2 first, so the change to 0 after a win, and its absence after a loss, can
        // be seen.
        SavedKeys.Level(2).Set(-1);
        run.Race.ShowGameWinALert();
        Assert.Equal(status, GamePlayUIManager.WIN_STATUS);
        Assert.Equal(heading, run.Race.gameWinMenu!.GetComponent<GameOver>()!.headingStr);
        Assert.Equal(status == 2 ? 0 : -1, SavedKeys.Level(2).Get());
        Assert.Equal(status == 2, run.Race.nextLevelButtons!.Transform.GetChild(0).GameObject.ActiveSelf);
        // After a loss the opponent just raced, number 3, stays selected for another try.
        if (status == 1) Assert.Equal(3, run.Race.opponentSerialNum);
    }

    [Fact]
    public void Challenge_wins_count_to_three_and_pick_the_next_opponent_only_after_the_first_two()
    {
        using var run = new RaceRun("level1", withRecorder: true, opponentTime: 100f);
        RecordingManager.instance!.playerFinishedTime = 50f;
        var challenge = SavedKeys.ChallengeWith(1);
        var seen = new List<(int keyAfter, int opponent)>();
        for (int win = 1; win <= 4; win++)
        {
            // An alert that has been decided does not decide again, so the status is put back to 0
            // for every round. The -7 is a marker: if it is still there afterwards, the alert
            // picked no new opponent.
            GamePlayUIManager.WIN_STATUS = 0;
            run.Race.opponentSerialNum = -7;
            run.Race.ShowGameWinALert();
            seen.Add((challenge.Get(), run.Race.opponentSerialNum));
        }
        // level 1's order is 1, 2, 3: after the first win the second opponent, after the second the third
        Assert.Equal([(1, 2), (2, 3), (3, -7), (3, -7)], seen);
        // The number of challenge wins is copied into the level's own key and stops at 3, though
        // four races were won.
        Assert.Equal(3, SavedKeys.Level(1).Get());
    }

    [Fact]
    public void Without_a_recorder_the_win_alert_has_no_heading_and_a_second_call_only_sends_the_analytics_again()
    {
        using var run = new RaceRun("level1");
        var sent = Progressions();
        // Starts with two wins on record: a finish without an opponent must not raise the count,
        // yet the 2 is still copied to the level's key.
        SavedKeys.ChallengeWith(1).Set(2);
        int completed = 0;
        run.Race.OnLevelCompleted += () => completed++;
        run.Race.ShowGameWinALert();
        run.Race.ShowGameWinALert();
        Assert.Equal(["complete Level_1", "complete Level_1"], sent);
        Assert.Equal(1, completed);
        Assert.Equal(1, GamePlayUIManager.WIN_STATUS);
        Assert.Equal("", run.Race.gameWinMenu!.GetComponent<GameOver>()!.headingStr);
        Assert.Equal(2, SavedKeys.ChallengeWith(1).Get());
        Assert.Equal(2, SavedKeys.Level(1).Get()); // still copied into the level's key
    }

    [Fact]
    public void The_tutorial_finish_reloads_the_tutorial_after_two_seconds_and_writes_no_keys()
    {
        using var run = new RaceRun(LevelScenes.TutorialScene);
        SavedKeys.SavedScore.Set(5);
        int loads = 0;
        // Added after RaceRun has loaded the scene, so the first load is not counted.
        run.Host.Engine.Scenes.SceneLoaded += _ => loads++;
        run.Race.NewLevelFinished();
        // The race runs at a time scale of 0.6, so the division turns game seconds into host
        // seconds. The first run stops at 1.9 game seconds and the next one ends at 2.1, on either
        // side of the two-second wait.
        run.Host.RunFor(1.9f / 0.6f);
        Assert.Equal(0, loads);
        Assert.False(Hud.IsShown(run.Race.LevelCompleteScreen));
        run.Host.RunFor(0.2f / 0.6f);
        Assert.Equal(1, loads);
        Assert.Equal(LevelScenes.TutorialScene, run.Host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(5, SavedKeys.SavedScore.Get());
        Assert.Equal(1, SavedKeys.NewLevel.Get()); // unwritten: its default
    }

    [Fact]
    public void A_crash_after_the_level_finished_sequence_began_shows_no_lost_menu_and_skips_the_complete_screen()
    {
        using var run = new RaceRun("level1");
        run.Race.NewLevelFinished();
        // The crash arrives while the finish sequence is waiting. It opens no lost menu, but it
        // does keep the complete screen from showing in the three seconds that follow.
        run.Race.ShowGameLost();
        run.Host.RunFor(3f);
        Assert.False(Hud.IsShown(run.Race.gameLooseMenu));
        Assert.False(Hud.IsShown(run.Race.LevelCompleteScreen));
    }

    [Fact]
    public void Finishing_the_last_level_wraps_to_level_one()
    {
        using var run = new RaceRun("level1");
        // The selection wraps to 1 and so does the saved new level, while the displayed level
        // number goes on to 2.
        LevelSelection.selectedLevel = 43; // level 42 finished: one past the last
        run.Race.advanceToNextLevel();
        Assert.Equal(1, LevelSelection.selectedLevel);
        Assert.Equal(1, SavedKeys.NewLevel.Get());
        Assert.Equal(2, SavedKeys.CurrentDisplayedLevel.Get());
        run.Host.Frame();
        Assert.Equal("level1", run.Host.Engine.Scenes.ActiveScene.Name, ignoreCase: true);
    }

    [Fact]
    public void An_ad_pauses_only_a_running_undecided_race()
    {
        using var run = new RaceRun("level1");
        var ads = PauseGameOnAds.instance!;
        // A lost race, at -1, ignores the ad. With 0 the same call opens the pause menu and slows
        // time to PausedTimeScale, and closing the ad brings back the race's 0.6.
        GamePlayUIManager.WIN_STATUS = -1;
        ads.OnAdLaunched();
        Assert.False(Hud.IsShown(run.Race.pauseMenu));
        GamePlayUIManager.WIN_STATUS = 0;
        ads.OnAdLaunched();
        Assert.True(Hud.IsShown(run.Race.pauseMenu));
        Assert.Equal(GamePlayUIManager.PausedTimeScale, Time.TimeScale);
        run.Race.OnInterstitialClosedEvent();
        Assert.Equal(0.6f, Time.TimeScale);
    }
}
