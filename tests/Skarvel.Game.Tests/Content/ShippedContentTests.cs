/*
 * Tests the packaged content: two tests read level files and ghost recordings in this process, and
 * two hand argument lists to RunProgram, which runs the game program in child processes and
 * returns what they printed. The constructor points DataFolders.Packaged at the content folder
 * beside the test binaries, and the recording paths are built from it; Dispose resets the folders.
 * A child that exits with a code other than 0 fails the test inside RunProgram, before its output
 * is looked at.
 */
using System.Diagnostics;
using System.Text.Json;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Content;

/// <summary>
/// The shipped levels, opponents and riders as a player meets them. The rides run in child
/// processes of the game program (several at once), so the suite stays quick.
/// </summary>
[Collection("Game")]
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// The shipped level numbers must be exactly 1 to this; the loops and the held-throttle reports
    /// take their range from it too.
    /// </summary>
    const int LevelCount = 30;

    public ShippedContentTests()
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = Path.Combine(AppContext.BaseDirectory, "content");
    }

    public void Dispose() => DataFolders.Reset();

    [Fact]
    public void Every_level_loads_and_checks_and_no_two_share_a_layout()
    {
        // Sorting makes the listing order irrelevant, while a gap, a duplicate or a level 31 fails
        // the comparison.
        Assert.Equal(Enumerable.Range(1, LevelCount), LevelLoader.ShippedLevels().Order());
        var layouts = new Dictionary<string, int>();
        for (int n = 1; n <= LevelCount; n++)
        {
            string path = LevelLoader.PathOf(n);
            var level = LevelLoader.TryLoad(path, out var errors);
            Assert.True(level != null, string.Join("\n", errors));
            // Gives one message per broken rule, so an empty result is a pass.
            var shipped = LevelFinishCheck.ShippedRules(level, path);
            Assert.True(shipped.Count == 0, string.Join("\n", shipped));
            Assert.False(string.IsNullOrWhiteSpace(level.Title), $"level {n} has no name");
            Assert.True(level.Pickups?.Themes is { Count: >= 3 }, $"level {n} has no themes of its own");
            // The key joins the shape values of the pieces in their listed order, with missing
            // lists counted as empty. A new title or new themes therefore do not make a copied
            // level count as different, but a changed height does.
            string layout = string.Join(";", level.Pieces.Select(p => p.Kind + string.Join(",", p.Points?.SelectMany(q => q) ?? []) + string.Join(",", p.Center ?? []) + string.Join(",", p.Size ?? []) + p.From + p.To + p.Height));
            Assert.False(layouts.TryGetValue(layout, out int same), $"levels {same} and {n} share a layout");
            layouts[layout] = n;
        }
    }

    [Fact]
    public void Every_level_has_three_opponents_that_ride_to_the_finish_and_give_the_levels_row()
    {
        var table = RecordingManager.DefaultOpponentsOrder;
        for (int n = 1; n <= LevelCount; n++)
        {
            var level = LevelLoader.TryLoad(LevelLoader.PathOf(n), out _)!;
            var times = new float[3];
            for (int k = 1; k <= 3; k++)
            {
                string file = Path.Combine(DataFolders.Packaged, "Rz_Replays", "ReplaysContainer", "AllReplays", $"Level_{n}_{k}.ghost");
                var data = GhostDataHandler.ReadFile(file);
                // The files are numbered from 1 and the array from 0; the times stay in file order
                // because DeriveOrder below needs them unsorted.
                times[k - 1] = data.finishedTime;
                // the bike's last samples are at the finish line (one sample every 11 physics steps, so up to a few units short)
                float lastX = data.records.Max(r => r.samples.ValueAt(r.samples.Count - 1).position.X);
                Assert.True(lastX > level.Finish!.X - 8f, $"Level_{n}_{k} ends at x {lastX}, before the finish at {level.Finish.X}");
                Assert.InRange(data.finishedTime, 5f, 120f);
            }
            // The table row must agree with the recorded times, so replacing a recording can
            // require a new row n - 1 in the table.
            Assert.Equal(new[] { table[n - 1, 0], table[n - 1, 1], table[n - 1, 2] }, OpponentsFinishedTime.DeriveOrder(times));
            // the three are clearly apart: the slowest is beatable, the fastest only by a good ride
            var sorted = times.Order().ToArray();
            // Both gaps must exceed 0.3 s: times of 20.0, 20.5 and 20.7 fail, because the second
            // gap is only 0.2.
            Assert.True(sorted[1] > sorted[0] + 0.3f && sorted[2] > sorted[1] + 0.3f, $"level {n}: {string.Join(", ", times)}");
        }
    }

    [Fact]
    public void From_level_4_a_held_throttle_loses_to_every_opponent_and_from_level_10_it_does_not_finish()
    {
        // The second argument of Range is a count: 30 - 3 = 27 numbers starting at 4 give levels 4
        // to 30.
        var reports = RunProgram(Enumerable.Range(4, LevelCount - 3).Select(n => new[] { "level", "report", "--level", n.ToString(), "--json" }));
        foreach (var (args, output) in reports)
        {
            using var doc = JsonDocument.Parse(output);
            var r = doc.RootElement;
            int n = r.GetProperty("level").GetInt32();
            // The largest time is the easiest to beat, so a ride slower than this one loses to the
            // others as well.
            float slowest = r.GetProperty("opponents").EnumerateArray().Max(t => t.GetSingle());
            foreach (var ride in r.GetProperty("throttle").EnumerateArray())
            {
                if (!ride.GetProperty("finished").GetBoolean()) continue;
                float lean = ride.GetProperty("lean").GetSingle(), time = ride.GetProperty("raceTime").GetSingle();
                // Only finished rides get here, so from level 10 on any of them is a failure; on
                // levels 4 to 9 the time decides.
                Assert.True(n < 10, $"level {n}: a held throttle with the pad still at {lean} finishes in {time} s");
                Assert.True(time > slowest, $"level {n}: a held throttle with the pad still at {lean} finishes in {time} s, before the slowest opponent ({slowest} s)");
            }
        }
    }

    [Fact]
    public void Every_riders_bike_finishes_levels_1_15_and_30_with_the_bot()
    {
        // rider 1's bike rides the shipped opponents; the others plan their own rides
        var jobs = from rider in Enumerable.Range(2, 6) from level in new[] { 1, 15, 30 }
                   select new[] { "ghost", "plan", "--level", level.ToString(), "--rider", rider.ToString() };
        // The exit codes checked in RunProgram are the real test. The count only confirms that
        // riders 2 to 7 on three levels made 6 * 3 = 18 runs.
        var results = RunProgram(jobs);
        Assert.Equal(18, results.Count);
    }

    /// <summary>Runs the game program once per argument list, several at a time; every run must exit 0.</summary>
    static List<(string[] Args, string Output)> RunProgram(IEnumerable<string[]> jobs)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Skarvel.dll");
        var list = jobs.ToList();
        // Each parallel run writes only the slot of its own job, which needs no lock and keeps the
        // results in job order.
        var results = new (string[] Args, string Output, int Code)[list.Count];
        // Half the processors, but at least 2 and at most 8: 4 processors give 2 runs at a time,
        // 12 give 6 and 32 give 8.
        Parallel.For(0, list.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, i =>
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(program);
            foreach (var a in list[i]) start.ArgumentList.Add(a);
            // A fresh data folder per child keeps parallel runs from sharing files.
            string data = Path.Combine(Path.GetTempPath(), "skarvel-content-test-" + Guid.NewGuid().ToString("N"));
            start.Environment["SKARVEL_DATA_DIR"] = data;
            try
            {
                using var p = Process.Start(start)!;
                // Standard error is drained while standard output is read to its end; otherwise a
                // child that fills the error pipe would block, and both sides would wait forever.
                var err = p.StandardError.ReadToEndAsync();
                string output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                // Error text is added only after a failed run, so the output of a good run stays
                // plain JSON for the caller to parse.
                results[i] = (list[i], output + (p.ExitCode == 0 ? "" : err.Result), p.ExitCode);
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, true);
            }
        });
        // Checked after the loop, so the other runs finish and the first failing job in list order
        // is reported with its own message.
        foreach (var r in results) Assert.True(r.Code == 0, $"skarvel {string.Join(" ", r.Args)} exited {r.Code}:\n{r.Output}");
        return results.Select(r => (r.Args, r.Output.Trim())).ToList();
    }
}
