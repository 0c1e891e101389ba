/*
 * Checks that recording memory stays under control: a GhostTrack whose growth fails keeps its
 * samples and stays usable, and the recorder adds nothing once a race is lost. The first test
 * swaps the static allocators of GhostTrack, the second runs a whole simulated race, so both touch
 * state shared with other tests and belong to the "Game" collection.
 */
using System.Numerics;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

[Collection("Game")]
public sealed class GhostGrowthTests
{
    static GhostTransform At(float x) => new(new Vector3(x, 0f, 0f), Vector3.One, Vector3.Zero, true);

    [Theory]
    [InlineData("keys")]
    [InlineData("values")]
    public void A_growth_that_fails_half_way_leaves_both_arrays_as_they_were_and_the_track_keeps_working(string failing)
    {
        // Room for exactly four samples, so the fifth Set has to allocate.
        var track = new GhostTrack(4);
        for (int i = 0; i < 4; i++) track.Set(i, At(i));
        var keys = GhostTrack.allocateKeys;
        var values = GhostTrack.allocateValues;
        try
        {
            // Failing one allocator at a time leaves the other one working, which is how the two
            // arrays could end up with different lengths.
            if (failing == "keys") GhostTrack.allocateKeys = _ => throw new OutOfMemoryException();
            else GhostTrack.allocateValues = _ => throw new OutOfMemoryException();
            Assert.Throws<OutOfMemoryException>(() => track.Set(4, At(4)));
            Assert.Equal(4, track.Count);
            Assert.Equal(track.Keys.Length, track.Values.Length);
            Assert.Equal(3f, track[3f].position.X);
        }
        finally { GhostTrack.allocateKeys = keys; GhostTrack.allocateValues = values; }
        // memory back: the next sample grows the track as usual
        track.Set(4, At(4));
        Assert.Equal([0f, 1f, 2f, 3f, 4f], track.Keys.ToArray());
        Assert.Equal(4f, track.ValueAt(4).position.X);
    }

    [Fact]
    public void Recording_waits_while_the_race_is_over_so_a_game_left_on_the_lost_menu_does_not_grow()
    {
        Skarvel.Game.GameSetup.ResetForTests();
        DataFolders.Packaged = Race.RaceScene.Content;
        var errors = new List<string>();
        var script = InputScript.Parse("0 press accelerate\n6 press lean-forward\n", "crash.txt", errors)!;
        var samples = new List<(int frame, int count)>();
        int lostAt = -1;
        var sim = new RaceSimulation
        {
            Level = 3, Inputs = script, Seconds = 60, TraceEvery = 120,
            OnEvent = e => { if (e.Name == "Lost") lostAt = e.Frame; },
            OnTrace = (frame, _, _) => samples.Add((frame, GhostRecordHandler.trackedObjects.Sum(r => r.recordCollection.Sum(t => t.ghostMovements.Count)))),
        };
        Assert.NotNull(sim.Run(errors));
        Assert.True(lostAt > 0, "the ride crashed and reached the lost menu");
        // Traces from the last 200 frames before the Lost event count for neither list, so the
        // crash itself cannot blur the comparison. Assert.Single also fails on an empty list, so
        // at least one trace must follow the event.
        var racing = samples.Where(s => s.frame < lostAt - 200).Select(s => s.count).ToList();
        var lost = samples.Where(s => s.frame > lostAt).Select(s => s.count).Distinct().ToList();
        Assert.True(racing[^1] > racing[0], "the ride was recorded");
        Assert.Single(lost); // nothing more while the lost menu stands, for 50 s
    }
}
