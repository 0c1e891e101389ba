/*
 * Opens the result and level-complete panels by hand on a started race, without riding it, and
 * checks what their coroutines show over time. Each test puts its inputs into the saved keys and
 * race fields before it activates a panel, since the panel works from them once it is shown.
 * Durations are written as game seconds divided by 0.6, the same factor RaceRun.RunUntil uses, so
 * 0.45 / 0.6 runs the host for 0.75 to pass 0.45 s of the game.
 */
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Outcome;

/// <summary>The result panels' count-up and star record, and the level-complete entrance, on a started race scene.</summary>
[Collection("Game")]
public class ResultsScreenTests
{
    /// <summary>The coin label's value each frame while the lost menu's panel counts up.</summary>
    static (List<string> shown, int sounds) CountUp(RaceRun run, int total)
    {
        SavedKeys.TotalCoins.Set(total);
        // The sound tally covers the whole run of the host, so only the difference from here
        // belongs to the count-up.
        int before = Audio.Silent!.StartsOf(GameSounds.Score);
        run.Race.gameLooseMenu!.SetActive(true);
        run.Host.Frame();
        var panel = run.Race.gameLooseMenu.GetComponent<GameOver>()!;
        var shown = new List<string>();
        panel.StartCoroutine(panel.typeScore());
        // Two hundred frames are well beyond the 61 values of the longest case at one value a
        // frame.
        for (int i = 0; i < 200; i++)
        {
            var text = Hud.GetText(panel.totalCoins);
            // The label is read before the frame runs, so the value set as the coroutine starts is
            // caught too. Only changes are kept, so the idle frames after the count add nothing.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            run.Host.Frame();
        }
        return (shown, Audio.Silent!.StartsOf(GameSounds.Score) - before);
    }

    /// <summary>
    /// The step is a fiftieth of the total in whole numbers, but at least 1: 120 / 50 gives 2 and
    /// so 61 values from 0 to 120, while 7 gives 1 and 8 values. Sounds are the values divided by
    /// three, rounded down: 61 gives 20, 8 gives 2 and 1 gives none.
    /// </summary>
    [Theory]
    [InlineData(120, 2, 61, 20)]
    [InlineData(7, 1, 8, 2)]
    [InlineData(0, 0, 1, 0)]
    public void The_coin_total_counts_up_one_value_a_frame_in_fiftieths_with_a_score_sound_every_third_value(int total, int step, int values, int sounds)
    {
        using var run = new RaceRun("level1");
        var (shown, played) = CountUp(run, total);
        var expected = Enumerable.Range(0, values).Select(i => (i * step).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        if (total == 0) expected = ["0"];
        Assert.Equal(expected, shown);
        Assert.Equal(sounds, played);
    }

    [Fact]
    public void A_beaten_opponent_pays_its_positions_reward_before_the_count()
    {
        using var run = new RaceRun("level1", withRecorder: true);
        // Three different rewards show which position was paid: opponent 2 is at position 1 and
        // brings 30, so 100 becomes 130.
        run.Race.rewardCoins = [50, 30, 10];
        RecordingManager.prevOpponentNum = 2; // level 1's order is 1, 2, 3: position 1
        GamePlayUIManager.WIN_STATUS = 2;
        var (shown, _) = CountUp(run, 100);
        Assert.Equal(130, SavedKeys.TotalCoins.Get());
        // The last value shown is the raised total, so the reward must be in the saved key before
        // typeScore reads it.
        Assert.Equal("130", shown[^1]);
    }

    /// <summary>
    /// Equalling the best is not a record: 12 against 12 shows no badge, 13 against 12 does.
    /// </summary>
    [Theory]
    [InlineData(12, 12, false)]
    [InlineData(13, 12, true)]
    public void Only_more_star_points_than_the_best_show_the_record_badge_half_a_second_later(int stars, int best, bool badge)
    {
        using var run = new RaceRun("level1");
        SavedKeys.BestStars.Set(best);
        run.Race.starCollected = stars;
        var panel = run.Race.gameWinMenu!;
        var results = panel.GetComponent<GameOver>()!;
        panel.SetActive(true);
        run.Host.Frames(2);
        Assert.False(results.newRecordScore!.ActiveSelf);
        // Stops just short of the half second with the badge still hidden; the next 0.1 s carries
        // the clock past it.
        run.Host.RunFor(0.45f / 0.6f);
        Assert.False(results.newRecordScore.ActiveSelf);
        run.Host.RunFor(0.1f / 0.6f);
        Assert.Equal(badge, results.newRecordScore.ActiveSelf);
        // The best is raised only by a higher score, so it ends as the larger of the two in both
        // cases.
        Assert.Equal(Math.Max(stars, best), SavedKeys.BestStars.Get());
        Assert.Equal(stars.ToString(System.Globalization.CultureInfo.InvariantCulture), Hud.GetText(results.starScore));
        if (badge) Assert.Equal("New Score Record\n13", Hud.GetText(Hud.FirstChild(results.newRecordScore)));
    }

    [Fact]
    public void The_heading_types_a_letter_every_0_15_seconds_and_then_the_description_blinks()
    {
        using var run = new RaceRun("level1");
        var panel = run.Race.gameWinMenu!;
        panel.SetActive(true);
        var results = panel.GetComponent<GameOver>()!;
        results.setString("You Won !", "tap on");
        results.StartCoroutine(results.typeTheText());
        // The first letter is there as soon as the coroutine starts, before a frame has run.
        Assert.Equal("Y", Hud.GetText(results.headingLabel));
        run.Host.RunFor(0.16f / 0.6f);
        Assert.Equal("Yo", Hud.GetText(results.headingLabel));
        // The heading has nine characters, so the last comes 8 × 0.15 = 1.2 s after the first; the
        // clock is now at about 1.56 s.
        run.Host.RunFor(1.4f / 0.6f);
        Assert.Equal("You Won !", Hud.GetText(results.headingLabel));
        Assert.Equal("tap on", Hud.GetText(results.descriptionLabel));
        // The blink's phase at this moment is not assumed: the state is noted and must be the
        // opposite 0.56 s later.
        bool shown = results.descriptionLabel!.ActiveSelf;
        run.Host.RunFor(0.56f / 0.6f);
        Assert.NotEqual(shown, results.descriptionLabel.ActiveSelf);
    }

    [Fact]
    public void On_a_2048_pixel_screen_the_title_starts_at_640_and_slides_back_after_two_seconds()
    {
        // The screen height is global, so it is put back in the finally block, after the run
        // declared inside the try has been disposed. It is changed before the scene loads.
        int height = Screen.Height;
        Screen.Height = 2048;
        try
        {
            using var run = new RaceRun("level1");
            var screen = run.Race.LevelCompleteScreen!;
            var entrance = screen.GetComponent<NextLevelScript>()!;
            var title = entrance.levelCompleted!.Transform;
            // Read before the screen is activated, because the entrance then moves the title to
            // 640 and keeps this value in actualYValue.
            float designed = title.LocalPosition.Y;
            screen.SetActive(true);
            run.Host.Frame();
            Assert.Equal(640f, title.LocalPosition.Y, 3);
            Assert.Equal(designed, entrance.actualYValue);
            // At 1.95 s the title must still be waiting and the button hidden; at 2.15 s it has
            // left 640, and at 3.35 s it is back in its designed place.
            run.Host.RunFor(1.95f / 0.6f);
            Assert.Equal(640f, title.LocalPosition.Y, 3);
            Assert.False(entrance.nextLevelButton!.ActiveSelf);
            run.Host.RunFor(0.2f / 0.6f);
            Assert.True(title.LocalPosition.Y < 640f);
            run.Host.RunFor(1.2f / 0.6f);
            Assert.Equal(designed, title.LocalPosition.Y, 3);
            Assert.True(entrance.nextLevelButton.ActiveSelf);
            Assert.True(Hud.IsShown(run.Race.gameWinMenu)); // the entrance ends in the win alert
        }
        finally { Screen.Height = height; }
    }
}
