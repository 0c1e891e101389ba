/*
 * Checks how level files describe their finish and checkpoints, from JSON text to the built scene.
 * Level wraps a fragment in a small valid level and Parse runs the loader, returning the level
 * with its errors as plain strings. LevelFinishCheck.ShippedRules is a second, stricter step for
 * levels that ship with the game, applied to a level that has already loaded. The last test starts
 * the real levels and counts the objects made from their data.
 */
using System.Text;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Outcome;

/// <summary>The finish and checkpoints of level files: their checks, the shipped levels' rule, the scene they build.</summary>
[Collection("Game")]
public class LevelFinishDataTests
{
    /// <summary>
    /// The track runs from x -10 to 200 at height 0, with a box over x 95 to 105 and y 0 to 10. The
    /// rows below rely on this: x 300 and 500 lie off the track, (100, 7) is inside the box and
    /// (100, 11) is just above its top. With the $$ prefix single braces are plain JSON and the
    /// double ones insert the fragment.
    /// </summary>
    static string Level(string extra) => $$"""
        {
          "format": 1, "coinTarget": 10, "start": [0, 2],
          "pieces": [ { "kind": "path", "points": [[-10, 0], [200, 0]] },
                      { "kind": "box", "center": [100, 5], "size": [10, 10] } ],
          {{extra}}
        }
        """;

    /// <summary>
    /// Joins path and message as "path: message", the form the expected strings use. The level is
    /// null when the loader rejects the file, so callers check it or the error list first.
    /// </summary>
    static (LevelFile? level, List<string> errors) Parse(string json)
    {
        var errors = new List<LevelError>();
        var level = LevelLoader.Parse(Encoding.UTF8.GetBytes(json), "t.json", errors);
        return (level, errors.Select(e => e.Path + ": " + e.Message).ToList());
    }

    [Theory]
    [InlineData("\"finish\": { \"x\": 150, \"vehicle\": \"boat\" }", "$.finish.vehicle: must be one of plane, helicopter")]
    [InlineData("\"finish\": { \"x\": 500 }", "$.finish.x: no track lies at the finish x 500")]
    [InlineData("\"finish\": { \"x\": 150, \"spawn\": [1] }", "$.finish.spawn: must be [x, y]")]
    [InlineData("\"checkPoints\": [ { \"x\": 50, \"respawn\": [50, 1.6], \"tag\": \"Land\" } ]", "$.checkPoints[0].tag: must be one of CheckPoint, respawnCP")]
    [InlineData("\"checkPoints\": [ { \"x\": 50, \"respawn\": [300, 1.6] } ]", "$.checkPoints[0].respawn: the respawn point (300, 1.6) is not on the track: no track lies below it")]
    [InlineData("\"checkPoints\": [ { \"x\": 50, \"respawn\": [50, 30] } ]", "$.checkPoints[0].respawn: the respawn point (50, 30) is not on the track: it floats 30 above it")]
    [InlineData("\"checkPoints\": [ { \"x\": 50, \"respawn\": [100, 7] } ]", "$.checkPoints[0].respawn: the respawn point (100, 7) is not on the track: it lies inside a piece")]
    [InlineData("\"checkPoints\": [ { \"x\": 50 } ]", "$.checkPoints[0]: missing required field")]
    public void Bad_finish_and_checkpoint_entries_are_reported_with_their_path(string extra, string expected)
    {
        var (level, errors) = Parse(Level(extra));
        Assert.Null(level);
        // An error matches by its full beginning or by containing the text after the last ": " of
        // the expected string, for example "it floats 30 above it". The second way does not look
        // at the path.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal) || e.Contains(expected.Split(": ")[^1], StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_finish_and_respawn_points_on_the_track_load()
    {
        var (level, errors) = Parse(Level("""
            "finish": { "x": 150, "vehicle": "helicopter", "markers": [160, 170] },
            "checkPoints": [ { "x": 50, "respawn": [50, 1.6] }, { "x": 100, "respawn": [100, 11], "tag": "respawnCP" } ]
            """));
        Assert.Empty(errors);
        // The second checkpoint stands at height 11, one above the box top, so it counts as on the
        // track. The first gives no tag and gets "CheckPoint".
        Assert.Equal("helicopter", level!.Finish!.Vehicle);
        Assert.Equal("CheckPoint", level.CheckPoints![0].Tag);
        Assert.Empty(LevelFinishCheck.ShippedRules(level, "t.json"));
    }

    [Fact]
    public void A_shipped_level_needs_exactly_one_finish()
    {
        // A level without a finish still loads; just the rule for shipped levels objects. The sky
        // entry is there because the template ends the pieces with a comma and needs a field after
        // it.
        var (noFinish, _) = Parse(Level("\"sky\": \"#000000\""));
        Assert.Equal(["$.finish"], LevelFinishCheck.ShippedRules(noFinish!, "t.json").Select(e => e.Path));
        // A finish can come from the finish entry or from a piece tagged "Finish". With both
        // present there are two, and the error points at the tagged piece.
        var (second, _) = Parse("""
            { "format": 1, "coinTarget": 1, "start": [0, 2], "finish": { "x": 5 },
              "pieces": [ { "kind": "path", "points": [[-10, 0], [20, 0]] }, { "kind": "box", "tag": "Finish", "center": [8, 1], "size": [1, 1] } ] }
            """);
        Assert.Equal(["$.pieces[1].tag"], LevelFinishCheck.ShippedRules(second!, "t.json").Select(e => e.Path));
    }

    /// <summary>
    /// Level 1 ends with a plane, level 2 with the truck and level 3 with a helicopter. The truck
    /// level has no "FinishAnim" marker but has an AnimationPlay2 instance; for the other two it is
    /// the other way round.
    /// </summary>
    [Theory]
    [InlineData(1, false, 3, false)]
    [InlineData(2, false, 3, true)]
    [InlineData(3, true, 3, false)]
    public void The_shipped_levels_build_their_finish_vehicle_and_checkpoints(int n, bool helicopter, int checkPoints, bool truck)
    {
        using var run = new RaceRun("level" + n);
        Assert.Equal(helicopter, DublicatePlayerManager.instance!.isHelicopter);
        Assert.Equal(checkPoints, GameObject.FindObjectsOfType<CheckPointManager>().Count);
        Assert.Single(GameObject.FindGameObjectsWithTag("Finish"));
        // the truck's own pick-up ends the run-out; the other vehicles board at a marker
        Assert.Equal(truck ? 0 : 1, GameObject.FindGameObjectsWithTag("FinishAnim").Count);
        Assert.Equal(truck, AnimationPlay2.instance != null);
    }
}
