using Skarvel.Verbs;

namespace Skarvel.Host;

/// <summary>The desktop window host on Raylib (placeholder until the window host lands).</summary>
public static class WindowHost
{
    public const string NoDisplayMessage = "No display found: run under a desktop session or xvfb-run";

    public static int Run(PlayOptions options)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        Console.Error.WriteLine("the window host is not built yet");
        return 1;
    }
}
