/*
 * Starts a child process that keeps saving numbered generations of a store, kills it at a random
 * moment and reopens the file, six times over on the same path. Each round checks the load
 * outcome, that the stored values belong to one generation and that the generation has advanced.
 * Warnings logged in this process are collected through Debug.MessageLogged, and there must be
 * none at the end.
 */
using System.Diagnostics;
using Skarvel.Platform;
using Skarvel.Verbs;
using Debug = Skarvel.Platform.Debug;

namespace Skarvel.Game.Tests.Services;

/// <summary>Kills a process that saves a store in a tight loop and checks that the file always opens whole.</summary>
public class StoreCrashTests
{
    [Fact]
    public async Task A_store_killed_mid_save_always_reopens_with_one_whole_generation()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Skarvel.dll");
        Assert.True(File.Exists(dll), "Skarvel.dll should sit next to the test assembly");
        var folder = Path.Combine(Path.GetTempPath(), "skarvel-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "prefs.json");
        var warnings = new List<string>();
        // Kept as a named local function so the finally can unsubscribe the same handler.
        void Capture(LogLevel level, string text) { if (level >= LogLevel.Warning) warnings.Add(text); }
        bool consoleWas = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += Capture;
        try
        {
            // The seed fixes the delays, not the point in a save where the kill lands, which still
            // depends on timing.
            var rng = new Random(20240611);
            int lastGeneration = 0;
            for (int run = 0; run < 6; run++)
            {
                using var child = StartWriter(dll, path);
                // the first line tells how the child opened the file: it must never have needed the backup
                var opened = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                // Only the first round starts without a file; later ones open what the killed
                // writer left behind.
                Assert.Equal(run == 0 ? "opened: Missing" : "opened: Loaded", opened);
                var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("ready", ready);

                await Task.Delay(rng.Next(5, 250));
                child.Kill(entireProcessTree: true);
                Assert.True(child.WaitForExit(10_000), "the writer did not die");

                var store = KeyValueStore.Open(path);
                Assert.Equal(StoreLoadOutcome.Loaded, store.LoadOutcome);
                Assert.Null(StoreWriterVerb.CheckGeneration(store));
                int n = store.GetInt("n");
                // lastGeneration carries over between rounds, so a child that started again from
                // an old generation would fail here.
                Assert.True(n > lastGeneration, $"run {run}: generation {n} did not move on from {lastGeneration}");
                lastGeneration = n;
                if (File.Exists(path + ".bak"))
                    Assert.Null(StoreWriterVerb.CheckGeneration(KeyValueStore.Open(path + ".bak")));
            }
            Assert.Empty(warnings);
            Assert.DoesNotContain(Directory.GetFiles(folder), f => f.Contains(".damaged-"));
        }
        finally
        {
            Debug.MessageLogged -= Capture;
            Debug.ConsoleEnabled = consoleWas;
            Directory.Delete(folder, true);
        }
    }

    static Process StartWriter(string dll, string path)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "store-writer", "--file", path, "--seconds", "30" }) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        // Standard error is read and thrown away, because a full pipe that nobody reads would
        // block the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
