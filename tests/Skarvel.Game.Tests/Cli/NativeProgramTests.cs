using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Skarvel.Game.Tests.Drawing;

namespace Skarvel.Game.Tests.Cli;

/// <summary>
/// The player's program is compiled ahead of time and trimmed to the code it can be seen to use;
/// code reached only through reflection fails there at run time, and nowhere else. These tests
/// run the native program that './skarvel test' builds (named by SKARVEL_NATIVE_PROGRAM) and hold
/// what it does against this, JIT-compiled, build of the same sources.
/// </summary>
public sealed partial class NativeProgramTests
{
    static readonly string? Native = Environment.GetEnvironmentVariable("SKARVEL_NATIVE_PROGRAM");

    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    // Both builds run as processes of their own: a run in the test's process would see what
    // earlier tests left in static state.
    static (int Code, string Output, string Error) RunJit(string dataDir, params string[] args) =>
        Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Skarvel.dll"), .. args], dataDir);

    static (int Code, string Output, string Error) RunNative(string dataDir, params string[] args) => Run(Native!, args, dataDir);

    static (int Code, string Output, string Error) Run(string program, string[] args, string dataDir)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["SKARVEL_DATA_DIR"] = dataDir;
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"{program} did not end: {string.Join(' ', args)}"); }
        return (p.ExitCode, output, err.Result);
    }

    // the wall-clock figures are the only thing two runs may differ in
    [GeneratedRegex("\"wallSeconds\":[^,}]*|simulated in [0-9.]+ s \\([0-9.]+x real time\\)")]
    private static partial Regex WallClock();

    static string Steady(string text) => WallClock().Replace(text, "");

    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "skarvel-native-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    static void Same(string[] args)
    {
        var data = TempDir();
        try
        {
            var here = RunJit(data, args);
            var native = RunNative(data, args);
            Assert.Equal(here.Code, native.Code);
            Assert.Equal(Steady(here.Output), Steady(native.Output));
            Assert.Equal(here.Error, native.Error);
        }
        finally { Directory.Delete(data, true); }
    }

    public static TheoryData<string[]> CommandLines()
    {
        string replays = Path.Combine(Content, "Rz_Replays", "ReplaysContainer", "AllReplays");
        string ghost = Path.Combine(replays, "Level_3_2.ghost");
        return new TheoryData<string[]>
        {
            new[] { "--help" },
            // physics, the race's events and the final state, to the last bit
            new[] { "sim", "--level", "1", "--hold", "accelerate", "--seconds", "30", "--json" },
            new[] { "sim", "--level", "7", "--hold", "accelerate", "--seconds", "30", "--json" },
            new[] { "sim", "--level", "3", "--hold", "accelerate", "--seconds", "20", "--trace", "30" },
            // the boot scene: the saved game, the menus, the daily reward
            new[] { "sim", "--seconds", "6", "--json" },
            // level files read through the source-generated JSON contexts; the report runs child processes
            new[] { "level", "check", Path.Combine(Content, "levels", "level4.json"), Path.Combine(Content, "bench", "features.json") },
            new[] { "level", "report", "--json" },
            new[] { "ghost", "info", ghost },
            new[] { "ghost", "check", ghost },
            new[] { "ghost", "plan", "--level", "2" },
            // errors: message and exit code
            new[] { "fly" },
            new[] { "sim", "--level", "99" },
            new[] { "play", "--window", "12" },
            new[] { "ghost", "info", Path.Combine(Content, "levels", "level1.json") },
        };
    }

    [NativeTheory]
    [MemberData(nameof(CommandLines))]
    public void A_command_line_gives_what_the_jit_build_gives(string[] args) => Same(args);

    [NativeFact]
    public void Every_verb_answers_its_help_as_the_jit_build_does()
    {
        foreach (var verb in Skarvel.Cli.Verbs) Same([verb.Name, "--help"]);
    }

    [NativeFact]
    public void The_opponent_ghosts_it_records_are_the_same_files()
    {
        var here = TempDir();
        var native = TempDir();
        try
        {
            Assert.Equal(0, RunJit(here, "ghost", "record-opponents", "--level", "1", "--out", here, "--quiet").Code);
            var (code, _, error) = RunNative(native, "ghost", "record-opponents", "--level", "1", "--out", native, "--quiet");
            Assert.True(code == 0, error);
            var names = Directory.GetFiles(here).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(3, names.Length);
            Assert.Equal(names, Directory.GetFiles(native).Select(Path.GetFileName).Order().ToArray());
            foreach (var n in names) Assert.Equal(File.ReadAllBytes(Path.Combine(here, n!)), File.ReadAllBytes(Path.Combine(native, n!)));
        }
        finally { Directory.Delete(here, true); Directory.Delete(native, true); }
    }

    [NativeFact]
    public void The_micro_benchmarks_point_to_the_jit_build()
    {
        var data = TempDir();
        try
        {
            var (code, _, error) = RunNative(data, "bench", "--ghost");
            Assert.Equal(2, code);
            Assert.Contains("runs only in the JIT-compiled build", error);
        }
        finally { Directory.Delete(data, true); }
    }

    [NativeFact]
    public async Task The_promotion_service_answers_as_the_jit_build_does()
    {
        var data = TempDir();
        var catalog = Skarvel.Promo.PromoServer.ReadCatalog(Path.Combine(Content, "promo"), out var problem) ?? throw new InvalidOperationException(problem);
        using var here = Skarvel.Promo.PromoServer.Start(Path.Combine(Content, "promo"), catalog, 0);
        // the service says where it listens once it does; a port picked here can be taken by
        // another test's server before the service binds it, so a refused port is tried again
        Process? service = null;
        string nativeUrl = "";
        for (int attempt = 0; attempt < 5 && service == null; attempt++)
        {
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var start = new ProcessStartInfo(Native!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "promo-service", "--port", port.ToString(), "--dir", Path.Combine(Content, "promo"), "--for", "30" }) start.ArgumentList.Add(a);
            start.Environment["SKARVEL_DATA_DIR"] = data;
            var started = Process.Start(start)!;
            string? line = await started.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            nativeUrl = $"http://127.0.0.1:{port}/";
            if (line != null && line.EndsWith(" at " + nativeUrl, StringComparison.Ordinal)) { service = started; break; }
            string error = await started.StandardError.ReadToEndAsync();
            started.WaitForExit();
            started.Dispose();
            Assert.Contains("cannot listen", error); // anything else is a real failure
        }
        Assert.NotNull(service);
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            string category = (await http.GetStringAsync(here.BaseUrl + "getcategoryidfromourappid?AppID=a1")).Trim('"');
            string[] asks =
            [
                "registernewappid?AppID=a1", "getisadenabledfromappid?AppID=a1", "getcategoryidfromourappid?AppID=a1",
                $"getallappidsfromdeviceid?DeviceID=d1&CategoryID={category}", "getallappidsfromdeviceid?DeviceID=d1&CategoryID=x",
                "registernewappid?AppID=", "nothing-here",
            ];
            foreach (var ask in asks)
            {
                using var a = await http.GetAsync(here.BaseUrl + ask);
                using var b = await http.GetAsync(nativeUrl + ask);
                Assert.Equal(a.StatusCode, b.StatusCode);
                Assert.Equal(await a.Content.ReadAsStringAsync(), (await b.Content.ReadAsStringAsync()).Replace(nativeUrl, here.BaseUrl));
            }
            foreach (var game in catalog.Games)
            {
                var picture = await http.GetByteArrayAsync(nativeUrl + "pictures/" + game.Picture);
                Assert.Equal(File.ReadAllBytes(Path.Combine(Content, "promo", "pictures", game.Picture)), picture);
            }
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(nativeUrl + "registernewappid?AppID=a1")).StatusCode);
        }
        finally
        {
            if (!service.HasExited) service.Kill(true);
            service.WaitForExit();
            service.Dispose();
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The window: a level-3 ride drawn by the native program is the picture the JIT build draws,
    /// to the bit (the native program is compiled for this machine's processor, as the JIT compiles;
    /// for a baseline processor the vector maths goes without fused multiply-adds and some
    /// hundred pixels come out one or two steps apart).
    /// </summary>
    [NativeWindowFact]
    public void A_ride_in_the_window_draws_the_same_picture()
    {
        var data = TempDir();
        try
        {
            string hold = Path.Combine(data, "hold.txt");
            File.WriteAllText(hold, "0 press accelerate\n");
            string[] ride(string png) => ["play", "--scene", "level3", "--frames", "150", "--frame-time", "0.0166", "--fps", "0", "--inputs", hold, "--no-ads", "--screenshot", png];
            string a = Path.Combine(data, "here.png"), b = Path.Combine(data, "native.png");
            var jit = RunJit(data, ride(a));
            Assert.True(jit.Code == 0, jit.Error);
            var (code, _, error) = RunNative(data, ride(b));
            Assert.True(code == 0, error);
            using var pa = SkiaSharp.SKBitmap.Decode(a);
            using var pb = SkiaSharp.SKBitmap.Decode(b);
            Assert.Equal((pa.Width, pa.Height), (pb.Width, pb.Height));
            Assert.True(pa.Width >= 640);
            Assert.Equal(pa.Bytes, pb.Bytes);
        }
        finally { Directory.Delete(data, true); }
    }
}

/// <summary>Skipped when no native program is named (a plain 'dotnet test'); './skarvel test' names it.</summary>
public sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute() => Skip = NativeSkip.Reason();
}

public sealed class NativeTheoryAttribute : TheoryAttribute
{
    public NativeTheoryAttribute() => Skip = NativeSkip.Reason();
}

/// <summary>A native-program test that opens a window: also needs a display.</summary>
public sealed class NativeWindowFactAttribute : FactAttribute
{
    public NativeWindowFactAttribute() => Skip = NativeSkip.Reason() ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "needs a display" : null);
}

static class NativeSkip
{
    public static string? Reason() => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SKARVEL_NATIVE_PROGRAM"))
        ? "needs the native program: SKARVEL_NATIVE_PROGRAM=out/skarvel/Skarvel (as './skarvel test' sets it)"
        : null;
}
