/*
 * Rides level 1 to a win or to a crash through RaceRun, then compares the result panel's labels
 * with the race's own counters, the recorder's times and the saved coin total. The win test goes
 * on into the replay started from the panel and watches it both run out and be left with Esc, so
 * its steps depend on each other and must stay in order. The race's state lives in static members
 * and saved keys, which is why the class is in the "Game" collection, whose tests do not run in
 * parallel with each other.
 */
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Outcome;

/// <summary>What the result panels show after a real race, and watching the run again from them.</summary>
[Collection("Game")]
public class ResultsAndReplayTests
{
    static string Text(GameObject? label) => Hud.GetText(label);

    [Fact]
    public void A_won_race_shows_its_outcome_as_the_title_labelled_figures_the_paid_reward_and_a_full_screen_replay_that_ends_on_the_results()
    {
        // An opponent time of 500 s loses to a rider who has at most 60 s in RideToTheFinish, and
        // as 8 × 60 + 20 it also gives the "8:20.00" checked below.
        using var run = new RaceRun("level1", withRecorder: true, opponentTime: 500f);
        // Set after the scene has loaded and before the panel opens, so 10 is the known base that
        // the reward and the coins are added to.
        SavedKeys.TotalCoins.Set(10);
        // RaceRun leaves level 0 selected and puts 1, 2, 3 in the first row of the order, so
        // opponent 1 stands at position 0 and pays rewardCoins[0], which is 50.
        RecordingManager.prevOpponentNum = 1; // first in level 1's order
        Assert.Equal(LevelFile.DefaultRewardCoins.Length, run.Race.rewardCoins.Length);
        Assert.Equal([50, 75, 100], run.Race.rewardCoins); // from the level file
        Assert.True(run.RideToTheFinish(), "the bike did not reach the finish");
        var panel = run.Race.gameWinMenu!;
        var results = panel.GetComponent<GameOver>()!;
        // Crossing the finish only raises a flag; the panel comes up some time later, so it is
        // waited for and not expected at once.
        Assert.True(run.RunUntil(() => Hud.IsShown(panel), 20f), "no results");
        int coins = GamePlayUIManager.coinsCollected;
        Assert.True(coins > 20, $"only {coins} coins on the way");
        // Leaves time for the total to finish counting up; read earlier, the label could still
        // show a value on the way.
        run.Host.RunFor(3f);

        Assert.Equal("You Won !", Text(results.headingLabel));
        Assert.Equal(GameOver.FormatTime(RecordingManager.instance!.playerFinishedTime), Text(results.raceTime));
        Assert.Equal(coins.ToString(), Text(results.raceCoins));
        Assert.Equal(GamePlayUIManager.score.ToString(), Text(results.stuntScore));
        Assert.Equal(run.Race.starCollected.ToString(), Text(results.starScore));
        Assert.Equal(ReplayManager.instance!.opponentVehicles[0].characterName, Text(results.opponentName));
        Assert.NotEqual("", Text(results.opponentName));
        Assert.Equal("8:20.00", Text(results.opponentTime));
        // the total counted up includes this race's coins and the 50 for beating the first opponent
        Assert.Equal(10 + coins + 50, SavedKeys.TotalCoins.Get());
        // With 30 coins collected, for example, the total is 10 + 30 + 50 = 90, in the label as
        // well as in the saved key.
        Assert.Equal((10 + coins + 50).ToString(), Text(results.totalCoins));
        Assert.Null(panel.Transform.Find("title")); // no second, fixed title under the heading

        // replay: nothing of the results or the level-complete screen stays over the track
        var camera = SmoothFollow.instance!;
        // The replay points the camera at BikePos, so the earlier target is kept to show that it
        // is given back at the end.
        var cameraTargetBefore = camera.target;
        run.Race.ShowPlayerReply();
        run.Host.Frame();
        var view = run.Race.GetComponent<ReplayView>()!;
        Assert.True(view.IsWatching);
        foreach (var screen in new[] { panel, run.Race.LevelCompleteScreen, run.Race.blackBg, run.Race.buttons })
            Assert.False(Hud.IsShown(screen), $"{screen!.Name} covers the replay");
        Assert.True(Hud.IsShown(run.Race.onReplayAlert));
        Assert.Same(BikePos.instance!.Transform, camera.target);
        run.Host.RunFor(2f);
        var replayed = ReplayManager.instance.PlayerVehicle!.Transform;
        // Both positions are sampled two seconds in and compared with those five seconds later, so
        // the check needs real movement and not just a different starting place.
        float x0 = replayed.Position.X;
        float camera0 = camera.Transform.Position.X;
        run.Host.RunFor(5f);
        Assert.True(replayed.Position.X > x0 + 10f, $"the replayed bike does not ride ({x0} then {replayed.Position.X})");
        Assert.True(camera.Transform.Position.X > camera0 + 10f, "the camera does not follow the replay");
        // The bounds leave out both an untouched bar and a full one: after about seven seconds the
        // replay has to be partway through.
        Assert.InRange(view.progress!.FillAmount, 0.05f, 0.9f);

        // it ends by itself back on the results, with the camera as it was
        Assert.True(run.RunUntil(() => !view.IsWatching, 40f), "the replay never ended");
        Assert.True(Hud.IsShown(panel));
        Assert.False(Hud.IsShown(run.Race.onReplayAlert));
        Assert.Same(cameraTargetBefore, camera.target);

        // a second replay is left with Esc
        run.Race.ShowPlayerReply();
        run.Host.RunFor(2f);
        Assert.True(view.IsWatching);
        // The key is down for one frame and up for the next, which makes a single press; the same
        // press must not open the pause menu as well.
        Input.SetKey(KeyCode.Escape, true);
        run.Host.Frame();
        Input.SetKey(KeyCode.Escape, false);
        run.Host.Frame();
        Assert.False(view.IsWatching);
        Assert.True(Hud.IsShown(panel));
        Assert.False(Hud.IsShown(run.Race.pauseMenu));
    }

    [Fact]
    public void The_crashed_panel_is_titled_by_its_outcome_shows_the_races_figures_and_never_a_record_badge()
    {
        // Without the recorder there is no opponent's time, so the panel has to fill its figures
        // from the race alone.
        using var run = new RaceRun("level1");
        SavedKeys.BestStars.Set(0);
        run.CrashOnTheClimb();
        run.Race.starCollected = 40; // more than the best: still no record on a crash
        var panel = run.Race.gameLooseMenu!;
        var results = panel.GetComponent<GameOver>()!;
        Assert.True(run.RunUntil(() => Hud.IsShown(panel), 3f));
        run.Host.RunFor(1f);
        Assert.Equal("Crashed!", Text(results.headingLabel));
        Assert.Equal(GamePlayUIManager.coinsCollected.ToString(), Text(results.raceCoins));
        Assert.Equal(GameOver.FormatTime(GamePlayUIManager.timeTaken), Text(results.raceTime));
        // The lost panel has no badge object at all, so this looks for null where the win panel's
        // badge would be tested for being hidden.
        Assert.Null(results.newRecordScore);
        // The saved best stays 0 although the race ended with 40 stars.
        Assert.Equal(0, SavedKeys.BestStars.Get());
    }

    /// <summary>
    /// The value 23.125 lies halfway between two hundredths and must go up to .13; cutting it off
    /// or rounding to the even digit would give .12. Negative and NaN times have no reading and
    /// become a dash.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(23.125f, "0:23.13")]
    [InlineData(61.5f, "1:01.50")]
    [InlineData(-1f, "-")]
    [InlineData(float.NaN, "-")]
    public void Race_times_read_as_minutes_seconds_and_hundredths(float seconds, string text) => Assert.Equal(text, GameOver.FormatTime(seconds));
}
