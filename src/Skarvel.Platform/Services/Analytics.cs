using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skarvel.Platform;

/// <summary>The progression states the analytics service knows.</summary>
public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>One progression event as sent.</summary>
public sealed record ProgressionEvent(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("text")] string Text);

/// <summary>
/// The analytics sink: progression events (start, complete, fail with a text such as "Level_3") are
/// appended as one JSON object per line, {"time":…,"status":…,"text":…}, to
/// "analytics.jsonl" in the persistent data folder. Lines are buffered and written by
/// <see cref="Flush"/>, when the buffer fills, and when the process exits. <see cref="Sent"/> is
/// raised for every event accepted. While <see cref="Enabled"/> is false nothing is recorded or
/// raised. Nothing here throws: write failures are logged once and the lines kept for the next flush.
/// </summary>
public static class Analytics
{
    /// <summary>Events buffered before a flush happens by itself.</summary>
    public const int FlushEvery = 64;
    /// <summary>Most lines kept while the file cannot be written; older ones are dropped.</summary>
    public const int MaxBuffered = 10_000;

    static readonly object gate = new();
    static readonly List<string> buffer = new();
    static string? filePath;
    static bool exitHooked, warned;

    /// <summary>Whether events are recorded (true by default).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Raised on the calling thread for every event recorded.</summary>
    public static event Action<ProgressionEvent>? Sent;

    /// <summary>The file written; by default "analytics.jsonl" in <see cref="DataFolders.Persistent"/>.</summary>
    public static string FilePath
    {
        get { lock (gate) return filePath ?? Path.Combine(DataFolders.Persistent, "analytics.jsonl"); }
        set { lock (gate) filePath = value == null ? null : Path.GetFullPath(value); }
    }

    /// <summary>Lines waiting to be written.</summary>
    public static int BufferedCount { get { lock (gate) return buffer.Count; } }

    /// <summary>Records a progression event; the time is the local clock (<see cref="Clock"/>).</summary>
    public static void Progression(ProgressionStatus status, string text)
    {
        if (!Enabled) return;
        var ev = new ProgressionEvent(Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffK", CultureInfo.InvariantCulture), status.ToString(), text ?? "");
        string line;
        try { line = JsonSerializer.Serialize(ev, AnalyticsJsonContext.Default.ProgressionEvent); }
        catch (ArgumentException)
        {
            // text with unpaired surrogates cannot be written as UTF-8
            ev = ev with { Text = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(ev.Text)) };
            line = JsonSerializer.Serialize(ev, AnalyticsJsonContext.Default.ProgressionEvent);
        }
        bool flush;
        lock (gate)
        {
            if (!exitHooked)
            {
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
            }
            buffer.Add(line);
            if (buffer.Count > MaxBuffered) buffer.RemoveRange(0, buffer.Count - MaxBuffered);
            flush = buffer.Count >= FlushEvery;
        }
        try { Sent?.Invoke(ev); }
        catch (Exception e) { Debug.LogWarning($"analytics: a listener failed: {e.Message}"); }
        if (flush) Flush();
    }

    /// <summary>Appends the buffered lines to the file. Returns false after a (logged) write failure.</summary>
    public static bool Flush()
    {
        lock (gate)
        {
            if (buffer.Count == 0) return true;
            string path = filePath ?? Path.Combine(DataFolders.Persistent, "analytics.jsonl");
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var sb = new StringBuilder();
                foreach (var l in buffer) sb.Append(l).Append('\n');
                using (var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    var bytes = new UTF8Encoding(false).GetBytes(sb.ToString());
                    fs.Write(bytes);
                }
                buffer.Clear();
                warned = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (!warned) Debug.LogWarning($"analytics: could not write '{path}' ({e.Message}); keeping the events");
                warned = true;
                return false;
            }
        }
    }

    /// <summary>Drops buffered events, listeners and a set file path, and enables the sink (tests).</summary>
    public static void Reset()
    {
        lock (gate) { buffer.Clear(); filePath = null; warned = false; }
        Sent = null;
        Enabled = true;
    }
}

[JsonSerializable(typeof(ProgressionEvent))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;
