/*
 * Checks how RecordingManager.ChooseOpponent turns a scene name, a saved win count and the
 * development switches into an opponent number and the matching ghost file name. Most cases go
 * through Choose, which saves the wins, makes a new manager and lets it choose. The numbers of the
 * random and the previous opponent are static, so they outlive a manager: the constructor clears
 * both, and one test uses that lifetime to see the same draw in two races.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

/// <summary>Which opponent a race is against, and under which file name.</summary>
public sealed class OpponentChoiceTests : IDisposable
{
    public OpponentChoiceTests()
    {
        GameSetup.ResetForTests();
        // Draws give 1 to 3, so 0 means that nothing has been drawn yet. A race below three wins
        // turns it into 1.
        RecordingManager.opponentNum = 0;
        RecordingManager.prevOpponentNum = 0;
    }

    public void Dispose()
    {
        RecordingManager.opponentNum = 0;
        DataFolders.Reset();
    }

    static RecordingManager Choose(string scene, int level, int wins)
    {
        // The wins are saved under the level's own key first, because the manager takes
        // challengeWith from there.
        SavedKeys.ChallengeWith(level).Set(wins);
        var manager = new RecordingManager();
        manager.ChooseOpponent(scene);
        return manager;
    }

    [Theory]
    // until three wins the level's row of the order table gives the opponent, the slowest first
    [InlineData("level7", 7, 0, "Level_7_2", 2)]
    [InlineData("level7", 7, 1, "Level_7_1", 1)]
    [InlineData("level7", 7, 2, "Level_7_3", 3)]
    [InlineData("level3", 3, 0, "Level_3_3", 3)]
    [InlineData("Level12", 12, 2, "Level_12_3", 3)]
    // a level beyond the table races opponent c + 1
    [InlineData("level40", 40, 1, "Level_40_2", 2)]
    public void Below_three_wins_the_order_table_chooses(string scene, int level, int wins, string file, int number)
    {
        var manager = Choose(scene, level, wins);
        Assert.Equal(level, manager.selectedLevel);
        Assert.Equal(wins, manager.challengeWith);
        Assert.Equal(file, manager.opponentFileName);
        Assert.Equal(number, RecordingManager.prevOpponentNum);
        // the process-wide random opponent is not drawn for these races
        Assert.Equal(1, RecordingManager.opponentNum);
    }

    [Fact]
    public void From_three_wins_a_random_opponent_is_kept_until_a_restart_after_pause_draws_again()
    {
        // The fixed seed makes the first draw and the forty later ones repeatable.
        Rng.Seed(5);
        var first = Choose("level4", 4, 3);
        int drawn = RecordingManager.opponentNum;
        Assert.InRange(drawn, 1, 3);
        Assert.Equal("Level_4_" + drawn, first.opponentFileName);
        Assert.Equal(drawn, RecordingManager.prevOpponentNum);

        // Another level, another win count and a new manager, yet the static draw still decides.
        var later = Choose("level9", 9, 5);
        Assert.Equal("Level_9_" + drawn, later.opponentFileName);

        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            later.On_Game_Restarted_AfterPause();
            seen.Add(RecordingManager.opponentNum);
        }
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
    }

    [Fact]
    public void The_level_comes_from_the_menus_or_from_the_scene_name()
    {
        // A scene name without a number gives level 0.
        Assert.Equal(0, Choose("Sandbox", 0, 0).selectedLevel);
        LevelSelection.isComingFromAreaScene = true;
        LevelSelection.selectedLevel = 5;
        // The menus' level 5 wins over the 2 in the scene name, so the wins are saved for level 5.
        var manager = Choose("level2", 5, 0);
        Assert.Equal(5, manager.selectedLevel);
        Assert.Equal("Level_5_1", manager.opponentFileName);
    }

    [Fact]
    public void Development_switches_count_only_in_development_mode()
    {
        foreach (bool development in new[] { false, true })
        {
            DataFolders.DevelopmentMode = development;
            // Both switches are set with different numbers: the 3 of the replay test wins over the
            // 1 of the recording.
            var manager = new RecordingManager { TestingReplay = true, opponentReplayFileNum = 3, isOpponentRecording = true, opponentRecordingNum = 1 };
            manager.ChooseOpponent("level6");
            Assert.Equal(development, manager.TestingReplay);
            Assert.Equal(development ? "Level_6_3" : "Level_6_2", manager.opponentFileName); // level 6, no wins: row {2,1,3}
            Assert.True(manager.showOpponentReplay);
            Assert.Equal(3, manager.maximumRecords);
        }
        DataFolders.DevelopmentMode = true;
        // With TestingReplay left off, the recording number decides.
        var recorder = new RecordingManager { isOpponentRecording = true, opponentRecordingNum = 3 };
        recorder.ChooseOpponent("level6");
        Assert.Equal("Level_6_3", recorder.opponentFileName);
        Assert.Equal(3, RecordingManager.prevOpponentNum);
    }
}
