/*
 * Drives the command line's sim and level verbs and checks their exit codes, output and side
 * effects. Most tests call Cli.Run in this process through Run, which swaps the console writers
 * and hands back what was printed. The repeatability test starts separate dotnet processes
 * instead, so that no static state carries over between its two rides. The console writers and the
 * persistent data folder are process-wide and are put back in finally blocks.
 */
using System.Text.Json;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

[Collection("Game")]
public sealed class SimAndLevelVerbTests
{
    /// <summary>
    /// Resets the game and points it at the shipped content before each call. The tuple is
    /// evaluated left to right, so the two strings are read only after the verb has returned, and
    /// the finally restores the console even when it throws.
    /// </summary>
    static (int code, string output, string error) Run(params string[] args)
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = RaceScene.Content;
        var oldOut = Console.Out; var oldErr = Console.Error;
        var o = new StringWriter(); var e = new StringWriter();
        Console.SetOut(o); Console.SetError(e);
        try { return (Skarvel.Cli.Run(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    /// <summary>
    /// Exit code 2 marks arguments that contradict each other or are not accepted, 1 marks input
    /// that is missing or cannot be read. /dev/zero never ends, so that row passes only if reading
    /// stops at the size limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "sim", "--scene", "NoSuchScreen" }, 1, "there is no scene named 'NoSuchScreen'")]
    [InlineData(new[] { "sim", "--level", "1", "--hold", "accelerate", "--inputs", "x.txt" }, 2, "either --inputs or --hold")]
    [InlineData(new[] { "sim", "--level", "1", "--hold", "jump" }, 2, "--hold takes accelerate")]
    [InlineData(new[] { "sim", "--level", "1", "--inputs", "/nonexistent/ride.txt" }, 1, "/nonexistent/ride.txt: file not found")]
    [InlineData(new[] { "sim", "--level", "99" }, 1, "there is no level 99")]
    [InlineData(new[] { "sim", "--level", "1", "--inputs", "/dev/zero" }, 1, "/dev/zero: cannot be read (the file is larger than 16777216 bytes)")]
    public void Sim_refuses_what_it_cannot_run(string[] args, int code, string message)
    {
        var (exit, _, err) = Run(args);
        Assert.Equal(code, exit);
        Assert.Contains(message, err);
    }

    [Fact]
    public void Sim_prints_json_lines_ending_with_the_final_state()
    {
        var (code, output, _) = Run("sim", "--level", "2", "--hold", "accelerate", "--seconds", "3", "--json");
        Assert.Equal(0, code);
        var lines = output.TrimEnd().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Theme events may come before the scene event, so the first event that is not one of them
        // is compared.
        Assert.Equal("SceneLoaded:level2", lines.Select(l => l.GetProperty("event").GetString()).First(e => !e!.StartsWith("Theme", StringComparison.Ordinal)));
        var end = lines[^1];
        Assert.Equal("end", end.GetProperty("event").GetString());
        Assert.Equal("Racing", end.GetProperty("phase").GetString());
        // 3 seconds at 60 frames a second give 180.
        Assert.Equal(180, end.GetProperty("frames").GetInt32());
        Assert.True(end.TryGetProperty("position", out _) && end.TryGetProperty("speed", out _) && end.TryGetProperty("raceTime", out _));
    }

    [Fact]
    public void Level_check_passes_the_shipped_levels_and_fails_a_broken_file_with_its_place()
    {
        var (code, output, _) = Run("level", "check");
        Assert.Equal(0, code);
        Assert.Equal(30, output.Split('\n').Count(l => l.StartsWith("ok ")));

        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var file = Path.Combine(dir.FullName, "broken.json");
            // The line break puts the misspelt kind on the second line, which is the 2 expected in
            // the message.
            File.WriteAllText(file, "{ \"format\": 1, \"coinTarget\": 3, \"start\": [0, 1],\n \"pieces\": [ { \"kind\": \"rmap\" } ] }");
            (code, output, _) = Run("level", "check", file);
            Assert.Equal(1, code);
            Assert.StartsWith("broken.json:2: $.pieces[0].kind: unknown kind", output.Trim());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Two_sim_processes_with_the_same_inputs_end_in_the_same_state_to_the_last_bit()
    {
        var dir = Directory.CreateTempSubdirectory();
        var script = Path.Combine(dir.FullName, "ride.txt");
        File.WriteAllText(script, "0 press accelerate\n6 press lean-back\n6.3 release lean-back\n");
        string End()
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Skarvel.dll"), "sim", "--level", "3", "--inputs", script, "--seconds", "20", "--json" })
                start.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(start)!;
            // Reads to the end before waiting: a child blocked on a full output pipe would not
            // exit.
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(120_000));
            Assert.Equal(0, p.ExitCode);
            var end = JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]).RootElement;
            // Raw text keeps the digits as printed, so the comparison involves no parsing or
            // rounding here.
            return end.GetProperty("position").GetRawText() + " " + end.GetProperty("speed").GetRawText();
        }
        try
        {
            string first = End();
            Assert.Equal(first, End());
            // Two rides that both lacked a position or speed would also compare equal, so null is
            // ruled out.
            Assert.DoesNotContain("null", first);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Sim_leaves_the_data_folder_alone_even_when_it_saves_the_players_ghost_at_the_finish()
    {
        var dir = Directory.CreateTempSubdirectory();
        var before = DataFolders.Persistent;
        try
        {
            // An empty folder serves as the data folder, so that even a single file written by the
            // ride shows up.
            DataFolders.Persistent = dir.FullName;
            var (code, output, _) = Run("sim", "--level", "1", "--hold", "accelerate", "--seconds", "40", "--json");
            Assert.Equal(0, code);
            Assert.Contains("\"Finish\"", output); // the race reached the point where the player's run is saved
            Assert.Empty(Directory.GetFileSystemEntries(dir.FullName));
            Assert.Equal(dir.FullName, DataFolders.Persistent);
        }
        finally { DataFolders.Persistent = before; dir.Delete(true); }
    }
}
