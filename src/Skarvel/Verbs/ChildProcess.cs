using System.Diagnostics;

namespace Skarvel.Verbs;

/// <summary>Runs this program again as a child process with other arguments (for work spread over processors), collecting what it prints.</summary>
public static class ChildProcess
{
    /// <summary>Runs the program with <paramref name="args"/>; returns its exit code and its standard output followed by its error output.</summary>
    public static (int Code, string Output) Run(IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // run as "dotnet Skarvel.dll": name the program's file again (a native program is its own file)
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(ChildProcess).Assembly.GetName().Name + ".dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new IOException("cannot start " + self);
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }
}
