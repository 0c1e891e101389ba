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
    public void A_recorded_ride_reaches_the_end_and_the_same_ride_gives_the_same_file()
    {
        var rider = new OpponentRider { Level = 1 };
        var errors = new List<string>();
        var level = LevelLoader.TryLoad(LevelLoader.PathOf(1), out _)!;
        Assert.Equal(477f, OpponentRider.EndOf(level)); // 3 units before the wall at the end of the run-out, past the finish at 325
        var expert = OpponentRider.Skills[^1];
        var plan = new OpponentRider.Plan([new OpponentRider.Choice(0, 0)]);
        var first = rider.Ride(expert, plan, record: true, 2);
        var second = rider.Ride(expert, plan, record: true, 2);
        Assert.True(first.Finished, $"stopped at x {first.Distance}, race time {first.RaceTime}");
        Assert.Equal("Level_1_3", first.Recording!.name);
        Assert.Equal(3, first.Recording.recordCollection.Count);
        // the stored time is the race time at the finish, not the recording's length
        Assert.Equal(first.RaceTime, first.Recording.finishedTime);
        Assert.Equal(GhostFile.ToBytes(first.Recording), GhostFile.ToBytes(second.Recording!));
        // a slower rider with the same lean takes longer
        var novice = rider.Ride(OpponentRider.Skills[0], plan, record: false, 0);
        Assert.True(novice.RaceTime > first.RaceTime + 1f);
    }
}
