/*
 * Checks how the level loader validates the pickups section, and where coin groups place their
 * coins. Most tests pass a JSON fragment to Errors, which sets it into a small, otherwise valid
 * level, parses that and returns the problems as text. An empty list therefore means the fragment
 * was accepted, and a reported problem can be put down to the fragment. The last test skips the
 * loader and asks PickupSceneBuilder for positions directly.
 */
using System.Text;

namespace Skarvel.Game.Tests.Pickups;

[Collection("Game")]
public class LevelPickupsCheckTests
{
    /// <summary>
    /// The forward flag goes into the level's moveVehicleForward setting, which decides the
    /// direction in which star numbers must rise. The track runs from x -10 to x 100, and the
    /// fragments that should pass keep their pickups within that span.
    /// </summary>
    static List<string> Errors(string pickups, bool forward = true)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stand as they are.
        string json = $$"""
            {
              "format": 1, "coinTarget": 10, "start": [0, 2],
              "settings": { "moveVehicleForward": {{(forward ? "true" : "false")}} },
              "pieces": [ { "kind": "path", "points": [[-10, 0], [100, 0]] } ],
              "pickups": {{pickups}}
            }
            """;
        var errors = new List<LevelError>();
        var level = LevelLoader.Parse(Encoding.UTF8.GetBytes(json), "test.json", errors);
        // No errors must also mean a level was returned; a silent null would otherwise look like a
        // pass to the callers.
        if (errors.Count == 0) Assert.NotNull(level);
        return errors.Select(e => e.ToString()).ToList();
    }

    const string Themes = """
        [ { "sky": "#8ec5e8", "backdrop": "#7fa677", "surface": "#6aa040", "surfaceAccent": "#55863a", "effect": "none" },
          { "sky": "#f7c79e", "backdrop": "#a0583a", "surface": "#b8743a", "surfaceAccent": "#8e4f26", "effect": "leaves" },
          { "sky": "#2b3a67", "backdrop": "#aab8d8", "surface": "#e8eef8", "surfaceAccent": "#b9c8e4", "effect": "snow" } ]
        """;

    /// <summary>
    /// Places markers 9 units apart from x 0, so ten of them end at x 81, still on the test track.
    /// </summary>
    static string Markers(int n) => "[" + string.Join(", ", Enumerable.Range(0, n).Select(i => $"[{i * 9}, 0]")) + "]";

    [Fact]
    public void A_full_pickups_section_passes()
    {
        Assert.Empty(Errors($$"""
            { "coins": [ { "kind": "single", "at": [5, 1] }, { "kind": "row", "at": [10, 1], "count": 5, "spacing": 1.5 },
                         { "kind": "arc", "at": [30, 1], "count": 7, "spacing": 1.2, "height": 3 } ],
              "stars": [ { "number": 1, "at": [12, 2] }, { "number": 2, "at": [40, 2] }, { "number": 3, "at": [70, 2] } ],
              "markers": {{Markers(10)}},
              "themes": {{Themes}},
              "sweep": { "start": [-30, 28, -70], "xDis": [40, 10, 20], "t1": 0.7, "yDis": [-20, -12, -30], "t2": 0.7,
                         "rotation1": [20, 20, 0], "rDuration": 0.5, "t3": 0.5 },
              "zones": [ { "tag": "back", "x": 90, "y": 0, "width": 2 }, { "tag": "front", "x": 20, "y": 0 } ] }
            """));
    }

    /// <summary>
    /// Each fragment pairs one faulty value with the JSON path and message it must produce. The
    /// upper limit for a star number is the number of stars: a lone star numbered 3 is told "must
    /// be 1 to 1".
    /// </summary>
    [Theory]
    [InlineData("""{ "stars": [ { "number": 1, "at": [10, 2] }, { "number": 1, "at": [20, 2] } ] }""", "$.pickups.stars[1].number: star 1 is numbered twice")]
    [InlineData("""{ "stars": [ { "number": 2, "at": [10, 2] }, { "number": 1, "at": [20, 2] } ] }""", "$.pickups.stars[1].number: star 1 lies after star 2 along the track")]
    [InlineData("""{ "stars": [ { "number": 3, "at": [10, 2] } ] }""", "$.pickups.stars[0].number: must be 1 to 1")]
    [InlineData("""{ "stars": [ { "number": 1, "at": [10] } ] }""", "$.pickups.stars[0].at: must be [x, y]")]
    [InlineData("""{ "coins": [ { "kind": "spiral", "at": [1, 1] } ] }""", "$.pickups.coins[0].kind: must be one of single, row, arc")]
    [InlineData("""{ "coins": [ { "kind": "row", "at": [1, 1], "count": 0 } ] }""", "$.pickups.coins[0].count: must be 1 to 200")]
    [InlineData("""{ "coins": [ { "kind": "arc", "at": [1, 1], "count": 3, "spacing": -1 } ] }""", "$.pickups.coins[0].spacing: must be above 0")]
    [InlineData("""{ "themes": [ { "sky": "#ffffff" } ] }""", "$.pickups.themes: must hold at least 3 themes")]
    [InlineData("""{ "zones": [ { "tag": "left", "x": 1, "y": 0 } ] }""", "$.pickups.zones[0].tag: must be \"front\" or \"back\"")]
    [InlineData("""{ "zones": [ { "tag": "front", "x": 1, "y": 0, "width": 0 } ] }""", "$.pickups.zones[0].width: must be above 0")]
    [InlineData("""{ "sweep": { "t1": -1 } }""", "$.pickups.sweep.t1: must be 0 to 30 seconds")]
    [InlineData("""{ "sweep": { "xDis": [1, 2] } }""", "$.pickups.sweep.xDis: must be [x, y, z]")]
    public void Each_fault_is_named_with_its_place(string pickups, string expected)
    {
        var errors = Errors(pickups);
        // Looks for the expected text among the problems instead of comparing the whole list, so a
        // fragment may raise further errors without failing the test.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// One below and one above the required ten, so both a short and an overfull list are refused.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    public void The_marker_count_must_match_the_bar(int count)
    {
        var errors = Errors($$"""{ "markers": {{Markers(count)}} }""");
        Assert.Contains(errors, e => e.Contains("$.pickups.markers: must hold none or exactly 10 markers", StringComparison.Ordinal));
    }

    [Fact]
    public void Themes_name_a_bad_colour_or_effect_and_a_level_driven_backwards_numbers_its_stars_from_the_right()
    {
        // Both replaced texts occur only in the third theme, which is why the two errors are
        // expected at index 2.
        var bad = Themes.Replace("\"#2b3a67\"", "\"navy\"", StringComparison.Ordinal).Replace("\"snow\"", "\"hail\"", StringComparison.Ordinal);
        var errors = Errors($$"""{ "themes": {{bad}} }""");
        Assert.Contains(errors, e => e.Contains("$.pickups.themes[2].sky: must be a colour", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("$.pickups.themes[2].effect: must be one of", StringComparison.Ordinal));

        // Star 2 lies at x 10 and star 1 at x 20. A bike moving left meets x 20 first, so the
        // numbers rise along its way; moving right it would meet star 2 before star 1, and the
        // same list is refused.
        const string stars = """{ "stars": [ { "number": 2, "at": [10, 2] }, { "number": 1, "at": [20, 2] } ] }""";
        Assert.Empty(Errors(stars, forward: false));
        Assert.NotEmpty(Errors(stars, forward: true));
    }

    [Fact]
    public void Coin_rows_step_along_x_and_arcs_rise_to_their_height_in_the_middle()
    {
        var row = PickupSceneBuilder.CoinPositions(new CoinGroup { Kind = "row", At = [10f, 1f], Count = 3, Spacing = 2f }).ToList();
        // The group's position is the first coin, not the centre of the row: from x 10 with
        // spacing 2 the coins stand at 10, 12 and 14.
        Assert.Equal([new(10f, 1f), new(12f, 1f), new(14f, 1f)], row);
        var arc = PickupSceneBuilder.CoinPositions(new CoinGroup { Kind = "arc", At = [0f, 1f], Count = 5, Spacing = 1f, Height = 2f }).ToList();
        // The height is added to the base y of 1 and reached in full only by the middle coin: 1 +
        // 2 = 3. The coins a quarter of the way in from each end get three quarters of it, 1 + 1.5
        // = 2.5, and the end coins stay at 1.
        Assert.Equal([1f, 2.5f, 3f, 2.5f, 1f], arc.Select(p => p.Y));
        // A single coin ignores its count, so 9 still gives one position.
        Assert.Single(PickupSceneBuilder.CoinPositions(new CoinGroup { Kind = "single", At = [3f, 4f], Count = 9 }));
    }
}
