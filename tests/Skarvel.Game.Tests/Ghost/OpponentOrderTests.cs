/*
 * Checks the opponent order at three stages: ranking three finishing times, printing the table,
 * and deriving it from the shipped ghosts. The first two call DeriveOrder and OrderText with plain
 * numbers. The last runs the OpponentsFinishedTime component over the packaged content and
 * compares its flat list with the two-dimensional RecordingManager.DefaultOpponentsOrder, where
 * level n starts at flat index (n - 1) * 3.
 */
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

/// <summary>The opponent order derived from finishing times, and the shipped opponent ghosts it is derived from.</summary>
public sealed class OpponentOrderTests
{
    [Theory]
    [InlineData(61.2f, 58.0f, 64.9f, new[] { 3, 1, 2 })]
    [InlineData(30f, 20f, 10f, new[] { 1, 2, 3 })]
    // equal times keep file order before the reversal: the later-numbered comes first
    [InlineData(40f, 40f, 35f, new[] { 2, 1, 3 })]
    public void A_level_row_lists_the_opponents_from_the_slowest(float t1, float t2, float t3, int[] row)
    {
        // For 61.2, 58.0 and 64.9 the third time is the slowest, then the first, then the second,
        // which gives 3, 1, 2.
        Assert.Equal(row, OpponentsFinishedTime.DeriveOrder(new[] { t1, t2, t3 }));
    }

    [Fact]
    public void The_printed_table_groups_three_numbers_per_level()
    {
        Assert.Equal("{{1,2,3},{1,3,2}};", OpponentsFinishedTime.OrderText(new[] { 1, 2, 3, 1, 3, 2 }));
        // The times 0 to 89 rise within each level, so each of the thirty rows comes out as 3, 2,
        // 1.
        var thirty = OpponentsFinishedTime.OrderText(OpponentsFinishedTime.DeriveOrder(Enumerable.Range(0, 90).Select(i => (float)i).ToArray()));
        Assert.Equal(30, thirty.Split("},{").Length);
        Assert.EndsWith("{3,2,1}};", thirty);
    }

    [Fact]
    public void The_shipped_opponent_ghosts_give_their_levels_row_of_the_table()
    {
        using var world = new GhostTestWorld(development: false);
        DataFolders.Packaged = Path.Combine(AppContext.BaseDirectory, "content");
        world.MakeTool();
        var levels = LevelLoader.ShippedLevels();
        Assert.NotEmpty(levels);
        var tool = new GameObject("tool").AddComponent<OpponentsFinishedTime>();
        // Sized by the highest level number, not by the count of levels, because slots are found
        // by number: level 7 uses 18 to 20.
        tool.opponentsFinishedTime = Enumerable.Repeat(0f, levels.Max() * 3).ToList();
        tool.OpponentFinishedTime();
        Assert.DoesNotContain(world.Log, l => l.text.StartsWith("Not Found", StringComparison.Ordinal));
        foreach (int level in levels)
            for (int m = 0; m < 3; m++)
                Assert.Equal(RecordingManager.DefaultOpponentsOrder[level - 1, m], tool.opponentsOrder[(level - 1) * 3 + m]);
        Assert.Contains(world.Log, l => l.text.StartsWith("Output ={{1,2,3},{1,3,2},{3,2,1}", StringComparison.Ordinal));
        // every ghost is a real ride: three tracks that move forward by hundreds of units
        foreach (var replay in GhostReplayHandler.recordedObjects)
        {
            Assert.Equal(3, replay.replayCollection.Count);
            // The chassis is the last of the three tracks.
            var chassis = replay.replayCollection[^1].ghostMovements;
            Assert.True(chassis.ValueAt(chassis.Count - 1).position.X - chassis.ValueAt(0).position.X > 250f, replay.name);
            Assert.InRange(replay.finishedTime, 15f, 120f);
        }
    }
}
