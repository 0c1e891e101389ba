/*
 * Checks the log file service from outside: a test starts it, sends messages through Debug, stops
 * it and reads back what is on disk. The path, the size limit and the persistent folder are static
 * and shared by the process, so the constructor points the folder at a scratch directory and
 * Dispose puts everything back. The file is read only after Stop.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

public sealed class LogFileTests : IDisposable
{
    readonly TestFolder dir = new();

    public LogFileTests() => DataFolders.Persistent = dir.Path;

    public void Dispose()
    {
        // Logging stops first, so that the log file is no longer in use when the scratch folder is
        // deleted.
        LogFile.Stop();
        LogFile.MaxBytes = 1024 * 1024;
        DataFolders.Reset();
        dir.Dispose();
    }

    [Fact]
    public void Lines_are_timestamped_with_their_level_and_kept_after_stop()
    {
        Assert.True(LogFile.Start());
        var path = Path.Combine(dir.Path, "logs", "skarvel.log");
        Assert.Equal(path, LogFile.CurrentPath);
        Debug.Log("plain line");
        Debug.LogWarning("careful");
        // A line break in a message continues on a line indented by four spaces, without a
        // timestamp, so three messages give four lines.
        Debug.LogError("two\nlines");
        LogFile.Stop();
        Debug.Log("after stop");

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} plain line$", lines[0]);
        Assert.EndsWith(" warning: careful", lines[1]);
        Assert.EndsWith(" error: two", lines[2]);
        Assert.Equal("    lines", lines[3]);

        Assert.True(LogFile.Start()); // a second run appends
        Debug.Log("second run");
        LogFile.Stop();
        Assert.Equal(5, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void The_file_rotates_past_its_size_keeping_one_old_file()
    {
        LogFile.MaxBytes = 2000;
        var path = dir.File("run.log");
        Assert.True(LogFile.Start(path));
        for (int i = 0; i < 200; i++) Debug.Log($"line {i:D3} " + new string('x', 40));
        LogFile.Stop();

        Assert.Equal(new[] { "run.log", "run.log.1" }, dir.Names());
        var current = File.ReadAllLines(path);
        var old = File.ReadAllLines(path + ".1");
        Assert.True(new FileInfo(path).Length <= 2000);
        Assert.True(new FileInfo(path + ".1").Length <= 2000);
        Assert.EndsWith("line 199 " + new string('x', 40), current[^1]);
        // the old file ends exactly where the current one begins
        int lastOld = int.Parse(old[^1].Split(' ')[3]);
        // Split at spaces, a line gives date, time, "line" and the number, hence index 3.
        int firstNew = int.Parse(current[0].Split(' ')[3]);
        Assert.Equal(lastOld + 1, firstNew);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_reports_false_and_logging_goes_on()
    {
        // An ordinary file stands where the log's folder would have to be, so the path cannot be
        // opened.
        var blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");
        var err = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.False(LogFile.Start(Path.Combine(blocker, "x.log"))); }
        finally { Console.SetError(err); }
        Assert.Null(LogFile.CurrentPath);
        Debug.Log("still fine");
    }
}
