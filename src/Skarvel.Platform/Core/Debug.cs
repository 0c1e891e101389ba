namespace Skarvel.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain logging, to the console and to any extra sinks (the log file, tests).</summary>
public static class Debug
{
    /// <summary>Raised for every line logged.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether lines are echoed to the console (on by default; tests turn it off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Least level echoed to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    static readonly object gate = new();

    static void Write(LogLevel level, string text)
    {
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            lock (gate)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(level switch { LogLevel.Warning => "warning: " + text, LogLevel.Error => "error: " + text, _ => text });
            }
        }
        MessageLogged?.Invoke(level, text);
    }
}
