/*
 * Gives a test its own uniquely named folder and, from construction to Dispose, collects what
 * Debug logs at warning level or above while keeping the console quiet.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

/// <summary>A scratch folder deleted afterwards, plus the warnings logged while it lives.</summary>
sealed class TestFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skarvel-test-" + Guid.NewGuid().ToString("N"));
    public List<string> Warnings { get; } = new();
    /// <summary>
    /// Read by the field initialiser, before the constructor switches the console off, so Dispose
    /// can restore the earlier setting.
    /// </summary>
    readonly bool consoleWas = Debug.ConsoleEnabled;

    public TestFolder()
    {
        Directory.CreateDirectory(Path);
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += Capture;
    }

    void Capture(LogLevel level, string text)
    {
        // Messages may come from several threads, and List is not made for that.
        if (level >= LogLevel.Warning) lock (Warnings) Warnings.Add(text);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Files only, without subfolders, in ordinal order so tests can compare the whole array.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Debug.MessageLogged -= Capture;
        Debug.ConsoleEnabled = consoleWas;
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
