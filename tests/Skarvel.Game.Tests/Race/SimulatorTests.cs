/*
 * Tests the input script parser and the race simulation it feeds. Script turns text into timed key
 * steps, Ride runs a level with them and returns the final state, and event names are gathered
 * through OnEvent when a list is passed. Ride resets the game first, so two rides in one test
 * start alike, which the repeatability test depends on. Parse, Load and Run report failure by
 * returning null and adding to the error list.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

[Collection("Game")]
public class SimulatorTests
{
    /// <summary>
    /// For scripts meant to be valid: a parse error fails the test here, before the null-forgiving
    /// return.
    /// </summary>
    static InputScript Script(string text)
    {
        var errors = new List<string>();
        var script = InputScript.Parse(text, "ride.txt", errors);
        Assert.Empty(errors);
        return script!;
    }

    static RaceSimulation.Result Ride(int level, InputScript inputs, double seconds, List<string>? events = null)
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = RaceScene.Content;
        var errors = new List<string>();
        // Events are appended while the race runs, so a caller that reuses its list must clear it
        // between rides.
        var result = new RaceSimulation { Level = level, Inputs = inputs, Seconds = seconds, OnEvent = e => events?.Add(e.Name) }.Run(errors);
        Assert.Empty(errors);
        return result!;
    }

    /// <summary>The events of the race flow, without the theme changes that pickups and scene starts raise.</summary>
    static List<string> RaceEventsOnly(List<string> events) => events.Where(e => !e.StartsWith("Theme", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_script_reads_times_actions_and_key_names_and_words()
    {
        var script = Script("""
            # warm-up
            0     press   accelerate
            1.5   PRESS   LeftArrow   # lean
            1.5   release left
            2     press   w
            """);
        // The comment line yields no step, PRESS is accepted in capitals, accelerate and left map
        // to arrow keys, and the two steps at 1.5 keep their written order.
        Assert.Equal(
            [(0.0, KeyCode.UpArrow, true), (1.5, KeyCode.LeftArrow, true), (1.5, KeyCode.LeftArrow, false), (2.0, KeyCode.W, true)],
            script.Steps.Select(s => (s.Time, s.Key, s.Down)));
    }

    [Theory]
    [InlineData("1 press", "ride.txt:1: expected TIME press|release KEY")]
    [InlineData("soon press accelerate", "ride.txt:1: 'soon' is not a time")]
    [InlineData("-1 press accelerate", "ride.txt:1: '-1' is not a time")]
    [InlineData("1 hold accelerate", "ride.txt:1: 'hold' should be press or release")]
    [InlineData("1 press warp", "ride.txt:1: unknown key 'warp'")]
    [InlineData("1 press 3", "ride.txt:1: unknown key '3'")]
    [InlineData("0 press A,B", "ride.txt:1: unknown key 'A,B'")]
    [InlineData("0 press UpArrow,DownArrow", "ride.txt:1: unknown key 'UpArrow,DownArrow'")]
    [InlineData("2 press accelerate\n\n1 release accelerate", "ride.txt:3: time 1 goes back before 2")]
    public void A_bad_script_line_is_named_and_nothing_runs(string text, string error)
    {
        var errors = new List<string>();
        Assert.Null(InputScript.Parse(text, "ride.txt", errors));
        Assert.StartsWith(error, Assert.Single(errors));
    }

    [Fact]
    public void Scripted_keys_reach_the_race_and_its_events_come_out_in_order()
    {
        var events = new List<string>();
        var end = Ride(2, Script("1 press pause\n1.1 release pause"), 2, events);
        Assert.Equal(["SceneLoaded:level2", "RaceStarted", "OnPaused"], RaceEventsOnly(events));
        Assert.Equal("Paused", end.Phase);
        // Frames go on counting while paused: 2 seconds at 60 a second give 120, though the pause
        // came at 1 second.
        Assert.Equal(120, end.Frames);

        events.Clear();
        end = Ride(1, InputScript.Empty, 5, events);
        Assert.Equal(["SceneLoaded:level1", "RaceStarted", "OnDisplayComp"], RaceEventsOnly(events));
        Assert.Equal("Racing", end.Phase);
    }

    [Fact]
    public void A_crashed_run_ends_in_the_lost_phase_once_the_lost_menu_is_up()
    {
        var events = new List<string>();
        // The script never releases lean-back, so the key stays down until the crash; 14 seconds
        // leave time for the lost menu to come up.
        var end = Ride(1, Script("0 press accelerate\n2 press lean-back"), 14, events);
        Assert.Contains("Crash", events);
        Assert.Contains("Lost", events);
        Assert.Equal("Lost", end.Phase);
    }

    [Fact]
    public void The_same_inputs_give_the_same_final_state_to_the_last_bit()
    {
        var script = Script("0.5 press accelerate\n5 press lean-back\n5.4 release lean-back\n9 release accelerate\n9 press brake");
        var a = Ride(1, script, 11);
        var b = Ride(1, script, 11);
        Assert.True(a.Position!.Value.X > 30f, $"the bike should have ridden off, it is at {a.Position}");
        // WallSeconds is real elapsed time and can differ between runs, so it is zeroed before the
        // results are compared by value.
        Assert.Equal(a with { WallSeconds = 0 }, b with { WallSeconds = 0 });
        Assert.Equal(Skarvel.Verbs.SimVerb.EndJson(a with { WallSeconds = 0 }), Skarvel.Verbs.SimVerb.EndJson(b with { WallSeconds = 0 }));
    }

    [Fact]
    public void A_missing_level_or_script_file_is_an_error()
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = RaceScene.Content;
        var errors = new List<string>();
        Assert.Null(new RaceSimulation { Level = 77 }.Run(errors));
        Assert.Contains("there is no level 77", Assert.Single(errors));
        errors.Clear();
        Assert.Null(InputScript.Load("/nonexistent/ride.txt", errors));
        Assert.Equal("/nonexistent/ride.txt: file not found", Assert.Single(errors));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_shipped_level_can_be_ridden_to_its_finish_with_the_throttle_held(int level)
    {
        DataFolders.Packaged = RaceScene.Content;
        var file = LevelLoader.Load(LevelLoader.PathOf(level));
        // A level file without a finish of its own gets the default one, so the expected x exists
        // in both cases.
        float finish = (file.Finish ?? FinishLine.DefaultFinish(file)).X;
        var end = Ride(level, Script("0.5 press accelerate"), 150);
        Assert.True(end.Position!.Value.X > finish - 1f, $"level {level}: the bike got stuck at {end.Position}, the finish is at x = {finish}");
        Assert.True(end.Position.Value.Y > -1f, "the bike stays on the track");
        Assert.Equal("Complete", end.Phase);
    }
}
