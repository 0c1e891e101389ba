using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

/// <summary>The edges of a level: the wall behind the start and the kill plane under the track.</summary>
[Collection("Game")]
public sealed class LevelEdgeTests
{
    static (RaceSimulation.Result result, List<string> events) Ride(int level, KeyCode key, double seconds)
    {
        var errors = new List<string>();
        var events = new List<string>();
        var result = new RaceSimulation { Level = level, Inputs = InputScript.Hold(key), Seconds = seconds, OnEvent = e => events.Add(e.Name) }.Run(errors);
        Assert.Empty(errors);
        return (result!, events);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Holding_the_brake_at_the_start_of_a_shipped_level_stops_at_the_start_wall(int n)
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = RaceScene.Content;
        var level = LevelLoader.Load(LevelLoader.PathOf(n));
        var (left, _) = LevelBounds.Ends(level);
        var (result, _) = Ride(n, KeyCode.DownArrow, 60);
        var at = result.Position!.Value;
        Assert.True(at.X > left - 1f && at.Y > LevelBounds.LowestTrack(level), $"level {n}: the bike is at {at}, the track starts at x {left}");
        // reversing into the wall at full speed may throw the rider onto the straight, which is a
        // crash (every riding surface counts): the bike is still on the track, in front of the wall
        Assert.True(result.Phase is "Racing" or "Lost", $"level {n} ended in phase {result.Phase}");
    }

    [Fact]
    public void A_bike_that_rides_off_the_track_crashes_below_it_instead_of_falling_forever()
    {
        // a short road with nothing after its right end, and no wall there
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            foreach (var sub in new[] { "bikes", "Rz_Replays" })
                Directory.CreateSymbolicLink(Path.Combine(dir.FullName, sub), Path.Combine(RaceScene.Content, sub));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "levels"));
            File.WriteAllText(Path.Combine(dir.FullName, "levels", "level1.json"), """
                { "format": 1, "coinTarget": 1, "start": [0, 1.6], "killY": -15,
                  "finish": { "x": 500 },
                  "pieces": [ { "kind": "path", "tag": "Ground", "thickness": 4, "points": [[-20, 0], [40, 0]] },
                              { "kind": "path", "tag": "Ground", "thickness": 4, "points": [[480, 0], [600, 0]] } ] }
                """);
            GameSetup.ResetForTests();
            DataFolders.Packaged = dir.FullName;
            var (result, events) = Ride(1, KeyCode.UpArrow, 120);
            Assert.Equal(["Crash", "Lost"], events.Where(e => e is "Crash" or "Lost"));
            Assert.NotEqual("Racing", result.Phase);
            // and the wreck is stopped a little under the plane instead of falling on for ever
            Assert.InRange(result.Position!.Value.Y, -15f - KillPlane.HoldDepth - 20f, -15f);
        }
        finally { dir.Delete(true); DataFolders.Packaged = RaceScene.Content; }
    }
}
