/*
 * Checks the sound recording of a play run from the outside, and the parsing of its option. The
 * first test starts the built program as a child process with a data folder of its own, waits for
 * it to end, then reads its terminal output, the WAV file and the log. The second calls the option
 * parser directly and starts no process.
 */
using System.Diagnostics;
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Verbs;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>The window's sound recording: the game's own mix reaches the WAV file with or without a sound device.</summary>
[Collection("Console")]
public sealed class RecordAudioTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "skarvel-record-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The parser cases never create the folder, so a missing one is no error.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    [DisplayFact]
    public void A_race_run_records_its_sound_and_the_terminal_shows_at_most_one_line()
    {
        // The test does not create the "out" folder, so the run has to make it before writing.
        var wav = Path.Combine(folder, "out", "run.wav");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var dll = Path.Combine(AppContext.BaseDirectory, "Skarvel.dll");
        foreach (var a in new[] { dll, "play", "--scene", "level1", "--frames", "150", "--data-dir", folder, "--record-audio", wav }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are drained while the child runs; if one pipe filled up unread, the child
        // would block and never exit.
        var outText = p.StandardOutput.ReadToEndAsync();
        var errText = p.StandardError.ReadToEndAsync();
        // A run that hangs fails after two minutes instead of stalling the test.
        Assert.True(p.WaitForExit(120_000), "the run ended");
        string terminal = outText.Result + errText.Result;
        Assert.Equal(0, p.ExitCode);
        // the native sound library's chatter and the game's state lines stay off the terminal
        var lines = terminal.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length <= 1, terminal);
        Assert.DoesNotContain("ALSA", terminal);

        var samples = WavRecorder.ReadMono16(wav, out int rate);
        Assert.Equal(WindowHost.MixRate, rate);
        // More samples than the rate means more than one second of mono sound.
        Assert.True(samples.Length > rate, $"{samples.Length} samples for 150 frames");
        Assert.True(samples.Max() > 0.05f, "the race's music and engine are in the recording");
        Assert.True(File.ReadAllText(Path.Combine(folder, "logs", "skarvel.log")).Contains("saved game:"), "state lines go to the log file");
    }

    /// <summary>
    /// The first case gives a name with the wrong extension, the second gives the option with no
    /// value after it. Both have to end in a UsageException.
    /// </summary>
    [Theory]
    [InlineData("--record-audio out.mp3", "takes a .wav file name")]
    [InlineData("--record-audio", "")]
    public void A_recording_needs_a_wav_file_name(string args, string message)
    {
        var e = Assert.Throws<UsageException>(() => PlayOptions.Parse(new ArgReader(args.Split(' '))));
        Assert.Contains(message, e.Message);
    }
}
