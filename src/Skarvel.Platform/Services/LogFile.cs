using System.Globalization;
using System.Text;

namespace Skarvel.Platform;

/// <summary>
/// Copies every line logged through <see cref="Debug"/> into a text file, one timestamped line per
/// message ("2024-06-11 10:00:00.123 warning: text"; continuation lines of a multi-line message are
/// indented). The default file is "logs/skarvel.log" in the persistent data folder; when it passes
/// <see cref="MaxBytes"/> it is renamed to "skarvel.log.1" (replacing the older one) and a new file
/// begins. Warnings and errors are flushed at once, other lines on <see cref="Stop"/>. A file that
/// cannot be written switches the log file off with a note on the console; logging itself never fails.
/// </summary>
public static class LogFile
{
    static readonly object gate = new();
    static StreamWriter? writer;
    static string? path;
    static long size;

    /// <summary>Size at which the file is rotated (about 1 MiB unless changed).</summary>
    public static long MaxBytes { get; set; } = 1024 * 1024;

    /// <summary>The file being written, or null when stopped.</summary>
    public static string? CurrentPath { get { lock (gate) return writer == null ? null : path; } }

    /// <summary>The default file: "logs/skarvel.log" in the persistent data folder.</summary>
    public static string DefaultPath => Path.Combine(DataFolders.Persistent, "logs", "skarvel.log");

    /// <summary>Starts copying log lines to <paramref name="filePath"/> (default <see cref="DefaultPath"/>), appending. Returns false when the file cannot be opened.</summary>
    public static bool Start(string? filePath = null)
    {
        lock (gate)
        {
            StopLocked();
            path = Path.GetFullPath(filePath ?? DefaultPath);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes) Rotate();
                Open();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                writer = null;
                Console.Error.WriteLine($"warning: log file '{path}' cannot be written ({e.Message}); logging to the console only");
                return false;
            }
            Debug.MessageLogged += OnLogged;
            return true;
        }
    }

    /// <summary>Flushes and closes the file and stops listening.</summary>
    public static void Stop()
    {
        lock (gate) StopLocked();
    }

    /// <summary>Writes buffered lines to disk now.</summary>
    public static void Flush()
    {
        lock (gate)
        {
            try { writer?.Flush(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { Fail(e); }
        }
    }

    static void StopLocked()
    {
        Debug.MessageLogged -= OnLogged;
        if (writer == null) return;
        try { writer.Flush(); writer.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        writer = null;
    }

    static void Open()
    {
        var fs = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        size = fs.Length;
        writer = new StreamWriter(fs, new UTF8Encoding(false), 8192) { AutoFlush = false, NewLine = "\n" };
    }

    static void Rotate()
    {
        writer?.Dispose();
        writer = null;
        File.Move(path!, path + ".1", overwrite: true);
    }

    static void OnLogged(LogLevel level, string text)
    {
        lock (gate)
        {
            if (writer == null) return;
            var line = new StringBuilder(text.Length + 40);
            line.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ');
            line.Append(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" });
            line.Append(text.Replace("\r\n", "\n").Replace("\n", "\n    "));
            line.Append('\n');
            string s = line.ToString();
            try
            {
                int bytes = Encoding.UTF8.GetByteCount(s);
                if (size > 0 && size + bytes > MaxBytes)
                {
                    Rotate();
                    Open();
                }
                writer!.Write(s);
                size += bytes;
                if (level >= LogLevel.Warning) writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

    static void Fail(Exception e)
    {
        Debug.MessageLogged -= OnLogged;
        try { writer?.Dispose(); } catch (Exception) { }
        writer = null;
        Console.Error.WriteLine($"warning: log file '{path}' stopped ({e.Message}); logging to the console only");
    }
}
