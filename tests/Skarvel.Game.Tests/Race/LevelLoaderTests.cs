/*
 * Checks how level files are turned into levels, which faults are reported and where, and how
 * pieces become track boxes. Most tests feed JSON text to LevelLoader.Parse, which appends faults
 * to a list the caller passes in; Errors wraps that for tests that only want the list. The shipped
 * levels go through Load and the file faults through TryLoad, so disk handling is exercised apart
 * from parsing. The track test skips JSON: it builds LevelPiece objects in code and compares the
 * corners of TrackShape's boxes with points worked out by hand.
 */
using System.Numerics;
using System.Text;
using Skarvel.Game;

namespace Skarvel.Game.Tests.Race;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because tests set
/// process-wide state such as DataFolders.Packaged, which a parallel race test could overwrite.
/// </summary>
[Collection("Game")]
public class LevelLoaderTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The level that Parse returns is dropped and only the faults it appended are handed back.
    /// "test.json" is the name expected at the front of a fault's text.
    /// </summary>
    static List<LevelError> Errors(string json)
    {
        var errors = new List<LevelError>();
        LevelLoader.Parse(Encoding.UTF8.GetBytes(json), "test.json", errors);
        return errors;
    }

    /// <summary>
    /// The start at x = 0, y = 2 lies above a path running from x = -10 to 10, so the rule that
    /// track must lie below the start is met. Settings and tag are left out on purpose, so that
    /// their defaults can be seen.
    /// </summary>
    const string Good = """
        {
          "format": 1,
          "coinTarget": 10,
          "start": [0, 2],
          "pieces": [
            { "kind": "path", "points": [[-10, 0], [10, 0]] }
          ]
        }
        """;

    [Fact]
    public void Every_shipped_level_loads_and_they_grow_in_length()
    {
        // This static folder has to be set before the loader is asked for its levels or their
        // paths.
        Skarvel.Platform.DataFolders.Packaged = Content;
        var numbers = LevelLoader.ShippedLevels();
        Assert.Equal(Enumerable.Range(1, 30), numbers);
        // on the whole: none much shorter than the one before, the last three times the first
        float previousEnd = 0, firstEnd = 0;
        foreach (var n in numbers)
        {
            var level = LevelLoader.Load(LevelLoader.PathOf(n));
            // A level's length is taken as the centre x of its rightmost box, not that box's right
            // edge. That is close enough for comparing levels with one another.
            float end = level.Pieces.SelectMany(p => TrackShape.Of(p).Boxes).Max(b => b.Center.X);
            // If the level before ends at 500, this one must end beyond 400. For level 1
            // previousEnd is still 0, so its end only has to be positive.
            Assert.True(end > previousEnd * 0.8f, $"level {n} should not be much shorter than the one before");
            if (n == 1) firstEnd = end;
            previousEnd = end;
        }
        // After the loop previousEnd holds the end of level 30, and it must be more than 2.5 times
        // that of level 1.
        Assert.True(previousEnd > firstEnd * 2.5f);
    }

    [Fact]
    public void A_good_minimal_level_has_no_errors_and_takes_defaults()
    {
        var errors = new List<LevelError>();
        var level = LevelLoader.Parse(Encoding.UTF8.GetBytes(Good), "good.json", errors);
        Assert.Empty(errors);
        // The file names no tag and has no settings block, so the tag and both settings checked
        // here can only come from defaults.
        Assert.Equal("Land", level!.Pieces[0].Tag);
        Assert.Equal(60f, level.Settings.LevelBikeSpeed);
        Assert.True(level.Settings.MoveVehicleForward);
    }

    /// <summary>
    /// A row holds the JSON, then the line, the path and a piece of the message to expect. Line
    /// breaks inside the JSON are part of the test: they move the faulty value to a known line, so
    /// changing the layout of a row changes its expected number.
    /// </summary>
    [Theory]
    // broken JSON and wrong types: the parser's place
    [InlineData("""{ "format": 1, "coinTarget": "many" }""", 1, "$.coinTarget", "whole number")]
    [InlineData("{ \"format\": 1,\n \"coinTarget\": 3,\n \"start\": [0, 1],\n \"pieces\": [ { \"kind\": \"box\", \"lenght\": 2 } ] }", 4, "$.pieces[0].lenght", "unknown field 'lenght'")]
    [InlineData("""{ "format": 1, "coinTarget": 3 }""", 1, "$", "missing required field \"start\", \"pieces\"")]
    [InlineData("{ \"format\": 1,\n \"coinTarget\": 3,\n", 3, "$", "")]
    // values that parse but make no level
    [InlineData("{ \"format\": 2,\n \"coinTarget\": 3, \"start\": [0, 1], \"pieces\": [ { \"kind\": \"path\", \"points\": [[-1,0],[1,0]] } ] }", 1, "$.format", "only format 1")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"start\": [0, 1],\n \"pieces\": [\n { \"kind\": \"ramp\", \"at\": [0, 0], \"length\": -2, \"height\": 1 } ] }", 3, "$.pieces[0].length", "must be above 0 (got -2)")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"start\": [0, 1],\n \"pieces\": [\n { \"kind\": \"ramp\", \"at\": [0, 0], \"height\": 1 } ] }", 3, "$.pieces[0].length", "must be above 0")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"start\": [0, 1],\n \"pieces\": [ { \"kind\": \"rmap\" } ] }", 2, "$.pieces[0].kind", "unknown kind \"rmap\"")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"start\": [0, 1], \"pieces\": [ { \"kind\": \"path\",\n \"points\": [[0,0],\n [-5,1]] } ] }", 3, "$.pieces[0].points[1]", "left to right")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"start\": [0, 1], \"pieces\": [ { \"kind\": \"box\", \"center\": [0,0], \"size\": [2, 1], \"layer\": \"Moon\" } ] }", 1, "$.pieces[0].layer", "unknown layer \"Moon\"")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"start\": [50, 1], \"pieces\": [ { \"kind\": \"path\", \"points\": [[-1,0],[1,0]] } ] }", 1, "$.start", "no track lies below the start")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"start\": [0, 1], \"sky\": \"blue\", \"pieces\": [ { \"kind\": \"path\", \"points\": [[-1,0],[1,0]] } ] }", 1, "$.sky", "colour")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"start\": [0, 1], \"settings\": { \"changeDirection\": \"sideways\" }, \"pieces\": [ { \"kind\": \"path\", \"points\": [[-1,0],[1,0]] } ] }", 1, "$.settings.changeDirection", "must be one of down, Up")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"rewardCoins\": [10, 20], \"start\": [0, 1], \"pieces\": [ { \"kind\": \"path\", \"points\": [[-1,0],[1,0]] } ] }", 1, "$.rewardCoins", "must be three numbers")]
    [InlineData("{ \"format\": 1, \"coinTarget\": 3, \"rewardCoins\": [10, -20, 30], \"start\": [0, 1], \"pieces\": [ { \"kind\": \"path\", \"points\": [[-1,0],[1,0]] } ] }", 1, "$.rewardCoins[1]", "(got -20)")]
    public void A_bad_level_names_the_line_the_path_and_the_fault(string json, int line, string path, string message)
    {
        // Single fails on a second fault too, so one mistake must not set off follow-on errors.
        // Two missing required fields, for example, are expected as one fault at "$".
        var e = Assert.Single(Errors(json));
        Assert.Equal((line, path), (e.Line, e.Path));
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"test.json:{line}: {path}", e.ToString());
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var errors = Errors("""
            { "format": 1, "coinTarget": -1, "start": [0, 1],
              "pieces": [ { "kind": "hill", "from": 5, "to": 2, "height": 0 }, { "kind": "box", "center": [0, 0], "size": [0, 1] } ] }
            """);
        // The list is compared in order: the top-level field first, then the pieces as they stand
        // in the file. The hill's range of 5 to 2 is blamed on "to", and the box's zero width on
        // "size" as a whole.
        Assert.Equal(["$.coinTarget", "$.pieces[0].to", "$.pieces[0].height", "$.pieces[1].size"], errors.Select(e => e.Path));
    }

    [Fact]
    public void A_missing_or_huge_file_is_an_error_not_a_crash()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            // TryLoad answers a failure with null and passes the reason out through its second
            // argument, where Load has no such list to fill.
            Assert.Null(LevelLoader.TryLoad(Path.Combine(dir.FullName, "none.json"), out var e1));
            Assert.Equal("file not found", Assert.Single(e1).Message);
            var big = Path.Combine(dir.FullName, "big.json");
            // SetLength gives the file its size without writing JSON, one byte over the limit. The
            // using closes it before the loader opens it.
            using (var f = File.Create(big)) f.SetLength(LevelLoader.MaxFileBytes + 1);
            Assert.Null(LevelLoader.TryLoad(big, out var e2));
            Assert.Contains("larger than", Assert.Single(e2).Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Track_surfaces_run_through_the_points_they_are_given()
    {
        // the top face of each box must lie exactly on the drawn line, or bikes would ride on air or sink
        var ramp = TrackShape.Of(new LevelPiece { Kind = "ramp", At = [10, 0], Length = 12, Height = 4.37f, Thickness = 1 });
        // Corner 3 is the upper left and corner 2 the upper right of the sloped box. The ramp
        // starts at x = 10 and is 12 long, so its lip is at x = 22, raised by the height of 4.37.
        var slope = ramp.Boxes[0].Corners();
        AssertNear(new Vector2(10, 0), slope[3]);
        AssertNear(new Vector2(22, 4.37f), slope[2]);
        var wall = ramp.Boxes[1];
        Assert.True(wall.Top < 4.37f && wall.Center.X < 22, "the back wall stays under the lip");

        var hill = TrackShape.Of(new LevelPiece { Kind = "hill", From = 0, To = 20, Base = 1, Height = 3, Segments = 4, Thickness = 2 });
        // Four segments over 20 units are 5 wide each, so box 1 ends at x = 10, half-way, at base
        // 1 plus height 3. Box 3 ends at x = 20, back on the base.
        Assert.Equal(4, hill.Boxes.Count);
        AssertNear(new Vector2(10, 4), hill.Boxes[1].Corners()[2]); // the crest
        AssertNear(new Vector2(20, 1), hill.Boxes[3].Corners()[2]);
    }

    /// <summary>
    /// Corners are computed in floats, so an exact comparison could fail on rounding. The distance
    /// between the points must stay below 0.0001.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
