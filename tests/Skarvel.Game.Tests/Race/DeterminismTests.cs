using System.Diagnostics;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

/// <summary>The same inputs give the same race, events and wreck included, in one process and across processes.</summary>
[Collection("Game")]
public sealed class DeterminismTests
{
    // full throttle into level 3, then a lean forward that puts the rider on his head
    const string CrashScript = "0 press accelerate\n6 press lean-forward\n";

    /// <summary>The events in order with their frames, and every body's pose at the end (ragdoll and loose parts too).</summary>
    static (List<string> events, string bodies) Ride()
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = RaceScene.Content;
        var errors = new List<string>();
        var script = InputScript.Parse(CrashScript, "crash.txt", errors)!;
        var events = new List<string>();
        string bodies = "";
        var sim = new RaceSimulation
        {
            Level = 3, Inputs = script, Seconds = 12, TraceEvery = 720,
            OnEvent = e => events.Add($"{e.Frame} {e.Name}"),
            OnTrace = (_, _, _) => bodies = string.Join("\n", GameObject.FindObjectsOfType<Rigidbody>()
                .Select(rb => $"{rb.Name} {BitConverter.SingleToInt32Bits(rb.Position.X)} {BitConverter.SingleToInt32Bits(rb.Position.Y)} {BitConverter.SingleToInt32Bits(rb.Position.Z)}")
                .Order(StringComparer.Ordinal)),
        };
        Assert.NotNull(sim.Run(errors));
        Assert.Empty(errors);
        return (events, bodies);
    }

    [Fact]
    public void Two_runs_after_a_crash_end_with_every_body_in_the_same_place_and_the_same_events_in_the_same_order()
    {
        var (events, bodies) = Ride();
        Assert.Contains(events, e => e.EndsWith(" Crash", StringComparison.Ordinal));
        Assert.Contains("ArmL ", bodies, StringComparison.Ordinal); // the ragdoll is counted
        var (again, bodiesAgain) = Ride();
        Assert.Equal(events, again);
        Assert.Equal(bodies, bodiesAgain);
    }

    [Fact]
    public void Two_sim_processes_after_a_crash_print_the_same_lines()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var script = Path.Combine(dir.FullName, "crash.txt");
            File.WriteAllText(script, CrashScript);
            string Run()
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Skarvel.dll"), "sim", "--level", "3", "--inputs", script, "--seconds", "50", "--json", "--trace", "5" })
                    start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                var error = p.StandardError.ReadToEndAsync();
                string output = p.StandardOutput.ReadToEnd();
                Assert.True(p.WaitForExit(120_000));
                Assert.True(p.ExitCode == 0, error.Result);
                // everything but the wall-clock figure of the last line
                return System.Text.RegularExpressions.Regex.Replace(output, "\"wallSeconds\":[^,}]*", "");
            }
            string first = Run();
            Assert.Contains("\"Crash\"", first);
            Assert.Equal(first, Run());
        }
        finally { dir.Delete(true); }
    }
}
