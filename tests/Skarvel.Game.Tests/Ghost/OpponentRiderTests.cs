using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

/// <summary>The headless rider that makes the opponents' ghosts.</summary>
[Collection("Game")]
public sealed class OpponentRiderTests : IDisposable
{
    public OpponentRiderTests()
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = Path.Combine(AppContext.BaseDirectory, "content");
        DataFolders.Persistent = Path.Combine(Path.GetTempPath(), "skarvel-rider-" + Guid.NewGuid().ToString("N"));
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolders.Persistent, true); } catch (IOException) { }
        DataFolders.Reset();
    }

    [Theory]
    [InlineData(1, new[] { "Level_1_1", "Level_1_2", "Level_1_3" })]
    [InlineData(3, new[] { "Level_3_3", "Level_3_2", "Level_3_1" })]
    [InlineData(31, new[] { "Level_31_1", "Level_31_2", "Level_31_3" })]
    public void Runs_are_named_so_the_slowest_comes_first_in_the_levels_row(int level, string[] names)
    {
        Assert.Equal(names, Enumerable.Range(0, 3).Select(s => OpponentRider.RecordingName(level, s)));
    }

    [Fact]
    public void The_planned_rides_finish_slowest_first_store_their_race_times_and_the_expert_beats_a_held_throttle()
    {
        var level = LevelLoader.TryLoad(LevelLoader.PathOf(1), out _)!;
        Assert.Equal(477f, OpponentRider.EndOf(level)); // 3 units before the wall at the end of the run-out, past the finish at 325
        var rider = new OpponentRider { Level = 1 };
        var errors = new List<string>();
        var runs = rider.RideAll(errors);
        Assert.True(runs != null, string.Join("; ", errors));
        Assert.Equal(new[] { "Level_1_1", "Level_1_2", "Level_1_3" }, runs.Select(r => r.Recording!.name));
        foreach (var run in runs)
        {
            Assert.True(run.Finished);
            Assert.Equal(3, run.Recording!.recordCollection.Count);
            // the stored time is the race time at the finish, not the recording's length
            Assert.Equal(run.RaceTime, run.Recording.finishedTime);
        }
        Assert.True(runs[0].RaceTime > runs[1].RaceTime && runs[1].RaceTime > runs[2].RaceTime, string.Join(", ", runs.Select(r => r.RaceTime)));
        float throttle = LevelReport.ThrottleLeans.Select(rider.RideThrottle).Where(r => r.Finished).Min(r => r.RaceTime);
        Assert.True(runs[2].RaceTime < throttle - 0.3f, $"expert {runs[2].RaceTime} s, held throttle {throttle} s");
        // a plan always rides the same way: riding it again records the same file
        var again = rider.Ride(runs[2].Skill, runs[2].Plan, record: true, 2);
        Assert.Equal(GhostFile.ToBytes(runs[2].Recording!), GhostFile.ToBytes(again.Recording!));
    }
}
