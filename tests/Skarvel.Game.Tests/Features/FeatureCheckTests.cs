/*
 * Runs level pieces through the level checks without opening a scene. Check wraps one piece's JSON
 * in a small fixed level, parses it and hands back the errors, which the theories expect to be
 * empty for sound pieces and to carry a given path and message for faulty ones. A last test calls
 * the piece check directly, for a value that JSON text cannot hold.
 */
using System.Text;

namespace Skarvel.Game.Tests.Features;

public class FeatureCheckTests
{
    /// <summary>
    /// The two roads leave a gap from x = 100 to 120 for platforms to cross. The piece is always
    /// third, so its errors start at $.pieces[2], and it must stay on a single line for the line
    /// number expected below to hold.
    /// </summary>
    static List<LevelError> Check(string piece)
    {
        // With two dollar signs only double braces interpolate, so the JSON's single braces stay
        // literal.
        var text = $$"""
            {
              "format": 1, "coinTarget": 0, "start": [0, 1.6],
              "pieces": [
                {"kind": "path", "name": "road", "tag": "Ground", "points": [[-40, 0], [100, 0]]},
                {"kind": "path", "name": "far road", "tag": "Ground", "points": [[120, 0], [300, 0]]},
                {{piece}}
              ],
              "finish": {"x": 250}
            }
            """;
        var errors = new List<LevelError>();
        LevelLoader.Parse(Encoding.UTF8.GetBytes(text), "t.json", errors);
        return errors;
    }

    /// <summary>
    /// The first platform just fits: it stops at 120.5 − 0.5 − 5 = 115, so its deck spans 110 to
    /// 120 and ends where the far road begins.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "platform", "center": [105, -0.3], "size": [10, 0.6], "target": [120.5, 0], "duration": 2}""")]
    [InlineData("""{"kind": "movingPlatform", "center": [105, -0.3], "size": [10, 0.6], "velocity": [3, 0], "end": [115, -0.3]}""")]
    [InlineData("""{"kind": "movingPlatform", "center": [110, -3], "velocity": [0, 2], "end": [110, 8]}""")]
    [InlineData("""{"kind": "featureZone", "at": [50, 0], "enableSpeed": true, "speed": 80}""")]
    [InlineData("""{"kind": "key", "at": [40, 1], "gate": [60, 2], "gateTo": [60, 7], "delay": 0.5}""")]
    [InlineData("""{"kind": "breakable", "shape": "barrel", "at": [30, 0]}""")]
    [InlineData("""{"kind": "container", "motion": "up", "center": [200, 1.2], "lever": [180, 0]}""")]
    [InlineData("""{"kind": "rampDown", "at": [100, 0], "length": 20, "trigger": [90, 0]}""")]
    public void Sound_pieces_pass(string piece) => Assert.Empty(Check(piece));

    /// <summary>
    /// Stops are worked out before they are judged. A target at 140 gives 140 − 0.5 − 5 = 134.5,
    /// inside the far road; a target at 110.5 gives 105, the deck's own centre, so it never moves.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "platform", "name": "lift", "center": [105, -0.3], "duration": 2}""", "$.pieces[2].target", "platform \"lift\": is missing")]
    [InlineData("""{"kind": "platform", "center": [105, -0.3], "target": [130, 0], "duration": 0}""", "$.pieces[2].duration", "must be above 0 (got 0)")]
    [InlineData("""{"kind": "platform", "center": [105, -0.3], "size": [10, 0.6], "target": [140, 0]}""", "$.pieces[2].target", "cannot reach its stop at (134.5, -0.3): path \"far road\" ($.pieces[1]) is in the way")]
    [InlineData("""{"kind": "platform", "center": [105, -0.3], "size": [10, 0.6], "target": [110.5, -0.3]}""", "$.pieces[2].target", "never moves")]
    [InlineData("""{"kind": "movingPlatform", "name": "ferry", "center": [105, -0.3], "velocity": [3, 0]}""", "$.pieces[2].end", "movingPlatform \"ferry\": is missing")]
    [InlineData("""{"kind": "movingPlatform", "center": [105, -0.3], "velocity": [-3, 0], "end": [115, -0.3]}""", "$.pieces[2].end", "moves away from its end")]
    [InlineData("""{"kind": "movingPlatform", "center": [105, -0.3], "velocity": [3, 0], "end": [115, 4]}""", "$.pieces[2].end", "off the platform's line of travel")]
    [InlineData("""{"kind": "movingPlatform", "center": [105, -0.3], "velocity": [0, 0], "end": [115, -0.3]}""", "$.pieces[2].velocity", "must not be zero")]
    [InlineData("""{"kind": "featureZone", "at": [50, 0]}""", "$.pieces[2]", "does nothing")]
    [InlineData("""{"kind": "featureZone", "at": [50, 0], "enableZoomEffect": true, "zoomValue": 500}""", "$.pieces[2].zoomValue", "must be at most 120 (got 500)")]
    [InlineData("""{"kind": "key", "at": [40, 1], "gate": [60, 2], "duration": -1}""", "$.pieces[2].gateTo", "is missing")]
    [InlineData("""{"kind": "breakable", "name": "sunk", "at": [30, -0.5]}""", "$.pieces[2].at", "breakable \"sunk\": overlaps the riding surface of path \"road\"")]
    [InlineData("""{"kind": "breakable", "shape": "sofa", "at": [30, 0]}""", "$.pieces[2].shape", "must be one of crate, barrel, cone")]
    [InlineData("""{"kind": "container", "center": [200, 3]}""", "$.pieces[2].motion", "must be one of down, rotate, up")]
    [InlineData("""{"kind": "rampDown", "at": [100, 0]}""", "$.pieces[2].trigger", "is missing")]
    public void Faults_name_the_file_line_path_and_piece(string piece, string path, string message)
    {
        var errors = Check(piece);
        // Exactly one error may carry this path, but errors at other paths are let through, as a
        // row can hold a second odd value, such as the key with duration −1.
        var e = Assert.Single(errors, x => x.Path == path);
        Assert.Equal("t.json", Path.GetFileName(e.File));
        // The piece stands on the sixth line of the text built in Check.
        Assert.Equal(6, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_time_that_is_not_a_number_is_refused()
    {
        // JSON cannot carry NaN, but pieces made in code go through the same check
        var check = new LevelCheck();
        // NaN compares false with both ends of a range, so a plain below-or-above test would let
        // it pass. The piece has no name, so the message falls back to its kind and index,
        // "platform 0".
        var p = new LevelPiece { Kind = "platform", Center = [0f, 0f], Target = [20f, 0f], Duration = float.NaN };
        FeaturePieceCheck.Check("$.pieces[0]", 0, p, [p], check);
        // The whole list is compared, so the NaN must not set off a second problem, for instance
        // about the stop.
        Assert.Equal([("$.pieces[0].duration", "platform \"platform 0\": must be a number from 0 to 60 (got NaN)")], check.Problems);
    }
}
