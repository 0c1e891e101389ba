/*
 * Feeds damaged copies of level 1 to the level loader and checks that bad values are reported with
 * a path and line instead of reaching the scene. Edit makes most of the copies by replacing one
 * piece of text, and Cases pairs each with the error it must cause. The refused levels are also
 * loaded through a headless host or a simulation run, to see that the game reports the same
 * problems. Other tests bend random numbers, overflow the error list and fill the error screen.
 * Several tests point the static DataFolders.Packaged at a folder, so it has to be set before a
 * host or simulation starts.
 */
using System.Text;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

/// <summary>
/// Level files that try to break the game: numbers that wreck the physics, nulls, resource bombs,
/// duplicate keys and loose words. Each is made from the shipped level 1 by one edit.
/// </summary>
[Collection("Game")]
public class HostileLevelTests
{
    /// <summary>
    /// Read from disk on each use, so an edit starts from the shipped text and never from an
    /// earlier edit.
    /// </summary>
    static string Level1 => File.ReadAllText(Path.Combine(RaceScene.Content, "levels", "level1.json"));

    /// <summary>Level 1 with one piece of text replaced (the text must be there).</summary>
    static string Edit(string find, string replace)
    {
        var text = Level1;
        // Without this check a text that is not found would give index -1 and a confusing slice
        // error. It also shows at once when level1.json has been reworded and a case no longer
        // fits.
        Assert.Contains(find, text);
        // Only the first occurrence is replaced, so the search text must be long enough for its
        // first match to be the intended place.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    /// <summary>
    /// Joins n copies with commas and adds none at the end; callers add their own comma when more
    /// items follow in the array.
    /// </summary>
    static string Repeat(string item, int n) => string.Join(",", Enumerable.Repeat(item, n));

    /// <summary>
    /// Must match level1.json character for character, blanks included. Using the whole row as the
    /// search text makes sure the spacing of this row is changed and not that of another.
    /// </summary>
    const string FirstRow = """{"kind": "row", "at": [8, 0.92], "count": 4, "spacing": 2}""";
    /// <summary>
    /// The whole settings entry as it stands in level1.json, so that replacing it with null leaves
    /// valid JSON around it.
    /// </summary>
    const string Settings = "\"settings\": { \"levelBikeSpeed\": 60, \"inputSpeed\": 300, \"brakeDelay\": 1, \"acceleration\": 1.5, \"moveVehicleForward\": true, \"changeDirection\": \"down\" }";

    /// <summary>(name, level text, path of the error, words of the error).</summary>
    public static TheoryData<string, string, string, string> Cases() => new()
    {
        // numbers that passed before and put NaN or infinity into the physics
        { "coin row spacing 1e38", Edit(FirstRow, FirstRow.Replace("\"spacing\": 2", "\"spacing\": 1e38")), "$.pickups.coins[0].spacing", "at most 100" },
        { "coin arc height 3e38", Edit("\"height\": 2.01", "\"height\": 3e38"), "$.pickups.coins[1].height", "at most 100" },
        { "zone width 3e38", Edit("\"width\": 2}", "\"width\": 3e38}"), "$.pickups.zones[0].width", "at most 1000" },
        { "zone height 3e38", Edit("\"width\": 2}", "\"width\": 2, \"height\": 3e38}"), "$.pickups.zones[0].height", "at most 1000" },
        { "ramp length 1e-30", Edit("\"length\": 12", "\"length\": 1e-30"), "$.pieces[4].length", "at least 0.01" },
        { "ramp height 1e-30", Edit("\"height\": 4.37, \"thickness\": 1", "\"height\": 1e-30, \"thickness\": 1"), "$.pieces[4].height", "at least 0.01" },
        { "box size 1e30", Edit("\"size\": [28, 4.37]", "\"size\": [1e30, 4.37]"), "$.pieces[5].size[0]", "at most 10000" },
        { "piece depth 1e-30", Edit("\"name\": \"hump\",", "\"name\": \"hump\", \"depth\": 1e-30,"), "$.pieces[2].depth", "at least 0.01" },
        { "sweep start far away", Edit("\"start\": [-30, 28, -70]", "\"start\": [-30, 3e38, -70]"), "$.pickups.sweep.start[1]", "at most 100000" },
        { "bike speed 1e30", Edit("\"levelBikeSpeed\": 60", "\"levelBikeSpeed\": 1e30"), "$.settings.levelBikeSpeed", "at most 1000" },
        { "kill plane above the start", Edit("\"coinTarget\": 40,", "\"coinTarget\": 40, \"killY\": 50,"), "$.killY", "below the start" },
        // nulls
        { "pieces null", Edit("\"pieces\": [", "\"pieces\": null, \"unused\": ["), "$.pieces", "must not be null" },
        { "settings null", Edit(Settings, "\"settings\": null"), "$.settings", "must not be null" },
        { "sweep start null", Edit("\"start\": [-30, 28, -70]", "\"start\": null"), "$.pickups.sweep.start", "must not be null" },
        { "title null", Edit("\"title\": \"Morning Ride\"", "\"title\": null"), "$.title", "must not be null" },
        { "a null piece", Edit("\"pieces\": [", "\"pieces\": [ null,"), "$.pieces[0]", "is null" },
        // resource bombs
        { "196,000 coins in 980 rows", Edit("\"coins\": [", "\"coins\": [" + Repeat("""{"kind":"row","at":[5,1],"count":200,"spacing":0.5}""", 980) + ","), "$.pickups.coins", "at most 5000 coins" },
        { "50,000 zones", Edit("\"zones\": [", "\"zones\": [" + Repeat("""{"tag":"front","x":4,"y":0}""", 50_000) + ","), "$.pickups.zones", "at most 200 zones" },
        { "200,000 finish markers", Edit("\"finish\": { \"x\": 325,", "\"finish\": { \"x\": 325, \"markers\": [" + Repeat("330", 200_000) + "],"), "$.finish.markers", "at most 100 markers" },
        { "a path of 6,000 points", Edit("\"pieces\": [", "\"pieces\": [ { \"kind\": \"path\", \"points\": [" + string.Join(",", Enumerable.Range(0, 6_000).Select(i => $"[{i * 0.5f - 3000f}, -30]")) + "] },"), "$.pieces", "at most 5000 solid boxes" },
        { "20,000 stars", Edit("\"stars\": [", "\"stars\": [" + Repeat("""{"number":1,"at":[5,1]}""", 20_000) + ","), "$.pickups.stars", "at most 500 stars" },
        // duplicate keys and loose words
        { "a key twice", Edit("\"coinTarget\": 40,", "\"coinTarget\": 40, \"coinTarget\": 4,"), "$.coinTarget", "given twice" },
        { "a comma list of directions", Edit("\"changeDirection\": \"down\"", "\"changeDirection\": \"down,Up\""), "$.settings.changeDirection", "must be one of" },
        { "a direction with a blank", Edit("\"changeDirection\": \"down\"", "\"changeDirection\": \" down\""), "$.settings.changeDirection", "must be one of" },
        { "a direction as a number", Edit("\"changeDirection\": \"down\"", "\"changeDirection\": \"1\""), "$.settings.changeDirection", "must be one of" },
        { "a vehicle in capitals", Edit("\"vehicle\": \"plane\"", "\"vehicle\": \"Plane\""), "$.finish.vehicle", "must be one of" },
    };

    /// <summary>
    /// The path must match exactly but the message only in part, so wording can change around the
    /// key words. A case may raise other errors too; the first five are printed when the expected
    /// one is not there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_checker_names_each_hostile_value_and_the_game_refuses_the_level(string name, string json, string path, string words)
    {
        var errors = new List<LevelError>();
        // Parse signals refusal by returning null and adds the reasons to the list passed in.
        Assert.Null(LevelLoader.Parse(Encoding.UTF8.GetBytes(json), "level1.json", errors));
        Assert.True(errors.Any(e => e.Path == path && e.Message.Contains(words, StringComparison.Ordinal)), $"{name}: {string.Join("; ", errors.Take(5))}");

        // the game loads through the same checker: the level lands on the error screen, never in the physics
        var dir = Directory.CreateTempSubdirectory();
        // The host is declared inside the try block, so it is disposed before the finally block
        // deletes the folder holding its level.
        try
        {
            var file = Path.Combine(dir.FullName, "level7.json");
            File.WriteAllText(file, json);
            GameSetup.ResetForTests();
            DataFolders.Packaged = RaceScene.Content;
            using var host = new HeadlessHost(s =>
            {
                // Ties the scene name level7 to the temporary level, so loading that scene goes
                // through BuildFromFile with the damaged text.
                s.Register("level7", _ => LevelScenes.BuildFromFile(file));
                GameSetup.RegisterAll(s);
            });
            host.LoadScene("level7");
            host.Frame();
            // Asking for level7 must leave the error scene active after one frame, and the path
            // found by the direct parse must appear again among the errors kept for the screen.
            Assert.Equal(LevelScenes.ErrorScene, host.Engine.Scenes.ActiveScene.Name);
            Assert.Contains(LevelErrorScreen.lastErrors, e => e.Contains(path, StringComparison.Ordinal));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Every_level_a_small_generator_bends_is_either_refused_with_a_place_or_built_without_a_crash()
    {
        // numbers of level 1 swapped for extremes, one at a time: each file is refused with a path,
        // or it is within the ranges and its scene builds and steps
        var text = Level1;
        // Finds numbers that stand as JSON values: after a colon, bracket or comma and before a
        // comma or closing bracket. In "x": 325, the 325 is taken, while the digits in a name such
        // as "level1" or in a quoted colour are left alone.
        var numbers = System.Text.RegularExpressions.Regex.Matches(text, @"(?<=[:\[,]\s*)-?\d+(\.\d+)?(?=\s*[,\]}])").ToList();
        // Mixes values near the limits of a float, one close to zero, and 2147483648, which is one
        // more than an int can hold. Values such as 0 and -1 can be valid for a position, which
        // lets some of the bent levels through.
        string[] extremes = ["1e38", "-3e38", "1e-30", "0", "-1", "100001", "2147483648"];
        // The fixed seed repeats the same 40 swaps on each run as long as the level text stays the
        // same, so a failure can be reproduced.
        var rng = new Random(13);
        int refused = 0, built = 0;
        for (int i = 0; i < 40; i++)
        {
            var m = numbers[rng.Next(numbers.Count)];
            // Cuts by the match's index and length, so just this number changes even if the same
            // digits appear elsewhere.
            var json = text[..m.Index] + extremes[rng.Next(extremes.Length)] + text[(m.Index + m.Length)..];
            var errors = new List<LevelError>();
            var level = LevelLoader.Parse(Encoding.UTF8.GetBytes(json), "bent.json", errors);
            if (level == null)
            {
                // A refusal must be useful to a level author: each error needs a path from the
                // root and a real line number, counted from 1.
                Assert.All(errors, e => Assert.True(e.Path.StartsWith('$') && e.Line > 0, e.ToString()));
                refused++;
                continue;
            }
            built++;
            // An accepted level is checked through the boxes TrackShape works out for its pieces.
            // Adding the four numbers tests them together, since one NaN or infinity makes the
            // whole sum non-finite.
            foreach (var p in level.Pieces)
                foreach (var b in TrackShape.Of(p).Boxes)
                    Assert.True(float.IsFinite(b.Center.X + b.Center.Y + b.Size.X + b.Size.Y) && b.Size.X < Collider.MaxShapeSize, $"{p.Name}: {b}");
        }
        // Both outcomes must occur at least once; otherwise the loop could pass with one of its
        // two branches never tried.
        Assert.True(refused > 0 && built > 0, $"{refused} refused, {built} accepted");
    }

    [Fact]
    public void Thousands_of_problems_get_their_lines_in_one_pass_and_the_report_stops_at_its_cap()
    {
        // one bad box per line: each problem must name its own line
        var bad = string.Join(",\n", Enumerable.Repeat("""{"kind":"box","center":[0,0],"size":[1e-30,1]}""", 900));
        // The bad boxes go in front of the level's own pieces, one to a line, so box i is piece i
        // and sits i lines below the first.
        var json = Edit("\"pieces\": [", "\"pieces\": [\n" + bad + ",");
        int first = json[..json.IndexOf("{\"kind\":\"box\",\"center\":[0,0]", StringComparison.Ordinal)].Count(ch => ch == '\n') + 1;
        var errors = new List<LevelError>();
        Assert.Null(LevelLoader.Parse(Encoding.UTF8.GetBytes(json), "many.json", errors));
        // The extra entry is the closing note that checking stopped. The 900 bad boxes have to
        // stay above MaxErrors for the cap to be reached.
        Assert.Equal(LevelLimits.MaxErrors + 1, errors.Count);
        Assert.Equal(("$.pieces[0].size[0]", first), (errors[0].Path, errors[0].Line));
        // An entry far down the list shows that lines are still right after hundreds of errors,
        // and that errors keep the order of the pieces.
        Assert.Equal(("$.pieces[321].size[0]", first + 321), (errors[321].Path, errors[321].Line));
        Assert.Contains("checking stopped", errors[^1].Message);
    }

    [Fact]
    public void The_error_screen_keeps_its_header_and_hint_however_many_problems_there_are()
    {
        // Fills the static list directly instead of loading a bad level. The test relies on
        // ResetForTests leaving this list alone, as the screen reads it when its scene loads.
        LevelErrorScreen.lastErrors = Enumerable.Range(1, 5_000).Select(i => $"level7.json:{i}: $.pieces[{i}].size: " + new string('x', 400)).ToList();
        GameSetup.ResetForTests();
        DataFolders.Packaged = RaceScene.Content;
        using var host = new HeadlessHost(GameSetup.RegisterAll);
        host.LoadScene(LevelScenes.ErrorScene);
        host.Frame();
        var screen = GameObject.FindObjectOfType<LevelErrorScreen>()!;
        Assert.Equal(LevelErrorScreen.HeaderText, Hud.GetText(screen.header));
        Assert.Equal(LevelErrorScreen.HintText, Hud.GetText(screen.hint));
        var lines = Hud.GetText(screen.message).Split('\n');
        // One row for each problem shown plus a closing row with the rest: with 5,000 problems and
        // 10 shown, that row counts 4,990.
        Assert.Equal(LevelErrorScreen.ShownErrors + 1, lines.Length);
        Assert.All(lines, l => Assert.True(l.Length <= LevelErrorScreen.ShownLength, l));
        Assert.Equal("… and 4990 more (every problem is in the log file)", lines[^1]);
    }

    [Fact]
    public void A_level_the_checker_refuses_ends_a_sim_run_with_its_problems()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "levels"));
            // The simulation finds its level by number under the packaged folder, so the damaged
            // copy must be named level1.json inside a levels folder.
            File.WriteAllText(Path.Combine(dir.FullName, "levels", "level1.json"), Edit(Settings, "\"settings\": null"));
            GameSetup.ResetForTests();
            DataFolders.Packaged = dir.FullName;
            var errors = new List<string>();
            // A refused level gives a null result instead of an exception, and the reasons arrive
            // in the caller's list. The packaged folder is set back afterwards because the
            // temporary one is deleted.
            Assert.Null(new RaceSimulation { Level = 1, Seconds = 2 }.Run(errors));
            Assert.Contains(errors, e => e.Contains("$.settings: must not be null", StringComparison.Ordinal));
        }
        finally { dir.Delete(true); DataFolders.Packaged = RaceScene.Content; }
    }
}
