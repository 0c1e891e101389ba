/*
 * Checks that progression events reach listeners at once but reach the disk only on a flush, one
 * JSON object to a line. Analytics, the clock and the data folder are static, so the constructor
 * points them at a fresh folder and a fixed time, and Dispose puts them back for the next test.
 * The same test folder also gathers the logged warnings.
 */
using System.Text.Json;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    readonly TestFolder dir = new();
    string FilePath => dir.File("analytics.jsonl");

    public AnalyticsTests()
    {
        Analytics.Reset();
        DataFolders.Persistent = dir.Path;
        Clock.Use(() => new DateTime(2024, 6, 11, 10, 30, 5, 250, DateTimeKind.Unspecified));
    }

    public void Dispose()
    {
        Analytics.Reset();
        Clock.UseSystem();
        DataFolders.Reset();
        dir.Dispose();
    }

    [Fact]
    public void Events_are_raised_at_once_and_written_as_json_lines_on_flush()
    {
        var sent = new List<ProgressionEvent>();
        Analytics.Sent += sent.Add;
        Analytics.Progression(ProgressionStatus.Start, "Level_3");
        // The quotes and the newline must be escaped, or this event would spill over more than one
        // line and break the count of 3 below.
        Analytics.Progression(ProgressionStatus.Fail, "Level_\"3\"\n");
        Assert.Equal(2, sent.Count);
        Assert.False(File.Exists(FilePath));

        Assert.True(Analytics.Flush());
        Analytics.Progression(ProgressionStatus.Complete, "Level_3");
        // The second flush appends: two lines from the first and one from this make 3.
        Analytics.Flush();
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(3, lines.Length);
        var rows = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "Start", "Fail", "Complete" }, rows.Select(r => r.GetProperty("status").GetString()));
        Assert.Equal("Level_\"3\"\n", rows[1].GetProperty("text").GetString());
        // The fixed clock's 250 ms are kept, and no zone is added to the time.
        Assert.Equal("2024-06-11T10:30:05.250", rows[0].GetProperty("time").GetString());
    }

    [Fact]
    public void Disabled_analytics_records_and_raises_nothing()
    {
        int sent = 0;
        Analytics.Sent += _ => sent++;
        Analytics.Enabled = false;
        Analytics.Progression(ProgressionStatus.Start, "Level_1");
        Analytics.Flush();
        Assert.Equal(0, sent);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_full_buffer_flushes_by_itself_and_failures_neither_throw_nor_lose_events()
    {
        Analytics.Sent += _ => throw new InvalidOperationException("listener bug");
        // Exactly FlushEvery events trigger the write without a call to Flush, even though the
        // listener throws on each one.
        for (int i = 0; i < Analytics.FlushEvery; i++) Analytics.Progression(ProgressionStatus.Start, "Level_" + i);
        Assert.Equal(Analytics.FlushEvery, File.ReadAllLines(FilePath).Length);
        Assert.Equal(0, Analytics.BufferedCount);

        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath); // a folder in the way: writes fail
        Analytics.Progression(ProgressionStatus.Fail, "Level_\uD800x"); // an unpaired surrogate must not break the line
        // A failed flush returns false and leaves the event in the buffer, so the same event can
        // be written once the folder is out of the way.
        Assert.False(Analytics.Flush());
        Assert.Equal(1, Analytics.BufferedCount);
        Directory.Delete(FilePath);
        Assert.True(Analytics.Flush());
        Assert.Equal("Level_\uFFFDx", JsonDocument.Parse(Assert.Single(File.ReadAllLines(FilePath))).RootElement.GetProperty("text").GetString());
        Assert.Contains(dir.Warnings, w => w.Contains("listener bug"));
        Assert.Contains(dir.Warnings, w => w.Contains("could not write"));
    }
}
